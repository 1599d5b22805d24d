/*
 * Drives RotateObjectHandler and ZoomObjectHandler in a simulated world that is stepped by hand,
 * and checks the resulting rotation, position, scale or camera view against worked-out values.
 * Finger moves go to one ScriptedInputSource, which the constructor hooks into InputState.Current.
 * Drag and Pinch step the world after a press, a move and a release, so the handlers meet these
 * states in separate frames. Turnable builds the object for the turning tests, and DegreesBetween
 * measures the angles they compare. xUnit makes a new instance for each test, so world and input
 * start afresh.
 */
using System.Numerics;
using Guide.Scenes;
using Guide.Ui;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;

namespace Guide.Tests.Ui;

/// <summary>Turning and pinching an object with the simulated touch screen: drags, the idle spin, the scale and zoom bounds.</summary>
public sealed class TouchManipulationTests : IDisposable
{
    /// <summary>
    /// The tests count time in frames of this length: 30 frames make 1 s, 55 make 1.83 s. Another
    /// value would shift the waits in the spin test.
    /// </summary>
    private const float Dt = 1f / 30f;
    private readonly GuideWorld world = new();
    private readonly ScriptedInputSource input = new();

    /// <summary>
    /// Field initialisers run before this body, so the world already exists when the input is
    /// switched to the script.
    /// </summary>
    public TouchManipulationTests() => InputState.Current.Source = input;

    public void Dispose() => world.Dispose();

    private void Frame(int count = 1) => world.Frames(count, Dt);

    private Vector2 Middle => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>A one-finger drag from the middle by that share of the screen's width and height, one step a frame.</summary>
    private void Drag(float shareX, float shareY, Vector2? from = null, int steps = 6)
    {
        var start = from ?? Middle;
        var move = new Vector2(shareX * Screen.Width, shareY * Screen.Height);
        input.Press(start);
        Frame();
        Frame(); // held where it went down: the drag's first step turns nothing
        for (int i = 1; i <= steps; i++)
        {
            // Positions are worked out from the start instead of being added up, so rounding does
            // not pile up and the last step lands on start + move. A share of 0.25 in 6 steps
            // moves the finger 1/24 of the width a frame.
            input.MoveTo(start + move * i / steps);
            Frame();
        }
        // The release needs a frame of its own, or the code after the drag would run with the
        // lifted finger not yet processed.
        input.Release();
        Frame();
    }

    /// <summary>
    /// The angle of the rotation that leads from a to b, 0 to 180 and without a sign: a dot product
    /// of 0.985 gives 2 · acos(0.985), about 20°. The absolute value is needed because q and -q are
    /// the same rotation, and the clamp because rounding can push the dot just above 1, where Acos
    /// gives NaN. To check a direction, compare with an expected rotation instead.
    /// </summary>
    private static float DegreesBetween(Quaternion a, Quaternion b)
        => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * 180 / MathF.PI;

    private RotateObjectHandler Turnable()
    {
        // A test may have made the event system itself, as the button test does; then that one is
        // kept.
        if (Platform.Ui.EventSystems.EventSystem.Current == null) UiFactory.CreateEventSystem();
        var handler = world.Add<RotateObjectHandler>("Exhibit");
        // Lets the new handler go through a frame before a test sets its fields or records its
        // rotation.
        Frame();
        return handler;
    }

    [Fact]
    public void Untouched_the_object_spins_at_its_idle_speed_about_its_own_up_axis_and_a_drag_stops_the_spin_until_two_seconds_pass()
    {
        var h = Turnable();
        var up = Vector3.Transform(Vector3.UnitY, h.Transform.Rotation);
        var before = h.Transform.Rotation;
        // 30 frames are 1 s, so the 20° expected next are an idle speed of 20° a second.
        Frame(30);
        Assert.Equal(20f, DegreesBetween(before, h.Transform.Rotation), 0.5f);
        // A turn about the object's own y axis leaves that axis where it was, so an unchanged up
        // vector shows which axis the spin uses.
        Assert.Equal(up, Vector3.Transform(Vector3.UnitY, h.Transform.Rotation), new Vector3Comparer(1e-4f));

        Drag(0.25f, 0);
        Assert.False(h.automaticRotationEnabled);
        var afterDrag = h.Transform.Rotation;
        Frame(55); // 1.8 s: still waiting
        Assert.Equal(0f, DegreesBetween(afterDrag, h.Transform.Rotation), 0.01f);
        // 55 + 20 frames make 2.5 s, past the two-second wait; the 15 that follow add another 0.5
        // s, or 10° at the idle speed, well over the 5° asked for.
        Frame(20);
        Assert.True(h.automaticRotationEnabled);
        Frame(15);
        Assert.True(DegreesBetween(afterDrag, h.Transform.Rotation) > 5, "the spin resumed");
    }

    [Theory]
    // The turn in the object's own axes: an upward drag tips it forward about x, a drag to the right turns it left about y.
    [InlineData("horizontal, free", 0.25f, 0f, false, false, 0f, -25f)]
    [InlineData("vertical, free", 0f, 0.1f, false, false, 10f, 0f)]
    [InlineData("leftwards, free", -0.1f, 0f, false, false, 0f, 10f)]
    [InlineData("downwards, free", 0f, -0.05f, false, false, -5f, 0f)]
    [InlineData("horizontal, x frozen", 0.25f, 0f, true, false, 0f, 0f)]
    [InlineData("vertical, x frozen", 0f, 0.1f, true, false, 10f, 0f)]
    [InlineData("horizontal, y frozen", 0.25f, 0f, false, true, 0f, -25f)]
    [InlineData("vertical, y frozen", 0f, 0.1f, false, true, 0f, 0f)]
    [InlineData("vertical, both frozen", 0f, 0.1f, true, true, 0f, 0f)]
    [InlineData("horizontal, both frozen", 0.25f, 0f, true, true, 0f, -25f)]
    public void A_drag_turns_by_the_rotate_speed_per_screen_width_or_height_and_the_freeze_flags_drop_a_direction(string because, float shareX, float shareY, bool freezeX, bool freezeY, float aboutX, float aboutY)
    {
        var h = Turnable();
        // The flags name the direction of the drag, not the axis of the turn: freezeX drops the
        // horizontal drag, which turns about y. With both set, freezeY wins, so a horizontal drag
        // still gives -25° and a vertical one nothing.
        h.freezeX = freezeX;
        h.freezeY = freezeY;
        h.automaticRotateSpeed = 0; // so only the drag turns it
        var before = h.Transform.Rotation;
        Drag(shareX, shareY);
        // Multiplying on the right applies the turn in the object's own axes. The rate is 100° per
        // full screen width or height, so 0.25 of the width gives -25° about y and 0.1 of the
        // height 10° about x.
        var expected = before * Rotations.Euler(aboutX, aboutY, 0);
        float off = DegreesBetween(expected, h.Transform.Rotation);
        Assert.True(off < 0.3f, $"{because}: turned {DegreesBetween(before, h.Transform.Rotation)}°, {off}° away from ({aboutX}°, {aboutY}°) in its own axes");
    }

    [Theory]
    [InlineData("a drag to the right, y frozen", 0.25f, 0f, true, -25f)]
    [InlineData("a drag to the left, y frozen", -0.1f, 0f, true, 10f)]
    [InlineData("a vertical drag, y frozen", 0f, 0.2f, true, 0f)]
    [InlineData("a drag to the right, y free", 0.25f, 0f, false, 0f)]
    public void About_the_pivot_a_horizontal_drag_turns_the_object_about_the_vertical_through_the_pivot_only_with_y_frozen(string because, float shareX, float shareY, bool freezeY, float degrees)
    {
        var h = Turnable();
        h.automaticRotateSpeed = 0;
        h.rotateAroundPoint = true;
        h.freezeY = freezeY;
        // Object and pivot both tilted, so neither's own up is the world's vertical.
        var pivot = new GameObject("Pivot");
        pivot.Transform.SetPositionAndRotation(new Vector3(0.5f, 2, 1), Rotations.Euler(25, 40, 10));
        h.rotatePoint = pivot.Transform;
        h.Transform.SetPositionAndRotation(new Vector3(1.5f, 0.5f, 1), Rotations.Euler(-30, 15, 20));
        var (position, rotation) = (h.Transform.Position, h.Transform.Rotation);

        Drag(shareX, shareY);
        var turn = Rotations.AngleAxis(degrees, Vector3.UnitY);
        // The offset from the pivot, (1, -1.5, 0), is turned about the world's vertical: at -25°
        // it becomes about (0.906, -1.5, 0.423), so the height stays the same while the object
        // circles the pivot.
        var expected = pivot.Transform.Position + Vector3.Transform(position - pivot.Transform.Position, turn);
        Assert.True(Vector3.Distance(expected, h.Transform.Position) < 0.005f, $"{because}: at {h.Transform.Position}, not {expected}");
        // Here the turn stands on the left, which applies it in world axes; on the right it would
        // turn about the object's tilted up axis.
        float off = DegreesBetween(turn * rotation, h.Transform.Rotation);
        Assert.True(off < 0.3f, $"{because}: turned {DegreesBetween(rotation, h.Transform.Rotation)}°, {off}° away from {degrees}° about the vertical");
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_keeps_the_spin_and_does_not_turn_the_object()
    {
        var canvas = GuideUi.Canvas("Canvas");
        var area = GuideUi.Area(canvas.Transform, "Area", 0.1f, 0.4f, 0.9f, 0.6f);
        GuideUi.Column(area, 0);
        GuideUi.Button(area.Transform, "Button", "Knopf", () => { }, height: 200);
        UiFactory.CreateEventSystem();
        var h = Turnable();
        // At speed zero the rotation stands still even while the spin flag is true, so the two
        // asserts below check the flag and the drag separately. A drag of 0.3 that got through
        // would show as 30°.
        h.automaticRotateSpeed = 0;
        var before = h.Transform.Rotation;
        Drag(0.3f, 0, from: Finger.PointOn(GameObject.Find("Button")!));
        Assert.True(h.automaticRotationEnabled);
        Assert.Equal(0f, DegreesBetween(before, h.Transform.Rotation), 0.01f);
    }

    [Fact]
    public void With_the_collider_rule_only_a_drag_that_starts_on_the_object_turns_it_and_the_object_gets_a_box_on_the_first_press()
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -3);
        camera.Transform.LookAt(Vector3.Zero);
        var h = Turnable();
        var model = EngineObject.Instantiate(Guide.Models.ExhibitModels.Template("Amphora")!, h.Transform);
        model.SetActive(true);
        h.rotationtype = RotationType.OnColliderHitMouse;
        h.CustomCameraForColliderHitCheck = camera;
        h.automaticRotateSpeed = 0;
        Assert.Null(h.GetComponent<Collider>());

        var before = h.Transform.Rotation;
        // This press misses the object, yet the handler must already have added the box collider
        // by the end of the drag.
        Drag(0.2f, 0, from: new Vector2(Screen.Width * 0.05f, Screen.Height * 0.9f));
        Assert.Equal(0f, DegreesBetween(before, h.Transform.Rotation), 0.01f);
        Assert.IsType<BoxCollider>(h.GetComponent<Collider>());

        // Only possible after the first drag, since the collider whose centre is aimed at did not
        // exist before it.
        var onIt = camera.WorldToScreenPoint(h.GetComponent<Collider>()!.Bounds.Center);
        Drag(0.2f, 0, from: new Vector2(onIt.X, onIt.Y));
        Assert.True(MathF.Abs(DegreesBetween(before, h.Transform.Rotation) - 20) < 0.3f);
    }

    /// <summary>
    /// Two fingers either side of the middle, their distance going through the given screen widths
    /// frame by frame; they go down a little apart, so the first width is already a move.
    /// </summary>
    private void Pinch(params float[] widths)
    {
        // The pointer is one finger and Control adds the other, mirrored about the middle. A
        // pointer w/2 from the middle therefore means a finger distance of w: for 0.30 it stands
        // 0.15 of the width to the right.
        input.MoveTo(Middle);
        input.Hold(KeyCode.LeftControl);
        Frame();
        input.Press(Middle + new Vector2((widths[0] + 0.05f) * Screen.Width / 2, 0));
        Frame();
        foreach (var w in widths)
        {
            input.MoveTo(Middle + new Vector2(w * Screen.Width / 2, 0));
            Frame();
        }
        input.Release();
        input.Lift(KeyCode.LeftControl);
        Frame(2);
    }

    /// <summary>
    /// The new scale is the old one plus ten times the change in width: 1 + 10 · 0.02 = 1.2. The
    /// opening move from 0.35 to 0.30 only sets the first distance; if it counted, it would take
    /// off 0.5. The bounds are 0.5 and 5, and the upper one does not hold back a pinch that starts
    /// above it: 7 goes to 6.8, while a spread from 7 drops to 5.
    /// </summary>
    [Theory]
    [InlineData("a small spread", 1f, 0.30f, 0.32f, 1.2f)]
    [InlineData("a small pinch", 1f, 0.32f, 0.30f, 0.8f)]
    [InlineData("spread past the largest scale", 4.9f, 0.2f, 0.4f, 5f)]
    [InlineData("pinched past the smallest scale", 0.6f, 0.4f, 0.2f, 0.5f)]
    [InlineData("set too large, pinched a little", 7f, 0.32f, 0.30f, 6.8f)]
    [InlineData("set too large, spread a little", 7f, 0.30f, 0.32f, 5f)]
    [InlineData("set too small, pinched a little", 0.2f, 0.32f, 0.30f, 0.5f)]
    public void A_pinch_scales_uniformly_by_ten_times_the_change_of_finger_distance_within_the_bounds(string because, float scale, float fromWidth, float toWidth, float expected)
    {
        var zoom = world.Add<ZoomObjectHandler>("Exhibit");
        zoom.Transform.LocalScale = new Vector3(scale);
        Frame();
        Pinch(fromWidth, toWidth);
        var s = zoom.Transform.LocalScale;
        Assert.True(MathF.Abs(s.X - expected) < 1e-3f, $"{because}: scale {s.X}, not {expected}");
        Assert.Equal(s.X, s.Y, 1e-4f);
        Assert.Equal(s.X, s.Z, 1e-4f);
    }

    [Fact]
    public void Resting_fingers_change_nothing_and_keep_the_last_distance_so_the_next_move_goes_on_from_it()
    {
        var zoom = world.Add<ZoomObjectHandler>("Exhibit");
        Frame();
        // 0.30 → 0.31, rest (the same distance again), → 0.32: two steps of 0.1 each.
        Pinch(0.30f, 0.31f, 0.31f, 0.31f, 0.32f);
        Assert.Equal(1.2f, zoom.Transform.LocalScale.X, 1e-3f);
        // The handler holds -1 once the fingers are up, so no distance is carried over into the
        // next pinch.
        Assert.Equal(-1f, zoom.oldDist);
    }

    /// <summary>
    /// The camera changes by 1000 units per screen width, against the sign of the spread: 0.01
    /// wider takes 60° to 50°. A change of 0.2 would be 200 units and so runs into the bound.
    /// </summary>
    [Theory]
    [InlineData("spread narrows the view", false, 60f, 0.30f, 0.31f, 50f)]
    [InlineData("pinch widens the view", false, 60f, 0.31f, 0.30f, 70f)]
    [InlineData("never narrower than 10°", false, 15f, 0.2f, 0.4f, 10f)]
    [InlineData("never wider than 100°", false, 95f, 0.4f, 0.2f, 100f)]
    [InlineData("orthographic size shrinks", true, 30f, 0.30f, 0.31f, 20f)]
    [InlineData("orthographic size stays above 0.1", true, 5f, 0.2f, 0.4f, 0.1f)]
    public void A_pinch_on_the_camera_changes_its_view_within_the_bounds(string because, bool orthographic, float start, float fromWidth, float toWidth, float expected)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Orthographic = orthographic;
        if (orthographic) camera.OrthographicSize = start; else camera.FieldOfView = start;
        var zoom = world.Add<ZoomObjectHandler>("Exhibit");
        zoom.zoomType = ZoomType.ZoomCamera;
        zoom.CustomCamera = camera;
        Frame();
        Pinch(fromWidth, toWidth);
        float got = orthographic ? camera.OrthographicSize : camera.FieldOfView;
        Assert.True(MathF.Abs(got - expected) < 0.01f, $"{because}: {got}, not {expected}");
        Assert.Equal(Vector3.One, zoom.Transform.LocalScale);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Equality within a tolerance allows no finer hash: two vectors that count as equal must
        /// share one, and only a constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
