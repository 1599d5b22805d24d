using Guide.Media;
using Guide.Ui;
using Platform.Media;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Scenes;

/// <summary>
/// The audio and video panels of a model's information canvas (660 units wide): each hangs above
/// its parent's top edge, hidden until it plays. Every text sits on the panel's dark card.
/// </summary>
public static class MediaPanels
{
    public const float Width = 660;
    public const string PlayCaption = "Start";
    public const string PauseCaption = "Pause";
    public const string BackCaption = "-15 s";
    public const string ForwardCaption = "+15 s";
    public const string FullscreenCaption = "Vollbild";
    public const string LeaveFullscreenCaption = "Verkleinern";
    /// <summary>The film packaged with the app, played by a panel whose video type is a clip.</summary>
    public const string PackagedClip = "Videos/globus-film";

    public static AudioTarget AudioPanel(Transform parent)
    {
        var root = PanelRoot(parent, "AudioPanel", 300);
        var target = root.AddComponent<AudioTarget>();
        target.title = Title(root.Transform, 0.68f);
        var timeRow = GuideUi.Area(root.Transform, "Time", 0.04f, 0.38f, 0.96f, 0.64f);
        target.timerSlider = TimeRow(timeRow, out target.currentTimeLabel, out target.leftTimeLabel);
        target.timerSlider.GameObject.AddComponent<AudioSliderEvent>().audioTarget = target;
        var buttons = GuideUi.Area(root.Transform, "Buttons", 0.3f, 0.06f, 0.7f, 0.34f);
        target.playButton = SmallButton(buttons.Transform, "PlayButton", PlayCaption, () => AudioController.instance?.PlayPauseAudio(), stretch: true);
        target.pauseButton = SmallButton(buttons.Transform, "PauseButton", PauseCaption, () => AudioController.instance?.PlayPauseAudio(), stretch: true);
        // As after a reset: a clip starts playing, so its pause button shows.
        target.playButton.SetActive(false);
        var error = GuideUi.Area(root.Transform, "Error", 0.04f, 0.06f, 0.96f, 0.64f);
        // Opaque, so the dead time row does not show through.
        GuideUi.Card(error, GuideUi.Surface, 20);
        target.infoLabel = GuideUi.GrowsToFit(GuideUi.Label(error.Transform, "Info", "", 30, GuideUi.Text, bold: true));
        target.errorInfo = error;
        error.SetActive(false);
        root.SetActive(false);
        return target;
    }

    public static VideoTarget VideoPanel(Transform parent)
    {
        var root = PanelRoot(parent, "VideoPanel", VideoPanelHeight);
        var target = root.AddComponent<VideoTarget>();
        target.videoClip = VideoClip.Load(PackagedClip);
        // Backdrop and container are siblings on one stage: full screen moves, sizes and turns them together.
        // The stage is the picture's 16:9 between the header band above it and the footer band below.
        var stage = GuideUi.Area(root.Transform, "Stage", 0, 0, 1, 1);
        GuideUi.Rect(stage).Stretch(Inset, Inset + FooterBand, Inset, Inset + HeaderBand);
        var backdrop = GuideUi.Panel(stage.Transform, "VideoBackground", Color.FromBytes(0, 0, 0, 255));
        backdrop.RaycastTarget = true;
        target.videoContainerBackground = backdrop.GameObject;
        var container = GuideUi.Area(stage.Transform, "VideoContainer", 0, 0, 1, 1);
        target.videoContainer = container;

        var image = UiFactory.Create<RawImage>("TargetImage", container.Transform);
        image.RaycastTarget = false;
        target.targetImage = image;
        // The film fills the stage at its own 16:9; then the black beneath it is not seen.
        backdrop.CoveredBy = image;
        target.videoRatioFitter = image.GameObject.AddComponent<AspectRatioFitter>();
        target.videoRatioFitter.AspectMode = AspectMode.FitInParent;
        target.videoRatioFitter.AspectRatio = 16f / 9f;

        // The play button sits in the middle of the picture, where it is reachable while the navigation is hidden.
        var playArea = GuideUi.Area(container.Transform, "PlayArea", 0.36f, 0.4f, 0.64f, 0.6f);
        target.playButton = SmallButton(playArea.Transform, "PlayButton", PlayCaption, () => Video(c => c.PlayPauseVideo(target)), stretch: true);

        // The message fills the picture above the play button: the four lines of the error text fit
        // at its designed size, and a larger text size grows it only as far as the card allows.
        var loading = GuideUi.Area(container.Transform, "Loading", 0.03f, 0.61f, 0.97f, 0.985f);
        GuideUi.Card(loading, GuideUi.Scrim, 20).RaycastTarget = false;
        target.infoLabel = GuideUi.GrowsToFit(GuideUi.Label(loading.Transform, "Info", "", 26, GuideUi.Text, bold: true));
        GuideUi.Rect(target.infoLabel.GameObject).Stretch(16, 2, 16, 2);
        target.loadingInfo = loading;
        loading.SetActive(false);

        // Bands of the container that hang outside the picture, above and below it: they cover
        // neither the film nor its caption. Full screen shifts them to the screen's edges.
        var header = GuideUi.Area(container.Transform, "Header", 0, 1, 1, 1 + HeaderBand / PictureHeight);
        header.AddComponent<CanvasGroup>();
        GuideUi.Card(header, GuideUi.Scrim, 0);
        // The title shares the header with the full-screen button.
        var titleArea = GuideUi.Area(header.Transform, "PanelTitle", 0.03f, 0.06f, 0.58f, 0.94f);
        target.title = GuideUi.Label(titleArea.Transform, "Title", "", 30, GuideUi.Text, bold: true, alignment: TextAlignment.Left, translated: false);
        var fullArea = GuideUi.Area(header.Transform, "FullscreenArea", 0.6f, 0.12f, 0.98f, 0.88f);
        target.switchToFullscreenButton = SmallButton(fullArea.Transform, "FullscreenButton", FullscreenCaption, () => Video(c => c.SwitchFullscreen(target)), stretch: true);
        target.disableFullscreenButton = SmallButton(fullArea.Transform, "LeaveFullscreenButton", LeaveFullscreenCaption, () => Video(c => c.SwitchFullscreen(target)), stretch: true);
        target.disableFullscreenButton.SetActive(false);
        target.videoNavigationHeader = header;

        var footer = GuideUi.Area(container.Transform, "Footer", 0, -FooterBand / PictureHeight, 1, 0);
        footer.AddComponent<CanvasGroup>();
        GuideUi.Card(footer, GuideUi.Scrim, 0);
        var timeRow = GuideUi.Area(footer.Transform, "Time", 0.02f, 0.52f, 0.98f, 0.97f);
        target.timerSlider = TimeRow(timeRow, out target.currentTimeLabel, out target.leftTimeLabel);
        target.timerSlider.GameObject.AddComponent<TimeSliderEvent>().videoTarget = target;
        var buttons = GuideUi.Area(footer.Transform, "Buttons", 0.1f, 0.04f, 0.9f, 0.48f);
        var row = buttons.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildForceExpandWidth = true;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        SmallButton(buttons.Transform, "StepBackButton", BackCaption, () => Video(c => c.StepBack(target)));
        target.pauseButton = SmallButton(buttons.Transform, "PauseButton", PauseCaption, () => Video(c => c.PlayPauseVideo(target)));
        SmallButton(buttons.Transform, "StepForwardButton", ForwardCaption, () => Video(c => c.StepForward(target)));
        target.videoNavigationFooter = footer;
        root.SetActive(false);
        return target;
    }

    // The film panel: an inset, the header band, the picture at 16:9 of the panel's inner width, the footer band, an inset.
    private const float Inset = 12, HeaderBand = 84, FooterBand = 146;
    private const float PictureHeight = (Width - 2 * Inset) * 9 / 16;

    private const float VideoPanelHeight = Inset + HeaderBand + PictureHeight + FooterBand + Inset;

    /// <summary>
    /// A holder on a screen canvas at height y, as wide as a model's information canvas and scaled
    /// up to read on a phone-sized screen; a panel made on it stands on its top edge.
    /// </summary>
    public static Transform ScreenHolder(Transform canvas, string name, float y)
    {
        var holder = UiFactory.CreateObject(name, canvas);
        var rect = GuideUi.Rect(holder);
        rect.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(Width, 10));
        rect.LocalScale = new Vector3(ScreenScale, ScreenScale, 1);
        return holder.Transform;
    }

    /// <summary>How much a panel is enlarged on a screen canvas.</summary>
    public const float ScreenScale = 1.55f;

    private static void Video(Action<VideoController> act)
    {
        if (VideoController.instance != null) act(VideoController.instance);
    }

    /// <summary>A dark card of the panel's width standing on its parent's top edge.</summary>
    private static GameObject PanelRoot(Transform parent, string name, float height)
    {
        var root = UiFactory.CreateObject(name, parent);
        var rect = GuideUi.Rect(root);
        rect.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(Width, height));
        GuideUi.Card(root, GuideUi.Surface, 24);
        return root;
    }

    private static Label Title(Transform root, float bottom)
    {
        var area = GuideUi.Area(root, "PanelTitle", 0.04f, bottom, 0.96f, 0.98f);
        return GuideUi.GrowsToFit(GuideUi.Label(area.Transform, "Title", "", 34, GuideUi.Text, bold: true, translated: false));
    }

    /// <summary>Elapsed time, slider, remaining time, side by side.</summary>
    private static Slider TimeRow(GameObject row, out Label? current, out Label? left)
    {
        // Wide enough for a remaining time of over an hour ("-1:02:05").
        var currentArea = GuideUi.Area(row.Transform, "CurrentTime", 0, 0, 0.25f, 1);
        current = GuideUi.GrowsToFit(GuideUi.Label(currentArea.Transform, "Label", "0:00", 28, GuideUi.Text, bold: true, translated: false));
        current.WordWrap = false;
        var leftArea = GuideUi.Area(row.Transform, "LeftTime", 0.75f, 0, 1, 1);
        left = GuideUi.GrowsToFit(GuideUi.Label(leftArea.Transform, "Label", "0:00", 28, GuideUi.Text, bold: true, translated: false));
        left.WordWrap = false;
        var sliderArea = GuideUi.Area(row.Transform, "SliderArea", 0.26f, 0, 0.74f, 1);
        var slider = GuideControls.Slider(sliderArea.Transform, "TimeSlider", 0, 1, 0, height: 60);
        GuideUi.Rect(slider.GameObject).Stretch();
        return slider;
    }

    private static GameObject SmallButton(Transform parent, string name, string caption, Action onClick, bool stretch = false)
    {
        var button = GuideUi.Button(parent, name, caption, onClick, primary: name.StartsWith("Play", StringComparison.Ordinal) || name.StartsWith("Pause", StringComparison.Ordinal), height: 64);
        if (stretch) GuideUi.Rect(button.GameObject).Stretch();
        foreach (var label in button.GetComponentsInChildren<Label>(includeInactive: true)) label.FontSize = 28;
        return button.GameObject;
    }
}
