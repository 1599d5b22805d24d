/*
 * Shows the readable text of a web page in a panel that is built once and then reused. Open finds
 * or builds the panel, activates it and calls Load, which resets the zoom, checks the address and
 * starts LoadCoroutine to fetch the page and fill the label. Update runs beside this and turns
 * two-finger pinches into a font size through ApplyZoom. Close stops a running load and
 * deactivates the panel, leaving it for the next Open.
 */
using Platform.Net;
using Platform.Ui;
using Platform.Ui.Controls;
using PInput = Platform.Input.Input;

namespace Guide.Ui;

/// <summary>
/// The in-app browser of the desktop build: a full-screen panel of the guide with a back button
/// that shows the readable text of a web page in a scroll view; two fingers pinch the text
/// larger or smaller when zoom is on. Only http and https pages are fetched.
/// </summary>
public sealed class WebViewPanel : Behaviour
{
    public const string BackCaption = "ZURÜCK";
    public const string Loading = "Seite wird geladen …";
    public const string Failed = "Die Seite konnte nicht geladen werden.";
    public const string Refused = "Diese Adresse kann nicht geöffnet werden.";
    private const float BaseFontSize = 40f;

    public Label? titleLabel;
    public Label? pageLabel;
    public Label? backLabel;
    public ScrollRect? scroll;
    public bool zoomEnabled = true;
    public float zoom = 1f;
    public int timeout = 20;
    /// <summary>The largest page read, as the other downloads have a limit: its readable text is a fraction of it.</summary>
    public int maxPageMegabytes = 8;
    public string url = "";
    /// <summary>
    /// Finger distance at the start of the current pinch; 0 means no pinch is in progress.
    /// </summary>
    private float pinchStartDistance;
    private float pinchStartZoom;

    /// <summary>Opens the browser on the address, building its panel on first use in the open scene.</summary>
    public static WebViewPanel Open(string url, string backCaption, bool zoomEnabled)
    {
        // Close only deactivates the panel, so the search must include inactive objects; otherwise
        // each reopening would build another canvas.
        var panel = EngineObject.FindObjectOfType<WebViewPanel>(includeInactive: true) ?? Build();
        panel.GameObject.SetActive(true);
        if (panel.backLabel != null) panel.backLabel.Text = backCaption;
        panel.zoomEnabled = zoomEnabled;
        panel.Load(url);
        return panel;
    }

    public void Load(string address)
    {
        url = address;
        zoom = 1f;
        ApplyZoom();
        // An earlier load must end before the address is checked, or its late result could
        // overwrite the refusal or the new page's text.
        StopTask(nameof(LoadCoroutine));
        var uri = ExternalOpener.Allowed(address);
        if (titleLabel != null) titleLabel.Text = uri?.Host ?? "";
        if (uri == null)
        {
            Log.Warning("The in-app browser refused an address that is not http or https");
            SetPage(Refused);
            return;
        }
        SetPage(Loading);
        StartTask(nameof(LoadCoroutine), uri.AbsoluteUri);
    }

    public void Close()
    {
        StopTask(nameof(LoadCoroutine));
        GameObject.SetActive(false);
    }

    private IEnumerator LoadCoroutine(string address)
    {
        using var request = WebRequest.Get(address);
        request.Timeout = timeout;
        // A setting of zero or less still allows 1 MB; the default 8 gives 8,388,608 bytes. The
        // long factors keep large settings from overflowing int.
        request.MaxBodyBytes = Math.Max(1, maxPageMegabytes) * 1024L * 1024L;
        yield return request.Send();
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Info("Error loading web page: " + request.Error);
            SetPage(Failed);
            yield break;
        }
        var text = HtmlText.Readable(request.Text);
        // A page that arrives but yields no readable text shows the failure message instead of a
        // blank view.
        SetPage(text.Length > 0 ? text : Failed);
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    private void SetPage(string text)
    {
        if (pageLabel != null) pageLabel.Text = text;
    }

    protected override void Update()
    {
        if (!zoomEnabled || PInput.TouchCount < 2)
        {
            pinchStartDistance = 0;
            return;
        }
        float distance = Vector2.Distance(PInput.GetTouch(0).Position, PInput.GetTouch(1).Position);
        // The first frame with two fingers only records the starting distance and zoom. The
        // minimum of 1 keeps the later division defined and marks the pinch as begun even when
        // both touches coincide.
        if (pinchStartDistance <= 0)
        {
            pinchStartDistance = Math.Max(distance, 1f);
            pinchStartZoom = zoom;
            return;
        }
        // Scaling from the pinch's start, not the last frame, avoids accumulating error: starting
        // at zoom 1 with fingers 200 apart, a distance of 300 gives 1.5, so font size 60. The
        // limits keep the font between 24 and 120.
        zoom = Math.Clamp(pinchStartZoom * distance / pinchStartDistance, 0.6f, 3f);
        ApplyZoom();
    }

    private void ApplyZoom()
    {
        if (pageLabel != null) pageLabel.FontSize = BaseFontSize * zoom;
    }

    private static WebViewPanel Build()
    {
        var canvas = GuideUi.Canvas("WebViewCanvas", sortOrder: 50);
        // The component sits on the canvas object itself, so deactivating its GameObject hides the
        // bar and page together.
        var panel = canvas.GameObject.AddComponent<WebViewPanel>();
        GuideUi.Panel(canvas.Transform, "Background", GuideUi.Background);

        var bar = GuideUi.Area(canvas.Transform, "Bar", 0, 0.91f, 1, 1);
        bar.AddComponent<Image>().Color = GuideUi.Surface;
        var backArea = GuideUi.Area(bar.Transform, "BackArea", 0.03f, 0.12f, 0.33f, 0.88f);
        GuideUi.Column(backArea, 0);
        var back = GuideUi.Button(backArea.Transform, "BackButton", BackCaption, panel.Close, primary: false, height: 130);
        // The caption is found by child name; if that lookup fails, backLabel stays null and Open
        // leaves the default caption.
        panel.backLabel = back.GameObject.Transform.Find("Caption")?.GameObject.GetComponent<Label>();
        var titleArea = GuideUi.Area(bar.Transform, "Title", 0.36f, 0.1f, 0.97f, 0.9f);
        panel.titleLabel = GuideUi.Label(titleArea.Transform, "Label", "", 40, GuideUi.TextMuted, alignment: TextAlignment.Right, translated: false);

        var pageArea = GuideUi.Area(canvas.Transform, "Page", 0.05f, 0.02f, 0.95f, 0.9f);
        panel.scroll = ScrollView.Create(pageArea.Transform, "ScrollView", out var content, padding: 10);
        var label = GuideUi.Label(content, "PageText", "", BaseFontSize, GuideUi.Text, alignment: TextAlignment.TopLeft, translated: false);
        // Page text comes from outside, so markup-like tags in it are displayed literally, not
        // interpreted as styling.
        label.RichText = false;
        panel.pageLabel = label;
        return panel;
    }
}
