/*
 * Two layout controllers that resize the rect they sit on, not its children. ContentSizeFitter
 * takes a size offered by the layout elements on its own object, one axis per call, so those sizes
 * must be calculated before it runs. AspectRatioFitter derives one side from the other, or both
 * from the parent, and redoes this in both the horizontal and the vertical step.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui.Layout;

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rect to the min or preferred size of its content (a text, a layout group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;
    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    private RectTransform Rect => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Fit(0, HorizontalFit);
    public void SetLayoutVertical() => Fit(1, VerticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        // The cast relies on axis 0 and 1 matching Axis.Horizontal and Axis.Vertical.
        Rect.SetSizeWithCurrentAnchors((Axis)axis, size);
    }
}

public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

/// <summary>Keeps its rect at a width-to-height ratio: one side follows the other, or it fits inside / covers its parent.</summary>
public sealed class AspectRatioFitter : Behaviour, ILayoutSelfController
{
    private float aspectRatio = 1f;

    public AspectMode AspectMode { get; set; } = AspectMode.None;
    /// <summary>
    /// The lower bound keeps Apply from dividing by zero.
    /// </summary>
    public float AspectRatio { get => aspectRatio; set => aspectRatio = Math.Clamp(value, 0.001f, 1000f); }

    private RectTransform Rect => (RectTransform)Transform;

    public void SetLayoutHorizontal() => Apply();
    public void SetLayoutVertical() => Apply();

    /// <summary>Applies the ratio now (the layout pass also does it).</summary>
    public void Apply()
    {
        var rt = Rect;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(Axis.Vertical, rt.Rect.Width / aspectRatio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(Axis.Horizontal, rt.Rect.Height * aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
            {
                var parent = rt.ParentRect?.Rect.Size ?? Vector2.Zero;
                var size = parent;
                bool fit = AspectMode == AspectMode.FitInParent;
                // The comparison binds before the XOR, so enveloping takes the opposite branch to
                // fitting. For a 200 by 100 parent at ratio 1, fitting gives 100 by 100 and
                // enveloping gives 200 by 200.
                if (parent.Y * aspectRatio < parent.X ^ !fit) size = new Vector2(parent.Y * aspectRatio, parent.Y);
                else size = new Vector2(parent.X, parent.X / aspectRatio);
                // With the anchors spanning the parent, the size delta is the difference from the
                // parent's size: (-100, 0) or (0, 100) in that example.
                rt.SetPlacement(Vector2.Zero, Vector2.One, rt.Pivot, Vector2.Zero, size - parent);
                break;
            }
        }
    }
}
