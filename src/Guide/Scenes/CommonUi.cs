using Guide.App;
using Guide.Content;
using Guide.Transfer;
using Guide.Ui;
using Platform.Ui;
using Platform.Ui.EventSystems;
using Platform.Ui.Layout;

namespace Guide.Scenes;

/// <summary>Pieces that several scenes share: the loading screen, the event system, the controllers.</summary>
public static class CommonUi
{
    public const string LoadingText = "Wird geladen ...";

    /// <summary>A full-screen cover with a spinning arc on a faint ring, hidden until a scene loads behind it.</summary>
    public static GameObject LoadingScreen(Transform canvas)
    {
        var screen = GuideUi.Panel(canvas, "LoadingScreen", GuideUi.Background).GameObject;
        var spinnerArea = GuideUi.Area(screen.Transform, "Spinner", 0.5f, 0.5f, 0.5f, 0.5f);
        GuideUi.Rect(spinnerArea).SizeDelta = new Vector2(180, 180);
        GuideUi.Rect(spinnerArea).AnchoredPosition = new Vector2(0, 80);
        var track = GuideUi.Panel(spinnerArea.Transform, "Track", GuideUi.SurfaceRaised);
        track.Sprite = RingSprite.Current;
        track.RaycastTarget = false;
        var arc = GuideUi.Panel(spinnerArea.Transform, "Arc", GuideUi.Accent);
        arc.Sprite = RingSprite.Current;
        arc.Type = ImageType.Filled;
        arc.FillMethod = FillMethod.Radial360;
        arc.FillAmount = 0.72f;
        arc.RaycastTarget = false;
        arc.GameObject.AddComponent<Loading>().rotateSpeed = -240f;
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

    /// <summary>Size of the download title; larger than the megabyte line its texts carry ("&lt;size=55&gt;").</summary>
    public const float DownloadTitleSize = 64;

    /// <summary>
    /// The download panel's three parts, wired to a download controller, stacked in parent: the
    /// title takes as many lines as its text needs, the bar and the percentage sit below it, and
    /// parent takes the height of all three (its pivot says which way it grows).
    /// </summary>
    public static void ProgressDisplay(Transform parent, DownloadController download, out Label title)
    {
        GuideUi.Column(parent.GameObject, 40, 56);
        parent.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        title = GuideUi.Label(parent, "DownloadTitle", DownloadTexts.Updating, DownloadTitleSize, GuideUi.Text, bold: true);
        var barArea = UiFactory.CreateObject("ProgressBar", parent);
        GuideUi.FixedHeight(barArea, 28);
        var fill = GuideUi.ProgressBar(barArea.Transform, "Track");
        var percent = GuideUi.Label(parent, "Percentage", "0%", 46, GuideUi.TextMuted, translated: false);
        GuideUi.FixedHeight(percent.GameObject, 60);
        download.imageProgress = fill;
        download.downloadProgressInfoLabel = title;
        download.percentageProgressInfoLabel = percent;
    }

    /// <summary>An area across the parent from xMin to xMax whose height its content sets, placed at y by its pivot (0 bottom, 1 top).</summary>
    public static GameObject FittedArea(Transform parent, string name, float xMin, float xMax, float y, float pivotY)
    {
        var area = GuideUi.Area(parent, name, xMin, y, xMax, y);
        GuideUi.Rect(area).Pivot = new Vector2(0.5f, pivotY);
        return area;
    }
}
