using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui;

public enum Axis { Horizontal = 0, Vertical = 1 }

public enum Edge { Left, Right, Top, Bottom }

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle: anchors (fractions of the
/// parent rect), a pivot (fraction of its own rect), the pivot's position relative to the anchor
/// reference point, and a size delta (size minus the anchors' span). The local position follows
/// from these and the parent's rect; moving the transform directly updates the anchored
/// position instead, and a change of the parent's rect re-places the children.
/// Units are canvas units, y up.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), anchoredPosition, sizeDelta = new(100, 100), pivot = new(0.5f);
    [NotCopied] private bool syncing;
    [NotCopied] private Transform? placedParent;
    [NotCopied] private Vector2 placedLocal;
    [NotCopied] private Rect? lastRect;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Place(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Place(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Place(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Place(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Place(); } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Place();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Place();
        }
    }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in this transform's local space (the pivot at the origin).</summary>
    public Rect Rect => RectIn(ParentRect?.Rect);

    public Vector2 Size => Rect.Size;

    private Vector2 ParentSize => ParentRect?.Rect.Size ?? Vector2.Zero;

    /// <summary>The rect inside a parent rect (none: the parent is no rect transform).</summary>
    private Rect RectIn(Rect? parentRect)
    {
        var size = (parentRect?.Size ?? Vector2.Zero) * (anchorMax - anchorMin) + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    private Vector2 AnchorReference() => AnchorReference(ParentRect?.Rect);

    private Vector2 AnchorReference(Rect? parentRect)
    {
        if (parentRect is not { } pr) return Vector2.Zero;
        return pr.Min + pr.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
    }

    /// <summary>Sets all five placement values at once.</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Place();
    }

    /// <summary>Fills the parent with the given insets (left/bottom and right/top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        var p = pivot;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2(left - (left + right) * p.X, bottom - (bottom + top) * p.Y);
        Place();
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var d = sizeDelta;
        float span = i == 0 ? ParentSize.X * (anchorMax.X - anchorMin.X) : ParentSize.Y * (anchorMax.Y - anchorMin.Y);
        if (i == 0) d.X = size - span; else d.Y = size - span;
        SizeDelta = d;
    }

    /// <summary>Anchors the rect to one edge of the parent at an inset, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var aMin = anchorMin; var aMax = anchorMax; var sd = sizeDelta; var ap = anchoredPosition;
        if (axis == 0) { aMin.X = aMax.X = anchor; sd.X = size; ap.X = end ? -inset - size * (1 - pivot.X) : inset + size * pivot.X; }
        else { aMin.Y = aMax.Y = anchor; sd.Y = size; ap.Y = end ? -inset - size * (1 - pivot.Y) : inset + size * pivot.Y; }
        anchorMin = aMin; anchorMax = aMax; sizeDelta = sd; anchoredPosition = ap;
        Place();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetLocalCorners()
    {
        var r = Rect;
        return new[] { new Vector3(r.XMin, r.YMin, 0), new Vector3(r.XMin, r.YMax, 0), new Vector3(r.XMax, r.YMax, 0), new Vector3(r.XMax, r.YMin, 0) };
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = GetLocalCorners();
        for (int i = 0; i < 4; i++) corners[i] = TransformPoint(corners[i]);
        return corners;
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Writes the world corners (bottom-left, top-left, top-right, bottom-right) into the first four places, making nothing.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0));
    }

    /// <summary>A world point in this rect's local 2D space (the plane z = 0 of the transform).</summary>
    public Vector2 WorldToLocal(Vector3 world)
    {
        var p = InverseTransformPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsWorldPoint(Vector3 world) => Rect.Contains(WorldToLocal(world));

    protected override void OnChanged()
    {
        if (syncing) return;
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (!ReferenceEquals(Parent, placedParent) && Near(local, placedLocal))
        {
            // Moved under another parent with its local values kept: keep the anchored placement.
            placedParent = Parent;
            Place();
            return;
        }
        placedParent = Parent;
        var reference = AnchorReference();
        if (!Near(local, reference + anchoredPosition)) anchoredPosition = local - reference;
        placedLocal = local;
        Cascade();
    }

    /// <summary>Recomputes the local position from the anchors and the parent rect, then re-places the children if the rect changed.</summary>
    internal void Place() => PlaceIn(ParentRect?.Rect);

    /// <summary>Place inside the parent's rect as it now stands; answers this rect.</summary>
    private Rect PlaceIn(Rect? parentRect)
    {
        placedParent = Parent;
        var expected = AnchorReference(parentRect) + anchoredPosition;
        var lp = LocalPosition;
        if (!Near(new Vector2(lp.X, lp.Y), expected))
        {
            syncing = true;
            try { LocalPosition = new Vector3(expected, lp.Z); }
            finally { syncing = false; }
        }
        placedLocal = expected;
        var rect = RectIn(parentRect);
        Cascade(rect);
        return rect;
    }

    private void Cascade() => Cascade(Rect);

    private void Cascade(Rect rect)
    {
        if (lastRect is { } last && last.ApproximatelyEquals(rect, 1e-5f)) return;
        lastRect = rect;
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform rt && !rt.IsDestroyed) rt.Place();
    }

    /// <summary>Re-places this whole subtree (the UI passes call it so that nothing stays stale).</summary>
    internal void PlaceTree() => PlaceTree(ParentRect?.Rect);

    // Each rect is worked out once from its parent's, handed down the walk, not again from the root for every child.
    private void PlaceTree(Rect? parentRect)
    {
        var rect = PlaceIn(parentRect);
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform rt && !rt.IsDestroyed) rt.PlaceTree(rect);
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(a.Y - b.Y) < 1e-4f;
}
