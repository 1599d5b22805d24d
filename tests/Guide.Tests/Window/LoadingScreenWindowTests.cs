using SkiaSharp;

namespace Guide.Tests.Window;

public class LoadingScreenWindowTests
{
    [Fact]
    public void The_loading_spinner_is_drawn_as_a_round_ring_with_an_accent_arc()
    {
        using var run = new GuideRun();
        var shot = Path.Combine(run.Root, "loading.png");
        var result = run.Run($"""
            wait 0.3
            set ToolsHandler.loadingScreen true
            wait 0.4
            screenshot {shot}
            """, headless: false);
        Assert.True(result.ExitCode == 0, result.Stderr + result.Stdout);
        using var bitmap = SKBitmap.Decode(shot);

        // Everything drawn between the top of the screen and the "Wird geladen" line is the spinner.
        var drawn = new List<(int X, int Y, bool Accent)>();
        for (int y = 0; y < 440; y++)
            for (int x = 0; x < bitmap.Width; x++)
            {
                var c = bitmap.GetPixel(x, y);
                if (Math.Abs(c.Red - 18) + Math.Abs(c.Green - 24) + Math.Abs(c.Blue - 38) > 40)
                    drawn.Add((x, y, c.Red > 150 && c.Red > c.Blue + 60));
            }
        Assert.True(drawn.Count > 500, $"only {drawn.Count} pixels of a spinner");
        int left = drawn.Min(p => p.X), right = drawn.Max(p => p.X), top = drawn.Min(p => p.Y), bottom = drawn.Max(p => p.Y);
        // A full ring (the track under the arc) spans a square; a turning square would not stay square and would fill its corners.
        Assert.InRange(right - left - (bottom - top), -2, 2);
        float cx = (left + right + 1) / 2f, cy = (top + bottom + 1) / 2f, outer = (right - left + 1) / 2f;
        var radii = drawn.Select(p => (R: MathF.Sqrt((p.X + 0.5f - cx) * (p.X + 0.5f - cx) + (p.Y + 0.5f - cy) * (p.Y + 0.5f - cy)), p.Accent)).ToList();
        Assert.All(radii, p => Assert.True(p.R <= outer + 1.5f, $"a pixel {p.R:F1} px from the centre of a ring {outer:F1} px wide"));
        float inner = radii.Min(p => p.R);
        Assert.True(inner > 0.6f * outer, $"the hole is {inner:F1} px across a ring of {outer:F1}: no ring");

        // The arc lies on the ring and runs round a good part of it.
        var arc = radii.Where(p => p.Accent).ToList();
        Assert.True(arc.Count > 0.4 * radii.Count, $"{arc.Count} of {radii.Count} ring pixels in the accent colour");
        Assert.All(arc, p => Assert.InRange(p.R, inner - 1f, outer + 1.5f));
    }
}
