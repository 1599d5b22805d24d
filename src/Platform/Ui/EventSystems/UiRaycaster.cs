using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui.EventSystems;

/// <summary>
/// UI rays: every graphic under a screen point that is a ray target, on canvases with a
/// <see cref="GraphicRaycaster"/>, skipping inactive objects, disabled graphics, subtrees whose
/// canvas group does not block rays and points outside a clipping ancestor. Results come topmost
/// first: screen canvases (higher sort order first, then later-drawn first) before world-space
/// canvases (higher sort order, then nearer, then later-drawn first). The depth of a hit is its
/// place in its canvas's drawing order (higher is drawn later, on top).
/// </summary>
public static class UiRaycaster
{
    public static List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        int canvasIndex = 0;
        foreach (var canvas in UiSystem.Current.RootCanvases)
        {
            canvasIndex++;
            var raycaster = canvas.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.IsActiveAndEnabled) continue;
            if (!TryScreenToWorld(canvas, screenPoint, out var world, out var distance)) continue;
            int depth = 0;
            int first = results.Count;
            Walk(canvas, canvas.RectTransform, world, distance, screenPoint, true, ref depth, results);
            for (int i = first; i < results.Count; i++) results[i] = results[i] with { Index = canvasIndex };
        }
        results = results.Order(Comparer<RaycastResult>.Create(Compare)).ToList();
        for (int i = 0; i < results.Count; i++) results[i] = results[i] with { Index = i };
        return results;
    }

    /// <summary>Hits of a world ray on one world-space canvas (for the 3D view), nearest first.</summary>
    public static List<RaycastResult> RaycastWorld(Canvas canvas, Vector3 origin, Vector3 direction)
    {
        var results = new List<RaycastResult>();
        if (!canvas.TryIntersectPlane(origin, direction, out var world, out var distance)) return results;
        int depth = 0;
        Walk(canvas, canvas.RectTransform, world, distance, Vector2.Zero, true, ref depth, results);
        results = results.Order(Comparer<RaycastResult>.Create(Compare)).ToList();
        for (int i = 0; i < results.Count; i++) results[i] = results[i] with { Index = i };
        return results;
    }

    /// <summary>Where a screen point lies on a canvas in world space; for world-space canvases through its camera.</summary>
    public static bool TryScreenToWorld(Canvas canvas, Vector2 screenPoint, out Vector3 world, out float distance)
    {
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            world = new Vector3(screenPoint, 0);
            distance = 0;
            return true;
        }
        world = default;
        distance = 0;
        var camera = canvas.WorldCamera ?? UiSystem.Current.EventCamera;
        if (camera == null || !camera.TryScreenPointToRay(screenPoint, out var origin, out var direction)) return false;
        return canvas.TryIntersectPlane(origin, direction, out world, out distance);
    }

    private static void Walk(Canvas canvas, Transform t, Vector3 world, float distance, Vector2 screen, bool inside,
        ref int depth, List<RaycastResult> results)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = t as RectTransform;
        if (rt != null && inside)
        {
            foreach (var c in go.Components)
                if (c is RectMask2D mask && mask.Enabled && !c.IsDestroyed && !rt.ContainsWorldPoint(world)) { inside = false; break; }
        }
        foreach (var c in go.Components)
        {
            if (c is not Graphic g || c.IsDestroyed) continue;
            if (!g.IsActiveAndEnabled) continue;
            int d = depth++;
            if (!inside || !g.RaycastTarget || rt == null) continue;
            var local = rt.WorldToLocal(world);
            if (!rt.Rect.Contains(local) || !g.IsHit(local)) continue;
            if (!CanvasGroup.AllowsRaycasts(t)) continue;
            results.Add(new RaycastResult(go, g, canvas, distance, d, canvas.SortOrder, world, screen, 0));
        }
        foreach (var child in t.Children) Walk(canvas, child, world, distance, screen, inside, ref depth, results);
    }

    private static int Compare(RaycastResult a, RaycastResult b)
    {
        bool ao = a.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay, bo = b.Canvas.RenderMode == RenderMode.ScreenSpaceOverlay;
        if (ao != bo) return ao ? -1 : 1;
        if (a.SortOrder != b.SortOrder) return b.SortOrder.CompareTo(a.SortOrder);
        if (!ReferenceEquals(a.Canvas, b.Canvas))
        {
            if (!ao && a.Distance != b.Distance) return a.Distance.CompareTo(b.Distance);
            return b.Index.CompareTo(a.Index);
        }
        return b.Depth.CompareTo(a.Depth);
    }
}
