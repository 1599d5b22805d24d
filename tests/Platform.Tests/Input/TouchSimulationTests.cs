/*
 * Tests how mouse, wheel and keys are turned into touches, key states and screen orientation. A
 * Rig plugs a scripted input source into a test runtime; scripted changes show up at the next
 * Step, which advances one frame and returns that frame's touches. Order matters, since phases and
 * deltas come from comparing a frame with the one before it.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.Tests.Input;

public class TouchSimulationTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestRuntime T = new();
        public readonly ScriptedInputSource Source = new();
        /// <summary>
        /// Field initialisers run first, so the runtime already exists when its input state is
        /// given the scripted source.
        /// </summary>
        public Rig() => InputState.Current.Source = Source;
        /// <summary>
        /// Copies the touches into a list, so that results of earlier steps can still be compared
        /// after further steps.
        /// </summary>
        public List<Touch> Step() { T.Runtime.Step(1f / 60f); return Platform.Input.Input.Touches.ToList(); }
        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void The_mouse_is_the_first_touch_through_every_phase()
    {
        using var rig = new Rig();
        Assert.Empty(rig.Step());
        rig.Source.Press(new Vector2(100, 200));
        var began = Assert.Single(rig.Step());
        Assert.Equal((0, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero), (began.FingerId, began.Phase, began.Position, began.DeltaPosition));
        Assert.True(Platform.Input.Input.GetMouseButtonDown(0));
        // Nothing was scripted since the press, so the touch turns stationary and the "down" flag
        // is gone after its single frame.
        Assert.Equal(TouchPhase.Stationary, Assert.Single(rig.Step()).Phase);
        Assert.False(Platform.Input.Input.GetMouseButtonDown(0));
        rig.Source.MoveTo(new Vector2(130, 190));
        var moved = Assert.Single(rig.Step());
        // The delta is the move since the last frame: (130, 190) - (100, 200) = (30, -10).
        Assert.Equal((TouchPhase.Moved, new Vector2(30, -10)), (moved.Phase, moved.DeltaPosition));
        rig.Source.Release();
        var ended = Assert.Single(rig.Step());
        Assert.Equal((TouchPhase.Ended, new Vector2(130, 190)), (ended.Phase, ended.Position));
        Assert.True(Platform.Input.Input.GetMouseButtonUp(0));
        // An ended touch is reported for one frame and then disappears.
        Assert.Empty(rig.Step());

        // A second tap close by counts as a double tap.
        rig.Source.Press(new Vector2(132, 192));
        Assert.Equal(2, Assert.Single(rig.Step()).TapCount);
    }

    [Fact]
    public void A_held_modifier_mirrors_a_second_finger_about_its_pivot_for_twists_and_pinches()
    {
        using var rig = new Rig();
        var pivot = new Vector2(500, 500);
        rig.Source.MoveTo(pivot);
        rig.Source.Hold(KeyCode.LeftControl);
        // This step makes the key go down while the mouse is at the pivot, which fixes the pivot
        // there. Without it the press at (600, 500) would already have moved the mouse.
        rig.Step();
        rig.Source.Press(new Vector2(600, 500));
        var touches = rig.Step();
        Assert.Equal(2, touches.Count);
        Assert.All(touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        // The second finger is the first one mirrored through the pivot: 2 x 500 - 600 = 400.
        Assert.Equal(new Vector2(400, 500), touches.Single(t => t.FingerId == 1).Position);

        // Circling the pivot by 90 degrees twists the finger pair by 90 degrees.
        rig.Source.MoveTo(new Vector2(500, 600));
        touches = rig.Step();
        var a = touches.Single(t => t.FingerId == 0).Position;
        var b = touches.Single(t => t.FingerId == 1).Position;
        Assert.Equal(new Vector2(500, 400), b);
        Assert.All(touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        var before = new Vector2(600, 500) - new Vector2(400, 500);
        var after = a - b;
        // The vector from the second finger to the first goes from (200, 0) to (0, 200), an angle
        // of 0 before and 90 degrees after.
        float twist = MathF.Atan2(after.Y, after.X) - MathF.Atan2(before.Y, before.X);
        Assert.Equal(90f, twist * 180f / MathF.PI, 3);

        // Moving towards the pivot halves the distance between the fingers.
        rig.Source.MoveTo(new Vector2(500, 550));
        touches = rig.Step();
        // The fingers are now at (500, 550) and (500, 450), 100 apart where they were 200.
        Assert.Equal(100f, Vector2.Distance(touches[0].Position, touches[1].Position), 3);

        // Letting go of the key lifts the second finger only.
        rig.Source.Lift(KeyCode.LeftControl);
        touches = rig.Step();
        Assert.Equal(TouchPhase.Ended, touches.Single(t => t.FingerId == 1).Phase);
        Assert.Equal(TouchPhase.Stationary, touches.Single(t => t.FingerId == 0).Phase);
        // The lifted finger is gone a frame later, while the one held by the mouse button stays.
        Assert.Single(rig.Step());
    }

    [Fact]
    public void The_wheel_pinches_two_fingers_about_the_mouse_and_lifts_them_after_a_pause()
    {
        using var rig = new Rig();
        rig.Source.MoveTo(new Vector2(300, 300));
        rig.Source.TurnWheel(1);
        var touches = rig.Step();
        Assert.Equal(2, touches.Count);
        Assert.All(touches, t => Assert.Equal(TouchPhase.Began, t.Phase));
        Assert.Equal(200f, Vector2.Distance(touches[0].Position, touches[1].Position), 3);

        touches = rig.Step(); // the first notch spreads on the next frame, both fingers moving
        Assert.All(touches, t => Assert.Equal(TouchPhase.Moved, t.Phase));
        // One notch up widens the gap from 200 to 220, and three notches down then narrow it by 60
        // to 160. The midpoint stays on the mouse.
        Assert.Equal(220f, Vector2.Distance(touches[0].Position, touches[1].Position), 3);
        rig.Source.TurnWheel(-3);
        touches = rig.Step();
        Assert.Equal(160f, Vector2.Distance(touches[0].Position, touches[1].Position), 3);
        Assert.Equal(new Vector2(300, 300), (touches[0].Position + touches[1].Position) / 2);

        // A frame without wheel movement leaves both fingers down but still; they are lifted only
        // after a longer pause.
        Assert.All(rig.Step(), t => Assert.Equal(TouchPhase.Stationary, t.Phase));
        List<Touch> last = new();
        // Steps until the fingers end or are gone, 30 frames at the most, and keeps the last
        // frame's touches for the check below.
        for (int i = 0; i < 30 && (last = rig.Step()).Count > 0 && last[0].Phase != TouchPhase.Ended; i++) { }
        Assert.All(last, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        Assert.Empty(rig.Step());
    }

    [Fact]
    public void Keys_report_down_held_and_up_and_typed_text_lasts_one_frame()
    {
        using var rig = new Rig();
        rig.Source.Hold(KeyCode.W);
        rig.Source.Type("Ä");
        rig.Step();
        Assert.True(Platform.Input.Input.GetKeyDown(KeyCode.W));
        Assert.Equal("Ä", Platform.Input.Input.InputString);
        // With no new input, W counts as held but no longer as just pressed, and the typed text is
        // empty again.
        rig.Step();
        Assert.False(Platform.Input.Input.GetKeyDown(KeyCode.W));
        Assert.True(Platform.Input.Input.GetKey(KeyCode.W));
        Assert.Equal("", Platform.Input.Input.InputString);
        rig.Source.Lift(KeyCode.W);
        rig.Step();
        Assert.True(Platform.Input.Input.GetKeyUp(KeyCode.W));
    }

    /// <summary>
    /// The first two turns carry over to the screen, with width and height swapped for landscape.
    /// Lying face up is reported as the device orientation, but the screen is expected in portrait
    /// at 1080 x 1920.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.LandscapeLeft, 1920, 1080, ScreenOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, 1080, 1920, ScreenOrientation.PortraitUpsideDown)]
    [InlineData(DeviceOrientation.FaceUp, 1080, 1920, ScreenOrientation.Portrait)]
    public void Turning_the_simulated_device_sets_the_orientations_and_the_screen_size(DeviceOrientation turn, int w, int h, ScreenOrientation screen)
    {
        using var t = new TestRuntime();
        DeviceScreen.Current.Turn(turn);
        Assert.Equal((w, h, screen, turn), (Screen.Width, Screen.Height, Screen.Orientation, Platform.Input.Input.DeviceOrientation));
    }
}
