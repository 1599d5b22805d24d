using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Guide.Media;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;
using Platform.Scenes;
using Platform.Ui;

namespace Benchmarks;

/// <summary>
/// The guide's frame rate with a 720p film playing in a video panel against the same scene with
/// the panel open and no film, in one window and one run, and the share of the film's own frames
/// that reach the screen. The 720p film is made first from the demo film by libvlc (x264).
/// Mode: "video-panel --film FILE [--seconds S]".
/// </summary>
public static class VideoPanelBench
{
    public static bool Handles(string mode) => mode == "video-panel";

    public static int Run(string[] args)
    {
        var hd = Path.GetFullPath(Arg(args, "--film") ?? throw new ArgumentException("--film FILE (a 720p film) is needed"));
        double seconds = double.Parse(Arg(args, "--seconds") ?? "10", CultureInfo.InvariantCulture);
        var root = Directory.CreateTempSubdirectory("video-panel-bench-").FullName;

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
        void Frame() { runtime.RunFrame(); pacer.WaitForNextFrame(); }
        for (int i = 0; i < 30; i++) Frame();
        panel.GameObject.SetActive(true);
        panel.videoURL = hd;

        double still = GuideFrames.Fps(GuideFrames.For(runtime, Frame, seconds));
        video.PlayPauseVideo(panel);
        var start = Stopwatch.StartNew();
        while ((video.isVideoStarting() || video.currentVideoTarget != panel) && start.Elapsed.TotalSeconds < 10) Frame();
        if (video.currentVideoTarget != panel) { Console.Error.WriteLine("the 720p film did not start"); return 1; }
        var player = video.videoPlayer!;
        long shownBefore = player.FramesShown, decodedBefore = player.FramesDecoded;
        var clock = Stopwatch.StartNew();
        double playing = GuideFrames.Fps(GuideFrames.For(runtime, Frame, seconds));
        double elapsed = clock.Elapsed.TotalSeconds;
        long shown = player.FramesShown - shownBefore, decoded = player.FramesDecoded - decodedBefore;
        double due = player.FrameRate * elapsed;

        Console.WriteLine(FormattableString.Invariant($"film {player.Texture.Width} x {player.Texture.Height} at {player.FrameRate:F1} fps ({player.FrameCount} frames, {player.Length:F1} s), window 450 x 800, {seconds:F0} s each; decoded {decoded}"));
        Console.WriteLine(FormattableString.Invariant($"panel open, no film:  {still,6:F1} fps"));
        Console.WriteLine(FormattableString.Invariant($"720p film playing:    {playing,6:F1} fps"));
        Console.WriteLine(FormattableString.Invariant($"frame-rate ratio playing / still: {playing / still:F2} (target >= 0.8)"));
        Console.WriteLine(FormattableString.Invariant($"film frames shown {shown} of {due:F0} due: {shown / due:F2} (target >= 0.9)"));
        video.ResetVideoPlayer();
        return 0;
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
