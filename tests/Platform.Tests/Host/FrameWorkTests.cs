/*
 * Measures the work a bound window does per frame: layout passes, repaints of world canvases,
 * managed allocations and frames kept for screenshots. The tests build a scene, run a few frames
 * so that it settles, then count over a fixed number of further frames. CountingLayout and
 * CountingFill do the counting from inside the UI, and ChangingPicture stands for a texture whose
 * content changes by itself. The last test uses a window directly, without a binding.
 */
using System.Numerics;
using Platform.Host;
using Platform.Scenes;
using Platform.Tests.World;
using Platform.Ui;
using Platform.Ui.Layout;
using Platform.Ui.WorldSpace;
using Platform.World;

namespace Platform.Tests.Host;

/// <summary>What a bound window's frame does beyond drawing: one layout, frames kept only for a screenshot asked for.</summary>
[Collection("Window")]
public sealed class FrameWorkTests
{
    private static readonly Color Clear = Color.FromBytes(0, 90, 0);

    /// <summary>Counts the layout passes that reach its object.</summary>
    private sealed class CountingLayout : Behaviour, ILayoutController
    {
        public int Passes;
        /// <summary>
        /// Counts one axis only, so a pass over both axes adds one and not two.
        /// </summary>
        public void SetLayoutHorizontal() => Passes++;
        public void SetLayoutVertical() { }
    }

    [WindowFact]
    public void Each_frame_lays_the_UI_out_once_with_a_screen_canvas_and_two_world_canvases_painted()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(320, 240);
        using var binding = new DesktopBinding(t.Runtime, window, Clear);
        WorldScene.Camera(new Vector3(0, 0, -3), Vector3.Zero);
        var counters = new List<CountingLayout>();
        var screen = UiFactory.CreateCanvas("Screen");
        // Each canvas gets a counter, so an extra pass over a single canvas is noticed as well.
        counters.Add(screen.GameObject.AddComponent<CountingLayout>());
        for (int i = 0; i < 2; i++)
        {
            var sign = UiFactory.CreateCanvas("Sign" + i, RenderMode.WorldSpace);
            sign.RectTransform.SizeDelta = new Vector2(100, 100);
            sign.RectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            sign.GameObject.AddComponent<WorldCanvasRenderer>();
            UiFactory.Create<Image>("Face", sign.Transform).Color = Color.FromBytes(230, 0, 0);
            counters.Add(sign.GameObject.AddComponent<CountingLayout>());
        }
        t.Frames(2);
        // The first frames may lay out more than once while things are created, so the count
        // starts after them.
        foreach (var c in counters) c.Passes = 0;

        t.Frames(5);

        // Five frames must give exactly five passes. A layout of the whole UI for each of the
        // three painted canvases would give 15.
        Assert.All(counters, c => Assert.Equal(5, c.Passes));
    }

    /// <summary>A filled rect that counts the paints that reach a real target.</summary>
    private sealed class CountingFill : Graphic
    {
        /// <summary>
        /// Leaves out the paints made with a PaintSignature, which run through the same method
        /// without drawing to a real target.
        /// </summary>
        public int Painted;

        protected internal override void Paint(Platform.Ui.Drawing.PaintContext ctx)
        {
            if (ctx.Painter is not Platform.Ui.Drawing.PaintSignature) Painted++;
            // Runs for either painter, so the signature is given the same bounds and colour as the
            // real target.
            ctx.Painter.FillRectangle(ctx.Bounds, PaintColor(ctx));
        }
    }

    /// <summary>A picture that changes when told, as a film's frames do.</summary>
    private sealed class ChangingPicture : Platform.Ui.Drawing.IChangingTexture
    {
        /// <summary>
        /// Raising this is the sole sign that the picture has changed, as size and drawing stay the
        /// same.
        /// </summary>
        public long Revision { get; set; }
        public bool CanDraw => true;
        public int Width => 16;
        public int Height => 16;
        public bool IsFlippedVertically => false;
        /// <summary>
        /// With no GPU texture to offer, the picture draws itself: Draw fills the rectangle with
        /// the tint.
        /// </summary>
        public Raylib_cs.Texture2D? GetGpuTexture() => null;
        public void Draw(Raylib_cs.Rectangle rect, System.Drawing.RectangleF uv, Raylib_cs.Color tint) => Raylib_cs.Raylib.DrawRectangleRec(rect, tint);
    }

    [WindowFact]
    public void A_world_canvas_is_painted_again_only_when_something_in_it_changed()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(320, 240);
        using var binding = new DesktopBinding(t.Runtime, window, Clear);
        WorldScene.Camera(new Vector3(0, 0, -3), Vector3.Zero);
        var sign = UiFactory.CreateCanvas("Sign", RenderMode.WorldSpace);
        sign.RectTransform.SizeDelta = new Vector2(200, 100);
        sign.RectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        sign.GameObject.AddComponent<WorldCanvasRenderer>();
        var fill = UiFactory.Create<CountingFill>("Fill", sign.Transform);
        ((RectTransform)fill.Transform).Stretch();
        var label = UiFactory.Create<Label>("Caption", sign.Transform);
        label.Text = "Globus";
        var badge = UiFactory.Create<Image>("Badge", sign.Transform);
        ((RectTransform)badge.Transform).SizeDelta = new Vector2(20, 20);
        var picture = new ChangingPicture();
        UiFactory.Create<RawImage>("Film", sign.Transform).Texture = picture;
        t.Frames(2);
        // Two frames but one paint: the second frame already reuses what the first painted.
        Assert.Equal(1, fill.Painted);

        // The changes build on one another, and each sets a value that differs from the current
        // one, such as a width of 220 after 200. The badge is resized before it is hidden, while
        // its size can still be seen. The first entry is the control and must cause no paint.
        var changes = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("a text", () => label.Text = "Laterne"),
            ("a colour", () => fill.Color = Color.FromBytes(0, 0, 200)),
            ("a size", () => ((RectTransform)badge.Transform).SizeDelta = new Vector2(30, 20)),
            ("what is shown", () => badge.GameObject.SetActive(false)),
            ("the canvas's size", () => sign.RectTransform.SizeDelta = new Vector2(220, 100)),
            ("a film's picture", () => picture.Revision++),
        };
        foreach (var (what, change) in changes)
        {
            int before = fill.Painted;
            change();
            // Three frames tell one repaint from a lasting one: the canvas must be painted once
            // and then reused, where painting it every frame would give 3.
            t.Frames(3);
            Assert.True(fill.Painted - before == (what == "nothing" ? 0 : 1), $"after a change of {what}: painted {fill.Painted - before} times in 3 frames");
        }
    }

    [WindowFact]
    public void A_steady_frame_of_shapes_in_shadow_a_world_canvas_and_a_screen_UI_allocates_nothing()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(320, 240);
        using var binding = new DesktopBinding(t.Runtime, window, Clear);
        WorldScene.Camera(new Vector3(0, 1, -4), Vector3.Zero);
        // Soft shadows bring the shadow drawing into the measured frames.
        WorldScene.Sun(new Vector3(50, -30, 0), LightShadows.Soft);
        WorldScene.Shape(PrimitiveType.Cube, Vector3.Zero, Color.FromBytes(200, 60, 60));
        WorldScene.Shape(PrimitiveType.Plane, new Vector3(0, -0.5f, 0), Color.FromBytes(200, 200, 200));
        var sign = UiFactory.CreateCanvas("Sign", RenderMode.WorldSpace);
        sign.RectTransform.SizeDelta = new Vector2(200, 100);
        sign.RectTransform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        sign.RectTransform.LocalPosition = new Vector3(0, 1.5f, 0);
        sign.GameObject.AddComponent<WorldCanvasRenderer>();
        UiFactory.Create<Label>("Caption", sign.Transform).Text = "Globus";
        var screen = UiFactory.CreateCanvas("Screen");
        var row = UiFactory.Create<Image>("Row", screen.Transform);
        row.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.GameObject.AddComponent<CanvasGroup>();
        var button = UiFactory.Create<Image>("Button", row.Transform);
        button.GameObject.AddComponent<Platform.Ui.Controls.Button>();
        UiFactory.Create<Label>("Text", button.Transform).Text = "Zurück";
        // Gives one-time allocations, such as those of first layouts and filled caches, time to
        // happen before the measurement.
        t.Frames(30);

        // The counter belongs to the current thread, so the frames have to run on this one, and
        // allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(30);

        // The difference is worked out before the assertion is called, so what the assertion
        // itself allocates does not count.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [WindowFact]
    public void A_window_that_announces_its_screenshots_keeps_only_the_frame_asked_for()
    {
        var folder = Directory.CreateTempSubdirectory("frame-work-").FullName;
        try
        {
            using var window = DesktopWindow.Open(new WindowOptions { Width = 200, Height = 100, VSync = false, Msaa4x = false, KeepEveryFrame = false });
            window.BeginFrame(Color.FromBytes(255, 0, 0, 255));
            window.EndFrame();
            // A frame has been completed, but nobody asked for it, so the error is the same as if
            // none had been drawn.
            var error = Assert.Throws<InvalidOperationException>(() => window.SaveScreenshot(Path.Combine(folder, "none.png")));
            Assert.Contains("No frame", error.Message);

            // Has to come before BeginFrame of the wanted frame, and holds for that one frame.
            window.CaptureNextFrame();
            window.BeginFrame(Color.FromBytes(0, 255, 0, 255));
            window.EndFrame();
            // A later blue frame that was not asked for. The screenshot must still show the green
            // one, so what is saved is the kept frame and not the latest.
            window.BeginFrame(Color.FromBytes(0, 0, 255, 255));
            window.EndFrame();
            var path = Path.Combine(folder, "green.png");
            window.SaveScreenshot(path);

            var kept = Picture.Load(path)[100, 50];
            Assert.Equal((0, 255, 0), (kept.Red, kept.Green, kept.Blue));
        }
        finally
        {
            // The window is declared inside the try block, so it is already disposed when the
            // folder is deleted, even after a failed assertion.
            Directory.Delete(folder, recursive: true);
        }
    }
}
