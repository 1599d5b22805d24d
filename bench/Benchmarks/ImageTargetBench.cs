using System.Diagnostics;
using System.Globalization;
using Guide.Ar;
using Guide.Scenes;
using Platform.Ar.Room;
using Platform.Ar;
using Platform.Host;
using Platform.Scenes;
using Platform.Timing;

namespace Benchmarks;

/// <summary>
/// CPU time a frame of the image-target scene with one printed marker in view, against the same
/// scene in a room whose marker is a framed picture of the same size at the same place (nothing
/// to track), alternated in one run; 600 frames each, the device swaying a little before the marker.
/// Mode: "image-target [--assets DIR] [--frames N] [--rounds R]".
/// </summary>
public static class ImageTargetBench
{
    public static bool Handles(string mode) => mode == "image-target";

    public static int Run(string[] args)
    {
        var assets = Arg(args, "--assets") ?? "assets";
        int frames = int.Parse(Arg(args, "--frames") ?? "600", CultureInfo.InvariantCulture);
        int rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);

        // Warm-up runs of both, so the JIT's tiers are done before anything is counted.
        Measure(assets, Room(marker: true), frames, out _);
        Measure(assets, Room(marker: false), frames, out _);
        double tracked = 0, baseline = 0;
        int shown = 0, shownWithout = 0;
        var costs = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            double t = Measure(assets, Room(marker: true), frames, out int s);
            double b = Measure(assets, Room(marker: false), frames, out int w);
            tracked += t;
            baseline += b;
            costs.Add(t - b);
            shown += s;
            shownWithout += w;
        }
        tracked /= rounds; baseline /= rounds;
        Console.WriteLine(FormattableString.Invariant($"{frames} frames a run, {rounds} runs each, median main-thread time as --stats splits it"));
        Console.WriteLine(FormattableString.Invariant($"scene, picture in place of the marker: {baseline,7:F3} ms a frame"));
        Console.WriteLine(FormattableString.Invariant($"scene, one marker tracked:             {tracked,7:F3} ms a frame"));
        Console.WriteLine(FormattableString.Invariant($"content shown at the marker in {shown} of {rounds * frames} frames with it, {shownWithout} without"));
        Console.WriteLine(FormattableString.Invariant($"tracking costs {tracked - baseline:F3} ms a frame (target <= 1 ms)"));
        // The cost a frame against its budget of 1 ms.
        Console.WriteLine(RatioLine.Of("image-target-tracking-cost-of-1ms", costs, "≤ 1"));
        return 0;
    }

    /// <summary>A plain room with the first marker of the demo room, or a picture of its size in its place.</summary>
    private static ExhibitionRoom Room(bool marker)
    {
        var b = new RoomBuilder("Bench room", 10f, 8f, 3.2f).Door(WallSide.South, 0f, 1.2f, 2.2f);
        return (marker ? b.Marker("ZAV-Marker", WallSide.North, 1.5f, 1.4f, 0.4f, 0.4f) : b.Picture(WallSide.North, 1.5f, 1.4f, 0.4f, 0.4f)).Build();
    }

    /// <summary>The main thread's median milliseconds a frame (as --stats splits them) over that many frames of the scene, tracking enabled.</summary>
    private static double Measure(string assets, ExhibitionRoom room, int frames, out int shown)
    {
        const float dt = 1f / 60f;
        using var runtime = new Runtime(new ManualClock());
        using var binding = new DesktopBinding(runtime, window: null, Guide.Ui.GuideUi.Background);
        var scratch = Directory.CreateTempSubdirectory("image-target-bench-").FullName;
        Platform.Storage.Storage.Configure(data: scratch, assets: assets, config: scratch);
        ArSettings.Room = room;
        ArSettings.Device = new SimulatedDevice();
        TrackingController? tracking = null;
        runtime.Scenes.Register(ImageTargetScene.Name, _ => (tracking = ImageTargetScene.Compose()).trackingEnabled = true);
        SceneManager.LoadScene(ImageTargetScene.Name);
        // 1.8 m in front of the marker, looking straight at it
        ArSettings.Device.Place(1.5f, 1.4f, 2.2f, 0, 0);
        for (int i = 0; i < 30; i++) runtime.Step(dt); // the kit starts
        int step = 0, seen = 0;
        var figures = GuideFrames.For(runtime, () =>
        {
            float sway = 0.05f * MathF.Sin(step++ * 0.05f);
            ArSettings.Device.Place(1.5f + sway, 1.4f, 2.2f, 0, 0);
            runtime.Step(dt);
            if (tracking?.apollRoot?.ActiveSelf == true) seen++;
        }, frames);
        shown = seen;
        double ms = GuideFrames.CpuMs(figures);
        Directory.Delete(scratch, recursive: true);
        return ms;
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
