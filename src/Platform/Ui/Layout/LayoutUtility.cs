/*
 * Works out the size an object asks for by scanning the layout elements among its components. The
 * public getters pick a property and pass it to Get, which settles conflicts by priority. Nothing
 * is cached, so groups must read these sizes after the elements' calculation step for that axis.
 */
using Platform.Scenes;

namespace Platform.Ui.Layout;

/// <summary>The layout sizes of an object, from the layout elements on it.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, e => e.MinWidth, 0);
    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components, so the
    /// larger one is taken: minimum 80 and preferred 50 give 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(Get(rect, e => e.MinWidth, 0), Get(rect, e => e.PreferredWidth, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, e => e.FlexibleWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, e => e.MinHeight, 0);
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(Get(rect, e => e.MinHeight, 0), Get(rect, e => e.PreferredHeight, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, e => e.FlexibleHeight, 0);

    internal static IEnumerable<ILayoutElement> Elements(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is ILayoutElement e && Counts(c)) yield return e;
    }

    /// <summary>Whether a component takes part in the layout: not destroyed, and enabled when it can be disabled.</summary>
    internal static bool Counts(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.Enabled);

    /// <summary>
    /// A higher priority wins even with a smaller value, and equal priorities keep the larger one.
    /// If priority 0 offers 120 and priority 1 offers 40, the result is 40; if priority 1 offers
    /// -1, it is skipped and 120 stays. With no usable value the fallback is returned.
    /// </summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        float result = fallback;
        int priority = int.MinValue;
        var components = rect.GameObject.componentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !Counts(components[i])) continue;
            float v = property(e);
            if (v < 0) continue;
            if (e.LayoutPriority > priority) { priority = e.LayoutPriority; result = v; }
            else if (e.LayoutPriority == priority && v > result) result = v;
        }
        return result;
    }

    /// <summary>Whether the object takes part in its parent's layout group.</summary>
    public static bool TakesPart(RectTransform rect)
    {
        // Looks at the object's own flag only, not at its ancestors.
        if (!rect.GameObject.ActiveSelf) return false;
        var components = rect.GameObject.componentList;
        // One enabled ignorer is enough to leave the object out; a disabled one has no effect.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is ILayoutIgnorer { IgnoreLayout: true } && components[i] is Behaviour { Enabled: true }) return false;
        return true;
    }
}
