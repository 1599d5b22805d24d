using Platform.Scenes;

namespace Platform.World;

/// <summary>
/// An outline around every renderer of the object and its children, drawn while
/// <see cref="Highlighted"/> is on (and the component enabled) with the shader "Outline/Highlight".
/// </summary>
public sealed class HighlightEffect : Behaviour
{
    public bool Highlighted { get; set; }
    public Color OutlineColor { get; set; } = new(1f, 0.8f, 0.1f, 1f);

    /// <summary>Width of the outline in metres at the object's scale.</summary>
    public float OutlineWidth { get; set; } = 0.01f;

    internal bool IsShown => Highlighted && IsActiveAndEnabled;

    protected override void OnEnable() => EnabledComponents<HighlightEffect>.Add(this);

    protected override void OnDisable() => EnabledComponents<HighlightEffect>.Remove(this);
}
