using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Guide.Models;
using Platform.Host;
using Platform.Scenes;
using Platform.World;
using Color = Platform.Rendering.Color;

namespace Benchmarks;

/// <summary>
/// Frame time of a scene of 50 exhibit models (every fifth one glowable) with the glow
/// post-process against the same scene without it, alternating in one run in one window.
/// Mode: "glow-render [--assets DIR] [--seconds S] [--width W --height H]".
/// </summary>
public static class GlowRenderBench
{
    public static bool Handles(string mode) => mode == "glow-render";

    public static int Run(string[] args)
    {
        var assets = Arg(args, "--assets") ?? "assets";
        double seconds = double.Parse(Arg(args, "--seconds") ?? "3", CultureInfo.InvariantCulture);
        int width = int.Parse(Arg(args, "--width") ?? "800", CultureInfo.InvariantCulture);
        int height = int.Parse(Arg(args, "--height") ?? "600", CultureInfo.InvariantCulture);
        // Stepped by hand, so both sides run the same frame work at the pace the GPU allows.
        using var runtime = new Runtime(new Platform.Timing.ManualClock());
        Platform.Storage.Storage.Configure(assets: assets);
        using var window = DesktopWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Msaa4x = false });
        Platform.Input.DeviceScreen.Current.Width = width;
        Platform.Input.DeviceScreen.Current.Height = height;
        var (glowCamera, composite, glowing) = BuildScene(Path.Combine(assets, "Models"));

        void Glow(bool on)
        {
            glowCamera.Enabled = on;
            composite.Enabled = on;
        }

        // Warm up both paths (shader compile, uploads, targets), then alternate so drift hits both alike.
        Glow(true);
        Measure(window, runtime, 0.5);
        Glow(false);
        Measure(window, runtime, 0.5);
        double with = 0, without = 0;
        const int rounds = 3;
        for (int i = 0; i < rounds; i++)
        {
            Glow(false);
            without += Measure(window, runtime, seconds);
            Glow(true);
            with += Measure(window, runtime, seconds);
        }
        with /= rounds; without /= rounds;
        Console.WriteLine(FormattableString.Invariant($"window {width} x {height}, 50 models, {glowing} glowable"));
        Console.WriteLine(FormattableString.Invariant($"without glow: {without,7:F2} ms a frame ({1000 / without:F1} fps)"));
        Console.WriteLine(FormattableString.Invariant($"with glow:    {with,7:F2} ms a frame ({1000 / with:F1} fps)"));
        Console.WriteLine(FormattableString.Invariant($"frame-time ratio glow / none: {with / without:F2} (target <= 1.5)"));
        return 0;
    }

    /// <summary>Milliseconds a frame over the given time: runtime step, world render, swap.</summary>
    private static double Measure(DesktopWindow window, Runtime runtime, double seconds)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            runtime.Step(1f / 60f);
            window.BeginFrame(Color.Black);
            WorldRenderer.RenderFrame();
            window.EndFrame();
            frames++;
        }
        return clock.Elapsed.TotalMilliseconds / frames;
    }

    private static (Camera GlowCamera, GlowComposite Composite, int Glowing) BuildScene(string models)
    {
        var (camera, _, placed) = ExhibitHall.Build(models, new Color(0.2f, 0.22f, 0.26f));
        var cameraObject = camera.GameObject;
        var glowMaterial = new Material(Shader.Find("Custom/Glowable")!) { Color = new Color(0.9f, 0.7f, 0.3f) };
        int glowing = 0;
        for (int i = 0; i < placed.Count; i++)
        {
            if (i % 5 != 2) continue;
            foreach (var r in placed[i].GetComponentsInChildren<MeshRenderer>(true)) r.SharedMaterial = glowMaterial;
            glowing++;
        }

        var glowObject = new GameObject("GlowCamera", cameraObject.Transform);
        var glowCamera = glowObject.AddComponent<Camera>();
        glowCamera.Depth = -1;
        glowCamera.ClearFlags = CameraClearFlags.SolidColor;
        glowCamera.BackgroundColor = new Color(0, 0, 0, 0);
        glowObject.AddComponent<GlowPrePass>();
        var composite = cameraObject.AddComponent<GlowComposite>();
        composite.GlowCamera = glowCamera;
        return (glowCamera, composite, glowing);
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
