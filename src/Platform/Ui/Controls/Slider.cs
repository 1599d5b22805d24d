/*
 * Holds a number within a range and displays it through the anchors of a fill and a handle
 * rectangle. Every change, from code or pointer, ends in Set, which clamps, stores, redraws and
 * then optionally raises the event. A press either grabs the handle or jumps to the pressed point,
 * and dragging repeats the same mapping from pointer to value in UpdateDrag. Press state and tint
 * come from the base class, so the pointer overrides call it.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui.EventSystems;

namespace Platform.Ui.Controls;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum set by pressing or dragging along the slider. Pressing
/// and releasing are reported by <see cref="OnPointerPressed"/> and <see cref="OnPointerReleased"/>
/// (and to any pointer handler on the same object, as a time slider's helper listens).
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    /// <summary>
    /// Last value stored; Value clamps it again on reading, so a changed range takes effect without
    /// a new assignment.
    /// </summary>
    private float value;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, zero when the press was
    /// elsewhere.
    /// </summary>
    [NotCopied] private Vector2 offset;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public UiEvent<float> OnValueChanged { get; set; } = new();
    public UiEvent OnPointerPressed { get; set; } = new();
    public UiEvent OnPointerReleased { get; set; } = new();

    public float Value { get => Clamp(value); set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum works
        // too: from 10 to 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(MaxValue - MinValue) < 1e-9f ? 0 : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0, 1);
        set => Value = float.Lerp(MinValue, MaxValue, Math.Clamp(value, 0, 1));
    }

    private int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float Clamp(float v)
    {
        // Sorted first because Math.Clamp throws when the lower limit exceeds the upper.
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        // An unchanged value raises no event but still redraws, since the range or the rectangles
        // may have changed.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        // Raised last, so listeners find the new value stored and the visuals already moved.
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void Start() => UpdateVisuals();

    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = AxisIndex;
        if (FillRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the starting end: 0.25 gives anchors 0 to 0.25, or 0.75 to 1
            // when reversed.
            if (Reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            float p = Reversed ? 1 - n : n;
            // Equal anchors pin the handle to one point along the axis, while across it the handle
            // still spans the parent.
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// The anchors are fractions of the parent rectangle, so the pointer must be measured against
    /// that same parent for the handle to follow it.
    /// </summary>
    private RectTransform ClickRect => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? (RectTransform)Transform;

    private bool MayDrag(PointerEventData e) => IsActiveAndEnabled && IsInteractable();

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        offset = Vector2.Zero;
        // Grabbing the handle leaves the value alone and remembers the grip, so it doesn't jump to
        // centre itself under the pointer. A press elsewhere sets the value at once.
        if (HandleRect != null && RectTransformUtility.ScreenPointToLocalPointInRectangle(HandleRect, eventData.Position, null, out var onHandle) && HandleRect.Rect.Contains(onHandle))
            offset = onHandle - HandleRect.Rect.Center;
        else UpdateDrag(eventData);
        OnPointerPressed.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        // Read before the base method clears it; a release without an accepted press then raises
        // no event.
        bool wasDown = IsPointerDown;
        base.OnPointerUp(eventData);
        if (wasDown) OnPointerReleased.Invoke();
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    /// <summary>
    /// Dragging starts with the first movement, so small adjustments aren't swallowed by the
    /// threshold.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.Position, null, out var local)) return;
        var r = rect.Rect;
        int axis = AxisIndex;
        float size = axis == 0 ? r.Width : r.Height;
        // Avoids dividing by zero while the rectangle has no extent.
        if (size <= 0) return;
        // In a track 200 wide starting at -100, a pointer at 10 gripping the handle 10 off centre
        // gives 100, hence 0.5. Points beyond the ends are clamped.
        var p = local - offset - r.Min;
        float n = Math.Clamp((axis == 0 ? p.X : p.Y) / size, 0, 1);
        NormalizedValue = Reversed ? 1 - n : n;
    }
}
