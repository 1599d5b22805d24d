using SkiaSharp;

namespace Guide.Tests.Window;

[Collection("Window")]
public class StartSceneWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public async Task The_window_opens_on_the_start_scene_and_shows_the_name_in_the_real_font()
    {
        if (!HasDisplay) { Assert.Fail("No display: run the tests under xvfb-run (the test command does)."); }
        // A content host that takes its time keeps the start scene's refresh going past the screenshot.
        await using var slow = await FakeServer.StartAsync(async ctx => await Task.Delay(TimeSpan.FromSeconds(8), ctx.RequestAborted));
        var root = Directory.CreateTempSubdirectory("start-scene-").FullName;
        var settings = Path.Combine(root, "settings.json");
        File.WriteAllText(settings, $"{{\"contentHost\": \"{slow.BaseUrl}\", \"catalogueHost\": \"{slow.BaseUrl}\"}}");
        var shot = Path.Combine(root, "start.png");
        var run = GuideProcess.Run(new[] { "--data-dir", Path.Combine(root, "d"), "--config-dir", Path.Combine(root, "c"), "--settings", settings, "--screenshot", shot });
        Assert.True(run.ExitCode == 0, run.Stderr + run.Stdout);
        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((450, 800), (bitmap.Width, bitmap.Height));

        // Light text on the dark background, in a band around 42 % of the height, and nowhere near the top.
        int Light(int y0, int y1)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = 0; x < bitmap.Width; x++)
                    if (bitmap.GetPixel(x, y).Red > 180) n++;
            return n;
        }
        Assert.True(Light(320, 440) > 1500, "the title and subtitle should be drawn");
        Assert.Equal(0, Light(0, 250));
    }
}
