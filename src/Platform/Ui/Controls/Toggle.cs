/*
 * Holds an on/off state shown through a graphic's alpha, and lets a group keep its toggles
 * exclusive. Clicks and both setters go through Toggle.Set, which tells the group when a toggle
 * goes on; the group then calls back into the other toggles to switch them off. Toggles are
 * registered while enabled, so disabled ones are neither counted nor switched by the group.
 */
using Platform.Scenes;
using Platform.Ui.EventSystems;

namespace Platform.Ui.Controls;

/// <summary>An on/off control; its graphic (a checkmark) shows while on. Tapping flips it; in a group, switching one on switches the others off.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    public UiEvent<bool> OnValueChanged { get; set; } = new();
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            // An inactive toggle is registered later, by OnEnable.
            if (group != null && IsActiveAndEnabled) group.Register(this);
            // Joining while on switches off the toggles already on in the new group.
            if (group != null && isOn) group.NotifyToggleOn(this);
        }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowGraphic(); return; }
        // The only toggle on in a group that requires one refuses to go off, so clicking it again
        // does nothing.
        if (!value && group != null && !group.AllowSwitchOff && group.IsOnlyActive(this) && IsActiveAndEnabled) return;
        isOn = value;
        ShowGraphic();
        // The state is stored first and the others are switched off before this toggle's own
        // event. If A is on and B is clicked, A reports false, then B reports true.
        if (isOn) group?.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    private void ShowGraphic()
    {
        // Only the alpha changes; the graphic's object stays active.
        if (Graphic != null) Graphic.RendererAlpha = isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless switching off is allowed).</summary>
public sealed class ToggleGroup : Behaviour
{
    [NotCopied] private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// Looks at registered toggles only.
    /// </summary>
    internal bool IsOnlyActive(Toggle t) => t.IsOn && toggles.All(o => ReferenceEquals(o, t) || !o.IsOn);

    internal void NotifyToggleOn(Toggle on, bool notify = true)
    {
        // Iterates over a copy because a listener may enable or disable toggles, and changing the
        // list during the loop would throw.
        foreach (var t in toggles.ToArray())
        {
            if (ReferenceEquals(t, on) || !t.IsOn) continue;
            // AllowSwitchOff is raised for the call because the toggle may look like the only one
            // on, as when the new one is inactive and so not registered.
            if (notify) { var keep = AllowSwitchOff; AllowSwitchOff = true; t.IsOn = false; AllowSwitchOff = keep; }
            else { var keep = AllowSwitchOff; AllowSwitchOff = true; t.SetIsOnWithoutNotify(false); AllowSwitchOff = keep; }
        }
    }

    /// <summary>
    /// Evaluated lazily, so copy the result before switching toggles while looping over it.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        var keep = AllowSwitchOff;
        // Without this the last toggle still on would refuse; the group may end up with none on.
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) { if (notify) t.IsOn = false; else t.SetIsOnWithoutNotify(false); }
        AllowSwitchOff = keep;
    }
}
