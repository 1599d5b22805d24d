using Platform.Scenes;

namespace Platform.Ui.Layout;

/// <summary>
/// Lays out a UI tree: horizontal sizes are gathered from the leaves up and applied from the root
/// down, then the same for vertical sizes. Inactive objects and disabled components take no part.
/// </summary>
public static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        var order = new List<RectTransform>();
        Collect(root, order);
        for (int i = order.Count - 1; i >= 0; i--)
            foreach (var e in LayoutUtility.Elements(order[i].GameObject)) e.CalculateLayoutInputHorizontal();
        foreach (var rt in order) Control(rt, horizontal: true);
        for (int i = order.Count - 1; i >= 0; i--)
            foreach (var e in LayoutUtility.Elements(order[i].GameObject)) e.CalculateLayoutInputVertical();
        foreach (var rt in order) Control(rt, horizontal: false);
    }

    private static void Collect(RectTransform rt, List<RectTransform> order)
    {
        order.Add(rt);
        foreach (var child in rt.Children)
            if (child is RectTransform c && !c.IsDestroyed && c.GameObject.ActiveSelf) Collect(c, order);
    }

    private static void Control(RectTransform rt, bool horizontal)
    {
        var controllers = rt.GameObject.Components
            .Where(c => c is ILayoutController && !c.IsDestroyed && c is Behaviour { Enabled: true })
            .Cast<ILayoutController>()
            .OrderBy(c => c is ILayoutSelfController ? 0 : 1)
            .ToList();
        foreach (var c in controllers)
        {
            if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
        }
    }
}

/// <summary>Runs the layout now, for code that reads sizes right after changing content.</summary>
public static class LayoutRebuilder
{
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<Canvas>()?.RootCanvas;
        var root = canvas?.RectTransform ?? rect;
        canvas?.UpdateRootRect();
        root.PlaceTree();
        LayoutPass.Run(root);
    }
}
