using Platform.Scenes;

namespace Platform.World;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Draws something of its object with materials. <see cref="SharedMaterials"/> are shared with the
/// template and other copies; <see cref="Material"/> and <see cref="Materials"/> first give this
/// renderer its own copies, so changing them affects it alone.
/// </summary>
public abstract class Renderer : Component
{
    private List<Material?> materials = [];
    private bool enabled = true;
    [NotCopied] private bool ownsMaterials;
    [NotCopied] private bool visible;
    [NotCopied] internal long VisibleFrame = -1;

    public bool Enabled { get => enabled; set => enabled = value; }

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Within a render queue, higher orders are drawn later.</summary>
    public int SortingOrder { get; set; }

    public Material? SharedMaterial
    {
        get => materials.Count > 0 ? materials[0] : null;
        set
        {
            if (materials.Count == 0) materials.Add(value);
            else materials[0] = value;
        }
    }

    public Material?[] SharedMaterials
    {
        get => materials.ToArray();
        set => materials = [.. value];
    }

    /// <summary>This renderer's own first material (copied from the shared one on first use).</summary>
    public Material? Material
    {
        get
        {
            OwnMaterials();
            return SharedMaterial;
        }
        set
        {
            SharedMaterial = value;
            ownsMaterials = true;
        }
    }

    /// <summary>This renderer's own materials; assigning an array sets them as given.</summary>
    public Material?[] Materials
    {
        get
        {
            OwnMaterials();
            return materials.ToArray();
        }
        set
        {
            materials = [.. value];
            ownsMaterials = true;
        }
    }

    internal IReadOnlyList<Material?> MaterialList => materials;

    private void OwnMaterials()
    {
        if (ownsMaterials) return;
        for (int i = 0; i < materials.Count; i++)
            if (materials[i] is { } m) materials[i] = new Material(m) { Name = m.Name + " (Instance)" };
        ownsMaterials = true;
    }

    /// <summary>World-space box around what the renderer draws.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True while some camera drew the renderer in the last frame that was rendered.</summary>
    public bool IsVisible => visible;

    /// <summary>Drawn at all: enabled, its object active, not destroyed.</summary>
    internal bool IsDrawable => enabled && !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    /// <summary>Brings <see cref="IsVisible"/> up to date and tells the object's handlers of a change.</summary>
    internal void SetVisible(bool value)
    {
        if (visible == value) return;
        visible = value;
        if (IsDestroyed) return;
        foreach (var handler in GameObject.GetComponents<IVisibilityHandler>())
        {
            try
            {
                if (value) handler.OnBecameVisible(); else handler.OnBecameInvisible();
            }
            catch (Exception ex)
            {
                Logging.Log.Error($"Exception in {handler.GetType().Name}.{(value ? "OnBecameVisible" : "OnBecameInvisible")} on '{GameObject.Name}': {ex}");
            }
        }
    }
}
