/*
 * Arranges the children of a UI object in a row or a column and reports the space that takes.
 * LayoutPass drives it in order: horizontal input, horizontal placement, vertical input, vertical
 * placement. The horizontal input step rebuilds the child list that the other three read, so it
 * must run first. CalcAlongAxis stores padded totals per axis, and SetChildrenAlongAxis compares
 * them with the rect's real size to shrink, grow or align the children. The two concrete groups
 * differ only in IsVertical, which picks the stacking axis.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui.Layout;

/// <summary>Space kept free inside a layout group's rect.</summary>
public sealed record Padding(int Left = 0, int Right = 0, int Top = 0, int Bottom = 0)
{
    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;
}

/// <summary>
/// Base of the layout groups: arranges the active children that take part in layout inside this
/// rect, and offers its own min/preferred/flexible sizes to its parent.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    /// <summary>
    /// X holds the horizontal result and Y the vertical one. Each array has a single element, so
    /// one component can be written in place while the fields stay readonly.
    /// </summary>
    [NotCopied] private readonly Vector2[] totalMin = new Vector2[1], totalPreferred = new Vector2[1], totalFlexible = new Vector2[1];
    [NotCopied] protected List<RectTransform> children = new();

    public Padding Padding { get; set; } = new();
    public TextAlignment ChildAlignment { get; set; } = TextAlignment.TopLeft;

    protected RectTransform RectTransform => (RectTransform)Transform;

    public float MinWidth => totalMin[0].X;
    public float PreferredWidth => totalPreferred[0].X;
    public float FlexibleWidth => totalFlexible[0].X;
    public float MinHeight => totalMin[0].Y;
    public float PreferredHeight => totalPreferred[0].Y;
    public float FlexibleHeight => totalFlexible[0].Y;
    /// <summary>
    /// Below LayoutElement's default of 1, so a LayoutElement on the same object overrides each
    /// size it sets, while its negative values leave the group's own in force.
    /// </summary>
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin[0].X : totalMin[0].Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred[0].X : totalPreferred[0].Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible[0].X : totalFlexible[0].Y;

    /// <summary>
    /// Keeps only direct children, in hierarchy order. An override must call this before it
    /// measures, or it would work on the children of the previous pass.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        // Refilled in place: the layout runs every frame.
        children.Clear();
        var all = RectTransform.Children;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is RectTransform c && !c.IsDestroyed && LayoutUtility.TakesPart(c)) children.Add(c);
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    /// <summary>
    /// Writes only the given axis, so the vertical step leaves the horizontal totals intact.
    /// </summary>
    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin[0].X = min; totalPreferred[0].X = preferred; totalFlexible[0].X = flexible; }
        else { totalMin[0].Y = min; totalPreferred[0].Y = preferred; totalFlexible[0].Y = flexible; }
    }

    /// <summary>
    /// Reads the enum number as row * 3 + column and turns each into 0, 0.5 or 1. For example, 5
    /// gives 1 across (5 % 3 = 2) and 0.5 down (5 / 3 = 1).
    /// </summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>
    /// Distance from the left or top edge to the content. With a width of 200, padding of 10 on
    /// both sides and 100 required, the surplus is 80, so centred content starts at 10 + 40 = 50.
    /// Content that is too large gives a negative surplus, which moves the start back unless the
    /// alignment is 0.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child from the top-left of this rect: pos is from the left (x) or from the top (y).</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float? size = null)
    {
        // Both anchors go to the same edge, so SizeDelta becomes the actual size whatever the
        // parent measures. The other axis keeps its values, and the single SetPlacement call
        // avoids re-placing the child after each change.
        var aMin = rect.AnchorMin; var aMax = rect.AnchorMax; var sd = rect.SizeDelta; var ap = rect.AnchoredPosition; var pivot = rect.Pivot;
        if (axis == 0)
        {
            aMin.X = 0; aMax.X = 0;
            float s = size ?? sd.X;
            sd.X = s;
            ap.X = pos + s * pivot.X;
        }
        else
        {
            aMin.Y = 1; aMax.Y = 1;
            float s = size ?? sd.Y;
            sd.Y = s;
            // Local y points up while pos counts down from the top, hence the signs. With pos 10,
            // size 40 and pivot 0.5, the pivot lands at -10 - 20 = -30.
            ap.Y = -pos - s * (1 - pivot.Y);
        }
        rect.SetPlacement(aMin, aMax, pivot, ap, sd);
    }
}

/// <summary>Children in a row or a column, with spacing, alignment, and optionally sizes controlled or expanded.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ChildControlWidth { get; set; } = true;
    public bool ChildControlHeight { get; set; } = true;

    protected abstract bool IsVertical { get; }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child reports its current size as both minimum and preferred, so its
        // slot cannot shrink below it.
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Applies to uncontrolled children too: their slot grows, but the child keeps its size and
        // is aligned within the slot.
        if (expand) flexible = Math.Max(flexible, 1);
    }

    protected void CalcAlongAxis(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        // True on the cross axis: width for a column, height for a row. There the largest child
        // decides the totals, while on the stacking axis the children add up.
        bool alongOther = IsVertical ^ (axis == 1);
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            if (alongOther)
            {
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }
        // The loop adds spacing after each child, so the last one is taken back. Minimums of 20
        // and 30 with spacing 5 and padding 10 give 10 + 25 + 35 - 5 = 60.
        if (!alongOther && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis)
    {
        float size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        if (alongOther)
        {
            float inner = size - padding;
            foreach (var child in children)
            {
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A child without flexible size stops at its preferred size; a flexible one fills
                // the inner space. With inner 180, minimum 50 and preferred 100, the result is
                // 100, or 180 when flexible.
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }
        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float itemFlexibleMultiplier = 0;
        // Space beyond the preferred total is used in one of two ways. With no flexible child the
        // whole block is aligned; padding is subtracted because GetStartOffset adds it again.
        // Otherwise the surplus is shared by weight: 60 over weights 1 and 2 adds 20 and 40.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            if (GetTotalFlexibleSize(axis) == 0) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - padding);
            else if (GetTotalFlexibleSize(axis) > 0) itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        // Says how far children grow from minimum towards preferred size: with totals of 100 and
        // 200 and a size of 150, each child gets half of its own range. Equal totals skip the
        // division by zero, and 0 then yields the minimum, which equals the preferred size.
        float minMaxLerp = 0;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0, 1);
        foreach (var child in children)
        {
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * itemFlexibleMultiplier;
            if (control) SetChildAlongAxis(child, axis, pos, childSize);
            else
            {
                float own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children do not
            // shift their later siblings.
            pos += childSize + Spacing;
        }
    }
}

/// <summary>Children one below the other, the first at the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
    /// <summary>
    /// The base call fills the child list that CalcAlongAxis then measures.
    /// </summary>
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);
}

/// <summary>Children side by side, the first on the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
    public override void CalculateLayoutInputHorizontal() { base.CalculateLayoutInputHorizontal(); CalcAlongAxis(0); }
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    /// <summary>
    /// Reads this rect's width, which a parent group must already have set; LayoutPass ensures that
    /// by placing parents before children.
    /// </summary>
    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public override void SetLayoutVertical() => SetChildrenAlongAxis(1);
}
