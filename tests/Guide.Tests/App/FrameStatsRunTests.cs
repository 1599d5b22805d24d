/*
 * Checks the frame statistics of real guide runs and the parsing of the --stats option. One test
 * plays a visitor's script against a local demo host, both headless and in a window, then reads
 * the JSON file the run leaves at its end. Another toggles the live figures with F3 in a window.
 * The figures vary between machines, so the tests check order, sign and rough size, not exact
 * values.
 */
using Guide.App.Host;
using Guide.Tests.Window;
using Platform.Json;

namespace Guide.Tests.App;

/// <summary>--stats and F3: the frame figures of a visitor's run, written at its end and shown live.</summary>
public class FrameStatsRunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_visitor_run_writes_one_object_of_frame_and_phase_figures_at_its_end(bool headless)
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
        var file = Path.Combine(run.Root, "stats.json");
        // The appended quit ends the run by itself, which matters because the statistics are
        // written at the end.
        var result = run.Run(VisitorRun.Relocalise + "\nquit\n", headless, scene: "ARKitWorldMap", timeoutSeconds: 120, extra: ["--stats", file]);
        Assert.True(result.ExitCode == 0, result.Report);

        var stats = JsonNode.Parse(File.ReadAllText(file));
        // Parses the node's text with the invariant culture, so a machine with a decimal comma
        // reads 16.7 correctly.
        double N(JsonNode n) => double.Parse(n.Value, System.Globalization.CultureInfo.InvariantCulture);
        var frame = stats["frameMs"];
        double p50 = N(frame["p50"]), p95 = N(frame["p95"]), p99 = N(frame["p99"]), max = N(frame["max"]);
        // Percentiles of one set of frames can only rise, with the maximum last; a median of zero
        // would mean that no time was measured.
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= p99 && p99 <= max, stats.ToJson());
        foreach (var phase in new[] { "update", "ui", "world", "textures" }) Assert.True(N(stats["cpuMs"][phase]) >= 0, phase);
        // A window draws the world; headless only learns what the camera sees.
        if (!headless) Assert.True(N(stats["cpuMs"]["world"]) > 0, stats.ToJson());
        int frames = (int)N(stats["frames"]), slow = (int)N(stats["slowFrames"]);
        // The run lasts several seconds at 60 frames a second.
        Assert.True(frames > 120, stats.ToJson());
        Assert.InRange(slow, 0, frames);
        Assert.True(N(stats["peakWorkingSetMB"]) > 10, stats.ToJson());
    }

    [Fact]
    public void F3_shows_the_figures_live_over_the_scene_and_F3_again_hides_them()
    {
        using var run = new GuideRun();
        var shot = Path.Combine(run.Root, "f3.png");
        // The panel is checked before, between and after two key presses, so F3 must both show and
        // hide it. The screenshot is taken while it is visible.
        var result = run.Run($"""
            wait-scene VuforiaHome 30
            expect FrameStatsOverlay.panel false
            key F3
            expect-text FrameStatsOverlay.panel "Frame ms  p50" 3
            expect-text FrameStatsOverlay.panel "CPU ms  update" 3
            screenshot {shot}
            key F3
            expect FrameStatsOverlay.panel false
            """, headless: false, scene: "VuforiaHome");
        Assert.True(result.ExitCode == 0, result.Report);
        Assert.True(File.Exists(shot));
    }

    [Fact]
    public void Stats_needs_a_file()
    {
        GuideOptions.Parse(["--stats"], out var error);
        Assert.Equal("--stats needs a value.", error);
        // Reusing the error variable also shows that a successful parse sets it back to null.
        var o = GuideOptions.Parse(["--stats", "/tmp/x.json"], out error);
        Assert.Null(error);
        Assert.Equal("/tmp/x.json", o.StatsFile);
    }
}
