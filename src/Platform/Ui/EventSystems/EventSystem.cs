using System.Numerics;
using Platform.Input;
using Platform.Scenes;

namespace Platform.Ui.EventSystems;

/// <summary>
/// Dispatches touches to the UI, once per frame in the runtime's UI-event phase. Each finger is a
/// pointer: on press the object under it gets pointer-down (the nearest handler up the
/// hierarchy), on release pointer-up and, if it is still over the same click handler and no drag
/// took the press, click; a movement beyond <see cref="PixelDragThreshold"/> begins a drag on the
/// nearest drag handler. Enter and exit follow the object under the finger. The selected object
/// (a focused input field) gets the keyboard. Switched off, nothing is dispatched at all.
/// One event system per scene; the first enabled one is <see cref="Current"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [NotCopied] private readonly Dictionary<int, PointerEventData> pointers = new();
    [NotCopied] private GameObject? selected;
    [NotCopied] private bool selecting;

    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether the mouse wheel also scrolls the scroll view under the mouse.</summary>
    public bool SendScrollEvents { get; set; } = true;

    public static EventSystem? Current
    {
        get
        {
            var runtime = Runtime.CurrentOrNull;
            if (runtime == null) return null;
            return UiSystem.For(runtime).eventSystems.FirstOrDefault(e => e.IsActiveAndEnabled);
        }
    }

    public GameObject? CurrentSelectedGameObject => selected;

    protected override void OnEnable()
    {
        var list = UiSystem.Current.eventSystems;
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable()
    {
        UiSystem.Current.eventSystems.Remove(this);
        // Lift every pointer without events, so nothing stays pressed when switched on again.
        pointers.Clear();
    }

    /// <summary>All UI hits under a screen point, topmost first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint) => UiRaycaster.RaycastAll(screenPoint);

    public void RaycastAll(PointerEventData data, List<RaycastResult> results)
    {
        results.Clear();
        results.AddRange(UiRaycaster.RaycastAll(data.Position));
    }

    /// <summary>Whether the finger with that id is down on a UI object (false on the frame it lifts).</summary>
    public bool IsPointerOverGameObject(int pointerId)
        => pointers.TryGetValue(pointerId, out var p) && p.PointerEnter != null;

    /// <summary>Whether the mouse is over a UI object now.</summary>
    public bool IsPointerOverGameObject() => UiRaycaster.RaycastAll(Input.Input.MousePosition).Count > 0;

    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (selecting || ReferenceEquals(go, selected)) return;
        selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            var old = selected;
            selected = go;
            ExecuteEvents.Execute(old, data, ExecuteEvents.Deselect);
            ExecuteEvents.Execute(go, data, ExecuteEvents.Select);
        }
        finally { selecting = false; }
    }

    internal void Process()
    {
        if (!IsActiveAndEnabled) return;
        if (selected != null && (!EngineObject.IsAlive(selected) || !selected.ActiveInHierarchy)) SetSelectedGameObject(null);
        foreach (var touch in Input.Input.Touches) ProcessTouch(touch);
        if (SendScrollEvents && Input.Input.MouseScrollDelta != 0 && Input.Input.TouchCount == 0) ProcessScroll();
        if (selected != null) ExecuteEvents.Execute(selected, new BaseEventData(this), ExecuteEvents.UpdateSelected);
    }

    private void ProcessScroll()
    {
        var hits = UiRaycaster.RaycastAll(Input.Input.MousePosition);
        if (hits.Count == 0) return;
        var data = new PointerEventData(this)
        {
            PointerId = -1, Position = Input.Input.MousePosition, ScrollDelta = new Vector2(0, Input.Input.MouseScrollDelta),
            PointerCurrentRaycast = hits[0],
        };
        ExecuteEvents.ExecuteHierarchy(hits[0].GameObject, data, ExecuteEvents.Scroll);
    }

    private void ProcessTouch(Touch touch)
    {
        bool pressed = touch.Phase == TouchPhase.Began;
        bool released = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (!pointers.TryGetValue(touch.FingerId, out var data))
        {
            if (!pressed) return;
            data = new PointerEventData(this) { PointerId = touch.FingerId };
            pointers[touch.FingerId] = data;
        }
        data.Reset();
        data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
        data.Position = touch.Position;
        var hits = UiRaycaster.RaycastAll(touch.Position);
        data.PointerCurrentRaycast = hits.Count > 0 ? hits[0] : default;
        var over = data.PointerCurrentObject;

        if (pressed) Press(data, over);
        if (released)
        {
            Release(data, over);
            pointers.Remove(touch.FingerId);
            return;
        }
        HandleEnterExit(data, over);
        ProcessDrag(data);
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing outside the selected object's handler chain deselects it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectHandler, selected)) SetSelectedGameObject(null, data);

        HandleEnterExit(data, over);
        var pressedObject = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDown);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        pressedObject ??= click;
        data.PointerPress = pressedObject;
        data.PointerClick = click;
        data.RawPointerPress = over;
        data.ClickTime = Runtime.Current.Time.Time;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
    }

    private static void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerClick != null && ReferenceEquals(data.PointerClick, clickHandler) && data.EligibleForClick)
        {
            data.ClickCount++;
            ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClick);
        }
        else if (data.PointerDrag != null && data.Dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.Drop);
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        if (data.PointerDrag != null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        data.Dragging = false;
        data.PointerDrag = null;
        HandleEnterExit(data, null);
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag == null || !data.IsPointerMoving()) return;
        if (!data.Dragging && (!data.UseDragThreshold || Vector2.Distance(data.PressPosition, data.Position) >= PixelDragThreshold))
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            data.Dragging = true;
        }
        if (!data.Dragging) return;
        if (data.PointerPress != null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            // The drag takes over: the pressed object is released without a click.
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        if (data.PointerDrag != null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
    }

    private static void HandleEnterExit(PointerEventData data, GameObject? target)
    {
        if (target == null || data.PointerEnter == null)
        {
            foreach (var h in data.Hovered.ToArray()) ExecuteEvents.Execute(h, data, ExecuteEvents.PointerExit);
            data.Hovered.Clear();
            if (target == null) { data.PointerEnter = null; return; }
        }
        if (ReferenceEquals(data.PointerEnter, target) && target != null) return;
        var common = CommonRoot(data.PointerEnter, target);
        for (var t = data.PointerEnter?.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExit);
            data.Hovered.Remove(t.GameObject);
        }
        data.PointerEnter = target;
        for (var t = target?.Transform; t != null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnter);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var t = a.Transform; t != null; t = t.Parent)
            if (b.Transform.IsChildOf(t)) return t;
        return null;
    }
}
