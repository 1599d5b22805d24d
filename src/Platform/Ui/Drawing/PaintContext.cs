using System.Drawing;
using System.Numerics;

namespace Platform.Ui.Drawing;

/// <summary>
/// What an element paints with: the painter, already transformed so that (0, 0) is the top-left
/// corner of the element's rect and one unit is one target pixel along each edge; the size of the
/// rect in those pixels, the pixels per canvas unit, and the alpha of the canvas groups above.
/// </summary>
public sealed class PaintContext
{
    internal PaintContext(IUiPainter painter, ITextMeasurer measurer) { Painter = painter; Measurer = measurer; }

    public IUiPainter Painter { get; }
    public ITextMeasurer Measurer { get; }
    public float Alpha { get; internal set; } = 1f;
    /// <summary>Target pixels per canvas unit, horizontally and vertically.</summary>
    public Vector2 PixelScale { get; internal set; } = Vector2.One;
    /// <summary>The element's rect in its own local units (y up).</summary>
    public Rect LocalRect { get; internal set; }
    /// <summary>The element's rect in frame pixels: (0, 0, width × scale, height × scale).</summary>
    public RectangleF Bounds => new(0, 0, LocalRect.Width * PixelScale.X, LocalRect.Height * PixelScale.Y);
    /// <summary>Seconds since start, for blinking carets.</summary>
    public double Time { get; internal set; }

    /// <summary>A local point (y up) in frame pixels (y down).</summary>
    public Vector2 ToFrame(Vector2 local)
        => new((local.X - LocalRect.XMin) * PixelScale.X, (LocalRect.YMax - local.Y) * PixelScale.Y);

    /// <summary>A local rect (y up) in frame pixels (y down).</summary>
    public RectangleF ToFrame(Rect local)
    {
        var tl = ToFrame(new Vector2(local.XMin, local.YMax));
        return new RectangleF(tl.X, tl.Y, local.Width * PixelScale.X, local.Height * PixelScale.Y);
    }
}

/// <summary>The mapping of one rect transform into target pixels: origin at its top-left corner, unit axes along its edges.</summary>
internal readonly record struct ElementFrame(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, Vector2 Scale)
{
    public static ElementFrame For(RectTransform rt, Func<Vector3, Vector2> worldToTarget)
    {
        var r = rt.Rect;
        var tl = worldToTarget(rt.TransformPoint(new Vector3(r.XMin, r.YMax, 0)));
        var tr = worldToTarget(rt.TransformPoint(new Vector3(r.XMin + 1, r.YMax, 0)));
        var bl = worldToTarget(rt.TransformPoint(new Vector3(r.XMin, r.YMax - 1, 0)));
        var ax = tr - tl;
        var ay = bl - tl;
        float kx = ax.Length(), ky = ay.Length();
        return new ElementFrame(tl, kx > 0 ? ax / kx : Vector2.UnitX, ky > 0 ? ay / ky : Vector2.UnitY, new Vector2(kx, ky));
    }

    public Matrix3x2 Matrix => new(AxisX.X, AxisX.Y, AxisY.X, AxisY.Y, Origin.X, Origin.Y);

    /// <summary>Axis-aligned bounds in target pixels of a frame rect.</summary>
    public RectangleF Bounds(RectangleF frameRect)
    {
        var m = Matrix;
        Span<Vector2> c = stackalloc Vector2[]
        {
            Vector2.Transform(new(frameRect.Left, frameRect.Top), m), Vector2.Transform(new(frameRect.Right, frameRect.Top), m),
            Vector2.Transform(new(frameRect.Right, frameRect.Bottom), m), Vector2.Transform(new(frameRect.Left, frameRect.Bottom), m),
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in c) { minX = Math.Min(minX, p.X); minY = Math.Min(minY, p.Y); maxX = Math.Max(maxX, p.X); maxY = Math.Max(maxY, p.Y); }
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }
}
