using System.Numerics;
using Guide.App;
using Guide.Media;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Media;

/// <summary>
/// A bare scene with the scene's media controllers and one screen canvas holding an audio and a
/// video panel, on a real clock so libvlc plays in real time; a finger taps the panels' buttons.
/// With a window, frames are drawn and screenshots can be taken.
/// </summary>
public sealed class MediaStage : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string EmptyScene = "Empty";
    private readonly FramePacer pacer = new(60);
    private readonly DesktopBinding? windowBinding;

    public MediaStage(DesktopWindow? window = null)
    {
        World = new GuideWorld(realClock: true);
        // The film packaged with the app, which the panels' clip source plays.
        var videos = Path.Combine(World.AssetsPath, "Resources", "Videos");
        Directory.CreateDirectory(videos);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "Videos")))
            File.Copy(file, Path.Combine(videos, Path.GetFileName(file)));
        Finger = new Finger(new ScriptedInputSource(), Frame, Dt);
        InputState.For(World.Runtime).Source = Finger.Input;
        if (window != null) windowBinding = new DesktopBinding(World.Runtime, window, GuideUi.Background, Finger.Input);
        World.Runtime.Scenes.Register("MediaStage", _ => Build());
        World.Runtime.Scenes.Register(EmptyScene, _ => { });
        SceneManager.LoadScene("MediaStage");
        Frame();
        Frame();
    }

    public GuideWorld World { get; }
    public Finger Finger { get; }
    public VideoController Video { get; private set; } = null!;
    public AudioController Audio { get; private set; } = null!;
    public VideoTarget VideoPanel { get; private set; } = null!;
    public VideoTarget SecondVideoPanel { get; private set; } = null!;
    public AudioTarget AudioPanel { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;

    private void Build()
    {
        var root = SceneControllers.Create();
        Video = root.AddComponent<VideoController>();
        Audio = root.AddComponent<AudioController>();
        Canvas = GuideUi.Canvas("StageCanvas");
        Video.eventSystem = UiFactory.CreateEventSystem();
        Video.canvas = Canvas;
        // The two film panels one above the other, each whole on the screen.
        VideoPanel = MediaPanels.VideoPanel(MediaPanels.ScreenHolder(Canvas.Transform, "VideoHolder", 920));
        SecondVideoPanel = MediaPanels.VideoPanel(MediaPanels.ScreenHolder(Canvas.Transform, "SecondVideoHolder", -38));
        AudioPanel = MediaPanels.AudioPanel(MediaPanels.ScreenHolder(Canvas.Transform, "AudioHolder", 1350));
    }


    public void Frame()
    {
        World.Runtime.RunFrame();
        pacer.WaitForNextFrame();
    }

    /// <summary>Runs frames until the condition holds; false when the guard ran out first.</summary>
    public bool RunUntil(Func<bool> condition, double guardSeconds = 20) => World.RunUntil(condition, guardSeconds);

    public void Wait(float seconds) => Finger.Wait(seconds);

    /// <summary>Shows a panel as its info point does, then taps its play button.</summary>
    public void OpenAndPlay(VideoTarget target)
    {
        target.GameObject.SetActive(true);
        Frame();
        Finger.Tap(target.playButton!);
    }

    public void Dispose()
    {
        SceneManager.LoadScene(EmptyScene);
        Frame();
        windowBinding?.Dispose();
        World.Dispose();
    }
}
