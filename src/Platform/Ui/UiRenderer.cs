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
        // In sort order, equal orders as registered; the list is kept from frame to frame.
        var canvases = screenCanvases ??= new List<Canvas>();
        canvases.Clear();
        foreach (var c in ui.canvases)
        {
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas || c.RenderMode != RenderMode.ScreenSpaceOverlay) continue;
            int at = canvases.Count;
            while (at > 0 && canvases[at - 1].SortOrder > c.SortOrder) at--;
            canvases.Insert(at, c);
        }
        try
        {
            var map = TargetMap.Screen(screen.Height);
            foreach (var canvas in canvases) Paint(canvas, painter, map, new RectangleF(0, 0, screen.Width, screen.Height));
        }
        finally { canvases.Clear(); }
    }

    [ThreadStatic] private static List<Canvas>? screenCanvases;
    [ThreadStatic] private static PaintContext? sharedContext;

    /// <summary>Paints one canvas's rect into the target rect (0, 0, width, height); for world-space canvases.</summary>
    public static void PaintCanvas(Canvas canvas, IUiPainter painter, float targetWidth, float targetHeight)
    {
        var ui = UiSystem.Current;
        ui.LayOutForPaint();
        var root = canvas.RectTransform;
        var r = root.Rect;
        if (r.Width <= 0 || r.Height <= 0) return;
        Paint(canvas, painter, TargetMap.Canvas(root, r, targetWidth, targetHeight), new RectangleF(0, 0, targetWidth, targetHeight));
    }

    private static void Paint(Canvas canvas, IUiPainter painter, in TargetMap toTarget, RectangleF clip)
    {
        var measurer = UiSystem.Current.TextMeasurer;
        // One context for every paint of the thread, made afresh only for a paint inside a paint.
        var ctx = sharedContext is { InUse: false } shared ? shared : new PaintContext(painter, measurer);
        sharedContext ??= ctx;
        ctx.Begin(painter, measurer, Runtime.Current.Time.Time);
        painter.PushClip(clip);
        try { Walk(canvas.RectTransform, 1f, clip, ctx, toTarget); }
        finally
        {
            ctx.InUse = false;
            painter.PopClip();
            painter.SetTransform(Matrix3x2.Identity);
        }
    }

    private static void Walk(Transform t, float alpha, RectangleF clip, PaintContext ctx, in TargetMap toTarget)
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
                if (g.CoveredBy is { } cover && cover.Covers(rt, alpha)) continue;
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
        if (field != null && field.IsFocused && alpha > 0) PaintCaret(field, t, alpha, ctx, toTarget);
        if (maskActive) ctx.Painter.PopClip();
    }

    // Apart from the walk, so that the walk of every other element makes no closure.
    private static void PaintCaret(InputField field, Transform t, float alpha, PaintContext ctx, TargetMap toTarget)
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

    /// <summary>
    /// Rects that do not overlap give a zero-size rect at a's corner, which Walk's test for an
    /// empty clip catches.
    /// </summary>
    private static RectangleF Intersect(RectangleF a, RectangleF b)
    {
        var r = RectangleF.Intersect(a, b);
        return r.IsEmpty ? new RectangleF(a.X, a.Y, 0, 0) : r;
    }
}
