using SkiaSharp;

namespace Guide.Tests.Window;

public class StartSceneWindowTests
{
    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    [Fact]
    public void The_window_opens_on_the_start_scene_and_shows_the_name_in_the_real_font()
    {
        if (!HasDisplay) { Assert.Fail("No display: run the tests under xvfb-run (the test command does)."); }
        using var w = new GuideWorld();
        var shot = Path.Combine(w.Root, "start.png");
        var run = GuideProcess.Run(new[] { "--data-dir", Path.Combine(w.Root, "d"), "--config-dir", Path.Combine(w.Root, "c"), "--screenshot", shot });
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
