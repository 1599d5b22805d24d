using Platform.Logging;
using Platform.Scenes;

namespace Platform.Ui.EventSystems;

/// <summary>
/// Sends an event to the handlers of an object. An object handles an event when one of its
/// active, enabled components implements the handler's interface; all such components of the
/// object are called. The hierarchy forms go up from the object to the first one that handles it.
/// </summary>
public static class ExecuteEvents
{
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> Drop = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> Select = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelected = (h, d) => h.OnUpdateSelected(d);

    /// <summary>Calls every handler of T on the object; false when it has none.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null) return false;
        var handlers = Handlers<T>(target);
        foreach (var h in handlers)
        {
            try { call(h, data); }
            catch (Exception ex) { Log.Error($"Exception in {h.GetType().Name} handling {typeof(T).Name} on '{target.Name}': {ex}"); }
        }
        return handlers.Count > 0;
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it, and returns that object.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target != null) Execute(target, data, call);
        return target;
    }

    public static bool CanHandleEvent<T>(GameObject? go) where T : class, IEventSystemHandler
        => go != null && Handlers<T>(go).Count > 0;

    /// <summary>The first object from <paramref name="root"/> upwards that handles T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        for (var t = root?.Transform; t != null; t = t.Parent)
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static List<T> Handlers<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        if (!go.ActiveInHierarchy) return list;
        foreach (var c in go.Components)
            if (c is T h && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) list.Add(h);
        return list;
    }
}
