/*
 * Checks what DesktopBinding does for a runtime on each frame, with a window and without one. The
 * window tests build a small scene, step frames through TestRuntime, save a screenshot and judge
 * single pixels of it. The headless test has no picture and listens to visibility callbacks
 * instead. The private components serve as probes: one moves an object late in the frame, one
 * throws while painting, one records visibility.
 */
using System.Numerics;
using Platform.Host;
using Platform.Input;
using Platform.Scenes;
using Platform.Tests.World;
using Platform.Ui;
using Platform.Ui.WorldSpace;
using Platform.World;

namespace Platform.Tests.Host;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because a process can
/// have just one window open.
/// </summary>
[Collection("Window")]
public sealed class DesktopBindingTests
{
    /// <summary>
    /// Dark green, told apart from the red UI and the blue cube by any single pixel.
    /// </summary>
    private static readonly Color Clear = Color.FromBytes(0, 90, 0);

    [WindowFact]
    public void A_bound_window_shows_the_clear_colour_then_the_3D_view_then_the_screen_UI_on_top()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(320, 240);
        using var binding = new DesktopBinding(t.Runtime, window, Clear);
        var camera = WorldScene.Camera(new Vector3(0, 0, -3), Vector3.Zero);
        // The camera clears nothing itself, so the green at the edge has to come from the binding.
        camera.ClearFlags = CameraClearFlags.Nothing;
        WorldScene.Shape(PrimitiveType.Cube, Vector3.Zero, new Color(0, 0, 1), "Unlit/Color");
        var canvas = UiFactory.CreateCanvas("Canvas");
        var rightHalf = UiFactory.Create<Image>("RightHalf", canvas.Transform);
        rightHalf.Color = Color.FromBytes(230, 0, 0);
        var rect = (RectTransform)rightHalf.Transform;
        rect.AnchorMin = new Vector2(0.5f, 0);
        rect.AnchorMax = Vector2.One;
        // With zero offsets the image fills its anchors exactly: x from 160 to 320 in a window 320
        // wide.
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;

        t.Frames(2);
        var path = Path.Combine(Path.GetTempPath(), "desktop-binding-" + Guid.NewGuid().ToString("N")[..6] + ".png");
        window.SaveScreenshot(path);
        var picture = Picture.Load(path);
        File.Delete(path);

        Assert.Equal((320, 240), (DeviceScreen.Current.Width, DeviceScreen.Current.Height));
        // The cube is centred at x = 160, so 140 and 180 lie equally far from its middle. The
        // first is left of the UI and shows the cube; the second is under the UI, which must cover
        // it. At 5 nothing is drawn.
        var (left, cube, ui) = (picture[5, 120], picture[140, 120], picture[180, 120]);
        Assert.True(left.Red < 40 && left.Green > 60 && left.Blue < 40, $"the clear colour where nothing draws, found {left}");
        Assert.True(cube.Blue > 200 && cube.Red < 60, $"the cube on the left of the UI, found {cube}");
        Assert.True(ui.Red > 200 && ui.Blue < 60, $"the screen UI over the cube, found {ui}");
    }

    [WindowFact]
    public void A_world_canvas_shown_and_moved_in_one_frame_is_drawn_where_it_now_stands()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(320, 240);
        using var binding = new DesktopBinding(t.Runtime, window, Clear);
        var camera = WorldScene.Camera(new Vector3(0, 0, -3), Vector3.Zero);
        var canvas = UiFactory.CreateCanvas("Sign", RenderMode.WorldSpace);
        // 1000 units at a scale of 0.001 make a sign one world unit wide and high.
        canvas.RectTransform.SizeDelta = new Vector2(1000, 1000);
        canvas.RectTransform.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        canvas.GameObject.AddComponent<WorldCanvasRenderer>();
        var red = UiFactory.Create<Image>("Red", canvas.Transform);
        red.Color = Color.FromBytes(230, 0, 0);
        ((RectTransform)red.Transform).Stretch();
        // Shown once far to the left, then hidden there.
        canvas.Transform.Position = new Vector3(-20, 0, 0);
        t.Frames(1);
        canvas.GameObject.SetActive(false);
        t.Frames(1);

        // A component made after it shows it again and moves it into view in its late update, after the sign's own.
        var mover = new GameObject("Mover").AddComponent<ShowAndMove>();
        mover.Target = canvas.GameObject;
        t.Frames(1); // the mover starts
        t.Frames(1); // the mover shows and moves the sign
        var path = Path.Combine(Path.GetTempPath(), "desktop-binding-" + Guid.NewGuid().ToString("N")[..6] + ".png");
        window.SaveScreenshot(path);
        var picture = Picture.Load(path);
        File.Delete(path);

        // Drawn at its old place, x = -20, the sign would leave the clear colour here, and that
        // colour's green of 90 fails the bound of 60.
        var middle = picture[160, 120];
        Assert.True(middle.Red > 200 && middle.Green < 60, $"the sign in the middle of the view in the frame it was moved there, found {middle}");
    }

    private sealed class ShowAndMove : Behaviour
    {
        public GameObject? Target;
        private int frames;

        protected override void LateUpdate()
        {
            // Acts on the second late update alone: the first call counts to 1 and returns, and
            // from the third on the count is past 2. The test relies on this when it steps one
            // frame to start and one to act.
            if (++frames != 2 || Target == null) return;
            Target.SetActive(true);
            Target.Transform.Position = Vector3.Zero;
        }
    }

    [WindowFact]
    public void A_fault_while_drawing_is_logged_and_the_next_frame_draws_again()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(320, 240);
        using var binding = new DesktopBinding(t.Runtime, window, Clear);
        var log = new Logging.MemoryLogSink();
        Logging.Log.AddSink(log);
        var canvas = UiFactory.CreateCanvas("Canvas");
        var faulty = UiFactory.Create<FaultyGraphic>("Faulty", canvas.Transform);

        // The graphic throws during this frame. The exception must end up in the log and not come
        // out of Frames.
        t.Frames(1);
        faulty.Fails = false;
        t.Frames(2);
        var path = Path.Combine(Path.GetTempPath(), "desktop-binding-" + Guid.NewGuid().ToString("N")[..6] + ".png");
        window.SaveScreenshot(path);
        var picture = Picture.Load(path);
        File.Delete(path);

        Assert.True(log.Contains("Exception while rendering"), "the fault is logged");
        // Once it no longer fails, the graphic paints nothing, so the clear colour at its place
        // shows that a full frame was drawn again.
        var centre = picture[160, 120];
        Assert.True(centre.Red < 40 && centre.Green > 60, $"the clear colour of later frames, found {centre}");
    }

    private sealed class FaultyGraphic : Graphic
    {
        /// <summary>
        /// Starts as true so that the first paint already throws; the test switches it off
        /// afterwards.
        /// </summary>
        public bool Fails = true;

        protected internal override void Paint(Platform.Ui.Drawing.PaintContext ctx)
        {
            if (Fails) throw new InvalidOperationException("broken picture");
        }
    }

    [Fact]
    public void Headless_the_screen_is_phone_sized_and_renderers_still_learn_that_a_camera_sees_them()
    {
        using var t = new TestRuntime();
        var seen = new List<bool>();
        // The inner block ends the binding before the runtime, so that the last frame runs without
        // it.
        using (new DesktopBinding(t.Runtime, window: null, Clear))
        {
            var camera = WorldScene.Camera(new Vector3(0, 0, -3), Vector3.Zero);
            var cube = Primitives.Cube();
            cube.AddComponent<VisibilityProbe>().Seen = seen;
            t.Frames(1);
            Assert.Equal((DesktopBinding.HeadlessWidth, DesktopBinding.HeadlessHeight), (Screen.Width, Screen.Height));
            Assert.Equal((Screen.Width, Screen.Height), (camera.PixelWidth, camera.PixelHeight));
            // The camera stands at z = -3 and looks towards the origin, so z = -10 is behind it
            // and the cube drops out of view.
            cube.Transform.Position = new Vector3(0, 0, -10);
            t.Frames(1);
            Assert.Equal([true, false], seen);
            // Back in view, but the binding is disposed before the next frame, so no third entry
            // may appear in the list.
            cube.Transform.Position = Vector3.Zero;
        }
        t.Frames(1);
        Assert.Equal([true, false], seen);
    }

    private sealed class VisibilityProbe : Behaviour, IVisibilityHandler
    {
        /// <summary>
        /// Shared with the test, which must set it before the first frame, since the callbacks add
        /// to it without a check.
        /// </summary>
        public List<bool> Seen = null!;
        public void OnBecameVisible() => Seen.Add(true);
        public void OnBecameInvisible() => Seen.Add(false);
    }
}
