using System.Collections;
using Platform.Host;
using Platform.Scenes;

namespace Guide.Tests.App;

public sealed class Probe : Behaviour
{
    public float speed = 0.3f;
    public bool ready;
    public int calls;
    public GameObject? panel;
    public string lastArg = "";

    public void Touch(string arg, int times) { lastArg = arg; calls += times; }
    public void Show(GameObject target) => target.SetActive(true);
    public IEnumerator Later() { yield return new Platform.Tasks.WaitForSeconds(0.5f); ready = true; Platform.Logging.Log.Info("Probe is ready"); }
}

public class ScriptRunnerTests
{
    private sealed class NoDevice : IScriptDevice
    {
        public List<string> Calls = new();
        public IEnumerator Tap(GameObject target) { Calls.Add("tap " + target.Name); yield break; }
        public IEnumerator Drag(IReadOnlyList<string> args) { yield break; }
        public IEnumerator Type(string text) { Calls.Add("type " + text); yield break; }
        public IEnumerator Key(string name) { yield break; }
        public void Screenshot(string path) { }
        public void PlaceDevice(float x, float y, float z, float yaw, float pitch) { }
        public void Orientation(string name) { }
        public string Report(string objectName) => "report " + objectName;
    }

    private static (ScriptRunner runner, NoDevice device, StringWriter output) Run(GuideWorld w, string script, int frames = 120)
    {
        var device = new NoDevice();
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptCommand.ParseAll(script), w.LogSink, device, output);
        w.Runtime.Tasks.StartDetached(runner.Run());
        for (int i = 0; i < frames && !Application.QuitRequested; i++) w.Frames(1, 0.05f);
        return (runner, device, output);
    }

    [Fact]
    public void Commands_invoke_set_expect_and_wait_in_order()
    {
        using var w = new GuideWorld();
        var probe = w.Add<Probe>("probe");
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        probe.panel = panel;
        var (runner, device, output) = Run(w, """
            # comments and blank lines are skipped

            invoke Probe.Touch "zwei Wörter" 2
            expect Probe.calls 2
            expect Probe.lastArg zwei Wörter
            expect Probe.speed 0.3
            set Probe.speed 1.5
            expect Probe.speed 1.5
            expect Panel false
            invoke Probe.Show Panel
            expect Probe.panel true
            invoke Probe.Later
            wait-until Probe.ready true 2
            wait-log "Probe is ready" 1
            tap Panel
            report Panel
            quit
            expect Probe.calls 99
            """);
        Assert.Null(runner.Failure);
        Assert.Equal(0, Application.ExitCode);
        Assert.Equal(1.5f, probe.speed);
        Assert.Equal(new[] { "tap Panel" }, device.Calls);
        Assert.Equal("report Panel", output.ToString().Trim());
    }

    [Theory]
    [InlineData("expect Probe.calls 3", "expected Probe.calls to be \"3\", found \"0\"")]
    [InlineData("wait-until Probe.ready true 0.5", "expected Probe.ready to be true within 0.5 s, found false")]
    [InlineData("wait-log \"never said\" 0.2", "expected a log line with \"never said\" within 0.2 s")]
    [InlineData("expect Nobody.field 1", "expected a Nobody in the open scene, found none")]
    [InlineData("invoke Probe.Touch onlyone", "Probe has no public operation Touch with 1 argument(s)")]
    [InlineData("tap Missing", "expected an object 'Missing' to tap, found none")]
    [InlineData("frobnicate", "unknown command 'frobnicate'")]
    [InlineData("wait-scene Menu 0.3", "expected scene Menu within 0.3 s, found scene Untitled")]
    public void A_failed_expectation_ends_the_run_with_what_was_expected_and_found(string line, string message)
    {
        using var w = new GuideWorld();
        w.Add<Probe>("probe");
        var (runner, _, _) = Run(w, "expect Probe.calls 0\n" + line + "\nexpect Probe.calls 0\n");
        Assert.Equal(1, Application.ExitCode);
        Assert.NotNull(runner.Failure);
        Assert.True(runner.Failure!.Contains("line 2"), runner.Failure);
        Assert.Contains(message, runner.Failure);
    }
}
