using System.Drawing;
using System.Numerics;
using Platform.Scenes;
using Platform.Ui.Drawing;

namespace Platform.Ui;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }

/// <summary>
/// A sprite (or, without one, a plain or rounded rectangle) in the colour of <see cref="Graphic.Color"/>.
/// A filled image shows only <see cref="FillAmount"/> of itself, cut horizontally, vertically or
/// radially from <see cref="FillOrigin"/>.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360/180: 0 bottom, 1 left/right, 2 top, 3 right/left. Radial90: 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right.</summary>
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    /// <summary>Corner radius in canvas units of an image without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>
    /// A sprite 200 pixels wide at 50 pixels per unit prefers 200 × 100 / 50 = 400 canvas units.
    /// </summary>
    public override float PreferredWidth => Sprite == null ? 0 : Sprite.Rect.Width * 100f / Sprite.PixelsPerUnit;
    public override float PreferredHeight => Sprite == null ? 0 : Sprite.Rect.Height * 100f / Sprite.PixelsPerUnit;

    /// <summary>The part of the local rect the picture covers (smaller than the rect when the aspect is kept).</summary>
    public Rect DrawnRect
    {
        get
        {
            var r = RectTransform.Rect;
            // Empty sizes leave here, as the ratios below would divide by zero.
            if (!PreserveAspect || Sprite == null || Sprite.Rect.Width <= 0 || Sprite.Rect.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
            float spriteRatio = Sprite.Rect.Width / Sprite.Rect.Height, rectRatio = r.Width / r.Height;
            var pivot = RectTransform.Pivot;
            if (spriteRatio > rectRatio)
            {
                // The sprite is relatively wider, so it keeps the full width and the pivot shares
                // out the spare height. A 200 × 100 sprite in a 100 × 100 rect gets h = 50, and
                // pivot Y 0.5 puts it 25 above the bottom.
                float h = r.Width / spriteRatio;
                return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
            }
            float w = r.Height * spriteRatio;
            return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
        }
    }

    protected internal override void Paint(PaintContext ctx)
    {
        var color = PaintColor(ctx);
        if (color.IsInvisible) return;
        var local = DrawnRect;
        // A fill of 1 takes the plain path below, which needs no cutting.
        if (Type == ImageType.Filled && fillAmount < 1f)
        {
            PaintFilled(ctx, local, color);
            return;
        }
        var rect = ctx.ToFrame(local);
        // The radius is in canvas units, so it is scaled to pixels, by the smaller axis when the
        // two scales differ.
        if (Sprite != null) ctx.Painter.DrawTexture(Sprite.Texture, rect, Sprite.Uv, color);
        else if (CornerRadius > 0) ctx.Painter.FillRoundedRectangle(rect, CornerRadius * Math.Min(ctx.PixelScale.X, ctx.PixelScale.Y), color);
        else ctx.Painter.FillRectangle(rect, color);
    }

    private void PaintFilled(PaintContext ctx, Rect r, Color color)
    {
        if (fillAmount <= 0f) return;
        var uv = Sprite?.Uv ?? new RectangleF(0, 0, 1, 1);
        if (FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            Rect part;
            RectangleF partUv;
            if (FillMethod == FillMethod.Horizontal)
            {
                float w = r.Width * fillAmount;
                bool fromRight = FillOrigin == 1;
                part = new Rect(fromRight ? r.XMax - w : r.X, r.Y, w, r.Height);
                // The UV loses the same share on the same side as the rect, so the picture is
                // cropped and not squeezed.
                partUv = new RectangleF(fromRight ? uv.Right - uv.Width * fillAmount : uv.X, uv.Y, uv.Width * fillAmount, uv.Height);
            }
            else
            {
                float h = r.Height * fillAmount;
                bool fromTop = FillOrigin == 1;
                part = new Rect(r.X, fromTop ? r.YMax - h : r.Y, r.Width, h);
                // V runs from the top down, so a fill from the bottom keeps the end of the range:
                // 0.25 of a full UV covers V 0.75 to 1.
                partUv = new RectangleF(uv.X, fromTop ? uv.Y : uv.Bottom - uv.Height * fillAmount, uv.Width, uv.Height * fillAmount);
            }
            if (Sprite != null) ctx.Painter.DrawTexture(Sprite.Texture, ctx.ToFrame(part), partUv, color);
            else ctx.Painter.FillRectangle(ctx.ToFrame(part), color);
            return;
        }
        var points = RadialPolygon(r);
        var frame = new Vector2[points.Count];
        var uvs = new Vector2[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            frame[i] = ctx.ToFrame(points[i]);
            // Turns a local point into its share of the rect, with V flipped; an empty side gives
            // 0 instead of a division by zero.
            float u = r.Width > 0 ? (points[i].X - r.X) / r.Width : 0, v = r.Height > 0 ? 1 - (points[i].Y - r.Y) / r.Height : 0;
            uvs[i] = new Vector2(uv.X + u * uv.Width, uv.Y + v * uv.Height);
        }
        ctx.Painter.DrawTriangleFan(Sprite?.Texture, frame, uvs, color);
    }

    /// <summary>The filled part of a radial fill as a fan: the centre first, then the boundary points in order.</summary>
    internal List<Vector2> RadialPolygon(Rect r)
    {
        Vector2 centre;
        float start, sweep;
        // Wraps any origin into 0 to 3, negative ones too: 5 becomes 1 and -1 becomes 3.
        int o = ((FillOrigin % 4) + 4) % 4;
        switch (FillMethod)
        {
            case FillMethod.Radial90:
                centre = o switch { 0 => new(r.XMin, r.YMin), 1 => new(r.XMin, r.YMax), 2 => new(r.XMax, r.YMax), _ => new(r.XMax, r.YMin) };
                // Angles are in degrees, counter-clockwise from the right, and these starts suit a
                // clockwise fill. From the bottom-left corner it starts at 90 (up) and sweeps to 0
                // (right).
                start = o switch { 0 => 90, 1 => 0, 2 => -90, _ => 180 };
                sweep = 90;
                break;
            case FillMethod.Radial180:
                centre = o switch { 0 => new(r.Center.X, r.YMin), 1 => new(r.XMin, r.Center.Y), 2 => new(r.Center.X, r.YMax), _ => new(r.XMax, r.Center.Y) };
                start = o switch { 0 => 180, 1 => 90, 2 => 0, _ => -90 };
                sweep = 180;
                break;
            default:
                centre = r.Center;
                start = o switch { 0 => -90, 1 => 180, 2 => 90, _ => 0 };
                sweep = 360;
                break;
        }
        float dir = FillClockwise ? -1 : 1;
        // A counter-clockwise quarter or half starts at the edge where the clockwise one would
        // end: bottom-left starts at 90 - 90 = 0 and sweeps up to 90. A full circle starts at the
        // same place either way.
        if (FillMethod != FillMethod.Radial360 && !FillClockwise) start += FillMethod == FillMethod.Radial90 ? -90 : -180;
        float end = start + dir * sweep * fillAmount;
        var angles = new List<float> { start, end };
        // Each rect corner inside the sweep must be a point of the fan, or a straight edge would
        // cut it off. On a square, a quarter from 90 to 0 needs the corner at 45.
        foreach (var corner in new[] { new Vector2(r.XMin, r.YMin), new Vector2(r.XMin, r.YMax), new Vector2(r.XMax, r.YMax), new Vector2(r.XMax, r.YMin) })
        {
            var d = corner - centre;
            // For Radial90 the centre is itself a corner, which has no direction from there.
            if (d.LengthSquared() < 1e-10f) continue;
            float a = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Atan2 gives -180 to 180, but a sweep can leave that range, so each corner is also
            // tried whole turns away. A clockwise circle from the bottom runs from -90 towards
            // -450 and meets the top-left corner of a square, at 135, as -225.
            for (int k = -2; k <= 2; k++)
            {
                float candidate = a + 360 * k;
                // Multiplying by dir lets one test serve both directions. It is strict, so a
                // corner exactly at the start or end is not added twice.
                if ((candidate - start) * dir > 0 && (end - candidate) * dir > 0) angles.Add(candidate);
            }
        }
        angles.Sort();
        // Puts the points in sweep order from start to end, so neighbouring fan triangles share an
        // edge.
        if (dir < 0) angles.Reverse();
        var points = new List<Vector2> { centre };
        foreach (var a in angles) points.Add(BoundaryPoint(r, centre, a));
        return points;
    }

    /// <summary>
    /// Follows a ray from the centre to the nearest edge it faces. In a 100 × 100 rect, 45° from
    /// the middle gives t = 50 / 0.707, about 70.7, which lands on the corner.
    /// </summary>
    private static Vector2 BoundaryPoint(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        // The small threshold skips edges parallel to the ray. The cosine at 90° may come out
        // slightly negative, and with the centre on the left edge that would give t = 0 and
        // collapse the point onto the centre.
        if (d.X > 1e-6f) t = Math.Min(t, (r.XMax - c.X) / d.X);
        if (d.X < -1e-6f) t = Math.Min(t, (r.XMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (r.YMax - c.Y) / d.Y);
        if (d.Y < -1e-6f) t = Math.Min(t, (r.YMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        return c + d * t;
    }
}

/// <summary>A texture (a video frame, a camera picture) drawn with a UV rect (origin bottom-left, as the device runtime's).</summary>
public sealed class RawImage : Graphic
{
    public IUiTexture? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>
    /// Without a texture the product is null and becomes 0. A 640-wide texture shown with a UV
    /// width of 0.5 prefers 320.
    /// </summary>
    public override float PreferredWidth => Texture?.Width * UvRect.Width ?? 0;
    public override float PreferredHeight => Texture?.Height * UvRect.Height ?? 0;

    /// <summary>
    /// Whether this picture is painted after <paramref name="other"/> (faded by
    /// <paramref name="otherAlpha"/>) and opaque over all of its rect: a changing picture (a film,
    /// whose frames are opaque) with something to draw, untinted, with no fading group and no mask
    /// between it and the other's parent, its rect holding the other's.
    /// </summary>
    internal bool Covers(RectTransform other, float otherAlpha)
    {
        if (otherAlpha < 1 || IsDestroyed || !IsActiveAndEnabled || Texture is not IChangingTexture { CanDraw: true }) return false;
        if ((Color32)(Color * StateTint).FadedBy(RendererAlpha) != new Color32(255, 255, 255, 255)) return false;
        var stop = other.Parent;
        Transform? branch = null;
        for (var t = Transform; !ReferenceEquals(t, stop); t = t.Parent)
        {
            if (t == null) return false;
            foreach (var c in t.GameObject.componentList)
                if (c is CanvasGroup { Enabled: true, Alpha: < 1 } || c is RectMask2D { Enabled: true }) return false;
            branch = t;
        }
        // Painted later: inside the other, or in a later sibling of it.
        if (branch == null || (!ReferenceEquals(branch, other) && branch.GetSiblingIndex() < other.GetSiblingIndex())) return false;
        var own = RectTransform;
        var rect = own.Rect;
        Span<Vector3> corners = stackalloc Vector3[4];
        other.GetWorldCorners(corners);
        // Layout sums leave the two rects of one size a rounding apart; far less than a pixel.
        const float Slack = 1e-3f;
        foreach (var corner in corners)
        {
            var p = own.WorldToLocal(corner);
            if (p.X < rect.XMin - Slack || p.X > rect.XMax + Slack || p.Y < rect.YMin - Slack || p.Y > rect.YMax + Slack) return false;
        }
        return true;
    }

    protected internal override void Paint(PaintContext ctx)
    {
        var color = PaintColor(ctx);
        if (color.IsInvisible) return;
        var rect = ctx.Bounds;
        if (Texture == null) { ctx.Painter.FillRectangle(rect, color); return; }
        // UvRect counts from the bottom and the painter's UV from the top: Y 0 with height 0.25,
        // the lowest quarter, becomes 1 - 0.25 = 0.75.
        var uv = new RectangleF(UvRect.X, 1 - UvRect.YMax, UvRect.Width, UvRect.Height);
        ctx.Painter.DrawTexture(Texture, rect, uv, color);
    }
}
