/*
 * Checks that settings, quit state and log sinks belong to the current runtime and not to the
 * process. One test changes them under a first runtime, disposes it, and reads them under a
 * second; the other uses them with no runtime at all.
 */
using Platform.Host;
using Platform.Logging;
using Platform.World;

namespace Platform.Tests.Scenes;

public class RunStateTests
{
    [Fact]
    public void A_runtime_made_after_another_starts_with_none_of_its_state()
    {
        var sink = new MemoryLogSink();
        // This runtime must be disposed before the second is made, so the block ends first.
        using (new TestRuntime())
        {
            Log.AddSink(sink);
            Application.Quit(4);
            Application.KeepScreenAwake = true;
            RenderSettings.ShadowDistance = 3f;
            Physics.QueriesHitTriggers = false;
            Shader.SetGlobalFloat("_Fog", 0.5f);
            Log.Info("first run");
        }

        using var second = new TestRuntime();
        Log.Info("second run");
        // The sink was never removed by hand, yet it misses the second message: it went with its
        // runtime.
        Assert.Equal(["first run"], sink.Lines);
        Assert.Equal((false, 0, false), (Application.QuitRequested, Application.ExitCode, Application.KeepScreenAwake));
        Assert.Equal(25f, RenderSettings.ShadowDistance);
        Assert.True(Physics.QueriesHitTriggers);
        Assert.Equal(0f, Shader.GetGlobalFloat("_Fog"));
    }

    [Fact]
    public void Without_a_runtime_run_state_is_out_of_reach_instead_of_shared_by_the_process()
    {
        Assert.Null(Platform.Scenes.Runtime.CurrentOrNull);
        Assert.Throws<InvalidOperationException>(() => Application.Quit());
        Assert.Throws<InvalidOperationException>(() => Platform.Storage.Storage.DataPath);
    }
}
