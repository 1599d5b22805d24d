using System.Numerics;
using Platform.Scenes;
using Platform.Ui.Drawing;
using Platform.Ui.Layout;

namespace Platform.Ui;

/// <summary>Turns a screen point (pixels, origin bottom-left) into a world ray; the 3D view's camera provides it.</summary>
public interface IScreenRayProvider
{
    bool TryScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction);
}

/// <summary>
/// The UI of one runtime: its canvases (world-space ones among them) and event systems, the text
/// measurer and the camera that world-space canvases are hit through. Each frame, in the runtime's
/// UI-event phase, the canvases are laid out and the current event system dispatches input.
/// </summary>
public sealed class UiSystem
{
    internal readonly List<Canvas> canvases = new();
    internal readonly List<EventSystems.EventSystem> eventSystems = new();
    internal readonly List<WorldSpace.WorldCanvasRenderer> worldCanvases = new();

    private UiSystem(Runtime runtime) => runtime.UiEventPhase += OnUiEventPhase;

    private static readonly RuntimeLocal<UiSystem> local = new(r => new UiSystem(r));

    public static UiSystem Current => local.Value;
    public static UiSystem For(Runtime runtime) => local.For(runtime);

    /// <summary>
    /// Measures text for layout. The desktop binding sets the real fonts, in the window and headless
    /// alike; without a binding (platform tests of layout) the fixed-advance measurer stands in.
    /// </summary>
    public ITextMeasurer TextMeasurer { get; set; } = new FixedAdvanceTextMeasurer();

    /// <summary>
    /// How much larger than designed every label's text is drawn (a reading choice of the user);
    /// layouts that follow their labels' preferred sizes grow with it.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    private float textScale = 1f;

    /// <summary>The camera through which world-space canvases without their own camera are hit from the screen.</summary>
    public IScreenRayProvider? EventCamera { get; set; }

    /// <summary>Enabled canvases at the top of their hierarchy, in registration order.</summary>
    public IReadOnlyList<Canvas> RootCanvases
        => canvases.Where(c => c.IsActiveAndEnabled && c.IsRootCanvas).ToList();

    /// <summary>Sizes screen canvases to the screen, re-places every rect and runs the layout of every canvas.</summary>
    public void UpdateCanvases()
    {
        foreach (var canvas in RootCanvases)
        {
            canvas.UpdateRootRect();
            canvas.RectTransform.PlaceTree();
            LayoutPass.Run(canvas.RectTransform);
        }
    }

    private void OnUiEventPhase()
    {
        UpdateCanvases();
        EventSystems.EventSystem.Current?.Process();
    }
}
