using System.Numerics;

namespace Platform.Input;

/// <summary>Settings of the mouse-to-touch simulation.</summary>
public sealed class TouchSimulationOptions
{
    /// <summary>Held with the mouse button, these add a second finger mirrored about where the key was pressed.</summary>
    public KeyCode[] SecondFingerKeys { get; set; } = { KeyCode.LeftControl, KeyCode.RightControl };
    /// <summary>Distance between the two wheel fingers when a wheel pinch starts.</summary>
    public float WheelPinchStartDistance { get; set; } = 200f;
    /// <summary>Change of the finger distance per wheel notch (away from the user spreads).</summary>
    public float WheelPinchStep { get; set; } = 20f;
    /// <summary>Seconds without wheel movement after which the wheel fingers lift.</summary>
    public float WheelPinchIdleSeconds { get; set; } = 0.25f;
    /// <summary>Longest pause and distance between two taps that count as a double tap.</summary>
    public float MultiTapSeconds { get; set; } = 0.5f;
    public float MultiTapDistance { get; set; } = 40f;
}

/// <summary>
/// Turns one mouse into touches. The left button is finger 0 (began, moved or stationary, ended).
/// A second-finger key held while the button is down adds finger 1 at the mirror image of the
/// mouse about the pivot (where the mouse was when the key went down), so circling the pivot
/// twists and moving towards it pinches. Turning the wheel with no button down puts two fingers
/// either side of the mouse and moves them apart or together; they lift after a short pause.
/// </summary>
internal sealed class TouchSimulator
{
    private readonly TouchSimulationOptions options;
    private bool mouseActive, secondActive, modifierWasHeld, wheelActive;
    private Vector2 lastMouse, lastSecond, pivot, wheelCentre;
    private float wheelDistance, wheelPending, wheelIdle;
    private Vector2 wheelLast0, wheelLast1;
    private double lastTapTime = double.NegativeInfinity;
    private Vector2 lastTapPosition;
    private int tapCount;

    public TouchSimulator(TouchSimulationOptions options) => this.options = options;

    public Vector2 Pivot => pivot;

    /// <summary>Adds the frame's touches to a list.</summary>
    public void Step(RawInputState raw, float dt, double time, List<Touch> touches)
    {
        var mouse = raw.MousePosition;
        bool down = raw.LeftButton;
        bool modifier = false;
        foreach (var key in options.SecondFingerKeys) modifier |= raw.KeysHeld.Contains(key);
        if (modifier && !modifierWasHeld) pivot = mouse;
        modifierWasHeld = modifier;

        bool wheelEnded = false;
        if (wheelActive && down)
        {
            touches.Add(new Touch(0, wheelLast0, Vector2.Zero, TouchPhase.Ended));
            touches.Add(new Touch(1, wheelLast1, Vector2.Zero, TouchPhase.Ended));
            wheelActive = false;
            wheelEnded = true;
        }

        if (down && !mouseActive && !wheelEnded)
        {
            mouseActive = true;
            tapCount = time - lastTapTime <= options.MultiTapSeconds && Vector2.Distance(mouse, lastTapPosition) <= options.MultiTapDistance ? tapCount + 1 : 1;
            touches.Add(new Touch(0, mouse, Vector2.Zero, TouchPhase.Began, tapCount));
        }
        else if (down && mouseActive)
        {
            var delta = mouse - lastMouse;
            touches.Add(new Touch(0, mouse, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, tapCount));
        }
        else if (!down && mouseActive)
        {
            mouseActive = false;
            touches.Add(new Touch(0, mouse, mouse - lastMouse, TouchPhase.Ended, tapCount));
            lastTapTime = time;
            lastTapPosition = mouse;
        }

        bool wantSecond = modifier && down && mouseActive;
        var mirrored = 2 * pivot - mouse;
        if (wantSecond && !secondActive)
        {
            secondActive = true;
            touches.Add(new Touch(1, mirrored, Vector2.Zero, TouchPhase.Began));
        }
        else if (wantSecond)
        {
            var delta = mirrored - lastSecond;
            touches.Add(new Touch(1, mirrored, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        }
        else if (secondActive)
        {
            secondActive = false;
            touches.Add(new Touch(1, lastSecond, Vector2.Zero, TouchPhase.Ended));
        }
        lastSecond = mirrored;
        lastMouse = mouse;

        if (!down && !mouseActive && !wheelEnded) StepWheel(raw.Wheel, mouse, dt, touches);
    }

    private void StepWheel(float notches, Vector2 mouse, float dt, List<Touch> touches)
    {
        if (!wheelActive)
        {
            if (notches == 0) return;
            wheelActive = true;
            wheelCentre = mouse;
            wheelDistance = options.WheelPinchStartDistance;
            wheelPending = notches * options.WheelPinchStep;
            wheelIdle = 0;
            Place(TouchPhase.Began, touches);
            return;
        }
        float change = wheelPending + notches * options.WheelPinchStep;
        wheelPending = 0;
        if (change != 0)
        {
            wheelIdle = 0;
            wheelDistance = Math.Max(2f, wheelDistance + change);
            Place(TouchPhase.Moved, touches);
            return;
        }
        wheelIdle += dt;
        if (wheelIdle >= options.WheelPinchIdleSeconds)
        {
            wheelActive = false;
            touches.Add(new Touch(0, wheelLast0, Vector2.Zero, TouchPhase.Ended));
            touches.Add(new Touch(1, wheelLast1, Vector2.Zero, TouchPhase.Ended));
            return;
        }
        Place(TouchPhase.Stationary, touches);
    }

    private void Place(TouchPhase phase, List<Touch> touches)
    {
        var half = new Vector2(wheelDistance / 2, 0);
        Vector2 p0 = wheelCentre - half, p1 = wheelCentre + half;
        var d0 = phase == TouchPhase.Began ? Vector2.Zero : p0 - wheelLast0;
        var d1 = phase == TouchPhase.Began ? Vector2.Zero : p1 - wheelLast1;
        touches.Add(new Touch(0, p0, d0, phase));
        touches.Add(new Touch(1, p1, d1, phase));
        wheelLast0 = p0;
        wheelLast1 = p1;
    }
}
