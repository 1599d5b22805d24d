using SkiaSharp;

namespace Guide.Tests.Window;

[Collection("Window")]
public sealed class BundleSceneWindowTests
{
    /// <summary>The scene placed from its placement document, then a copy of the Amphora from the host's bundle 1.2 m to its right.</summary>
    private static string Script(string root) => $"""
        device 0 1.5 -3 0 20
        invoke ARKitController.Scan
        wait-until ARKitController.trackingIsActive true 30
        invoke SaveLoadController.LoadModels
        set BundleModels.offset (1.2,0,0)
        device -2.4 1.4 -5.3 0 12
        wait 0.5
        invoke BundleModels.LoadModel Amphora
        wait 0.05
        screenshot {root}/loading.png
        wait-log "Loading model" 20
        wait 1
        screenshot {root}/placed.png
        """;

    // By hue rather than brightness, so the lit and the shaded side of the clay both count.
    private static bool Terracotta(SKColor c) => c.Red > 110 && c.Green < c.Red * 0.56f && c.Blue < c.Red * 0.35f;

    [Fact]
    public async Task An_exhibit_from_the_bundle_stands_beside_the_built_in_one_looking_the_same_after_the_progress_bar()
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
        run.Store("Data/ZAV-Model-Data.json", File.ReadAllText(Path.Combine(DemoFiles.Directory, "ZAV", "Data", "ModelInformation", "ZAV-Model-Data.json")));

        var result = run.Run(Script(run.Root), headless: false, scene: "ARKitWorldMap");

        Assert.True(result.ExitCode == 0, result.Stderr + result.Stdout);
        using var placed = SKBitmap.Decode(run.Root + "/placed.png");
        int half = placed.Width / 2;
        var left = new List<(int X, int Y)>();
        var right = new List<(int X, int Y)>();
        for (int y = 0; y < placed.Height; y++)
            for (int x = 0; x < placed.Width; x++)
                if (Terracotta(placed.GetPixel(x, y))) (x < half ? left : right).Add((x, y));
        Assert.True(left.Count > 2000, $"{left.Count} pixels of the built-in amphora");
        // The same model at the same height and size: as many pixels, the same top and foot.
        Assert.InRange(right.Count, left.Count * 0.8, left.Count * 1.25);
        Assert.True(Math.Abs(right.Min(p => p.Y) - left.Min(p => p.Y)) <= 8 && Math.Abs(right.Max(p => p.Y) - left.Max(p => p.Y)) <= 8,
            $"rows {left.Min(p => p.Y)}..{left.Max(p => p.Y)} built in, {right.Min(p => p.Y)}..{right.Max(p => p.Y)} from the bundle");

        // While loading, the bar runs across the middle of the screen with its caption above it.
        using var loading = SKBitmap.Decode(run.Root + "/loading.png");
        Assert.DoesNotContain(Enumerable.Range(half, half).SelectMany(x => Enumerable.Range(0, loading.Height).Select(y => loading.GetPixel(x, y))), Terracotta);
        int bar = Enumerable.Range(0, loading.Width).Count(x => Near(loading.GetPixel(x, (int)(loading.Height * 0.49f)), new SKColor(44, 56, 82))
            || Near(loading.GetPixel(x, (int)(loading.Height * 0.49f)), new SKColor(214, 160, 72)));
        Assert.True(bar > loading.Width * 0.7, $"the bar covers {bar} of {loading.Width} pixels of its row");
    }

    private static bool Near(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) < 30;
}
