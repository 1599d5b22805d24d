/*
 * Checks how FrameStats divides a frame's time among phases, that recording costs no memory, and
 * how the summary is written as JSON. The first test drives a real runtime on a fake clock: each
 * phase moves the shared variable now forward by a known amount, so the expected figures follow by
 * adding up. The other two use FrameStats on its own, through BeginFrame, Switch and EndFrame or
 * through a ready-made summary.
 */
using System.Diagnostics;
using Platform.Json;
using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests.Scenes;

public class FrameStatsTests
{
    /// <summary>
    /// Milliseconds to Stopwatch ticks, the unit of the clock handed to FrameStats. Fractions of a
    /// tick are dropped.
    /// </summary>
    private static long Ms(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    /// <summary>Spends a set time of the fake clock in Update, as a component whose work takes that long.</summary>
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Static because AddComponent makes the component itself and takes no arguments. It
        /// outlives the test, so the finally below clears it.
        /// </summary>
        public static Action? Work;
        protected override void Update() => Work?.Invoke();
    }

    [Fact]
    public void The_runtime_splits_each_frame_into_its_phases_and_times_frames_from_start_to_start()
    {
        using var t = new TestRuntime();
        long now = 1;
        var stats = new FrameStats(() => now);
        var runtime = t.Runtime;
        runtime.Stats = stats;
        int frame = 0;
        new GameObject("busy").AddComponent<Busy>();
        Busy.Work = () => now += Ms(3);
        runtime.UiEventPhase += () => now += Ms(2);
        runtime.RenderPhase += () =>
        {
            now += Ms(5);
            // Texture work nested in the render phase is taken out of the world's time: 5 ms stay
            // with the world and 1 ms goes to textures.
            using (TextureWork.Begin()) now += Ms(1);
            // Every tenth frame stalls the world for 40 ms: a slow frame.
            if (++frame % 10 == 0) now += Ms(40);
        };
        try
        {
            // A frame is complete only when the next one starts, so 101 steps give 100 frames.
            // Stalls fall on frames 10, 20 and so on to 100, which makes ten.
            for (int i = 0; i < 101; i++)
            {
                t.Runtime.Step();
                now += Ms(0.5); // between frames: counts for the frame, in no phase
            }
        }
        finally { Busy.Work = null; }

        var s = stats.Summary();
        Assert.Equal(100, s.Frames);
        // 3 + 2 + 5 + 1 + 0.5 = 11.5 ms for a normal frame, and 40 more for a stalled one.
        Assert.Equal(11.5, s.P50, 1);
        Assert.Equal(51.5, s.P99, 1);
        Assert.Equal(51.5, s.Max, 3);
        Assert.Equal(10, s.SlowFrames);
        Assert.Equal(3.0, s.UpdateMs, 1);
        Assert.Equal(2.0, s.UiMs, 1);
        // The stalls would lift the mean to 5 + 10 * 40 / 100 = 9 ms; the summary gives the time
        // of a typical frame instead.
        Assert.Equal(5.0, s.WorldMs, 1);
        Assert.Equal(1.0, s.TexturesMs, 1);
        Assert.True(s.PeakWorkingSetMB > 1);
    }

    [Fact]
    public void Recording_frames_allocates_nothing()
    {
        var stats = new FrameStats();
        // Gets one-time allocations of the first calls out of the way before the count is taken.
        for (int i = 0; i < 10; i++) { stats.BeginFrame(); stats.Switch(FramePhase.World); stats.EndFrame(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            stats.BeginFrame();
            stats.Switch(FramePhase.Ui);
            // Switch returns the phase it ends, so nested work can hand the time back to whatever
            // was running.
            var was = stats.Switch(FramePhase.Textures);
            stats.Switch(was);
            stats.Switch(FramePhase.World);
            stats.EndFrame();
        }
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 10 + 10,000 frames were begun, and the last has no successor to complete it.
        Assert.Equal(10_009, stats.Frames);
    }

    [Fact]
    public void The_summary_is_one_json_object_with_the_named_figures()
    {
        // Figures are rounded to two decimals without trailing zeros: 20.004 becomes 20, and 0.125
        // becomes 0.13.
        var json = FrameStats.ToJson(new FrameStatsSummary(120, 16.67, 20.004, 33.5, 48.25, 0.5, 1.25, 9.75, 0.125, 201.5, 3));
        var node = JsonNode.Parse(json);
        Assert.Equal("16.67", node["frameMs"]["p50"].Value);
        Assert.Equal("20", node["frameMs"]["p95"].Value);
        Assert.Equal("33.5", node["frameMs"]["p99"].Value);
        Assert.Equal("48.25", node["frameMs"]["max"].Value);
        Assert.Equal("0.5", node["cpuMs"]["update"].Value);
        Assert.Equal("1.25", node["cpuMs"]["ui"].Value);
        Assert.Equal("9.75", node["cpuMs"]["world"].Value);
        Assert.Equal("0.13", node["cpuMs"]["textures"].Value);
        Assert.Equal("201.5", node["peakWorkingSetMB"].Value);
        Assert.Equal("3", node["slowFrames"].Value);
        Assert.Equal("120", node["frames"].Value);
    }
}
