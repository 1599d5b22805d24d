using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// Alpha, interactability and ray blocking of a whole subtree. Values multiply (alpha) or
/// combine (the flags) with the groups above, unless <see cref="IgnoreParentGroups"/> is set.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The product of the alphas of the groups on this object and above.</summary>
    public static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (var x = t; x != null; x = x.Parent)
        {
            var g = Group(x);
            if (g == null) continue;
            a *= g.alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    public static bool AllowsInteraction(Transform t) => Walk(t, g => g.Interactable);

    public static bool AllowsRaycasts(Transform t) => Walk(t, g => g.BlocksRaycasts);

    private static bool Walk(Transform t, Func<CanvasGroup, bool> flag)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            var g = Group(x);
            if (g == null) continue;
            if (!flag(g)) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private static CanvasGroup? Group(Transform t)
    {
        var components = t.GameObject.componentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup g && !g.IsDestroyed && g.Enabled) return g;
        return null;
    }
}

/// <summary>Clips the subtree below it to its rectangle, for drawing and for UI rays.</summary>
public class RectMask2D : Behaviour
{
    public RectTransform RectTransform => (RectTransform)Transform;
}

/// <summary>
/// Clips the subtree to this object's rectangle (the shape of its graphic is approximated by its
/// rect); the graphic itself is drawn only when <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool ShowMaskGraphic { get; set; } = true;
}
