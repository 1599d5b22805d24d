using System.Diagnostics;
using System.Globalization;
using Benchmarks.Models;
using Platform.Host;
using Platform.Scenes;
using Platform.World;
using Color = Platform.Rendering.Color;

namespace Benchmarks;

/// <summary>
/// The 3D world's frame as the hall of exhibits grows (5, 50, 200, 1000 models) against a replay of
/// the very Raylib calls of one of its frames in the same window, with soft shadows from a 1024²
/// map as the world-map scene ships them and with shadows off; the replay carries the shadow
/// pass whenever the renderer drew one, so both sides do the same GPU work. Alternated in blocks
/// of 60 frames. Modes: "world-render [--assets DIR] [--rounds N] [--blocks N] [--counts 5,50,…]
/// [--width W --height H]" and "write-models DIR".
/// </summary>
public static class WorldRenderBench
{
    public static bool Handles(string mode) => mode is "world-render" or "write-models";

    private const int Block = 60;

    public static int Run(string[] args)
    {
        if (args[0] == "write-models")
        {
            ExhibitModels.WriteAll(args.Length > 1 ? args[1] : "assets/Models");
            return 0;
        }
        var assets = Arg(args, "--assets") ?? "assets";
        int rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        int blocks = int.Parse(Arg(args, "--blocks") ?? "3", CultureInfo.InvariantCulture);
        int width = int.Parse(Arg(args, "--width") ?? "800", CultureInfo.InvariantCulture);
        int height = int.Parse(Arg(args, "--height") ?? "600", CultureInfo.InvariantCulture);
        var counts = (Arg(args, "--counts") ?? "5,50,200,1000").Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToArray();
        using var window = DesktopWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Msaa4x = false });
        Console.WriteLine(FormattableString.Invariant($"window {width} x {height}; {rounds} rounds of {blocks} pairs of {Block}-frame blocks; shadows soft from a 1024² map (as the world-map scene) or off"));
        // Frame times (ms) by count and shadows: the renderer's and the replay's medians.
        var table = new List<(int Count, bool Shadows, double World, double Replay, List<double> Ratios, int Draws)>();
        foreach (int count in counts)
        {
            using var runtime = new Runtime();
            Platform.Storage.Storage.Configure(assets: assets);
            var (_, sun, _) = ExhibitHall.Build(Path.Combine(assets, "Models"), new Color(0.8f, 0.85f, 0.9f), count);
            RenderSettings.ShadowMapSize = 1024;
            foreach (bool shadows in new[] { true, false })
            {
                sun.Shadows = shadows ? LightShadows.Soft : LightShadows.None;
                void World() { window.BeginFrame(Color.Black); WorldRenderer.RenderFrame(); window.EndFrame(); }
                for (int i = 0; i < 10; i++) World();
                using var replay = DrawCallReplay.Replay.Record(World, Color.Black, screenUi: false);
                void Replayed() { window.BeginFrame(Color.Black); replay.Calls(); window.EndFrame(); }
                for (int i = 0; i < 10; i++) Replayed();
                var ratios = new List<double>();
                var worldTimes = new List<double>();
                var replayTimes = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    double w = 0, b = 0;
                    for (int k = 0; k < blocks; k++)
                    {
                        w += Time(World);
                        b += Time(Replayed);
                    }
                    worldTimes.Add(w / (blocks * Block));
                    replayTimes.Add(b / (blocks * Block));
                    ratios.Add(w / b);
                }
                table.Add((count, shadows, Median(worldTimes), Median(replayTimes), ratios, replay.Draws));
            }
        }
        Console.WriteLine("models  shadows  mesh draws  renderer ms  replay ms  ratio (median)");
        foreach (var row in table)
            Console.WriteLine(FormattableString.Invariant($"{row.Count,6}  {(row.Shadows ? "soft" : "off"),7}  {row.Draws,10}  {row.World,11:F2}  {row.Replay,9:F2}  {Median(row.Ratios),6:F3}"));
        foreach (var row in table)
            Ratio($"world-render-{row.Count}-{(row.Shadows ? "shadows" : "no-shadows")}-vs-replay", row.Ratios, "≤ 1.11");
        // Growth: how much more the renderer's frame costs from the smallest to the largest hall, over the replay's.
        foreach (bool shadows in new[] { true, false })
        {
            var rows = table.Where(t => t.Shadows == shadows).OrderBy(t => t.Count).ToList();
            if (rows.Count < 2) continue;
            var (first, last) = (rows[0], rows[^1]);
            double growth = last.World / first.World / (last.Replay / first.Replay);
            Console.WriteLine(RatioLine.Of($"world-render-growth-{first.Count}-to-{last.Count}-{(shadows ? "shadows" : "no-shadows")}", [growth], "≤ 1.11"));
        }
        return 0;
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) frame();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static void Ratio(string name, List<double> ratios, string goal) => Console.WriteLine(RatioLine.Of(name, ratios, goal));

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
