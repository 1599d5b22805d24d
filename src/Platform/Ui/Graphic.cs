using System.Numerics;
using Platform.Scenes;
using Platform.Ui.Drawing;
using Platform.Ui.Layout;

namespace Platform.Ui;

/// <summary>
/// Something drawn on a canvas: it has a colour, can be the target of UI rays, and paints itself
/// into its rect. A selectable's state tint multiplies the colour without changing it.
/// </summary>
public abstract class Graphic : Behaviour, ILayoutElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether UI rays stop at this graphic (and events go to its object).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Colour multiplier of button states; not part of <see cref="Color"/>.</summary>
    [NotCopied] internal Color StateTint = Color.White;

    /// <summary>An extra alpha factor, as a toggle's checkmark fades with it; not part of <see cref="Color"/>.</summary>
    public float RendererAlpha { get; set; } = 1f;

    /// <summary>
    /// A picture painted over this graphic (a film over its black backdrop): while it paints every
    /// pixel of this graphic's rect opaque, this graphic is not painted, as it would not be seen.
    /// </summary>
    public RawImage? CoveredBy { get; set; }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"The graphic on '{Name}' needs a RectTransform.");

    public Canvas? Canvas => GetComponentInParent<Canvas>()?.RootCanvas;

    /// <summary>The multiplier of the selectable state this graphic shows (hovered, pressed, disabled).</summary>
    public Color StateTintColor => StateTint;

    /// <summary>The colour to paint with: colour × state tint × renderer alpha × the canvas groups' alpha.</summary>
    protected Color PaintColor(PaintContext ctx) => (Color * StateTint).FadedBy(ctx.Alpha * RendererAlpha);

    protected internal abstract void Paint(PaintContext ctx);

    /// <summary>Whether a point of the rect (local units) counts as a hit; the rect test has been made already.</summary>
    protected internal virtual bool IsHit(Vector2 localPoint) => true;

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => 0;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => 0;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;
}
