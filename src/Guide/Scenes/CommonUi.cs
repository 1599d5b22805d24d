using Platform.Ui;
using Platform.Ui.EventSystems;

namespace Guide;

/// <summary>Pieces that several scenes share: the loading screen, the event system, the controllers.</summary>
public static class CommonUi
{
    public const string LoadingText = "Wird geladen ...";

    /// <summary>A full-screen cover with a spinning arc, hidden until a scene loads behind it.</summary>
    public static GameObject LoadingScreen(Transform canvas)
    {
        var screen = GuideUi.Panel(canvas, "LoadingScreen", GuideUi.Background).GameObject;
        var spinnerArea = GuideUi.Area(screen.Transform, "Spinner", 0.5f, 0.5f, 0.5f, 0.5f);
        GuideUi.Rect(spinnerArea).SizeDelta = new Vector2(180, 180);
        GuideUi.Rect(spinnerArea).AnchoredPosition = new Vector2(0, 80);
        var arc = spinnerArea.AddComponent<Image>();
        arc.Color = GuideUi.Accent;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.72f;
        arc.RaycastTarget = false;
        spinnerArea.AddComponent<Loading>().rotateSpeed = -240f;
        var hole = GuideUi.Panel(spinnerArea.Transform, "Hole", GuideUi.Background, 60);
        GuideUi.Rect(hole.GameObject).Stretch(24, 24, 24, 24);
        hole.RaycastTarget = false;
        var text = GuideUi.Area(screen.Transform, "Text", 0.1f, 0.38f, 0.9f, 0.44f);
        GuideUi.Label(text.Transform, "Label", LoadingText, 48, GuideUi.TextMuted);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>The controllers every scene holds: storage layout, tools, encrypted asset store, run-wide helper.</summary>
    public static GameObject Controllers(string name = "Controllers")
    {
        var go = new GameObject(name);
        go.AddComponent<SaveLoadController>();
        go.AddComponent<ToolsHandler>();
        go.AddComponent<EncryptionController>();
        return go;
    }

    public static EventSystem EventSystem() => UiFactory.CreateEventSystem();

    /// <summary>The run-wide helper, on an object of its own: copies in later scenes destroy their object.</summary>
    public static void UpdateHelper() => new GameObject("UpdateHelper").AddComponent<UpdateHelper>();

    /// <summary>The download controller of the start-up scenes: megabytes shown, pictures shrunk to the screen.</summary>
    public static DownloadController Downloads(GameObject controllers)
    {
        var download = controllers.AddComponent<DownloadController>();
        download.showDownloadedSize = true;
        download.scaleDownImages = true;
        return download;
    }

    /// <summary>The download panel's three parts, wired to a download controller.</summary>
    public static void ProgressDisplay(Transform parent, DownloadController download, out Label title)
    {
        var titleArea = GuideUi.Area(parent, "DownloadTitle", 0.06f, 0.45f, 0.94f, 0.92f);
        title = GuideUi.Label(titleArea.Transform, "Label", DownloadTexts.Updating, 50, GuideUi.Text, bold: true);
        var barArea = GuideUi.Area(parent, "ProgressBar", 0.08f, 0.3f, 0.92f, 0.38f);
        var fill = GuideUi.ProgressBar(barArea.Transform, "Track");
        var percentArea = GuideUi.Area(parent, "Percentage", 0.1f, 0.08f, 0.9f, 0.26f);
        var percent = GuideUi.Label(percentArea.Transform, "Label", "0%", 46, GuideUi.TextMuted);
        download.imageProgress = fill;
        download.downloadProgressInfoLabel = title;
        download.percentageProgressInfoLabel = percent;
    }
}
