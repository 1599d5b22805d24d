/*
 * Condenses pointer and selection events into one state and shows it as a tint on the target
 * graphic. The handlers only set or clear flags, CurrentState ranks them, and ApplyTint turns the
 * winner into a colour. Derived controls that override a pointer handler or OnDisable need to call
 * the base method, or the flags go stale.
 */
using Platform.Scenes;
using Platform.Ui.EventSystems;

namespace Platform.Ui.Controls;

public enum Transition { None, ColorTint }

/// <summary>Tints of a selectable's states.</summary>
public sealed record ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f)
{
    public static readonly ColorBlock Default = new(Color.FromBytes(255, 255, 255, 255), Color.FromBytes(245, 245, 245, 255),
        Color.FromBytes(200, 200, 200, 255), Color.FromBytes(245, 245, 245, 255), Color.FromBytes(200, 200, 200, 128));
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// A control the pointer can press: it is interactable unless switched off or under a canvas
/// group that is not interactable, is selected when pressed, and tints its target graphic by state.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>
    /// Independent flags, several of which can be set at once.
    /// </summary>
    [NotCopied] private bool pointerInside, pointerDown, hasSelection;

    public bool Interactable { get; set; } = true;
    public Graphic? TargetGraphic { get; set; }
    public Transition Transition { get; set; } = Transition.ColorTint;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(Transform);

    /// <summary>
    /// The order of the tests is the priority: a control that is pressed, selected and hovered
    /// shows as Pressed. Disabled hides the flags without clearing them.
    /// </summary>
    public SelectionState CurrentState
        => !IsInteractable() ? SelectionState.Disabled
        : pointerDown ? SelectionState.Pressed
        : hasSelection ? SelectionState.Selected
        : pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected bool IsPointerDown => pointerDown;

    protected override void Awake()
    {
        // A graphic assigned beforehand is kept; only an empty one is looked up on the same
        // object.
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        // Forgets a press or hover whose end might not be delivered while disabled, so the control
        // doesn't come back looking pressed.
        pointerInside = pointerDown = hasSelection = false;
        ApplyTint();
    }

    /// <summary>
    /// Interactable, the canvas groups and the colours can change without any event here, so the
    /// tint is worked out again each frame.
    /// </summary>
    protected override void LateUpdate() => ApplyTint();

    protected void ApplyTint()
    {
        if (TargetGraphic == null) return;
        // White replaces any tint left over from an earlier ColorTint setting.
        if (Transition != Transition.ColorTint) { TargetGraphic.StateTint = Color.White; return; }
        var c = CurrentState switch
        {
            SelectionState.Disabled => Colors.Disabled,
            SelectionState.Pressed => Colors.Pressed,
            SelectionState.Selected => Colors.Selected,
            SelectionState.Highlighted => Colors.Highlighted,
            _ => Colors.Normal,
        };
        // Alpha is scaled too, and each channel is capped at 1: with a multiplier of 2, 0.4
        // becomes 0.8 and 0.7 becomes 1.
        if (Colors.ColorMultiplier != 1f)
        {
            float m = Colors.ColorMultiplier;
            c = new Color(Math.Min(1f, c.R * m), Math.Min(1f, c.G * m), Math.Min(1f, c.B * m), Math.Min(1f, c.A * m));
        }
        TargetGraphic.StateTint = c;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        pointerDown = true;
        // Pressed outranks Selected, so the selected tint only shows after release.
        eventData.EventSystem.SetSelectedGameObject(GameObject, eventData);
        ApplyTint();
    }

    /// <summary>
    /// Has no interactable check, so a control switched off while held still drops its press.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        pointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; ApplyTint(); }
    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; ApplyTint(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; ApplyTint(); }
}
