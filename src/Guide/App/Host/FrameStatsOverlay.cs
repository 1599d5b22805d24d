using Guide.Ui;
using Platform.Input;
using Platform.Timing;
using Platform.Ui;

namespace Guide.App.Host;

/// <summary>
/// F3 shows the run's frame statistics live in a small pill below the top bar, over every scene,
/// with the figures and names that --stats writes; F3 again hides it. The run starts keeping
/// statistics at the first F3 when --stats did not already. The text is renewed twice a second,
/// since reading the percentiles walks the histograms. The pill takes no touches.
/// </summary>
public sealed class FrameStatsOverlay : Behaviour
{
    public const float RefreshSeconds = 0.5f;

    public GameObject? panel;
    public Label? label;
    private double nextRefresh;

    /// <summary>The overlay's own canvas above every scene's, kept for the whole run and hidden at first.</summary>
    public static FrameStatsOverlay Create()
    {
        var canvas = GuideUi.Canvas("FrameStatsOverlay", sortOrder: 1000);
        DontDestroyOnLoad(canvas.GameObject);
        var area = GuideUi.Area(canvas.Transform, "Stats", 0.01f, 0.70f, 0.99f, 0.885f);
        var label = TextPill.Create(area, "", 26);
        label.Bold = false;
        foreach (var graphic in area.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        var overlay = canvas.GameObject.AddComponent<FrameStatsOverlay>();
        overlay.panel = area;
        overlay.label = label;
        area.SetActive(false);
        return overlay;
    }

    public bool IsShown => panel != null && panel.ActiveSelf;

    protected override void Update()
    {
        if (panel == null || label == null) return;
        if (Input.GetKeyDown(KeyCode.F3))
        {
            panel.SetActive(!panel.ActiveSelf);
            Runtime.Current.Stats ??= new FrameStats();
            nextRefresh = 0;
        }
        if (!panel.ActiveSelf || Time.RealtimeSinceStartup < nextRefresh || Runtime.Current.Stats is not { } stats) return;
        nextRefresh = Time.RealtimeSinceStartup + RefreshSeconds;
        label.Text = FrameStats.ToOverlayText(stats.Summary());
    }
}
