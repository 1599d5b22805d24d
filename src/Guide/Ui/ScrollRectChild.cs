using Platform.Ui.Controls;
using Platform.Ui.EventSystems;

namespace Guide.Ui;

/// <summary>
/// A scroll view inside another that hands a drag in its own non-scrolling direction to the
/// first handler above it, so a horizontal slider in a vertical panel scrolls the panel when
/// dragged up or down.
/// </summary>
public class ScrollRectChild : ScrollRect
{
    /// <summary>The current drag belongs to the parent.</summary>
    public bool routeToParent = false;

    private void ToParent<T>(PointerEventData eventData, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
        => ExecuteEvents.ExecuteHierarchy(Transform.Parent?.GameObject, eventData, call);

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ToParent(eventData, ExecuteEvents.InitializePotentialDrag);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var moved = eventData.Position - eventData.PressPosition;
        float dx = MathF.Abs(moved.X), dy = MathF.Abs(moved.Y);
        routeToParent = (!Horizontal && dx > dy) || (!Vertical && dx < dy);
        if (routeToParent) ToParent(eventData, ExecuteEvents.BeginDrag);
        else base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent) ToParent(eventData, ExecuteEvents.Drag);
        else base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent) ToParent(eventData, ExecuteEvents.EndDrag);
        else base.OnEndDrag(eventData);
        routeToParent = false;
    }
}
