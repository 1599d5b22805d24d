using System.Globalization;
using Platform.Input;
using Platform.Ui;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.App.Host.Automation;

/// <summary>
/// Where a finger can touch an object: a point inside the window that the object shows, that no
/// mask clips, and where the object is the first thing a touch meets — the topmost UI hit for UI;
/// for a 3D object a point of its projected bounds where the camera's ray meets it first and no UI
/// lies above. Points are tried from the middle of the object outwards; when none will do, the
/// failure names what was in the way at the most central point.
/// </summary>
public static class FingerPoint
{
    // Fractions of the object's extent that are tried, in both directions.
    private static readonly float[] Steps = { 0.5f, 0.35f, 0.65f, 0.2f, 0.8f, 0.06f, 0.94f };

    // The points tried, as fractions of the extent, the most central first.
    private static readonly (float X, float Y)[] Grid = Steps.SelectMany(x => Steps.Select(y => (x, y)))
        .OrderBy(p => MathF.Abs(p.x - 0.5f) + MathF.Abs(p.y - 0.5f)).ToArray();

    private enum Reach { Reached, BehindCamera, Outside, Clipped, Covered, Elsewhere, Nothing }

    private readonly record struct Verdict(Reach Kind, Vector2 Point, GameObject? Blocker = null);

    /// <summary>A screen point (pixels, origin bottom-left) where a touch reaches the target.</summary>
    public static Vector2 On(GameObject target)
    {
        if (!target.ActiveInHierarchy) throw new ScriptFailureException($"it is not shown: '{ScriptValues.PathOf(InactiveAncestor(target))}' is inactive");
        Canvas.ForceUpdateCanvases();
        var verdicts = new List<Verdict>();
        foreach (var verdict in Judged(target))
        {
            if (verdict.Kind == Reach.Reached) return verdict.Point;
            verdicts.Add(verdict);
        }
        // What lies in the way of a point that is shown tells most; then a mask; then the window's edge.
        throw new ScriptFailureException(Describe(verdicts.MinBy(v => v.Kind switch { Reach.Clipped => 1, Reach.Outside => 2, Reach.BehindCamera => 3, _ => 0 })));
    }

    /// <summary>A screen point a finger can press: one inside the window.</summary>
    public static Vector2 InWindow(Vector2 point)
        => InsideWindow(point) ? point : throw new ScriptFailureException(Describe(new Verdict(Reach.Outside, point)));

    private static string Describe(Verdict v)
    {
        string at = string.Create(CultureInfo.InvariantCulture, $"({v.Point.X:0}, {Screen.Height - v.Point.Y:0})");
        string blocker = v.Blocker != null ? ScriptValues.PathOf(v.Blocker) : "";
        return v.Kind switch
        {
            Reach.BehindCamera => "it lies behind the camera",
            Reach.Outside => $"the point {at} lies outside the window ({Screen.Width} × {Screen.Height})",
            Reach.Clipped => $"the point {at} is clipped by '{blocker}'",
            Reach.Covered => $"the point {at} is covered by '{blocker}'",
            Reach.Elsewhere => $"the point {at} takes no touches: a press there reaches '{blocker}'",
            _ => $"a tap at {at} reaches nothing: no UI or 3D object takes touches there",
        };
    }

    private static IEnumerable<Verdict> Judged(GameObject target)
    {
        var canvas = target.GetComponentInParent<Canvas>()?.RootCanvas;
        if (target.Transform is RectTransform rect && canvas != null) return JudgedUi(target, rect, canvas.RenderMode == RenderMode.ScreenSpaceOverlay);
        return Judged3D(target);
    }

    private static IEnumerable<Verdict> JudgedUi(GameObject target, RectTransform rect, bool overlay)
    {
        var camera = overlay ? null : Camera.Main ?? throw new ScriptFailureException("no camera shows it");
        var r = rect.Rect;
        foreach (var (fx, fy) in Grid)
        {
            var world = rect.TransformPoint(new Vector3(r.XMin + fx * r.Width, r.YMin + fy * r.Height, 0));
            var screen = world;
            if (camera != null)
            {
                screen = camera.WorldToScreenPoint(world);
                if (screen.Z <= 0) { yield return new Verdict(Reach.BehindCamera, Vector2.Zero); continue; }
            }
            var point = new Vector2(screen.X, screen.Y);
            // A mask tells more than the window's edge: a list entry scrolled away may lie beyond both.
            var mask = ClippingMask(rect, world);
            if (mask != null) { yield return new Verdict(Reach.Clipped, point, mask); continue; }
            if (!InsideWindow(point)) { yield return new Verdict(Reach.Outside, point); continue; }
            var hits = UiRaycaster.RaycastAll(point);
            if (hits.Count == 0) yield return new Verdict(Reach.Nothing, point);
            else if (Owns(target, hits[0].GameObject)) yield return new Verdict(Reach.Reached, point);
            else yield return new Verdict(hits.Any(h => Owns(target, h.GameObject)) ? Reach.Covered : Reach.Elsewhere, point, hits[0].GameObject);
        }
    }

    private static IEnumerable<Verdict> Judged3D(GameObject target)
    {
        var camera = Camera.Main ?? throw new ScriptFailureException("no camera shows it");
        if (Bounds3D(target) is not { } bounds) throw new ScriptFailureException("it has neither a collider nor a renderer that a touch could meet");
        // The screen rectangle of the bounds' corners in front of the camera.
        Vector2? min = null, max = null;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? bounds.Min.X : bounds.Max.X, (i & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, (i & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
            var s = camera.WorldToScreenPoint(corner);
            if (s.Z <= 0) continue;
            var p = new Vector2(s.X, s.Y);
            min = min is { } a ? Vector2.Min(a, p) : p;
            max = max is { } b ? Vector2.Max(b, p) : p;
        }
        if (min is not { } lo || max is not { } hi) { yield return new Verdict(Reach.BehindCamera, Vector2.Zero); yield break; }
        int layers = camera.CullingMask & Physics.DefaultRaycastLayers;
        foreach (var (fx, fy) in Grid)
        {
            var point = lo + new Vector2(fx, fy) * (hi - lo);
            if (!InsideWindow(point)) { yield return new Verdict(Reach.Outside, point); continue; }
            var ui = UiRaycaster.RaycastAll(point);
            if (ui.Count > 0) { yield return new Verdict(Reach.Covered, point, ui[0].GameObject); continue; }
            var hits = Physics.RaycastAll(camera.ScreenPointToRay(point), float.PositiveInfinity, layers);
            if (hits.Length == 0) yield return new Verdict(Reach.Nothing, point);
            else if (Owns(target, hits[0].GameObject)) yield return new Verdict(Reach.Reached, point);
            else yield return new Verdict(hits.Any(h => Owns(target, h.GameObject)) ? Reach.Covered : Reach.Elsewhere, point, hits[0].GameObject);
        }
    }

    /// <summary>The colliders' box of the object and its children, or, without colliders, the renderers'.</summary>
    private static Bounds? Bounds3D(GameObject target)
    {
        Bounds? box = null;
        foreach (var c in target.GetComponentsInChildren<Collider>())
            if (c.Enabled) box = Union(box, c.Bounds);
        if (box != null) return box;
        foreach (var r in target.GetComponentsInChildren<Renderer>())
            if (r.Enabled) box = Union(box, r.Bounds);
        return box;
    }

    private static Bounds Union(Bounds? a, Bounds b)
    {
        if (a is not { } box) return b;
        box.Encapsulate(b);
        return box;
    }

    private static bool InsideWindow(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X < Screen.Width && p.Y < Screen.Height;

    /// <summary>The nearest mask at or above the rect that leaves the world point out, as UI rays and drawing do.</summary>
    private static GameObject? ClippingMask(RectTransform rect, Vector3 world)
    {
        for (Transform? t = rect; t != null; t = t.Parent)
            if (t is RectTransform rt && rt.GameObject.GetComponent<RectMask2D>() is { Enabled: true } && !rt.ContainsWorldPoint(world))
                return rt.GameObject;
        return null;
    }

    private static bool Owns(GameObject target, GameObject hit) => hit.Transform.IsChildOf(target.Transform);

    private static GameObject InactiveAncestor(GameObject target)
    {
        var top = target;
        for (Transform? t = target.Transform; t != null; t = t.Parent)
            if (!t.GameObject.ActiveSelf) top = t.GameObject;
        return top;
    }
}
