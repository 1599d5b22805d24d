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

    /// <summary>Readies the context for a paint (contexts are reused from paint to paint).</summary>
    internal void Begin(IUiPainter painter, ITextMeasurer measurer, double time)
    {
        Painter = painter;
        Measurer = measurer;
        Time = time;
        Alpha = 1f;
        PixelScale = Vector2.One;
        LocalRect = default;
        InUse = true;
    }

    internal bool InUse { get; set; }

    public IUiPainter Painter { get; private set; }
    public ITextMeasurer Measurer { get; private set; }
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
    public static ElementFrame For(RectTransform rt, in TargetMap worldToTarget)
    {
        var r = rt.Rect;
        var tl = worldToTarget.Apply(rt.TransformPoint(new Vector3(r.XMin, r.YMax, 0)));
        var tr = worldToTarget.Apply(rt.TransformPoint(new Vector3(r.XMin + 1, r.YMax, 0)));
        var bl = worldToTarget.Apply(rt.TransformPoint(new Vector3(r.XMin, r.YMax - 1, 0)));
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

/// <summary>From world space into a paint's target pixels: the screen's (y down) or a canvas's texture.</summary>
internal readonly struct TargetMap
{
    private readonly RectTransform? root;
    private readonly Rect rect;
    private readonly float width, height;

    private TargetMap(RectTransform? root, Rect rect, float width, float height)
    {
        this.root = root;
        this.rect = rect;
        this.width = width;
        this.height = height;
    }

    /// <summary>World units are screen pixels (y up); the target's y runs down from the top.</summary>
    public static TargetMap Screen(float screenHeight) => new(null, default, 0, screenHeight);

    /// <summary>A canvas's rect stretched over a target of that size.</summary>
    public static TargetMap Canvas(RectTransform root, Rect rect, float targetWidth, float targetHeight) => new(root, rect, targetWidth, targetHeight);

    public Vector2 Apply(Vector3 world)
    {
        if (root == null) return new Vector2(world.X, height - world.Y);
        var p = root.InverseTransformPoint(world);
        return new Vector2((p.X - rect.XMin) * width / rect.Width, (rect.YMax - p.Y) * height / rect.Height);
    }
}
