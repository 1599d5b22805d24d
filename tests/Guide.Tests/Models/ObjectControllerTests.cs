/*
 * Exercises the object controller as a user would: picking a model with a press, dragging and
 * twisting it, adding and removing it from a list, setting its canvas height and zooming it. Most
 * tests build a PlacementStage holding two models, A and B, act on it through simulated input or
 * direct calls, and then read the controller's public state. Time passes only when a test steps
 * the stage, so expected positions and flags depend on how many seconds have been played. The last
 * class uses an ArStage instead, for visibility by distance and for ground points from AR hit
 * tests. Tests that compare formatted numbers set the culture and restore it in a finally block.
 */
using System.Globalization;
using System.Numerics;
using Guide.Models;
using Platform.Ar;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;
using Guide.Tests.Ar;

namespace Guide.Tests.Models;

/// <summary>
/// A pick has three visible effects: the model becomes selected, moving is allowed, and the ground
/// object is switched on under the model. The tests below check which presses cause them and which
/// do not.
/// </summary>
public class ObjectControllerPickingTests
{
    [Fact]
    public void A_press_picks_the_nearer_model_when_two_lie_under_the_finger()
    {
        using var s = new PlacementStage();
        // B stands right behind A on the same line of sight, so one ray crosses both colliders.
        var eye = s.Camera.Transform.Position;
        // A point 0.25 m above A's base. B is pushed 0.8 m further along the line from the eye
        // through it, then lowered by the same 0.25 m so that its own matching point lies on that
        // line.
        var aMiddle = s.A.Transform.Position + new Vector3(0, 0.25f, 0);
        s.B.Transform.Position = aMiddle + 0.8f * Vector3.Normalize(aMiddle - eye) - new Vector3(0, 0.25f, 0);
        var ray = s.Camera.ScreenPointToRay(s.ScreenOf(s.A));
        // Checks the setup: the ray must cross both colliders, A first, or the choice of the
        // nearer one would prove nothing.
        Assert.Equal(["A", "B"], Physics.RaycastAll(ray, 100, LayerMask.GetMask("Model")).Select(h => h.GameObject.Name));
        s.Press(s.ScreenOf(s.A));
        Assert.Same(s.A.GameObject, s.Objects.selectedModel);
        Assert.True(s.Objects.allowMove);
        Assert.Contains(s.World.LogSink.Lines, l => l.Contains("Hit: A"));
        // The ground object is parented to the picked model for the length of the drag; releasing
        // must detach it again.
        Assert.Same(s.A.Transform, s.Ground.Transform.Parent);
        Assert.True(s.Ground.ActiveSelf);
    }

    [Fact]
    public void A_3D_button_anywhere_along_the_ray_blocks_picking_even_behind_the_model()
    {
        using var s = new PlacementStage();
        var button = Primitives.Cube();
        button.Tag = "Button";
        // Sharing the models' layer puts the button among the hits of a ray limited to that layer,
        // where its tag sets it apart.
        button.Layer = LayerMask.NameToLayer("Model");
        // 1.5 m deeper than A, so the model is the nearer hit. A pick that looked only at the
        // first hit would select A and fail here.
        button.Transform.Position = s.A.Transform.Position + new Vector3(0, 0.25f, 1.5f);
        s.Press(s.ScreenOf(s.A));
        Assert.Null(s.Objects.selectedModel);
        Assert.False(s.Objects.allowMove);
        Assert.False(s.Ground.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_UI_blocker_under_the_finger_stops_the_pick(bool blockerUnderFinger, bool picked)
    {
        using var s = new PlacementStage();
        var blocker = UiFactory.Create<Image>("Blocker", s.Canvas.Transform);
        var rect = blocker.GameObject.GetComponent<RectTransform>()!;
        rect.AnchorMin = Vector2.Zero;
        // Either the whole canvas is covered, or just a corner of 5% by 5% away from the model.
        // The second case shows that a listed blocker matters only when the finger is over it.
        rect.AnchorMax = blockerUnderFinger ? Vector2.One : new Vector2(0.05f, 0.05f);
        // With zero offsets the rectangle is exactly the area between its anchors.
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        s.Objects.uiBlockerObjects.Add(blocker.GameObject);
        s.Press(s.ScreenOf(s.A));
        Assert.Equal(picked, s.Objects.selectedModel == s.A.GameObject);
        Assert.Equal(picked, s.Objects.allowMove);
    }

    [Fact]
    public void A_press_on_nothing_keeps_the_selection_and_starts_no_drag()
    {
        using var s = new PlacementStage();
        // B is selected beforehand so that a press which cleared the selection would be noticed.
        s.Objects.selectedModel = s.B.GameObject;
        s.Press(new Vector2(20, 1900));
        Assert.Same(s.B.GameObject, s.Objects.selectedModel);
        Assert.False(s.Objects.allowMove);
    }
}

/// <summary>
/// A drag starts with a press on a model, follows the finger along the ground, and ends on release
/// or when a second finger arrives. Two fingers turn the selected model instead of moving it.
/// </summary>
public class ObjectControllerDragTests
{
    [Fact]
    public void A_drag_moves_the_model_on_the_ground_keeping_the_grip_offset()
    {
        using var s = new PlacementStage();
        var start = s.A.Transform.Position;
        s.Press(s.ScreenOf(s.A));
        // The vector from the model's position to the gripped ground point. Subtracting it from
        // each new ground point keeps the model from jumping to the finger: with an offset of
        // (0.1, 0, −0.2), a finger at (0.4, 0, 3.2) puts the model at (0.3, 0, 3.4).
        var offset = s.Objects.hitOffsetVector;
        Assert.NotEqual(Vector3.Zero, offset);
        Assert.Equal(0, offset.Y, 3); // the ground surface sits at the model's own height

        var target = new Vector3(0.4f, 0, 3.2f);
        s.MoveTo(s.ScreenOf(target));
        AssertNear(target - new Vector3(offset.X, 0, offset.Z), s.A.Transform.Position);
        Assert.NotEqual(start, s.A.Transform.Position);

        // Release must undo everything the press set up except the selection, which later steps
        // such as the height slider still need.
        s.Release();
        Assert.False(s.Objects.allowMove);
        Assert.Equal(Vector3.Zero, s.Objects.hitOffsetVector);
        Assert.Null(s.Ground.Transform.Parent);
        Assert.False(s.Ground.ActiveSelf);
        Assert.Same(s.A.GameObject, s.Objects.selectedModel);
    }

    /// <summary>
    /// The distance is the straight line from the camera, not along the floor. For the four rows it
    /// comes to about 4.93, 5.12, 0.53 and 0.45 m, so each pair straddles one limit.
    /// </summary>
    [Theory]
    // Camera 1.5 m above the floor: ground points up to just under 5 m are taken, beyond are not.
    [InlineData(1.5f, 2f, 4.7f, true)]
    [InlineData(1.5f, 2f, 4.9f, false)]
    // Camera 0.4 m above the floor: ground points nearer than 0.5 m are not taken.
    [InlineData(0.4f, 0.5f, 0.35f, true)]
    [InlineData(0.4f, 0.5f, 0.2f, false)]
    public void Ground_points_outside_the_half_to_five_metre_band_leave_the_model_where_it_was(float eyeHeight, float lookZ, float floorZ, bool taken)
    {
        using var s = new PlacementStage(new Vector3(0, eyeHeight, 0), new Vector3(0, 0, lookZ));
        s.A.Transform.Position = new Vector3(0, 0, lookZ + 0.3f);
        s.Press(s.ScreenOf(s.A));
        // The grip must succeed in all rows; otherwise a model that stays put would say nothing
        // about the distance band.
        Assert.True(s.Objects.allowMove);
        var offset = s.Objects.hitOffsetVector;
        var before = s.A.Transform.Position;
        var floor = new Vector3(0.05f, 0, floorZ);
        // Checks the row itself: the flag must agree with the distance worked out from the
        // camera's real position.
        Assert.Equal(taken, Vector3.Distance(floor, s.Camera.Transform.Position) is > 0.5f and < 5f);

        s.MoveTo(s.ScreenOf(floor));
        // A refused point must leave the position exactly unchanged, so that branch compares
        // without a tolerance.
        if (taken) AssertNear(floor - new Vector3(offset.X, 0, offset.Z), s.A.Transform.Position);
        else Assert.Equal(before, s.A.Transform.Position);
    }

    [Fact]
    public void A_second_finger_ends_the_drag_and_lifting_it_does_not_resume_it()
    {
        using var s = new PlacementStage();
        s.Press(s.ScreenOf(s.A));
        s.MoveTo(s.ScreenOf(new Vector3(-0.3f, 0, 2.8f)));
        Assert.True(s.Objects.allowMove);

        // While the pointer is pressed, holding left Control counts as a second touch, as the
        // touch count below confirms.
        s.Input.Hold(KeyCode.LeftControl);
        s.Step();
        Assert.Equal(2, Input.TouchCount);
        Assert.False(s.Objects.allowMove);
        Assert.False(s.Ground.ActiveSelf);

        s.Input.Lift(KeyCode.LeftControl);
        s.Step();
        // Read after the second finger is gone while the first is still down, so any later change
        // would mean the drag had resumed.
        var stopped = s.A.Transform.Position;
        s.MoveTo(s.ScreenOf(new Vector3(0.5f, 0, 3.5f)));
        Assert.Equal(stopped, s.A.Transform.Position);
    }

    /// <summary>
    /// An anticlockwise twist of 30° on the screen gives a yaw of −30°. A model that may not rotate
    /// must stay at 0 under the same gesture.
    /// </summary>
    [Theory]
    [InlineData(true, -30f)]
    [InlineData(false, 0f)]
    public void A_two_finger_twist_turns_the_selected_model_about_its_vertical_axis(bool canRotate, float expectedTurn)
    {
        using var s = new PlacementStage();
        s.A.canRotate = canRotate;
        s.Objects.selectedModel = s.A.GameObject;
        // Starting over no model keeps the press from picking one or starting a drag, so A stays
        // selected only because the test set it.
        var pivot = new Vector2(540, 300); // over no model
        s.Input.MoveTo(pivot);
        s.Input.Hold(KeyCode.LeftControl);
        s.Step();
        s.Press(pivot + new Vector2(100, 0));
        Assert.Equal(2, Input.TouchCount);

        // Circle the pivot by 30 degrees anticlockwise, in three steps.
        for (int i = 1; i <= 3; i++)
        {
            // Angles of 10°, 20° and 30° in radians. Small steps make the turn add up over several
            // frames as a real gesture does.
            float a = i * 10f * MathF.PI / 180f;
            s.MoveTo(pivot + 100 * new Vector2(MathF.Cos(a), MathF.Sin(a)));
        }
        Assert.Equal(expectedTurn, SignedYaw(s.A.Transform), 2);
        Assert.Equal(0, s.A.Transform.EulerAngles.X, 2);
        Assert.Equal(0, s.A.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Maps an angle into −180 to 180 so that 330° reads as −30°. Both ends are tested because the
    /// remainder keeps the sign of its input: −200 becomes 160.
    /// </summary>
    private static float SignedYaw(Transform t)
    {
        float y = t.EulerAngles.Y % 360f;
        return y > 180 ? y - 360 : y < -180 ? y + 360 : y;
    }

    /// <summary>
    /// The default tolerance of 1 cm absorbs the error of going from a world point to the screen
    /// and back by a ray.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, was {actual}");
}

/// <summary>
/// Covers the list entry made for each model and where a model lands when it is added.
/// </summary>
public class ObjectControllerModelListTests
{
    [Fact]
    public void Model_buttons_are_made_per_model_and_add_and_remove_it()
    {
        using var s = new PlacementStage();
        // B is made an unplaced, hidden model before the list is built, while A stays placed, so
        // both initial button states appear.
        s.B.GameObject.SetActive(false);
        s.B.isPlaced = false;
        s.B.title = "Büste";
        var template = UiFactory.CreateTemplate("ModelButton");
        var entry = template.AddComponent<ModelButton>();
        // The template's references point at its own children. Each entry made from it must end up
        // with its own labels and buttons, which the different states of A and B below confirm.
        entry.titleLabel = UiFactory.Create<Label>("Title", template.Transform);
        entry.idLabel = UiFactory.Create<Label>("Id", template.Transform);
        entry.addButton = UiFactory.Create<Platform.Ui.Controls.Button>("Add", template.Transform).GameObject;
        entry.removeButton = UiFactory.Create<Platform.Ui.Controls.Button>("Remove", template.Transform).GameObject;
        s.Objects.modelButtonPrefab = template;
        s.Objects.modelButtonHolder = UiFactory.CreateObject("Holder", s.Canvas.Transform);

        s.Objects.InitModelSettings();
        var holder = s.Objects.modelButtonHolder.Transform;
        Assert.Equal(["A", "B"], holder.Children.Select(c => c.GameObject.Name));
        var b = s.B.modelButton!;
        Assert.Same(holder, b.Transform.Parent);
        Assert.Equal(("Büste", "B"), (b.titleLabel!.Text, b.idLabel!.Text));
        // Just one of the two buttons shows at a time: add for a model that is not in the room,
        // remove for one that is.
        Assert.Equal((true, false), (b.addButton!.ActiveSelf, b.removeButton!.ActiveSelf));
        Assert.Equal((false, true), (s.A.modelButton!.addButton!.ActiveSelf, s.A.modelButton.removeButton!.ActiveSelf));

        // Invoking the click event runs the handler that InitModelSettings attached, not the
        // controller method directly.
        b.addButton.GetComponent<Platform.Ui.Controls.Button>()!.OnClick.Invoke();
        Assert.True(s.B.isPlaced && s.B.GameObject.ActiveSelf);
        Assert.Same(s.B.GameObject, s.Objects.selectedModel);
        Assert.Equal((false, true), (b.addButton.ActiveSelf, b.removeButton.ActiveSelf));

        // The remove button asks first; only the answer takes the model out of the room.
        Action? consent = null;
        // Stores the removal action instead of running it, so the test can look at the state
        // between the question and the answer.
        s.Objects.confirmRemoveModel = (model, remove) => { Assert.Same(s.B, model); consent = remove; };
        b.removeButton.GetComponent<Platform.Ui.Controls.Button>()!.OnClick.Invoke();
        Assert.True(s.B.isPlaced && s.B.GameObject.ActiveSelf);
        Assert.NotNull(consent);
        consent!();
        Assert.False(s.B.isPlaced || s.B.GameObject.ActiveSelf);
        Assert.Equal((true, false), (b.addButton.ActiveSelf, b.removeButton.ActiveSelf));
        // Removing hides the model but does not clear the selection, so the selected model can be
        // an inactive one.
        Assert.Same(s.B.GameObject, s.Objects.selectedModel);
    }

    [Theory]
    // A floor 2.5 m from the camera is used; without one the model stays 1.5 m ahead and 1 m down.
    [InlineData(true)]
    [InlineData(false)]
    public void An_added_model_stands_on_the_ground_in_front_of_the_camera_facing_it(bool floor)
    {
        using var s = new PlacementStage();
        if (floor)
        {
            var f = new GameObject("Floor") { Tag = "Ground" };
            // Only 1 mm thick, so its top lies half a millimetre above zero, well inside the 1 cm
            // tolerance.
            f.AddComponent<BoxCollider>().Size = new Vector3(50, 0.001f, 50);
        }
        s.A.initialRotationOffset = new Vector3(0, 10, 0);
        s.Objects.LoadModel(s.A);
        var eye = s.Camera.Transform;
        // Without a floor the point follows the camera's tilt: 1.5 m along its view direction,
        // then 1 m straight down in world space.
        var expected = floor ? new Vector3(0, 0, 2) : eye.Position + 1.5f * eye.Forward - Vector3.UnitY;
        ObjectControllerDragTests.AssertNear(expected, s.A.Transform.Position);
        // Facing the camera (which looks along +z) is a half turn, then the offset.
        Assert.Equal(190f, s.A.Transform.EulerAngles.Y, 1);
        Assert.Equal(0, s.A.Transform.EulerAngles.X, 2);
        Assert.Same(s.A.GameObject, s.Objects.selectedModel);
        // The canvas keeps its height and loses its sideways offset.
        AssertCanvas(s.A, 0.8f);
    }

    /// <summary>
    /// Checks the canvas relative to its model: centred sideways and in depth, at the given height.
    /// The height tests use it too.
    /// </summary>
    internal static void AssertCanvas(Model model, float height)
    {
        var p = model.informationCanvas!.Transform.LocalPosition;
        Assert.Equal(0, p.X, 4);
        Assert.Equal(height, p.Y, 4);
        Assert.Equal(0, p.Z, 4);
    }
}

public class ObjectControllerInfoHeightTests
{
    /// <summary>
    /// In tenths, 1.25 is 12.5 and goes to the even 12, while 1.35 is 13.5 and goes to 14. Rounding
    /// halves up would give 1.3 for the first, so that row tells the two rules apart.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1.25f, 1.2f, "1.20 m")]
    [InlineData("en-US", 1.35f, 1.4f, "1.40 m")]
    [InlineData("en-US", 1.5f, 1.5f, "1.50 m")]
    [InlineData("de-DE", 1.25f, 1.2f, "1,20 m")]
    public void The_slider_rounds_to_one_decimal_with_halves_to_even_and_labels_the_height(string culture, float slider, float height, string label)
    {
        // Restored in the finally block so that a failed assertion cannot leave a foreign culture
        // to other tests. The stage is disposed before that, still under the test's culture.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var s = new PlacementStage();
            s.Objects.selectedModel = s.A.GameObject;
            s.Slider.Value = slider;
            Assert.Equal(label, s.Label.Text);
            // The canvas takes the rounded height, the same number the label shows, not the raw
            // slider value.
            ObjectControllerModelListTests.AssertCanvas(s.A, height);
            // Only the selected model's canvas moves; B keeps its starting height.
            Assert.Equal(0.8f, s.B.informationCanvas!.Transform.LocalPosition.Y, 4);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Picking_another_model_puts_the_slider_and_label_at_its_height()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            using var s = new PlacementStage();
            // The sideways 0.2 is there to be removed: picking B must keep its height of 1.6 but
            // centre the canvas.
            s.B.informationCanvas!.Transform.LocalPosition = new Vector3(0.2f, 1.6f, 0);
            s.Press(s.ScreenOf(s.B));
            Assert.Same(s.B.GameObject, s.Objects.selectedModel);
            Assert.Equal(1.6f, s.Slider.Value, 4);
            Assert.Equal("1.60 m", s.Label.Text);
            ObjectControllerModelListTests.AssertCanvas(s.B, 1.6f);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}

/// <summary>
/// A zoom brings one model in front of the camera and remembers where it stood. The zoomed flag and
/// the current zoomed model change as soon as a move begins, while the position takes about 1.5
/// seconds to follow.
/// </summary>
public class ObjectControllerZoomTests
{
    [Fact]
    public void A_zoom_eases_the_model_to_two_metres_ahead_at_its_own_height_with_input_off_meanwhile()
    {
        using var s = new PlacementStage(settingsOpen: false);
        // Marked visible because a zoomed model out of view is sent back after a while.
        s.A.isVisible = true;
        var start = s.A.Transform.Position;
        s.Objects.ZoomInOut(s.A);
        Assert.False(s.Events.Enabled);
        var eye = s.Camera.Transform;
        // The height is dropped before normalising, so a camera looking down still gives a full 2
        // m along the floor: (0, −0.6, 0.8) becomes (0, 0, 1).
        var ahead = Vector3.Normalize(eye.Forward with { Y = 0 });
        var target = (eye.Position + 2 * ahead) with { Y = start.Y };

        s.Seconds(0.75f);
        float fraction = Vector3.Distance(start, s.A.Transform.Position) / Vector3.Distance(start, target);
        // Eased out: 1 - (1/2)^3 = 0.875 of the way at half time, one frame behind.
        Assert.InRange(fraction, 0.8f, 0.9f);
        Assert.False(s.Events.Enabled);

        // Brings the total to 1.6 seconds, just past the end of the move. The last step must land
        // on the target exactly, since the comparison has no tolerance.
        s.Seconds(0.85f);
        Assert.Equal(target, s.A.Transform.Position);
        Assert.True(s.Events.Enabled);
        Assert.True(s.A.zoomed);
        Assert.Same(s.A, s.Objects.currentZoomedModel);
    }

    [Fact]
    public void Zooming_B_while_A_is_zoomed_sends_A_back_to_where_it_stood_and_brings_B_forward_together()
    {
        using var s = new PlacementStage(settingsOpen: false);
        s.A.isVisible = s.B.isVisible = true;
        // Moved after creation, as placing does: zooming out goes back to where it stood before the zoom.
        s.A.Transform.Position += new Vector3(0.3f, 0, 0.3f);
        var aPlaced = s.A.Transform.LocalPosition;
        // Makes sure the two places differ; otherwise a return to the stored start position would
        // pass unnoticed.
        Assert.NotEqual(s.A.startPosition, aPlaced);
        var bPlaced = s.B.Transform.LocalPosition;
        s.Objects.ZoomInOut(s.A);
        s.Seconds(1.6f);
        Assert.True(s.A.zoomed);
        var aZoomed = s.A.Transform.Position;
        var bStart = s.B.Transform.Position;

        s.Objects.ZoomInOut(s.B);
        s.Seconds(0.5f);
        // After half a second both models must be on their way, which rules out waiting for A to
        // return before B sets off.
        Assert.NotEqual(aZoomed, s.A.Transform.Position);
        Assert.NotEqual(bStart, s.B.Transform.Position);
        Assert.False(s.A.zoomed);
        Assert.True(s.B.zoomed);
        Assert.Same(s.B, s.Objects.currentZoomedModel);

        s.Seconds(1.1f);
        // Local positions are compared exactly, so the way back must end on the remembered value
        // and not merely near it.
        Assert.Equal(aPlaced, s.A.Transform.LocalPosition);
        Assert.True(s.Events.Enabled);

        // Zooming the zoomed model again sends it back.
        s.Objects.ZoomInOut(s.B);
        Assert.Null(s.Objects.currentZoomedModel);
        s.Seconds(1.6f);
        Assert.Equal(bPlaced, s.B.Transform.LocalPosition);
        Assert.False(s.B.zoomed);
    }

    /// <summary>
    /// While zoomed, the model's transform holds a temporary position. Saving must therefore ask
    /// for the remembered place, or the model would be stored in front of the camera.
    /// </summary>
    [Fact]
    public void A_model_placed_and_zoomed_returns_to_its_place_and_a_save_while_it_is_zoomed_stores_that_place()
    {
        using var s = new PlacementStage(settingsOpen: false);
        s.A.isVisible = true;
        s.A.isPlaced = true;
        var placed = new Vector3(-3f, 0, -2.5f);
        s.A.Transform.Position = placed;
        var save = s.Parts.Controllers.Save;

        s.Objects.ZoomInOut(s.A);
        s.Seconds(1.6f);
        // Without a real move, the saved place and the current position would be the same and the
        // checks below would prove nothing.
        Assert.True(Vector3.Distance(placed, s.A.Transform.Position) > 1f, "the zoom did not move the model");
        Assert.Equal(placed, s.Objects.PlacedPosition(s.A));
        save.SaveModelInformation();
        // The position is stored as text with one decimal and a point, and A is the first entry.
        // The chosen coordinates lose nothing at that precision.
        Assert.Equal("(-3.0, 0.0, -2.5)", Platform.Json.JsonNode.Parse(File.ReadAllText(save.GetModelJsonSavePath()))["models"][0]["position"].Value);

        s.Objects.ZoomInOut(s.A);
        s.Seconds(1.6f);
        Assert.False(s.A.zoomed);
        Assert.True(Vector3.Distance(placed, s.A.Transform.Position) < 1e-4f, $"back at {s.A.Transform.Position}, placed at {placed}");
        save.SaveModelInformation();
        Assert.Equal("(-3.0, 0.0, -2.5)", Platform.Json.JsonNode.Parse(File.ReadAllText(save.GetModelJsonSavePath()))["models"][0]["position"].Value);
    }

    /// <summary>
    /// The information panel being open keeps a model zoomed, even when the camera looks away.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_zoomed_model_out_of_view_returns_after_just_over_three_seconds_unless_its_info_is_shown(bool infoShown, bool returns)
    {
        using var s = new PlacementStage(settingsOpen: false);
        s.A.infoElementsHolder = new GameObject("Info", s.A.Transform);
        s.A.infoElementsHolder.SetActive(infoShown);
        s.A.isVisible = true;
        var placed = s.A.Transform.LocalPosition;
        s.Objects.ZoomInOut(s.A);
        s.Seconds(2f);
        Assert.True(s.A.zoomed);
        // Two seconds in view leave the timer at zero, so the time counts only from when the model
        // goes out of sight.
        Assert.Equal(0, s.A.currentZoomTime);

        s.A.isVisible = false;
        s.Seconds(2.9f);
        Assert.True(s.A.zoomed);
        // 3.2 seconds out of view in all, just beyond the limit that 2.9 had not reached.
        s.Seconds(0.3f);
        Assert.Equal(returns, !s.A.zoomed);
        // Leaves time for the whole way back, because the flag drops when the return begins, not
        // when it ends.
        s.Seconds(1.7f);
        Assert.Equal(returns, s.A.Transform.LocalPosition == placed);
    }

    [Fact]
    public void Zooming_out_no_model_does_nothing()
    {
        using var s = new PlacementStage(settingsOpen: false);
        // With nothing to move, input must not be left switched off, as no finished move would
        // switch it on again.
        s.Objects.ZoomOutModel(null);
        s.Step();
        Assert.True(s.Events.Enabled);
    }
}

public class ObjectControllerArTests
{
    private static ArStage Stage()
    {
        // Turns on hiding by distance, which the visibility test depends on.
        var stage = new ArStage();
        stage.Objects.useDistanceVisibility = true;
        return stage;
    }

    /// <summary>
    /// Exactly 4 m still counts as near. Without tracking the distance is ignored and the model
    /// stays as it was, shown at 6 m or hidden at 3 m.
    /// </summary>
    [Theory]
    [InlineData(4f, true, false, true)]
    [InlineData(4.01f, true, true, false)]
    [InlineData(3f, false, false, false)]
    [InlineData(6f, false, true, true)]
    public void Placed_models_are_shown_within_four_metres_while_tracking(float distance, bool tracking, bool shownBefore, bool shownAfter)
    {
        using var stage = Stage();
        var model = stage.Models[0];
        model.isPlaced = true;
        var unplaced = stage.Models[1];
        unplaced.isPlaced = false;
        unplaced.GameObject.SetActive(false);
        model.GameObject.SetActive(shownBefore);
        stage.Ar.trackingIsActive = tracking;
        var eye = stage.Camera.Position;
        model.Transform.Position = eye + new Vector3(distance, 0, 0);
        // At distance zero it would pass the range check, so only its not being placed can keep it
        // hidden.
        unplaced.Transform.Position = eye;
        stage.Frames(2);
        Assert.Equal(shownAfter, model.GameObject.ActiveSelf);
        Assert.False(unplaced.GameObject.ActiveSelf);
    }

    [Fact]
    public void Ground_points_come_from_the_first_hit_test_type_that_answers_in_order()
    {
        using var stage = Stage();
        stage.Objects.useARKitHitTest = true;
        // A value no hit would return by chance. A failed call must leave the caller's point
        // untouched.
        var point = new Vector3(9, 9, 9);
        Assert.False(stage.Objects.RayCastGround(ref point, true));
        Assert.Equal(new Vector3(9, 9, 9), point);

        stage.ScanFloor();
        var centre = new Vector2(0.5f, 0.5f);
        // The expected order of preference, written out here so that a change of order in the
        // controller makes the test fail.
        var order = new[]
        {
            ARHitTestResultType.ExistingPlane, ARHitTestResultType.EstimatedHorizontalPlane,
            ARHitTestResultType.EstimatedVerticalPlane, ARHitTestResultType.ExistingPlaneUsingExtent,
            ARHitTestResultType.FeaturePoint,
        };
        var answers = order.Select(t => stage.Service.HitTest(centre, t)).ToList();
        // Index of the first type with at least one hit; −1, when none answers, also fails the
        // next check.
        int first = answers.FindIndex(a => a.Count > 0);
        Assert.Equal(0, first); // the scanned floor is an existing plane
        // Other types answer elsewhere, so the order decides the point.
        Assert.Contains(answers.Skip(1), a => a.Count > 0 && a[0].Position != answers[0][0].Position);

        Assert.True(stage.Objects.RayCastGround(ref point, true));
        Assert.Equal(answers[0][0].Position, point);
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("Got hit!"));
    }
}
