using System.Numerics;
using Platform.Input;

namespace Platform.Ar.View;

/// <summary>
/// Moves the simulated device with the desktop's keyboard and a right-drag: W/S or the up/down
/// arrows walk, A/D strafe, Q/E go down and up, the left/right arrows turn, a right-drag looks
/// around. Shift walks faster.
/// </summary>
public sealed class DeviceControls
{
    public float WalkSpeed { get; set; } = 1.2f;
    public float TurnSpeed { get; set; } = 70f;
    public float DragDegreesPerPixel { get; set; } = 0.25f;

    private Vector2? lastMouse;

    public void Apply(SimulatedDevice device, InputState input, float dt)
    {
        float speed = WalkSpeed * (input.GetKey(KeyCode.LeftShift) || input.GetKey(KeyCode.RightShift) ? 2.5f : 1f) * dt;
        float forward = Axis(input, KeyCode.W, KeyCode.UpArrow) - Axis(input, KeyCode.S, KeyCode.DownArrow);
        float right = Axis(input, KeyCode.D) - Axis(input, KeyCode.A);
        float up = Axis(input, KeyCode.E) - Axis(input, KeyCode.Q);
        if (forward != 0 || right != 0 || up != 0) device.Walk(forward * speed, right * speed, up * speed);
        float turn = Axis(input, KeyCode.RightArrow) - Axis(input, KeyCode.LeftArrow);
        if (turn != 0) device.Turn(turn * TurnSpeed * dt);

        if (input.GetMouseButton(1))
        {
            var mouse = input.MousePosition;
            if (lastMouse is { } last)
            {
                var delta = mouse - last;
                // Dragging right looks right; the mouse's y runs up, so dragging up looks up (a negative pitch).
                if (delta != Vector2.Zero) device.Turn(delta.X * DragDegreesPerPixel, -delta.Y * DragDegreesPerPixel);
            }
            lastMouse = mouse;
        }
        else lastMouse = null;
    }

    private static float Axis(InputState input, KeyCode key) => input.GetKey(key) ? 1f : 0f;

    private static float Axis(InputState input, KeyCode key, KeyCode other) => input.GetKey(key) || input.GetKey(other) ? 1f : 0f;
}
