/*
 * Plays one film at a time in a full-window panel that is built in code and then reused. Play
 * finds or builds the panel, shows it and calls Open, which points the player at the new path and
 * starts it. From then on Update copies the player's time into the slider and labels each frame,
 * while Seek carries the slider's value back to the player. The sliderHeld flag decides which of
 * the two directions applies. Player events report errors and the film's end, and Close only hides
 * the panel.
 */
using Guide.Media;
using Platform.Media;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Ui;

/// <summary>
/// The device's own movie player: the film full window on black, kept at its aspect ratio, with
/// its controls (play and pause, a seek slider with both times, close) on their own bars.
/// </summary>
public sealed class MoviePlayerPanel : Behaviour
{
    public const string CloseCaption = "SCHLIESSEN";
    public const string PlayCaption = "Start";
    public const string PauseCaption = "Pause";
    public const string ErrorText = "Das Video kann nicht abgespielt werden.";

    public Label? fileLabel;
    public Label? statusLabel;
    public Label? currentTimeLabel;
    public Label? leftTimeLabel;
    public Slider? timeSlider;
    public RawImage? picture;
    public AspectRatioFitter? pictureFitter;
    public GameObject? playButton;
    public GameObject? pauseButton;
    public VideoPlayer? player;
    public string videoPath = "";
    /// <summary>
    /// True from pressing the slider until Seek runs on release; meanwhile Update leaves the slider
    /// and times alone, so playback doesn't pull the handle from under the finger.
    /// </summary>
    private bool sliderHeld;

    public static MoviePlayerPanel Play(string videoPath)
    {
        // Inactive panels are searched too, because Close leaves the panel in the scene switched
        // off; without that, each film would build another canvas and player.
        var panel = EngineObject.FindObjectOfType<MoviePlayerPanel>(includeInactive: true) ?? Build();
        panel.videoPath = videoPath;
        if (panel.fileLabel != null) panel.fileLabel.Text = Path.GetFileName(videoPath);
        panel.GameObject.SetActive(true);
        Log.Info("Native movie player requested for " + Path.GetFileName(videoPath));
        panel.Open();
        return panel;
    }

    /// <summary>
    /// Stops the previous film and clears its error message before setting the new source, since
    /// the panel may have been used before. A MediaUnavailableException ends up as a log entry and
    /// the error text on screen; other exceptions reach the caller of Play.
    /// </summary>
    private void Open()
    {
        if (player == null) return;
        player.Stop();
        SetStatus("");
        if (picture != null) picture.Texture = player.Texture;
        player.Source = VideoSource.Url;
        player.Url = videoPath;
        try
        {
            player.Prepare();
            player.Play();
            ShowPlaying(true);
        }
        catch (MediaUnavailableException e)
        {
            Log.Error(e.Message);
            SetStatus(ErrorText);
        }
    }

    public void PlayPause()
    {
        if (player == null) return;
        if (player.IsPlaying) player.Pause();
        else player.Play();
        // Asks the player again after the call, so the button shown follows its actual state and
        // not the one requested.
        ShowPlaying(player.IsPlaying);
    }

    public void Close()
    {
        player?.Stop();
        GameObject.SetActive(false);
    }

    private void ShowPlaying(bool playing)
    {
        playButton?.SetActive(!playing);
        pauseButton?.SetActive(playing);
    }

    private void SetStatus(string text)
    {
        if (statusLabel == null) return;
        statusLabel.Text = text;
        // The label's parent is the dark status card; it is hidden with an empty text so that no
        // blank box covers the film.
        statusLabel.Transform.Parent!.GameObject.SetActive(text.Length > 0);
    }

    /// <summary>
    /// Subscribed to the player's ErrorReceived in Build; covers failures reported as events, where
    /// Open's catch sees only those thrown while starting.
    /// </summary>
    private void OnError(VideoPlayer source, string message)
    {
        Log.Error(message);
        SetStatus(ErrorText);
        ShowPlaying(false);
    }

    private void OnEnd(VideoPlayer source) => ShowPlaying(false);

    private void Seek()
    {
        // Cleared before the checks below, so an early return can't leave Update blocked for good.
        sliderHeld = false;
        if (player == null || timeSlider == null || player.Length <= 0 || !player.CanSetTime) return;
        // The slider runs from 0 to 1, so 0.25 in a film of 120 seconds seeks to second 30.
        player.Time = timeSlider.Value * player.Length;
    }

    protected override void Update()
    {
        if (player == null) return;
        var texture = player.Texture;
        // A texture without a size yet is ignored, which avoids a division by zero and keeps the
        // 16:9 set in Build. A 1440 by 1080 picture gives 1.33.
        if (pictureFitter != null && texture.Width > 0 && texture.Height > 0) pictureFitter.AspectRatio = texture.Width / (float)texture.Height;
        float total = (float)player.Length;
        // Without a known length there is no fraction to show, and dividing by it would fail to
        // give a usable value.
        if (total <= 0 || sliderHeld) return;
        float t = (float)player.Time;
        // Set without notifying, so that this per-frame update isn't taken for a change made by
        // the user.
        timeSlider?.SetValueWithoutNotify(t / total);
        if (currentTimeLabel != null) currentTimeLabel.Text = VideoController.GetMinutes(t) + ":" + VideoController.GetSeconds(t);
        // Counts down: at second 30 of 90 the remaining 60 seconds are formatted behind a minus
        // sign.
        if (leftTimeLabel != null) leftTimeLabel.Text = "-" + VideoController.GetMinutes(total - t) + ":" + VideoController.GetSeconds(total - t);
    }

    protected override void OnDestroy() => player?.Stop();

    /// <summary>
    /// Creates the whole panel once and wires it up; the event handlers are added here and not in
    /// Open, so reusing the panel doesn't subscribe them twice. Areas are given as fractions of
    /// their parent: left, bottom, right, top.
    /// </summary>
    private static MoviePlayerPanel Build()
    {
        var canvas = GuideUi.Canvas("MoviePlayerCanvas", sortOrder: 60);
        var panel = canvas.GameObject.AddComponent<MoviePlayerPanel>();
        panel.player = canvas.GameObject.AddComponent<VideoPlayer>();
        panel.player.ErrorReceived += panel.OnError;
        panel.player.LoopPointReached += panel.OnEnd;
        // The background takes raycasts so that touches beside the controls don't reach the
        // screens underneath.
        GuideUi.Panel(canvas.Transform, "Background", Color.FromBytes(0, 0, 0, 255)).RaycastTarget = true;

        // Ends at 0.14 and 0.9 of the height, exactly where the footer and header begin, so the
        // bars don't cover the film.
        var screen = GuideUi.Area(canvas.Transform, "Screen", 0, 0.14f, 1, 0.9f);
        panel.picture = UiFactory.Create<RawImage>("Picture", screen.Transform);
        panel.picture.RaycastTarget = false;
        panel.pictureFitter = panel.picture.GameObject.AddComponent<AspectRatioFitter>();
        panel.pictureFitter.AspectMode = AspectMode.FitInParent;
        panel.pictureFitter.AspectRatio = 16f / 9f;
        var status = GuideUi.Area(canvas.Transform, "Status", 0.08f, 0.46f, 0.92f, 0.54f);
        GuideUi.Card(status, GuideUi.Scrim, 24).RaycastTarget = false;
        panel.statusLabel = GuideUi.Label(status.Transform, "Label", "", 40, GuideUi.Text, bold: true);
        status.SetActive(false);

        var header = GuideUi.Area(canvas.Transform, "Header", 0, 0.9f, 1, 1);
        GuideUi.Card(header, GuideUi.Scrim, 0);
        var file = GuideUi.Area(header.Transform, "File", 0.04f, 0.1f, 0.6f, 0.9f);
        panel.fileLabel = GuideUi.Label(file.Transform, "Label", "", 38, GuideUi.Text, alignment: TextAlignment.Left, translated: false);
        // A file name may contain "<", which must appear as a character and not be read as markup.
        panel.fileLabel.RichText = false;
        var closeArea = GuideUi.Area(header.Transform, "CloseArea", 0.62f, 0.14f, 0.96f, 0.86f);
        var close = GuideUi.Button(closeArea.Transform, "CloseButton", CloseCaption, panel.Close, primary: false, height: 130);
        GuideUi.Rect(close.GameObject).Stretch();
        foreach (var caption in close.GetComponentsInChildren<Label>()) caption.FontSize = 40;

        var footer = GuideUi.Area(canvas.Transform, "Footer", 0, 0, 1, 0.14f);
        GuideUi.Card(footer, GuideUi.Scrim, 0);
        var current = GuideUi.Area(footer.Transform, "CurrentTime", 0.02f, 0.55f, 0.18f, 0.95f);
        panel.currentTimeLabel = GuideUi.Label(current.Transform, "Label", "0:00", 36, GuideUi.Text, bold: true, translated: false);
        var left = GuideUi.Area(footer.Transform, "LeftTime", 0.82f, 0.55f, 0.98f, 0.95f);
        panel.leftTimeLabel = GuideUi.Label(left.Transform, "Label", "0:00", 36, GuideUi.Text, bold: true, translated: false);
        var sliderArea = GuideUi.Area(footer.Transform, "SliderArea", 0.19f, 0.55f, 0.81f, 0.95f);
        panel.timeSlider = GuideControls.Slider(sliderArea.Transform, "TimeSlider", 0, 1, 0);
        GuideUi.Rect(panel.timeSlider.GameObject).Stretch();
        // Press and release work as a pair: the first stops Update from moving the slider, the
        // second seeks and lets it go on.
        panel.timeSlider.OnPointerPressed.AddListener(() => panel.sliderHeld = true);
        panel.timeSlider.OnPointerReleased.AddListener(panel.Seek);
        var buttons = GuideUi.Area(footer.Transform, "Buttons", 0.32f, 0.06f, 0.68f, 0.5f);
        panel.playButton = GuideUi.Button(buttons.Transform, "PlayButton", PlayCaption, panel.PlayPause).GameObject;
        panel.pauseButton = GuideUi.Button(buttons.Transform, "PauseButton", PauseCaption, panel.PlayPause).GameObject;
        // Both buttons fill the same area and call PlayPause; ShowPlaying keeps just one of them
        // active. Pause is the one visible at first, as Open starts the film straight away.
        foreach (var b in new[] { panel.playButton, panel.pauseButton }) GuideUi.Rect(b).Stretch();
        panel.playButton.SetActive(false);
        return panel;
    }
}
