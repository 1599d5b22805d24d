/*
 * Drives a simulated device with scripted keys and mouse through the runtime's input state, and
 * checks the position and angles that result.
 */
using System.Numerics;
using Platform.Ar.View;
using Platform.Ar;
using Platform.Input;

namespace Platform.Tests.Ar;

public class DeviceControlsTests
{
    [Fact]
    public void Keys_walk_and_turn_and_a_right_drag_looks_around()
    {
        using var t = new TestRuntime();
        var source = new ScriptedInputSource();
        var input = InputState.For(t.Runtime);
        input.Source = source;
        var device = new SimulatedDevice();
        device.Place(0, 1.5f, 0, 0, 0);
        var controls = new DeviceControls();
        // Each pass steps the runtime before applying the controls, with the same 0.1 s for both.
        void Frames(int n) { for (int i = 0; i < n; i++) { t.Runtime.Step(0.1f); controls.Apply(device, input, 0.1f); } }

        source.Hold(KeyCode.W);
        Frames(10); // 1 s at 1.2 m/s along +z
        source.Lift(KeyCode.W);
        Assert.Equal(1.2f, device.Position.Z, 2);
        Assert.Equal(0f, device.Position.X, 3);

        source.Hold(KeyCode.RightArrow);
        Frames(5); // 0.5 s at 70 degrees a second
        source.Lift(KeyCode.RightArrow);
        Assert.Equal(35f, device.Yaw, 1);

        source.MousePosition = new Vector2(100, 100);
        // The frame of the press must not turn the device: the yaw goes from 35 to 45 degrees by
        // the later 40 px alone, at 0.25 degrees a pixel.
        source.RightButton = true;
        Frames(1);
        source.MousePosition = new Vector2(140, 120);
        Frames(1);
        source.RightButton = false;
        Frames(1);
        Assert.Equal(45f, device.Yaw, 1); // 40 px right: 10 degrees right
        // Negative pitch looks up.
        Assert.Equal(-5f, device.Pitch, 1); // 20 px up: 5 degrees up
    }
}
