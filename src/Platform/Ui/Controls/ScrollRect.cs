/*
 * Moves a content rectangle behind a viewport in response to drags, wheel steps, leftover velocity
 * and normalised positions set by code. Input handlers place the content through
 * SetContentAnchoredPosition, while LateUpdate adds the glide and the spring back and raises the
 * change event. Both rely on viewBounds and contentBounds, a snapshot in the viewport's local
 * space that UpdateBounds must refresh before CalculateOffset or the normalised arithmetic reads
 * it. A drag runs from OnBeginDrag, which records the starting points, through OnDrag to
 * OnEndDrag, and the velocity gathered meanwhile in LateUpdate carries the content on afterwards.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui.EventSystems;

namespace Platform.Ui.Controls;

/// <summary>
/// Unrestricted applies no edge correction, Elastic permits overshoot and springs back, and Clamped
/// cancels overshoot in the same step.
/// </summary>
public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A viewport onto larger content that is dragged (and, on the desktop, wheeled). Normalised
/// positions run from 0 (left, bottom) to 1 (right, top). The drag handlers are virtual so that a
/// nested scroll view can hand drags in its non-scrolling direction to its parent.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// The pointer start is in viewport local units and the content start is an anchored position;
    /// both stay fixed for one drag. The previous position is the one seen at the end of the last
    /// LateUpdate.
    /// </summary>
    [NotCopied] private Vector2 pointerStartLocal, contentStart, previousPosition;
    [NotCopied] private bool dragging;
    [NotCopied] private Rect viewBounds, contentBounds;
    private Vector2 velocity;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>
    /// Smoothing time in seconds of the spring back; smaller values return faster.
    /// </summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>
    /// Fraction of the velocity left after one second: at 0.135, a speed of 1000 falls to 135.
    /// </summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;
    public UiEvent<Vector2> OnValueChanged { get; set; } = new();

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis that moves raises OnValueChanged by itself, so listeners can see the new X
        // together with the old Y.
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public void StopMovement() => velocity = Vector2.Zero;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 With(Vector2 v, int axis, float x) => axis == 0 ? new(x, v.Y) : new(v.X, x);

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float content = Get(contentBounds.Size, axis), view = Get(viewBounds.Size, axis);
        float viewMin = Get(viewBounds.Min, axis), contentMin = Get(contentBounds.Min, axis);
        // UpdateBounds pads small content to the view size, so content that fits has no range to
        // divide by and reports just 0 or 1.
        if (content <= view + 0.001f) return viewMin > contentMin + 0.001f ? 1 : 0;
        return (viewMin - contentMin) / (content - view);
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        UpdateBounds();
        float hidden = Get(contentBounds.Size, axis) - Get(viewBounds.Size, axis);
        // Value 0 aligns the lower edges and 1 the upper ones. With a view of 300 starting at 0
        // and content of 1000, 0.5 puts the content's lower edge at -350. The value is not
        // clamped.
        float contentMinTarget = Get(viewBounds.Min, axis) - value * hidden;
        var local = Content.LocalPosition;
        float current = axis == 0 ? local.X : local.Y;
        float next = current + contentMinTarget - Get(contentBounds.Min, axis);
        if (MathF.Abs(next - current) > 0.01f)
        {
            Content.LocalPosition = axis == 0 ? local with { X = next } : local with { Y = next };
            // Stops the glide on this axis, which would otherwise carry the content away from the
            // position just set.
            velocity = With(velocity, axis, 0);
            UpdateBounds();
            OnValueChanged.Invoke(new Vector2(GetNormalized(0), GetNormalized(1)));
        }
    }

    protected void UpdateBounds()
    {
        var view = ViewRect;
        viewBounds = view.Rect;
        if (Content == null) { contentBounds = viewBounds; return; }
        // Taking the box around all four transformed corners accounts for the content's own scale
        // and rotation.
        var corners = Content.GetWorldCorners();
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.WorldToLocal(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var centre = (min + max) / 2;
        var excess = viewBounds.Size - size;
        var pivot = Content.Pivot;
        // Widens small content to the view size about its pivot, so it rests against the matching
        // edge. In the vertical case below, pivot 1, height 100 and view 300 move the centre down
        // by 100, which leaves the top edge where it was.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewBounds.Height; }
        contentBounds = Rect.FromMinMax(centre - size / 2, centre + size / 2);
    }

    /// <summary>
    /// Returns the correction that, added to a move by delta, brings the content's edge back to the
    /// view's; zero means no gap. If the left edge would land 20 units inside the view, X is -20.
    /// Axes that do not scroll stay zero.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted) return offset;
        var min = contentBounds.Min + delta;
        var max = contentBounds.Max + delta;
        if (Horizontal)
        {
            if (min.X > viewBounds.XMin + 0.001f) offset.X = viewBounds.XMin - min.X;
            else if (max.X < viewBounds.XMax - 0.001f) offset.X = viewBounds.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < viewBounds.YMax - 0.001f) offset.Y = viewBounds.YMax - max.Y;
            else if (min.Y > viewBounds.YMin + 0.001f) offset.Y = viewBounds.YMin - min.Y;
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        if (Content == null) return;
        var current = Content.AnchoredPosition;
        if (!Horizontal) position.X = current.X;
        if (!Vertical) position.Y = current.Y;
        // Skips moves shorter than 0.0001 units, sparing the write and the bounds update.
        if (Vector2.DistanceSquared(position, current) < 1e-8f) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    private bool ScreenToViewLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        var canvas = GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null || !UiRaycaster.TryScreenToWorld(canvas, screen, out var world, out _)) return false;
        local = ViewRect.WorldToLocal(world);
        return true;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // When the pointer cannot be mapped onto the canvas, dragging stays false and the OnDrag
        // calls that follow do nothing.
        if (!ScreenToViewLocal(eventData.Position, out pointerStartLocal)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || !IsActiveAndEnabled || Content == null) return;
        if (!ScreenToViewLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the start of the drag rather than the last event, so rounding does not
        // build up and the content returns when the pointer does.
        var position = contentStart + (local - pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            // The offset has already put the content at its edge; this lets part of the overshoot
            // back in.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewBounds.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewBounds.Height);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData) => dragging = false;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        delta.Y *= -1;
        // A view with one scrolling axis takes the stronger wheel direction, so a sideways wheel
        // also scrolls a vertical list.
        if (Vertical && !Horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0; }
        if (Horizontal && !Vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0; }
        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Elastic views may overshoot here; LateUpdate then pulls them back.
        if (MovementType == MovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        SetContentAnchoredPosition(position);
    }

    /// <summary>
    /// Dampens overshoot so that it approaches the view size but never reaches it: 100 units over
    /// in a view of 300 show as about 46.
    /// </summary>
    private static float RubberDelta(float over, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    protected override void LateUpdate()
    {
        if (Content == null) return;
        // Unscaled time is not capped at MaximumDeltaTime, so a glide covers the whole length of a
        // stall.
        float dt = Platform.Timing.Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0 && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Get(velocity, axis), p = Get(position, axis), o = Get(offset, axis);
                if (MovementType == MovementType.Elastic && o != 0)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    // Raising the rate to the elapsed time makes the decay independent of the
                    // frame rate.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                velocity = With(velocity, axis, v);
                position = With(position, axis, p);
            }
            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - previousPosition) / dt;
            // Blends in a tenfold share of the frame time, about a sixth at 60 frames per second,
            // so one jerky frame does not decide the release speed.
            velocity = Vector2.Lerp(velocity, newVelocity, Math.Min(1, dt * 10));
        }
        if (Content.AnchoredPosition != previousPosition) OnValueChanged.Invoke(NormalizedPosition);
        // Must come last, since the drag velocity and the change test compare against the old
        // value. Reading the position again after the event includes any move a listener made,
        // which therefore raises no second event.
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>
    /// Critically damped spring step that also updates the velocity. From rest, 100 units off with
    /// a smoothing time of 0.1 and a frame of 1/60 s, about 95.6 remain.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // Keeps the division below finite when Elasticity is zero or negative.
        smoothTime = Math.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step passed the target; it then lands exactly there with zero velocity, so
        // the spring does not oscillate.
        if (target - current > 0 == output > target) { output = target; velocity = (output - target) / dt; }
        return output;
    }
}
