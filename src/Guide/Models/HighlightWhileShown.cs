namespace Guide.Models;

/// <summary>On a panel about an exhibit: the exhibit is outlined while the panel is shown, however it is opened or closed.</summary>
public sealed class HighlightWhileShown : Behaviour
{
    public HighlightElement? highlight;

    protected override void OnEnable()
    {
        if (IsAlive(highlight)) highlight!.enableHighlighting();
    }

    protected override void OnDisable()
    {
        if (IsAlive(highlight)) highlight!.disableHighlighting();
    }
}
