/*
 * Checks what the renderer draws and what rays hit, by building small UI trees and reading the
 * recorded paint commands. Trees are laid out in canvas units with y up, while commands are in
 * pixels with y down, so an expected top is the picture's height minus the scaled upper edge. A
 * command's kind tells how a graphic was drawn: rect for plain colour, texture for a picture, fan
 * for a radial fill. The fake cameras supply simple rays for the world-space test.
 * CoveredBackdropTests rearranges one stage in several ways and asks whether its black backdrop
 * still appears among the commands.
 */
using System.Drawing;
using System.Numerics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.Ui.EventSystems;

namespace Platform.Tests.Ui;

public class RendererTests
{
    /// <summary>
    /// Used for its 4:3 size and to be recognised by reference in a recorded command.
    /// </summary>
    private sealed class FakeTexture(int w, int h) : IUiTexture
    {
        public int Width => w;
        public int Height => h;
    }

    /// <summary>A camera at z = -10 looking along +z, one world unit per screen pixel around the screen centre.</summary>
    private sealed class ParallelCamera : IScreenRayProvider
    {
        public bool TryScreenPointToRay(Vector2 p, out Vector3 origin, out Vector3 direction)
        {
            // Screen x and y are taken over as world x and y, so a canvas at scale 1 in a plane of
            // constant z is hit at its pixel coordinates.
            origin = new Vector3(p.X, p.Y, -10);
            direction = Vector3.UnitZ;
            return true;
        }
    }

    /// <summary>
    /// Allows 0.01 per component, since scaling and trigonometry leave small float errors that
    /// exact equality would reject.
    /// </summary>
    private static void Near(RectangleF expected, RectangleF actual)
    {
        Assert.True(Math.Abs(expected.X - actual.X) < 0.01f && Math.Abs(expected.Y - actual.Y) < 0.01f
            && Math.Abs(expected.Width - actual.Width) < 0.01f && Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"Expected {expected}, got {actual}");
    }

    [Fact]
    public void Canvases_paint_in_sort_order_with_masks_clipping_and_groups_fading_their_subtrees()
    {
        using var ui = new UiHarness(540, 960); // scale 0.5
        // Sort order 2 must bring this canvas last although its content is built first.
        var top = UiFactory.CreateCanvas("Top", sortOrder: 2);
        UiHarness.Add<Image>(UiHarness.Box("popup", top.Transform, 0, 0, 100, 100)).Color = Color.FromBytes(1, 1, 1, 255);
        var panel = UiHarness.Box("panel", ui.Root, 100, 200, 400, 300);
        var group = UiHarness.Add<CanvasGroup>(panel);
        group.Alpha = 0.5f;
        UiHarness.Add<Image>(panel).Color = Color.FromBytes(200, 0, 0, 255);
        UiHarness.Add<RectMask2D>(panel);
        // Reaches 50 units beyond the panel to the left and below, which gives the mask something
        // to cut.
        var inner = UiHarness.Box("inner", panel, -50, -50, 200, 200);
        var innerGroup = UiHarness.Add<CanvasGroup>(inner);
        innerGroup.Alpha = 0.5f;
        UiHarness.Add<Image>(inner).Color = Color.FromBytes(0, 200, 0, 200);
        var hidden = UiHarness.Box("hidden", panel, 0, 0, 10, 10);
        UiHarness.Add<Image>(hidden).Color = Color.FromBytes(9, 9, 9, 255);
        hidden.GameObject.SetActive(false);
        var invisible = UiHarness.Box("invisible", ui.Root, 0, 0, 10, 10);
        UiHarness.Add<Image>(invisible).Color = Color.Clear;

        // The list keeps the paint order, which the indexes used from here on rely on.
        var cmds = ui.Paint().Commands.Where(c => c.Kind == "rect").ToList();
        // Compared as the bytes that reach the screen.
        Assert.Equal(3, cmds.Count); // panel, inner, popup; hidden and fully clear images are not drawn
        // 255 × 0.5 = 127.5, which becomes 128.
        Assert.Equal(new Color32(200, 0, 0, 128), (Color32)cmds[0].Color);
        // Canvas units × 0.5, y turned over: the panel spans x 50..250, screen y 100..250 from the bottom.
        Assert.Equal(new RectangleF(50, 960 - 250, 200, 150), cmds[0].Bounds);
        Assert.Equal(new Color32(0, 200, 0, 50), (Color32)cmds[1].Color); // 200 × 0.5 × 0.5
        // The clip is the panel's rectangle and not the inner box, whose own left edge lies at x
        // 25.
        Assert.Equal(new RectangleF(50, 960 - 250, 200, 150), cmds[1].Clip);
        Assert.Equal(new Color32(1, 1, 1, 255), (Color32)cmds[2].Color);
        // The popup hangs under another canvas, so neither the panel's mask nor its fading reaches
        // it: the clip is the whole screen and alpha stays 255.
        Assert.Equal(new RectangleF(0, 0, 540, 960), cmds[2].Clip);
    }

    [Fact]
    public void Images_keep_their_aspect_and_fill_partly()
    {
        using var ui = new UiHarness();
        var texture = new FakeTexture(800, 600);
        var rt = UiHarness.Box("picture", ui.Root, 0, 0, 400, 400);
        var image = UiHarness.Add<Image>(rt);
        image.Sprite = Sprite.Create(texture);
        image.PreserveAspect = true;
        // The width is the tighter side: 400 / 800 = 0.5, so the height becomes 600 × 0.5 = 300
        // and 100 units stay empty above.
        var cmd = Assert.Single(ui.Paint().Commands, c => c.Kind == "texture");
        // Kept at 4:3 inside the square, placed by the pivot (bottom-left here).
        Assert.Equal(new RectangleF(0, 1920 - 300, 400, 300), cmd.Bounds);
        Assert.Same(texture, cmd.Texture);

        // Switched off so that the fill amounts count from the full 400 × 400 box.
        image.PreserveAspect = false;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        cmd = Assert.Single(ui.Paint().Commands, c => c.Kind == "texture");
        Assert.Equal(new RectangleF(0, 1520, 100, 400), cmd.Bounds);
        // The texture is cut to the same quarter as the box; with the full width the picture would
        // be squeezed into 100 pixels.
        Assert.Equal(new RectangleF(0, 0, 0.25f, 1), cmd.Uv);

        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2; // from the top, clockwise
        image.FillAmount = 0.25f;
        var fan = Assert.Single(ui.Paint().Commands, c => c.Kind == "fan");
        Near(new RectangleF(200, 1520, 200, 200), fan.Bounds); // the top-right quarter
        // The polygon is in the image's local units with y up; with the pivot at the bottom-left
        // they run from 0 to 400.
        var polygon = image.RadialPolygon(rt.Rect);
        Assert.Equal(new Vector2(200, 200), polygon[0]); // the centre of the 400 × 400 rect
        // The quarter turn from the top passes this corner half-way. Without a point of its own
        // there, a straight edge from top to side would cut the corner off.
        Assert.Contains(polygon, p => Vector2.Distance(p, new Vector2(400, 400)) < 0.01f); // the top-right corner is part of the fan
    }

    [Fact]
    public void A_world_space_canvas_reports_its_corners_is_hit_by_rays_and_paints_into_a_texture()
    {
        using var ui = new UiHarness();
        var canvas = UiFactory.CreateCanvas("Info", RenderMode.WorldSpace);
        var root = canvas.RectTransform;
        // 1000 × 500 units at 0.001 reach 0.5 and 0.25 to either side of the position (2, 1, 3),
        // which gives the corners checked below: index 0 is the bottom-left one, index 2 the
        // top-right one.
        root.SizeDelta = new Vector2(1000, 500);
        root.LocalScale = new Vector3(0.001f, 0.001f, 0.001f); // 1 m × 0.5 m
        root.Position = new Vector3(2, 1, 3);
        // Covers x 100 to 300 and y 100 to 200, so its centre (200, 150) lies at (-300, -100) from
        // the canvas centre (500, 250).
        var buttonRt = UiHarness.Box("info button", canvas.Transform, 100, 100, 200, 100);
        UiHarness.Add<Image>(buttonRt);
        var counter = UiHarness.Add<ClickCounter>(buttonRt);
        var button = UiHarness.Add<Platform.Ui.Controls.Button>(buttonRt);
        button.OnClick.AddListener(counter.Count);
        Canvas.ForceUpdateCanvases();

        var corners = canvas.GetWorldCorners();
        Assert.Equal(new Vector3(1.5f, 0.75f, 3), corners[0], new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(2.5f, 1.25f, 3), corners[2], new Vector3Comparer(1e-4f));

        // The button's centre: canvas units (-300, -100) from the canvas centre.
        var target = new Vector3(2 - 0.3f, 1 - 0.1f, 3);
        // The ray starts 5 units in front of the canvas plane and runs straight at it, hence the
        // distance of 5.
        var hits = UiRaycaster.RaycastWorld(canvas, target - new Vector3(0, 0, 5), Vector3.UnitZ);
        Assert.Equal("info button", hits[0].GameObject.Name);
        Assert.Equal(5f, hits[0].Distance, 4);
        Assert.Empty(UiRaycaster.RaycastWorld(canvas, target + new Vector3(0, 0, 1), Vector3.UnitZ)); // behind the ray

        var painter = new RecordingPainter();
        // Painting into a texture leaves the canvas's place in the world aside: 1000 × 500 units
        // go onto 500 × 250 pixels, so the button's upper edge at 200 units lies 100 pixels above
        // the bottom.
        UiRenderer.PaintCanvas(canvas, painter, 500, 250);
        var rect = Assert.Single(painter.Commands, c => c.Kind == "rect");
        Near(new RectangleF(50, 250 - 100, 100, 50), rect.Bounds);

        // A tap through the event camera presses the button on the model.
        UiSystem.Current.EventCamera = new ParallelCamera();
        // Centred on the 1080 × 1920 screen at scale 1, one canvas unit is one pixel under the
        // parallel camera, and the plane at z = 0 lies 10 units ahead of its rays. Both settings
        // must be in place before the tap.
        root.Position = new Vector3(540, 960, 0);
        root.LocalScale = Vector3.One;
        ui.Tap(new Vector2(540 - 300, 960 - 100));
        Assert.Equal(1, counter.Clicks);

        // The same point through a camera, in the button's own units from its bottom-left pivot.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(buttonRt, new Vector2(540 - 300, 960 - 100), new ParallelCamera(), out var local));
        // The tapped point is the button's centre, so half of its 200 × 100 size is expected.
        Assert.Equal(100f, local.X, 3);
        Assert.Equal(50f, local.Y, 3);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(buttonRt, new Vector2(240, 860), new SideCamera(), out _));
    }

    /// <summary>Rays that run along the canvas plane and so never meet it.</summary>
    private sealed class SideCamera : IScreenRayProvider
    {
        /// <summary>
        /// Reports success because a ray does exist; the conversion that uses it has to fail at the
        /// plane instead.
        /// </summary>
        public bool TryScreenPointToRay(Vector2 p, out Vector3 origin, out Vector3 direction)
        {
            // Starting at z = 0 matches the plane the canvas was moved to before this camera is
            // used.
            origin = new Vector3(p.X, p.Y, 0);
            direction = Vector3.UnitX;
            return true;
        }
    }
}

/// <summary>A film's black backdrop is left unpainted only where the film's frame paints every one of its pixels, opaque, after it.</summary>
public class CoveredBackdropTests
{
    /// <summary>
    /// Stands in for a film whose only changing property is CanDraw. Draw can stay empty because
    /// the test looks at recorded commands and not at pixels.
    /// </summary>
    public sealed class Frames : IChangingTexture
    {
        public int Width => 64;
        public int Height => 36;
        public long Revision => 1;
        public bool CanDraw { get; set; } = true;
        public Raylib_cs.Texture2D? GetGpuTexture() => null;
        public bool IsFlippedVertically => false;
        public void Draw(Raylib_cs.Rectangle rect, RectangleF uv, Raylib_cs.Color tint) { }
    }

    /// <summary>
    /// Handed to each case after the tree is built, so a case can alter one part: Root holds
    /// Backdrop and then Container, and Container holds Film.
    /// </summary>
    public sealed record Stage(RectTransform Root, Image Backdrop, RectTransform Container, RawImage Film, Frames Frames);

    /// <summary>
    /// The flag says whether the backdrop must still be painted. Bars, partial alpha, a missing
    /// frame or the wrong order would let something behind show, for instance 32 units at each side
    /// when the film spans 0.1 to 0.9 of 320. The clipped case expects painting even though its
    /// mask is as large as the film, so a clip on the film is enough to keep the backdrop.
    /// </summary>
    public static TheoryData<string, Action<Stage>, bool> Cases => new()
    {
        { "the film over all of it", _ => { }, false },
        { "the film and backdrop turned together", s => s.Root.LocalEulerAngles = new Vector3(0, 0, 90), false },
        { "no frame yet", s => s.Frames.CanDraw = false, true },
        { "a narrower film, bars at its sides", s => ((RectTransform)s.Film.Transform).SetPlacement(new Vector2(0.1f, 0), new Vector2(0.9f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero), true },
        { "the film fading", s => s.Container.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f, true },
        { "the whole stage fading", s => s.Root.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f, true },
        { "a tinted film", s => s.Film.Color = new Color(1, 1, 1, 0.6f), true },
        { "the film clipped", s => s.Container.GameObject.AddComponent<RectMask2D>(), true },
        { "the film beneath it", s => s.Container.SetSiblingIndex(0), true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_backdrop_is_painted_unless_the_film_covers_it(string situation, Action<Stage> arrange, bool painted)
    {
        using var ui = new UiHarness(540, 960);
        var root = UiHarness.Box("Stage", ui.Root, 100, 300, 320, 180);
        var backdrop = UiFactory.Create<Image>("Backdrop", root);
        backdrop.Color = Color.Black;
        Fill(backdrop.RectTransform);
        var container = (RectTransform)UiFactory.CreateObject("Container", root).Transform;
        Fill(container);
        var frames = new Frames();
        var film = UiFactory.Create<RawImage>("Film", container);
        film.Texture = frames;
        Fill(film.RectTransform);
        // Names the graphic that may make the backdrop needless; it is set before the case is
        // arranged, so every case starts from a fully covered backdrop.
        backdrop.CoveredBy = film;
        arrange(new Stage(root, backdrop, container, film, frames));
        ui.Step();

        var commands = ui.Paint().Commands;
        // Alpha is set to 1 before comparing, so a black backdrop faded to half by its group still
        // counts as painted.
        Assert.True(painted == commands.Any(c => c.Kind == "rect" && c.Color with { A = 1 } == Color.Black), situation);
        // The film's own command is expected in every case, also when CanDraw is false.
        Assert.Contains(commands, c => c.Kind == "texture" && c.Texture == frames);
    }

    /// <summary>
    /// Anchors at both corners with no extra size give the child exactly its parent's rectangle, so
    /// film and backdrop coincide until a case moves one of them.
    /// </summary>
    private static void Fill(RectTransform rt) => rt.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
}
