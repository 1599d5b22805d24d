using Platform.Ui;

namespace Guide.Ui;

/// <summary>
/// The device's own movie player, full window on black with a close button; it names the file
/// it was given.
/// </summary>
public sealed class MoviePlayerPanel : Behaviour
{
    public const string Heading = "Video";
    public const string CloseCaption = "SCHLIESSEN";

    public Label? fileLabel;
    public string videoPath = "";

    public static MoviePlayerPanel Play(string videoPath)
    {
        var panel = EngineObject.FindObjectOfType<MoviePlayerPanel>(includeInactive: true) ?? Build();
        panel.videoPath = videoPath;
        if (panel.fileLabel != null) panel.fileLabel.Text = Path.GetFileName(videoPath);
        panel.GameObject.SetActive(true);
        Log.Info("Native movie player requested for " + Path.GetFileName(videoPath));
        return panel;
    }

    public void Close() => GameObject.SetActive(false);

    private static MoviePlayerPanel Build()
    {
        var canvas = GuideUi.Canvas("MoviePlayerCanvas", sortOrder: 60);
        var panel = canvas.GameObject.AddComponent<MoviePlayerPanel>();
        GuideUi.Panel(canvas.Transform, "Background", Color.FromBytes(0, 0, 0, 255));
        var text = GuideUi.Area(canvas.Transform, "Notice", 0.08f, 0.48f, 0.92f, 0.56f);
        GuideUi.Label(text.Transform, "Label", Heading, 56, GuideUi.Text, bold: true);
        var file = GuideUi.Area(canvas.Transform, "File", 0.08f, 0.42f, 0.92f, 0.47f);
        panel.fileLabel = GuideUi.Label(file.Transform, "Label", "", 38, GuideUi.TextMuted, translated: false);
        panel.fileLabel.RichText = false;
        var closeArea = GuideUi.Area(canvas.Transform, "CloseArea", 0.3f, 0.3f, 0.7f, 0.37f);
        GuideUi.Column(closeArea, 0);
        GuideUi.Button(closeArea.Transform, "CloseButton", CloseCaption, panel.Close, primary: false, height: 130);
        return panel;
    }
}
