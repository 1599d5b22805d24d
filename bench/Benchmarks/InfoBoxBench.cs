using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Guide.Content;
using Guide.Models;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;
using Platform.Imaging;
using Platform.Scenes;
using Platform.Storage;
using Platform.World;
using SkiaSharp;

namespace Benchmarks;

/// <summary>
/// Info boxes side by side, in one run each:
/// "info-build": building an info box of 20 pictures (1080 px wide PNGs) against decoding the same
/// 20 files with SkiaSharp alone, alternated (target: build / decode at most 1.3).
/// "info-paging [--assets DIR] [--seconds S]": the frame rate of the world-map scene while a slider
/// pages against the same scene without an open box, alternated in one window (target: at least 0.9),
/// with the open box and a still slider beside them to tell drawing the box from paging it.
/// </summary>
public static class InfoBoxBench
{
    public static bool Handles(string mode) => mode is "info-build" or "info-paging";

    /// <summary>
    /// Needs at least one argument. Anything but "info-build" goes to Paging, so callers should ask
    /// Handles first.
    /// </summary>
    public static int Run(string[] args) => args[0] == "info-build" ? Build(args) : Paging(args);

    /// <summary>
    /// Used for writing the files, for checking the finished slider and for the report, so the
    /// three stay in agreement.
    /// </summary>
    private const int Pictures = 20;

    private static int Build(string[] args)
    {
        var assets = Arg(args, "--assets") ?? "assets";
        var root = Directory.CreateTempSubdirectory("info-bench-").FullName;
        try
        {
            var data = Path.Combine(root, "data");
            Directory.CreateDirectory(data + "/Data");
            var files = new List<string>();
            for (int i = 0; i < Pictures; i++)
            {
                var name = $"picture-{i}.png";
                File.WriteAllBytes(Path.Combine(data, name), PicturePng(1080, 720, i));
                files.Add(Path.Combine(data, name));
            }
            var images = string.Join(",", files.Select(f => $"{{\"url\": \"http://127.0.0.1/media/{Path.GetFileName(f)}\", \"title\": \"Bild\"}}"));
            File.WriteAllText(data + "/Data/ZAV-API-Data.json",
                $"{{\"objects\": [{{\"id\": \"Box\", \"title\": \"Zwanzig Bilder\", \"infoPoints\": [{{\"type\": \"infoBox\", \"elements\": [{{\"image\": [{images}]}}]}}]}}]}}");

            using var runtime = new Runtime();
            Storage.Configure(data: data, assets: assets, config: Path.Combine(root, "config"));
            using var binding = new DesktopBinding(runtime, window: null, GuideUi.Background);
            Model model = null!;
            runtime.Scenes.Register(WorldMapScene.Name, _ =>
            {
                var parts = WorldMapScene.Compose([]);
                var go = new GameObject("Box", parts.Ar.objectsHolder!.Transform);
                model = WorldMapScene.Exhibit(parts.Controllers.Objects, go, "Box", "Box", parts.Camera.Transform);
            });
            SceneManager.LoadScene(WorldMapScene.Name);
            runtime.RunFrame();
            runtime.RunFrame();
            var save = SaveLoadController.instance!;

            double BuildOnce()
            {
                var watch = Stopwatch.StartNew();
                save.CreateModelInfoBox(model);
                watch.Stop();
                if (model.infoElementsHolder!.GetComponentInChildren<ImageSlider>(includeInactive: true)!.imageSliderContentHolder!.Transform.ChildCount != Pictures)
                    throw new InvalidOperationException("the box was not built with all its pictures");
                save.UnloadModelInfoBox2(model);
                save.loadedInfoBoxModels.Clear();
                runtime.RunFrame();
                return watch.Elapsed.TotalMilliseconds;
            }

            double DecodeOnce()
            {
                var watch = Stopwatch.StartNew();
                foreach (var f in files)
                {
                    using var bitmap = SKBitmap.Decode(File.ReadAllBytes(f)) ?? throw new InvalidOperationException(f);
                }
                return watch.Elapsed.TotalMilliseconds;
            }

            BuildOnce();
            DecodeOnce();
            var built = new List<double>();
            var decoded = new List<double>();
            for (int i = 0; i < 7; i++)
            {
                built.Add(BuildOnce());
                decoded.Add(DecodeOnce());
            }
            double b = Median(built), d = Median(decoded);
            Console.WriteLine(FormattableString.Invariant($"{Pictures} pictures of 1080 x 720, median of {built.Count} alternated runs"));
            Console.WriteLine(FormattableString.Invariant($"SkiaSharp decode alone: {d,8:F1} ms"));
            Console.WriteLine(FormattableString.Invariant($"info box build:         {b,8:F1} ms"));
            Console.WriteLine(FormattableString.Invariant($"ratio build / decode: {b / d:F2} (target <= 1.3)"));
            Console.WriteLine(RatioLine.Of("info-box-build", built.Zip(decoded, (x, y) => x / y), "≤ 1.3"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>A PNG with detail everywhere (gradients and noise), so that it decodes like a photograph saved as PNG.</summary>
    private static byte[] PicturePng(int width, int height, int seed)
    {
        // The seed is the picture's index, so the files differ from each other but are the same in
        // every run.
        var random = new Random(seed);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4;
                // Red grows from left to right and green from top to bottom, each from 0 to 254 at
                // 1080 x 720, because the integer division never reaches 255. Blue is the noise
                // and alpha is opaque.
                rgba[o] = (byte)(x * 255 / width);
                rgba[o + 1] = (byte)(y * 255 / height);
                rgba[o + 2] = (byte)random.Next(256);
                rgba[o + 3] = 255;
            }
        using var image = PixelImage.FromPixels(width, height, rgba);
        return image.EncodePng();
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        // For the seven runs this is index 3, the true middle. An even count would give the upper
        // of the two middle values, and an empty list throws.
        return sorted[sorted.Count / 2];
    }

    private static int Paging(string[] args)
    {
        var assets = Arg(args, "--assets") ?? "assets";
        var demo = Arg(args, "--demo") ?? "demo";
        double seconds = double.Parse(Arg(args, "--seconds") ?? "3", CultureInfo.InvariantCulture);
        var root = Directory.CreateTempSubdirectory("info-paging-").FullName;
        try
        {
            var data = DemoData.Prepare(root, demo);

            using var runtime = new Runtime();
            Storage.Configure(data: data, assets: assets, config: Path.Combine(root, "config"));
            using var window = DesktopWindow.Open(new WindowOptions { VSync = false, TargetFps = 0, Resizable = false });
            using var binding = new DesktopBinding(runtime, window, GuideUi.Background);
            GuideScenes.RegisterAll(runtime.Scenes);
            SceneManager.LoadScene(WorldMapScene.Name);
            runtime.RunFrame();
            runtime.RunFrame();
            var objects = ObjectController.instance!;
            var camera = Camera.Main!.Transform;
            camera.Position = new Vector3(0, 1.5f, -3);
            camera.LookAt(new Vector3(0, 1.0f, 0));
            foreach (var m in objects.models)
            {
                m.GameObject.SetActive(true);
                m.isPlaced = true;
            }
            objects.models[2].Transform.Position = Vector3.Zero;
            objects.LoadModelInfoData();
            var globe = objects.models.First(m => m.id == "Globus");
            var point = globe.infoButton!.GetComponent<InfoPoint>()!;
            var info = InfoController.Instance!;

            double Frames(double s) => GuideFrames.Fps(GuideFrames.For(runtime, runtime.RunFrame, s));

            void Open(bool open, bool paging = true)
            {
                bool shown = point.infoPanel!.ActiveInHierarchy;
                if (shown != open) info.ActivateInfoPoint(point);
                Frames(0.3);
                var slider = globe.infoElementsHolder!.GetComponentInChildren<ImageSlider>();
                // Paging without a break: each step starts as soon as the last has ended.
                if (slider != null) slider.autoScrollTime = paging ? 0 : float.MaxValue;
                Frames(1.2);
            }

            Open(false);
            Frames(0.5);
            Open(true);
            Frames(0.5);
            double closed = 0, still = 0, paging = 0;
            const int rounds = 3;
            var frameTimeRatios = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                Open(false);
                double c = Frames(seconds);
                closed += c;
                Open(true, paging: false);
                still += Frames(seconds);
                Open(true);
                double p = Frames(seconds);
                paging += p;
                frameTimeRatios.Add(c / p);
            }
            closed /= rounds;
            still /= rounds;
            paging /= rounds;
            Console.WriteLine(FormattableString.Invariant($"world-map scene, {objects.models.Count} models, window {window.RenderWidth} x {window.RenderHeight}"));
            Console.WriteLine(FormattableString.Invariant($"no open box:          {closed,8:F1} fps"));
            Console.WriteLine(FormattableString.Invariant($"box open, slider still: {still,6:F1} fps"));
            Console.WriteLine(FormattableString.Invariant($"box open, slider pages: {paging,6:F1} fps"));
            Console.WriteLine(FormattableString.Invariant($"ratio paging / no box: {paging / closed:F2} (target >= 0.9)"));
            // As frame time: paging against no box, a frame rate of 0.9 or more reads 1.11 or less.
            Console.WriteLine(RatioLine.Of("info-box-paging-frame-time", frameTimeRatios, "≤ 1.11"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static string? Arg(string[] args, string name)
    {
        // IndexOf gives -1 for a missing name. That case and a name in last place both return
        // null, so the caller's default applies.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
