using Platform.World;

namespace Guide.Models;

/// <summary>Switches the outline of the listed model parts on and off.</summary>
public sealed class HighlightElement : Behaviour
{
    public bool highlightOnStart;

    /// <summary>Kept for the scene; the outline keeps the colour of each part's own effect.</summary>
    public Color highlightColor = new(1f, 0.8f, 0.1f, 1f);
    public List<GameObject> highlightObjects = new();
    public List<Material> _materials = new();

    protected override void Start()
    {
        if (highlightOnStart) enableHighlighting();
    }

    public void enableHighlighting() => Switch(true);

    public void enableHighlighting(Color c) => Switch(true);

    public void disableHighlighting() => Switch(false);

    private void Switch(bool on)
    {
        foreach (var obj in highlightObjects)
            if (obj != null && obj.GetComponent<HighlightEffect>() is { } effect) effect.Highlighted = on;
    }
}
