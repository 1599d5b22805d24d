/*
 * Carries the state that goes with a UI event to its handlers. EventSystem creates one
 * PointerEventData per finger at press, updates that same object on each touch it processes and
 * forgets it after release, so values written by one handler are seen by later ones. Raycast
 * results are stored in it by value.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Ui.EventSystems;

public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
    public bool Used { get; private set; }
    /// <summary>
    /// Only sets the flag; ExecuteEvents still calls the remaining handlers. EventSystem clears it
    /// when it next processes the touch.
    /// </summary>
    public void Use() => Used = true;
    internal void Reset() => Used = false;
    public GameObject? SelectedObject => EventSystem.CurrentSelectedGameObject;
}

/// <summary>One UI hit: the object, its graphic, the canvas, and where it lies in the drawing order.</summary>
public readonly record struct RaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas,
    float Distance, int Depth, int SortOrder, Vector3 WorldPosition, Vector2 ScreenPosition, int Index)
{
    /// <summary>
    /// A default result, stored when the ray hits nothing, has a null object and so is invalid.
    /// </summary>
    public bool IsValid => GameObject != null;
}

/// <summary>The state of one pointer (a finger) as the event system tracks it from press to release.</summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public GameObject? PointerEnter { get; set; }
    public GameObject? PointerPress { get; set; }
    /// <summary>
    /// The topmost object hit, whereas PointerPress is the ancestor or object that handles the
    /// press.
    /// </summary>
    public GameObject? RawPointerPress { get; set; }
    public GameObject? PointerDrag { get; set; }
    public GameObject? PointerClick { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    public List<GameObject> Hovered { get; } = new();
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    /// <summary>
    /// Set back to true at each press, before InitializePotentialDrag, so a handler can switch it
    /// off there.
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public GameObject? PointerCurrentObject => PointerCurrentRaycast.IsValid ? PointerCurrentRaycast.GameObject : null;
}
