using Platform.Ui.EventSystems;

namespace Platform.Ui.Controls;

/// <summary>A control that calls <see cref="OnClick"/> when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
