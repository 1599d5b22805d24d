using SkiaSharp;

namespace Guide.Tests.Window;

[Collection("Window")]
public class StartSceneWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Set to 1 to keep this run's picture as the new reference after a deliberate change of the start scene.</summary>
    public const string KeepPictureVariable = "GUIDE_KEEP_REFERENCE_PICTURES";

    // A pixel counts as different when a channel is off by more than this; edges of anti-aliased
    // glyphs may shift by a little between GL drivers, a missing or moved element does not.
    private const int ChannelTolerance = 64;

    [Fact]
    public async Task The_window_opens_on_the_start_scene_and_draws_it_as_the_kept_picture_shows()
    {
        if (!HasDisplay) { Assert.Fail("No display: run the tests under xvfb-run (the test command does)."); }
        // A content host that takes its time keeps the start scene's refresh going past the screenshot.
        await using var slow = await LoopbackServer.StartAsync(Reply.Empty().After(TimeSpan.FromSeconds(8)));
        var root = Directory.CreateTempSubdirectory("start-scene-").FullName;
        var settings = Path.Combine(root, "settings.json");
        File.WriteAllText(settings, GuideRun.HostSettings(slow.BaseUrl));
        var shot = Path.Combine(root, "start.png");
        var run = GuideProcess.Run(new[] { "--data-dir", Path.Combine(root, "d"), "--config-dir", Path.Combine(root, "c"), "--settings", settings, "--screenshot", shot });
        Assert.True(run.ExitCode == 0, run.Stderr + run.Stdout);

        var kept = KeptPicture("start-scene.png");
        if (Environment.GetEnvironmentVariable(KeepPictureVariable) == "1") File.Copy(shot, kept, overwrite: true);
        using var actual = SKBitmap.Decode(shot);
        using var expected = SKBitmap.Decode(kept);
        Assert.Equal((450, 800), (actual.Width, actual.Height));
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));

        int differing = 0;
        for (int y = 0; y < actual.Height; y++)
            for (int x = 0; x < actual.Width; x++)
            {
                SKColor a = actual.GetPixel(x, y), e = expected.GetPixel(x, y);
                if (Math.Max(Math.Abs(a.Red - e.Red), Math.Max(Math.Abs(a.Green - e.Green), Math.Abs(a.Blue - e.Blue))) > ChannelTolerance) differing++;
            }
        Assert.True(differing <= actual.Width * actual.Height / 1000,
            $"{differing} pixels of {shot} differ from the kept picture {kept}; look at both, and if the change is meant, run with {KeepPictureVariable}=1.");
    }

    /// <summary>A picture kept beside this test's source, found from the build output upwards.</summary>
    private static string KeptPicture(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "tests", "Guide.Tests", "Window", "Pictures", name);
            if (Directory.Exists(Path.GetDirectoryName(path))) return path;
        }
        throw new DirectoryNotFoundException("tests/Guide.Tests/Window/Pictures was not found above " + AppContext.BaseDirectory);
    }
}
