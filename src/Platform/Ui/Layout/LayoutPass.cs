using Platform.Scenes;

namespace Platform.Ui.Layout;

/// <summary>
/// Lays out a UI tree: horizontal sizes are gathered from the leaves up and applied from the root
/// down, then the same for vertical sizes. Inactive objects and disabled components take no part.
/// </summary>
public static class LayoutPass
{
    // Reused from pass to pass: the layout runs every frame and should not make garbage.
    [ThreadStatic] private static List<RectTransform>? orders;
    [ThreadStatic] private static int depth;

    public static void Run(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        // A layout callback may start a pass of its own; that one gets a list of its own.
        var order = depth == 0 ? (orders ??= new List<RectTransform>()) : new List<RectTransform>();
        order.Clear();
        depth++;
        try
        {
            Collect(root, order);
            for (int i = order.Count - 1; i >= 0; i--) Calculate(order[i].GameObject, horizontal: true);
            foreach (var rt in order) Control(rt, horizontal: true);
            for (int i = order.Count - 1; i >= 0; i--) Calculate(order[i].GameObject, horizontal: false);
            foreach (var rt in order) Control(rt, horizontal: false);
        }
        finally
        {
            depth--;
            order.Clear();
        }
    }

    private static void Calculate(GameObject go, bool horizontal)
    {
        var components = go.componentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !LayoutUtility.Counts(components[i])) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void Collect(RectTransform rt, List<RectTransform> order)
    {
        order.Add(rt);
        for (int i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform c && !c.IsDestroyed && c.GameObject.ActiveSelf) Collect(c, order);
    }

    private static void Control(RectTransform rt, bool horizontal)
    {
        // Self controllers (fitters) first, then the groups, each in component order.
        var components = rt.GameObject.componentList;
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || components[i].IsDestroyed || components[i] is not Behaviour { Enabled: true }) continue;
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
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
