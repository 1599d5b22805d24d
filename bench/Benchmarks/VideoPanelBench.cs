using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Guide.Media;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;
using Platform.Scenes;
using Platform.Ui;

namespace Benchmarks;

/// <summary>
/// A 720p film with sound in the guide's video panel, in one window and one run, against its
/// peers: the process's CPU time per shown film frame (over what the same scene costs with the
/// panel open and no film, both at the guide's 60 frames a second, once the navigation bands shown
/// at the film's start have faded out) against ffmpeg decoding the same file, picture and sound,
/// alternated block by block; the uncapped frame rate with the
/// film playing against the same panel with the film paused, alternated round by round; and the
/// film's frames that reach the screen over 10 s at 60 frames a second. The share of the software
/// GL's rasterizer threads (a GPU's work on a device) is printed beside the CPU figure.
/// Mode: "video-panel --film FILE [--rounds N]".
/// </summary>
public static class VideoPanelBench
{
    public static bool Handles(string mode) => mode == "video-panel";

    public static int Run(string[] args)
    {
        var given = Path.GetFullPath(Arg(args, "--film") ?? throw new ArgumentException("--film FILE (a 720p film) is needed"));
        int rounds = int.Parse(Arg(args, "--rounds") ?? "5", CultureInfo.InvariantCulture);
        var root = Directory.CreateTempSubdirectory("video-panel-bench-").FullName;

        // The guide plays local films only from its data folder.
        Directory.CreateDirectory(Path.Combine(root, "data"));
        var film = Path.Combine(root, "data", Path.GetFileName(given));
        File.Copy(given, film);

        using var runtime = new Runtime();
        Platform.Storage.Storage.Configure(data: Path.Combine(root, "data"), assets: Path.Combine(AppContext.BaseDirectory, "assets"), config: Path.Combine(root, "config"));
        using var window = DesktopWindow.Open(new WindowOptions { Width = 450, Height = 800, VSync = false, TargetFps = 0, Resizable = false, Msaa4x = false });
        using var binding = new DesktopBinding(runtime, window, GuideUi.Background);
        VideoController video = null!;
        VideoTarget panel = null!;
        runtime.Scenes.Register("Bench", _ =>
        {
            var controllers = SceneControllers.Create();
            video = controllers.AddComponent<VideoController>();
            var canvas = GuideUi.Canvas("BenchCanvas");
            video.eventSystem = UiFactory.CreateEventSystem();
            video.canvas = canvas;
            var holder = UiFactory.CreateObject("VideoHolder", canvas.Transform);
            var rect = (RectTransform)holder.Transform;
            rect.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 1060), new Vector2(MediaPanels.Width, 10));
            rect.LocalScale = new Vector3(1.55f, 1.55f, 1);
            panel = MediaPanels.VideoPanel(holder.Transform);
        });
        SceneManager.LoadScene("Bench");
        var pacer = new FramePacer(Guide.App.Host.GuideHost.FramesPerSecond);
        void Paced() { runtime.RunFrame(); pacer.WaitForNextFrame(); }
        void Uncapped() => runtime.RunFrame();
        for (int i = 0; i < 30; i++) Paced();
        panel.GameObject.SetActive(true);
        panel.videoURL = film;
        // Warm: the first second's frames are still being compiled.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5) Paced();

        // The scene's own cost with the panel open and no film, per second at 60 frames a second.
        var stillRates = new List<double>();
        var stillRasterRates = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            var (cpu, raster, wall) = Measure(Paced, 1.0);
            stillRates.Add(cpu / wall);
            stillRasterRates.Add(raster / wall);
        }
        double stillRate = Median(stillRates), stillRasterRate = Median(stillRasterRates);

        video.PlayPauseVideo(panel);
        var start = Stopwatch.StartNew();
        while ((video.isVideoStarting() || video.currentVideoTarget != panel) && start.Elapsed.TotalSeconds < 10) Paced();
        if (video.currentVideoTarget != panel) { Console.Error.WriteLine("the 720p film did not start"); return 1; }
        var player = video.videoPlayer!;
        for (int i = 0; i < 30; i++) Paced();
        // The film's navigation bands show for a while after its start and then fade out; the still
        // scene has none, so the film's own cost is measured once they are gone, as the film plays on.
        var header = panel.videoNavigationHeader!.GetComponent<CanvasGroup>()!;
        var fading = Stopwatch.StartNew();
        while ((video.videoNavigationAlpha > 0 || header.Alpha > 0.5f / 255f) && fading.Elapsed.TotalSeconds < 30) Paced();
        if (header.Alpha > 0.5f / 255f) { Console.Error.WriteLine("the film's navigation did not fade out"); return 1; }

        // ffmpeg decodes the file, then the film plays a block at 60 frames a second, alternated: each
        // block's extra CPU over the still scene per shown frame against that round's ffmpeg figure.
        var cpuPerFrame = new List<double>();
        var rasterPerFrame = new List<double>();
        var peer = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            peer.Add(FfmpegCpuPerFrame(film));
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed.TotalSeconds < 0.3) Paced();
            long shownBefore = player.FramesShown;
            var (cpu, raster, wall) = Measure(Paced, 2.0);
            long shown = player.FramesShown - shownBefore;
            cpuPerFrame.Add(shown > 0 ? (cpu - stillRate * wall) / shown : double.PositiveInfinity);
            rasterPerFrame.Add(shown > 0 ? (raster - stillRasterRate * wall) / shown : double.PositiveInfinity);
        }

        // 10 s of film in one stretch at 60 frames a second: the frames that reach the screen.
        long shownAtStart = player.FramesShown;
        var stretch = Stopwatch.StartNew();
        while (stretch.Elapsed.TotalSeconds < 10) Paced();
        double filmSeconds = stretch.Elapsed.TotalSeconds;
        long shownTotal = player.FramesShown - shownAtStart;
        // Only whole frames fall due.
        double due = Math.Floor(player.FrameRate * filmSeconds);

        // Uncapped frames: the film paused and playing, alternated.
        var fpsRatios = new List<double>();
        double fpsPaused = 0, fpsPlaying = 0;
        for (int r = 0; r < rounds; r++)
        {
            player.Pause();
            for (int i = 0; i < 10; i++) Uncapped();
            double paused = GuideFrames.Fps(GuideFrames.For(runtime, Uncapped, 1.5));
            player.Play();
            for (int i = 0; i < 10; i++) Uncapped();
            double playing = GuideFrames.Fps(GuideFrames.For(runtime, Uncapped, 1.5));
            fpsRatios.Add(paused / playing);
            fpsPaused += paused / rounds;
            fpsPlaying += playing / rounds;
        }
        string size = FormattableString.Invariant($"{player.Texture.Width} x {player.Texture.Height} at {player.FrameRate:F1} fps ({player.Length:F1} s)");
        video.ResetVideoPlayer();
        Directory.Delete(root, recursive: true);

        var ratios = cpuPerFrame.Select((c, i) => c / peer[i]).ToList();
        Console.WriteLine($"film {size}, window 450 x 800, {rounds} rounds");
        Console.WriteLine(FormattableString.Invariant($"CPU at 60 fps, panel open and no film: {stillRate * 1000:F0} ms a second"));
        Console.WriteLine(FormattableString.Invariant($"extra CPU per shown film frame: median {Median(cpuPerFrame) * 1000:F2} ms (of it the software GL's rasterizer threads, drawing the picture: {Median(rasterPerFrame) * 1000:F2} ms); ffmpeg's decode of the file, picture and sound: median {Median(peer) * 1000:F2} ms a frame"));
        Console.WriteLine(FormattableString.Invariant($"uncapped: film paused {fpsPaused:F1} fps, playing {fpsPlaying:F1} fps (mean of the rounds)"));
        Console.WriteLine(FormattableString.Invariant($"film frames shown at 60 fps: {shownTotal} of {due:F0} due"));
        Console.WriteLine(RatioLine.Of("film-cpu-per-frame-vs-ffmpeg", ratios, "≤ 2"));
        Console.WriteLine(RatioLine.Of("film-uncapped-fps-paused-vs-playing", fpsRatios, "≤ 1.053"));
        Console.WriteLine(RatioLine.Of("film-frames-due-vs-shown", [due / Math.Max(1, shownTotal)], "≤ 1"));
        return 0;
    }

    /// <summary>
    /// The process's CPU seconds (every thread, libvlc's and the GL driver's included), the part of
    /// them spent by the software GL's rasterizer threads (Mesa's llvmpipe, which stands in for a
    /// GPU under Xvfb), and the wall seconds of frames run for that long.
    /// </summary>
    private static (double Cpu, double Raster, double Wall) Measure(Action frame, double seconds)
    {
        var process = Process.GetCurrentProcess();
        process.Refresh();
        double raster0 = RasterSeconds();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) frame();
        double wall = clock.Elapsed.TotalSeconds;
        process.Refresh();
        return ((process.TotalProcessorTime - cpu0).TotalSeconds, RasterSeconds() - raster0, wall);
    }

    /// <summary>CPU seconds so far of the threads named "llvmpipe-N" (user and system, from /proc); 0 where there are none.</summary>
    private static double RasterSeconds()
    {
        long ticks = 0;
        foreach (var dir in Directory.EnumerateDirectories("/proc/self/task"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('(', StringComparison.Ordinal), close = stat.LastIndexOf(')');
                if (!stat.AsSpan(open + 1, close - open - 1).StartsWith("llvmpipe-", StringComparison.Ordinal)) continue;
                var fields = stat[(close + 2)..].Split(' ');
                ticks += long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            }
            catch (IOException) { }
        }
        // The kernel's clock ticks are 100 a second on Linux.
        return ticks / 100.0;
    }

    /// <summary>
    /// ffmpeg's own CPU seconds (user and system, every thread, its default thread count as libvlc's)
    /// per frame for decoding the whole file, its sound as well as its picture, as the film plays both.
    /// </summary>
    private static double FfmpegCpuPerFrame(string film)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-hide_banner", "-nostats", "-benchmark", "-i", film, "-f", "null", "-" }) info.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(info) ?? throw new InvalidOperationException("ffmpeg did not start");
        var stdout = ffmpeg.StandardOutput.ReadToEndAsync();
        string log = ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        stdout.Wait();
        var bench = Regex.Match(log, @"bench: utime=([0-9.]+)s stime=([0-9.]+)s");
        var frames = Regex.Matches(log, @"frame=\s*(\d+)");
        if (!bench.Success || frames.Count == 0) throw new InvalidOperationException("ffmpeg gave no benchmark figures:\n" + log);
        double cpu = double.Parse(bench.Groups[1].Value, CultureInfo.InvariantCulture) + double.Parse(bench.Groups[2].Value, CultureInfo.InvariantCulture);
        return cpu / int.Parse(frames[^1].Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Returns the word after the first occurrence of name, or null when the option is absent or
    /// stands last, so callers can supply a default with ??.
    /// </summary>
    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
