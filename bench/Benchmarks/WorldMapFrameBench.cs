using System.Diagnostics;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Guide.Models;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;
using Platform.Scenes;
using Platform.Storage;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.World;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Color32 = Platform.Rendering.Color32;

namespace Benchmarks;

/// <summary>
/// "world-map-frame --assets DIR --demo DIR [--rounds N] [--blocks N] [--pictures DIR]": the guide's world-map
/// scene (the five demo exhibits placed and in view, the room, their info buttons, the screen UI,
/// shadows as the scene ships them) against a replay of the very Raylib calls of one of its frames
/// in the same window: the 3D view's passes, uniforms, render state and mesh draws as recorded,
/// then the screen UI's draw calls as painted, with no scene, layout or UI tree in between.
/// Alternated in blocks of 60 frames; each round is a number of block pairs; the ratio of a round is
/// the guide's time over the replay's. Run with shadows as shipped and with them off. The guide's
/// steady frames are also counted for allocation and gen-0 collections.
/// </summary>
public static class WorldMapFrameBench
{
    public static bool Handles(string mode) => mode == "world-map-frame";

    private const int Block = 60;

    public static int Run(string[] args)
    {
        var assets = Arg(args, "--assets") ?? "assets";
        var demo = Arg(args, "--demo") ?? "demo";
        int rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        int blocks = int.Parse(Arg(args, "--blocks") ?? "5", CultureInfo.InvariantCulture);
        var pictures = Arg(args, "--pictures");
        var root = Directory.CreateTempSubdirectory("world-map-frame-").FullName;
        try
        {
            var data = DemoData.Prepare(root, demo);

            using var runtime = new Runtime();
            Storage.Configure(data: data, assets: assets, config: Path.Combine(root, "config"));
            // Opened as the program opens its window: frames are kept only for a screenshot asked for.
            using var window = DesktopWindow.Open(new WindowOptions { VSync = false, TargetFps = 0, Resizable = false, KeepEveryFrame = false });
            using var binding = new DesktopBinding(runtime, window, GuideUi.Background);
            GuideScenes.RegisterAll(runtime.Scenes);
            SceneManager.LoadScene(WorldMapScene.Name);
            runtime.RunFrame();
            runtime.RunFrame();
            var objects = ObjectController.instance!;
            var camera = Camera.Main!.Transform;
            camera.Position = new Vector3(0, 1.5f, -3);
            camera.LookAt(new Vector3(0, 1.0f, 0));
            for (int i = 0; i < objects.models.Count; i++)
            {
                var m = objects.models[i];
                m.GameObject.SetActive(true);
                m.isPlaced = true;
                m.Transform.Position = new Vector3((i - 2) * 0.8f, 0, 0.5f);
            }
            objects.LoadModelInfoData();
            for (int i = 0; i < 60; i++) runtime.RunFrame();
            var sun = EngineObject.FindObjectsOfType<Light>().First(l => l.Type == LightType.Directional);
            var shipped = sun.Shadows;

            Console.WriteLine(FormattableString.Invariant(
                $"world-map scene, {objects.models.Count} exhibits live, window {window.RenderWidth} x {window.RenderHeight}, shadow map {RenderSettings.ShadowMapSize}², {rounds} rounds of {blocks} pairs of {Block}-frame blocks"));
            var (allocated, collections) = Allocation(runtime);
            var results = new List<(string Name, List<double> Ratios)>();
            foreach (var (label, shadows) in new[] { ("shadows as shipped", shipped), ("shadows off", LightShadows.None) })
            {
                sun.Shadows = shadows;
                for (int i = 0; i < 10; i++) runtime.RunFrame();
                using var replay = DrawCallReplay.Replay.Record(runtime.RunFrame, GuideUi.Background, screenUi: true);
                if (pictures != null)
                {
                    // The two pictures side by side show that the replay draws what the guide drew.
                    var tag = shadows == LightShadows.None ? "no-shadows" : "shadows";
                    window.CaptureNextFrame();
                    runtime.RunFrame();
                    window.SaveScreenshot(Path.Combine(pictures, $"guide-{tag}.png"));
                    window.CaptureNextFrame();
                    window.BeginFrame(GuideUi.Background);
                    replay.Calls();
                    window.EndFrame();
                    window.SaveScreenshot(Path.Combine(pictures, $"replay-{tag}.png"));
                }
                Console.WriteLine(FormattableString.Invariant($"{label} ({shadows}): replay of {replay.Draws} mesh draws in {replay.Passes} passes, {replay.Uniforms} uniform sets, {replay.UiCalls} UI draw calls"));
                var ratios = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    double guide = 0, bare = 0;
                    for (int b = 0; b < blocks; b++)
                    {
                        guide += Time(runtime.RunFrame);
                        bare += Time(replay.Frame);
                    }
                    ratios.Add(guide / bare);
                    Console.WriteLine(FormattableString.Invariant(
                        $"  round {r + 1}: guide {guide / (blocks * Block):F2} ms a frame ({blocks * Block * 1000 / guide:F1} fps), replay {bare / (blocks * Block):F2} ms ({blocks * Block * 1000 / bare:F1} fps), ratio {guide / bare:F3}"));
                }
                results.Add((shadows == LightShadows.None ? "world-map-frame-no-shadows-vs-replay" : "world-map-frame-vs-replay", ratios));
            }
            sun.Shadows = shipped;
            Console.WriteLine(FormattableString.Invariant($"steady frames: {allocated / 1024.0:F1} KiB allocated a frame on the main thread, {collections} gen-0 collections in 300 frames"));
            // A frame time ratio of 1 / 0.9 is 0.9 × the replay's frame rate.
            foreach (var (name, ratios) in results) Ratio(name, ratios, "≤ 1.11");
            Console.WriteLine(RatioLine.Of("world-map-frame-alloc-per-64kib", [allocated / 65536.0], "≤ 1"));
            Console.WriteLine(RatioLine.Of("world-map-frame-gen0-collections-in-300", [collections], "0"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Bytes allocated on the main thread a steady frame (mean of 300) and the gen-0 collections over them.</summary>
    private static (double PerFrame, int Collections) Allocation(Runtime runtime)
    {
        for (int i = 0; i < 60; i++) runtime.RunFrame();
        int gen0 = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) runtime.RunFrame();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return ((after - before) / 300.0, GC.CollectionCount(0) - gen0);
    }

    private static double Time(Action frame)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Block; i++) frame();
        return watch.Elapsed.TotalMilliseconds;
    }

    private static void Ratio(string name, List<double> ratios, string goal) => Console.WriteLine(RatioLine.Of(name, ratios, goal));

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
