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
/// measurer and the camera that world-space canvases are hit through. Each frame the current event
/// system dispatches input in the runtime's UI-event phase, against the layout that was painted;
/// the canvases are laid out once, at the start of the render phase, after every update of the
/// frame, so what is painted is what the frame's code left.
/// </summary>
public sealed class UiSystem
{
    internal readonly List<Canvas> canvases = new();
    internal readonly List<EventSystems.EventSystem> eventSystems = new();
    internal readonly List<WorldSpace.WorldCanvasRenderer> worldCanvases = new();

    private readonly Runtime runtime;

    private UiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        runtime.UiEventPhase += OnUiEventPhase;
        runtime.RenderPhase += OnRenderPhase;
    }

    // Set by the frame's layout; within the render phase painting uses that layout as it stands.
    private bool laidOutForPaint;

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
        // A copy, as a layout callback may enable or disable a canvas; kept from call to call.
        var roots = layoutRoots;
        layoutRoots = null;
        roots ??= new List<Canvas>();
        roots.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled && c.IsRootCanvas) roots.Add(c);
        try
        {
            foreach (var canvas in roots)
            {
                canvas.UpdateRootRect();
                canvas.RectTransform.PlaceTree();
                LayoutPass.Run(canvas.RectTransform);
            }
        }
        finally
        {
            roots.Clear();
            layoutRoots = roots;
        }
    }

    private List<Canvas>? layoutRoots;

    /// <summary>Lays the canvases out for painting, unless this is the render phase of a frame that did already.</summary>
    internal void LayOutForPaint()
    {
        if (!(laidOutForPaint && runtime.IsRendering)) UpdateCanvases();
    }

    private void OnUiEventPhase()
    {
        laidOutForPaint = false;
        EventSystems.EventSystem.Current?.Process();
    }

    private void OnRenderPhase()
    {
        UpdateCanvases();
        laidOutForPaint = true;
    }
}
