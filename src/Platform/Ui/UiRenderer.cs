using System.Drawing;
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui.Controls;
using Platform.Ui.Drawing;

namespace Platform.Ui;

/// <summary>
/// Paints canvases through an <see cref="IUiPainter"/>: screen canvases onto the screen in sort
/// order (higher on top), a world-space canvas into any target rect (an offscreen texture the 3D
/// view then draws on the canvas's corners). Inside a canvas, objects are painted parent before
/// children in sibling order, clipped by masks, faded by canvas groups; inactive objects and
/// disabled graphics are skipped.
/// </summary>
public static class UiRenderer
{
    /// <summary>Paints every screen canvas into a target the size of the screen.</summary>
    public static void PaintScreen(IUiPainter painter)
    {
        var ui = UiSystem.Current;
        ui.LayOutForPaint();
        var screen = DeviceScreen.Current;
        float h = screen.Height;
        var canvases = ui.RootCanvases.Where(c => c.RenderMode == RenderMode.ScreenSpaceOverlay)
            .Select((c, i) => (c, i)).OrderBy(x => x.c.SortOrder).ThenBy(x => x.i).Select(x => x.c);
        foreach (var canvas in canvases)
            Paint(canvas, painter, world => new Vector2(world.X, h - world.Y), new RectangleF(0, 0, screen.Width, screen.Height));
    }

    /// <summary>Paints one canvas's rect into the target rect (0, 0, width, height); for world-space canvases.</summary>
    public static void PaintCanvas(Canvas canvas, IUiPainter painter, float targetWidth, float targetHeight)
    {
        var ui = UiSystem.Current;
        ui.LayOutForPaint();
        var root = canvas.RectTransform;
        var r = root.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        Vector2 ToTarget(Vector3 world)
        {
            var p = root.InverseTransformPoint(world);
            return new Vector2((p.X - r.XMin) * targetWidth / r.Width, (r.YMax - p.Y) * targetHeight / r.Height);
        }
        Paint(canvas, painter, ToTarget, new RectangleF(0, 0, targetWidth, targetHeight));
    }

    private static void Paint(Canvas canvas, IUiPainter painter, Func<Vector3, Vector2> toTarget, RectangleF clip)
    {
        var ctx = new PaintContext(painter, UiSystem.Current.TextMeasurer) { Time = Runtime.Current.Time.Time };
        painter.PushClip(clip);
        try { Walk(canvas.RectTransform, 1f, clip, ctx, toTarget); }
        finally
        {
            painter.PopClip();
            painter.SetTransform(Matrix3x2.Identity);
        }
    }

    private static void Walk(Transform t, float alpha, RectangleF clip, PaintContext ctx, Func<Vector3, Vector2> toTarget)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var components = go.componentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { Enabled: true } g && !g.IsDestroyed) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        var rt = t as RectTransform;
        if (rt == null)
        {
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha, clip, ctx, toTarget);
            return;
        }
        var frame = ElementFrame.For(rt, toTarget);
        var mask = go.GetComponent<RectMask2D>();
        bool maskActive = mask != null && mask.Enabled;
        if (alpha > 0)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || g.IsDestroyed || !g.IsActiveAndEnabled) continue;
                if (maskActive && mask is Mask { ShowMaskGraphic: false }) continue;
                SetUp(ctx, rt, frame, alpha);
                bool clipOwn = g is Label { ClipsOwnContent: true };
                if (clipOwn) ctx.Painter.PushClip(Intersect(clip, frame.Bounds(ctx.Bounds)));
                ctx.Painter.SetTransform(frame.Matrix);
                g.Paint(ctx);
                if (clipOwn) ctx.Painter.PopClip();
            }
        }
        var childClip = clip;
        if (maskActive)
        {
            childClip = Intersect(clip, frame.Bounds(new RectangleF(0, 0, rt.Rect.Width * frame.Scale.X, rt.Rect.Height * frame.Scale.Y)));
            if (childClip.Width <= 0 || childClip.Height <= 0) return;
            ctx.Painter.PushClip(childClip);
        }
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha, childClip, ctx, toTarget);
        var field = go.GetComponent<InputField>();
        if (field != null && field.IsFocused && alpha > 0)
        {
            field.PaintCaret(ctx, label =>
            {
                if (!label.IsActiveAndEnabled) return null;
                var lf = ElementFrame.For(label.RectTransform, toTarget);
                SetUp(ctx, label.RectTransform, lf, alpha * CanvasGroupBetween(label.Transform, t));
                ctx.Painter.SetTransform(lf.Matrix);
                return ctx;
            });
        }
        if (maskActive) ctx.Painter.PopClip();
    }

    private static float CanvasGroupBetween(Transform from, Transform stop)
    {
        float a = 1;
        for (var x = from; x != null && !ReferenceEquals(x, stop); x = x.Parent)
            if (x.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }

    private static void SetUp(PaintContext ctx, RectTransform rt, ElementFrame frame, float alpha)
    {
        ctx.LocalRect = rt.Rect;
        ctx.PixelScale = frame.Scale;
        ctx.Alpha = alpha;
    }

    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var r = RectangleF.Intersect(a, b);
        return r.IsEmpty ? new RectangleF(a.X, a.Y, 0, 0) : r;
    }
}
