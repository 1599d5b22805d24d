/*
 * Renders small lit scenes through ToolsHandler and ModelPhotos, then decodes the PNG files they
 * write and checks size, alpha, colour and framing. xUnit builds a new instance for each test, so
 * the constructor gives each case its own world, window, handler and picture folder, while
 * DeviceScreen.Current is static state that it sets again each time. Single pictures are taken by
 * direct calls, model photos through Photograph, which steps a coroutine frame by frame, and the
 * exhibit tests wait until ModelPhotos reports done. OpaqueBounds turns a transparent photo into
 * the rectangle that the framing checks use.
 */
using System.Numerics;
using Guide.App;
using Guide.Models;
using Platform.Host;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Platform.World;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>Camera pictures rendered in this process's window and read back from the PNG files written.</summary>
[Collection("Window")]
public sealed class CameraPictureWindowTests : IDisposable
{
    // MODEL_PHOTOS_REGENERATE=1 writes the demo models' photos into assets/Previews of the repository.
    private static readonly bool Regenerate = Environment.GetEnvironmentVariable("MODEL_PHOTOS_REGENERATE") == "1";

    /// <summary>
    /// Field initialisers run in the order they are written, so the world exists before the window
    /// opens, and both exist before the constructor body adds anything to them.
    /// </summary>
    private readonly GuideWorld world = new();
    /// <summary>
    /// The window is much smaller than the pictures asked for: their expected sizes follow the
    /// DeviceScreen values set in the constructor, not these 320 x 240 pixels.
    /// </summary>
    private readonly DesktopWindow window = DesktopWindow.Open(new WindowOptions { Width = 320, Height = 240, VSync = false, Msaa4x = false, Resizable = false });
    private readonly ToolsHandler tools;
    private readonly string folder;

    public CameraPictureWindowTests()
    {
        tools = world.Add<ToolsHandler>("Tools");
        folder = Path.Combine(world.Root, "pictures");
        Directory.CreateDirectory(folder);
        // This size is the base of the expected picture sizes: scale 0.5 gives 540 x 960 and scale
        // 0.25 gives 270 x 480. Changing it breaks the fixed pixel positions in the tests, such as
        // (270, 480) for the middle.
        DeviceScreen.Current.Width = 1080;
        DeviceScreen.Current.Height = 1920;
        new GameObject("Sun") { Transform = { EulerAngles = new Vector3(40, 30, 0) } }.AddComponent<Light>();
    }

    public void Dispose()
    {
        // Torn down in the reverse order of creation: the window first, then the world.
        window.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// Only the position is set and the rotation stays at its default, so a camera at z = -4 looks
    /// at a cube left at the origin. The solid background gives the tests a known colour to compare
    /// with.
    /// </summary>
    private static Camera Camera(Vector3 position, Color background)
    {
        var camera = new GameObject("PhotoCamera").AddComponent<Camera>();
        camera.Transform.Position = position;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        return camera;
    }

    /// <summary>
    /// The cube gets a new material of its own, so a test can change its blend mode and alpha
    /// afterwards. It stays at the default position, which the cameras at z = -4 have in the middle
    /// of the picture.
    /// </summary>
    private static GameObject RedCube()
    {
        var cube = Primitives.Cube();
        cube.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = new Color(0.9f, 0.1f, 0.1f) };
        return cube;
    }

    /// <summary>
    /// This method hides the class System.IO.File within the tests, which is why file calls here
    /// are written with their full name. The name may contain a subfolder, as in
    /// "taken/picture.png"; nothing is created by asking for a path.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    [Fact]
    public void A_transparent_picture_at_half_scale_is_opaque_on_the_model_and_fully_clear_around_it()
    {
        RedCube();
        var camera = Camera(new Vector3(0, 0, -4), Color.FromBytes(30, 160, 40, 255));

        Assert.True(tools.saveScreenShotFromCamera_v1(camera, File("clear.png"), true, 0.5f));

        using var png = SKBitmap.Decode(File("clear.png"));
        Assert.Equal((540, 960), (png.Width, png.Height));
        Assert.Equal(0, png.GetPixel(10, 10).Alpha);
        Assert.Equal(0, png.GetPixel(530, 950).Alpha);
        var middle = png.GetPixel(270, 480);
        Assert.Equal(255, middle.Alpha);
        // The limits are loose because lighting changes the material's red, but green below 60
        // still rules out the background's green of 160 shining through.
        Assert.True(middle.Red > 120 && middle.Green < 60 && middle.Blue < 60, $"the cube's colour, got {middle}");
        // Only fully clear or fully opaque pixels away from the cube's edges.
        int partial = 0;
        // Every fourth pixel in both directions is sampled: 135 columns by 240 rows, so 32400
        // samples, of which fewer than 60 may be half clear. That leaves room for smoothed cube
        // edges but not for a half-clear face or background.
        for (int y = 0; y < png.Height; y += 4)
            for (int x = 0; x < png.Width; x += 4)
                if (png.GetPixel(x, y).Alpha is > 0 and < 255) partial++;
        Assert.True(partial < 60, $"{partial} half-clear pixels");
        // The camera was active before the call, so a transparent picture switches it off. The
        // search below includes inactive objects and would also find a helper camera left behind.
        Assert.False(camera.GameObject.ActiveSelf);
        Assert.Single(Runtime.Current.FindObjectsOfType<Camera>(true));
    }

    [Fact]
    public void A_half_transparent_surface_keeps_its_own_colour_at_half_alpha_in_a_transparent_picture()
    {
        var cube = RedCube();
        var camera = Camera(new Vector3(0, 0, -4), Color.FromBytes(30, 160, 40, 255));
        Assert.True(tools.saveScreenShotFromCamera_v1(camera, File("solid.png"), true, 0.5f));
        // This is the material object the cube is drawn with, so changing its mode and colour
        // changes the next picture without assigning it back.
        var material = cube.GetComponent<MeshRenderer>()!.SharedMaterial!;
        StandardShaderModes.Apply(material, StandardBlendMode.Fade);
        material.Color = material.Color with { A = 0.5f };
        // The first transparent picture left the camera inactive, so it is switched on again to
        // take both pictures under the same conditions.
        camera.GameObject.SetActive(true);
        Assert.True(tools.saveScreenShotFromCamera_v1(camera, File("half.png"), true, 0.5f));

        using var solid = SKBitmap.Decode(File("solid.png"));
        using var half = SKBitmap.Decode(File("half.png"));
        SKColor s = solid.GetPixel(270, 480), h = half.GetPixel(270, 480);
        Assert.Equal(255, s.Alpha);
        // An alpha of 0.5 is 127.5 of 255, so the range allows about ten steps either way.
        Assert.InRange(h.Alpha, 118, 138);
        // Taken apart from the background it was drawn over, the surface has the colour it has when solid, not half of it.
        Assert.True(Math.Abs(h.Red - s.Red) <= 12 && Math.Abs(h.Green - s.Green) <= 12 && Math.Abs(h.Blue - s.Blue) <= 12, $"solid {s}, half transparent {h}");
    }

    [Fact]
    public void An_opaque_picture_keeps_the_camera_background_at_the_scaled_or_screen_size()
    {
        RedCube();
        var camera = Camera(new Vector3(0, 0, -4), Color.FromBytes(30, 160, 40, 255));

        Assert.True(tools.saveScreenShotFromCamera_v1(camera, File("opaque.png"), false, 0.25f));
        Assert.True(tools.saveScreenshotFromCamera(camera, File("screen.png")));
        var picture = tools.getScreenshotFromCamera(camera)!;

        using var quarter = SKBitmap.Decode(File("opaque.png"));
        using var full = SKBitmap.Decode(File("screen.png"));
        Assert.Equal((270, 480), (quarter.Width, quarter.Height));
        Assert.Equal((1080, 1920), (full.Width, full.Height));
        Assert.Equal((1080, 1920), (picture.Width, picture.Height));
        // Both files are checked at places relative to their size. The corner must match the
        // background exactly, since the clear colour is not lit, while the cube's colour is only
        // held to limits.
        foreach (var png in new[] { quarter, full })
        {
            Assert.Equal(new SKColor(30, 160, 40, 255), png.GetPixel(2, 2));
            var middle = png.GetPixel(png.Width / 2, png.Height / 2);
            Assert.True(middle.Red > 120 && middle.Green < 60, $"the cube's colour, got {middle}");
        }
        Assert.Equal(picture.GetPixel(540, 960), picture.GetPixel(540, 961));
        // Unlike the transparent picture, an opaque one taken by a direct call leaves the camera
        // active.
        Assert.True(camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_picture_that_cannot_be_written_reports_failure_and_leaves_no_file_behind()
    {
        RedCube();
        var camera = Camera(new Vector3(0, 0, -4), Color.Black);
        // Two different obstacles: a path below "taken" cannot exist because "taken" is a file,
        // and "folder.png" cannot be written as a file because it is a directory.
        System.IO.File.WriteAllText(File("taken"), "a file, not a folder");
        Directory.CreateDirectory(File("folder.png"));

        Assert.False(tools.saveScreenShotFromCamera_v1(camera, File("taken/picture.png"), true, 0.5f));
        Assert.False(tools.saveScreenshotFromCamera(camera, File("folder.png")));

        // The listing has no guaranteed order, so the names are sorted. Comparing the whole list
        // also catches a partly written or temporary file left beside the target.
        Assert.Equal(new[] { "folder.png", "taken" }, Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetFileSystemEntries(File("folder.png")));
        Assert.True(world.LogSink.Contains("Error saving camera picture"));
    }

    /// <summary>
    /// The coroutine moves on only as frames are run, so this steps the world by hand until the
    /// task is done. The limit of ten frames turns a coroutine that never ends into a failed
    /// assertion instead of a hanging test.
    /// </summary>
    private void Photograph(GameObject model, Camera camera, string path, bool transparent)
    {
        var task = tools.StartTask(tools.saveScreenShotFromCameraCoroutine(model, camera, path, transparent));
        for (int i = 0; i < 10 && !task.IsDone; i++) world.Frames(1);
        Assert.True(task.IsDone);
    }

    [Theory]
    [InlineData("Amphora")]
    [InlineData("Bueste")]
    [InlineData("Globus")]
    [InlineData("Laterne")]
    [InlineData("Obelisk")]
    public void The_model_photo_frames_the_whole_model_and_puts_it_and_the_camera_back(string id)
    {
        // Regenerated photos are made at half the screen size, so they come out at 270 x 480
        // instead of 540 x 960. This must happen before the photo is taken; the constructor
        // restores the size for the next case.
        if (Regenerate)
        {
            DeviceScreen.Current.Width = 540;
            DeviceScreen.Current.Height = 960;
        }
        var holder = new GameObject("Objects");
        var model = EngineObject.Instantiate(ExhibitModels.Template(id)!, holder.Transform);
        // The model starts away from the origin and turned, so a photo that did not restore its
        // place and rotation would be noticed.
        model.Transform.Position = new Vector3(1.5f, 0, 3);
        model.Transform.EulerAngles = new Vector3(0, 30, 0);
        var camera = Camera(new Vector3(0, 1.4f, 0), Color.Black);
        camera.GameObject.SetActive(false);
        var path = File(id + ".png");

        Photograph(model, camera, path, transparent: true);

        Assert.Equal(new Vector3(1.5f, 0, 3), model.Transform.Position);
        Assert.Equal(30, model.Transform.EulerAngles.Y, 3);
        // The camera is expected at the origin afterwards, not at its starting height of 1.4, and
        // inactive as it was before.
        Assert.Equal(Vector3.Zero, camera.Transform.Position);
        Assert.False(camera.GameObject.ActiveSelf);
        using var png = SKBitmap.Decode(path);
        Assert.Equal((Screen.Width / 2, Screen.Height / 2), (png.Width, png.Height));
        var (left, right, top, bottom) = OpaqueBounds(png);
        var frame = $"model in x {left}..{right}, y {top}..{bottom} of {png.Width} x {png.Height}";
        Assert.True(left > 0 && top > 0 && right < png.Width - 1 && bottom < png.Height - 1, "touches an edge: " + frame);
        // Filling half of one axis is enough, because a tall model fills the height and a wide one
        // the width. The bounds are inclusive, hence the + 1.
        Assert.True(right - left + 1 >= png.Width / 2 || bottom - top + 1 >= png.Height / 2, "too small: " + frame);
        // Comes after all the checks, so a photo that fails one of them does not replace the
        // picture in the repository.
        if (Regenerate) System.IO.File.Copy(path, Path.Combine(RepositoryAssets(), "Previews", id + ".png"), overwrite: true);
    }

    [Fact]
    public void The_model_photo_shows_the_model_from_behind_turned_a_little_past_half_a_turn()
    {
        // A blue block behind a red one, seen from the front; the photo turns the model by -192 degrees.
        var model = new GameObject("TwoBlocks");
        foreach (var (z, colour) in new[] { (-0.4f, new Color(0.9f, 0.1f, 0.1f)), (0.4f, new Color(0.1f, 0.1f, 0.9f)) })
        {
            var block = Primitives.Cube();
            // Passing false keeps the block's values local to the parent. At height 0.5 with a
            // scale of 1 the blocks stand on the ground, and their depth of 0.3 leaves a gap
            // between -0.25 and 0.25.
            block.Transform.SetParent(model.Transform, false);
            block.Transform.LocalPosition = new Vector3(0, 0.5f, z);
            block.Transform.LocalScale = new Vector3(0.6f, 1f, 0.3f);
            block.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(Shader.Find("Standard")!) { Color = colour };
        }
        var camera = Camera(new Vector3(0, 1.4f, 0), Color.Black);
        camera.GameObject.SetActive(false);

        Photograph(model, camera, File("two-blocks.png"), transparent: false);

        using var png = SKBitmap.Decode(File("two-blocks.png"));
        int red = 0, blue = 0, redLeft = 0, redRight = 0;
        for (int y = 0; y < png.Height; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                var p = png.GetPixel(x, y);
                // Comparing channels by ratio keeps the count independent of shading: the
                // materials have nine parts to one. The added 20 keeps out the black background,
                // since 0 > 20 is false, and near-black pixels.
                if (p.Blue > 2 * p.Red + 20) blue++;
                else if (p.Red > 2 * p.Blue + 20)
                {
                    red++;
                    if (x < png.Width / 2) redLeft++; else redRight++;
                }
            }
        // The blue block, at the back, faces the camera; of the red one only a side shows, on one side.
        Assert.True(blue > 4 * red, $"{blue} blue and {red} red pixels");
        // The turn goes 12 degrees past half a turn, which lets the red block show beside the blue
        // one. Red must therefore appear, and lie wholly on one side or at least four to one.
        Assert.True(red > 0 && (redLeft == 0 || redRight == 0 || Math.Max(redLeft, redRight) > 4 * Math.Min(redLeft, redRight)), $"red left {redLeft}, right {redRight}");
    }

    [Fact]
    public void An_opaque_model_photo_hides_the_camera_again()
    {
        var model = EngineObject.Instantiate(ExhibitModels.Template("Obelisk")!);
        var camera = Camera(Vector3.Zero, Color.FromBytes(30, 160, 40, 255));
        camera.GameObject.SetActive(false);

        Photograph(model, camera, File("obelisk-opaque.png"), transparent: false);

        using var png = SKBitmap.Decode(File("obelisk-opaque.png"));
        Assert.Equal(new SKColor(30, 160, 40, 255), png.GetPixel(1, 1));
        Assert.NotEqual(new SKColor(30, 160, 40, 255), png.GetPixel(png.Width / 2, png.Height / 2));
        Assert.False(camera.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_exhibit_without_a_photo_gets_one_made_once_and_again_when_its_model_changes()
    {
        // Must come before ObjectController.instance is used below, which is taken to be set once
        // the controller has been added.
        world.Add<ObjectController>("Objects");
        var record = new GameObject("Saeule").AddComponent<Model>();
        record.id = "Saeule";
        ObjectController.instance!.models.Add(record);
        Directory.CreateDirectory(ExhibitModels.DownloadedFolder);
        System.IO.File.WriteAllBytes(ExhibitModels.DownloadedPath("Saeule"), GlbFiles.Block(0.4f, 1.5f, 0.4f, (0.8f, 0.1f, 0.6f)));
        // The photo folder may not exist yet, and Directory.GetFiles would throw then, so a
        // missing folder counts as no photos.
        string[] Photos() => Directory.Exists(ExhibitModels.PhotoFolder) ? Directory.GetFiles(ExhibitModels.PhotoFolder) : [];
        // Each call adds a new ModelPhotos, as a newly entered room would, and looks the preview
        // up again before any further frames run. The wait ends when that component reports done.
        ModelPhotos Take()
        {
            var photos = world.Add<ModelPhotos>("Photos");
            record.previewImage = ExhibitModels.Preview("Saeule");
            Assert.True(world.RunUntil(() => photos.done, 10), "the photo was not taken");
            return photos;
        }

        Take();
        var first = Assert.Single(Photos());
        Assert.Equal(ExhibitModels.PhotoPath("Saeule"), first);
        Assert.NotNull(record.previewImage);
        using (var png = SKBitmap.Decode(first))
        {
            // The block stands in the middle on a clear background, in its own colour.
            Assert.Equal(0, png.GetPixel(2, 2).Alpha);
            var middle = png.GetPixel(png.Width / 2, png.Height / 2);
            Assert.True(middle.Alpha == 255 && middle.Red > 90 && middle.Green < 60, $"the block's colour, got {middle}");
        }
        // The log line is the proof that a photo was really taken: one after the first room, still
        // one after the second, and two once the model file has changed.
        Assert.Single(world.LogSink.Lines, l => l.StartsWith("Made the model photo ", StringComparison.Ordinal));

        // Kept: the next room takes the stored photo.
        Take();
        Assert.Single(world.LogSink.Lines, l => l.StartsWith("Made the model photo ", StringComparison.Ordinal));

        // A new model: a new photo, and the old one goes.
        System.IO.File.WriteAllBytes(ExhibitModels.DownloadedPath("Saeule"), GlbFiles.Block(1.2f, 0.6f, 0.4f, (0.1f, 0.3f, 0.9f)));
        record.previewImage = null;
        Take();
        // The same id now leads to another file path, so the path depends on the model file and
        // not on the id alone. A single remaining file shows that the old photo was deleted.
        var second = Assert.Single(Photos());
        Assert.NotEqual(first, second);
        Assert.Equal(2, world.LogSink.Lines.Count(l => l.StartsWith("Made the model photo ", StringComparison.Ordinal)));
    }

    public static TheoryData<string, float, float, float, float> PhotoSizes => new()
    {
        // The field's controller, a hand's breadth of rounded parts with its origin off its middle;
        // then blocks (width, height, depth in metres), which fill their bounds, from a few
        // centimetres to a tower and a wide terrain. Last: the share of the picture's width or
        // height the model takes at least.
        { "controller", 0, 0, 0, 0.35f },
        { "Wuerfel", 0.03f, 0.03f, 0.03f, 0.7f },
        { "Saeule", 0.5f, 1.5f, 0.5f, 0.7f },
        { "Turm", 40, 80, 30, 0.7f },
        { "Gelaende", 300, 8, 200, 0.7f },
    };

    [Theory]
    [MemberData(nameof(PhotoSizes))]
    public void The_model_photo_shows_a_model_of_any_size_centred_and_filling_the_frame(string id, float width, float height, float depth, float fills)
    {
        world.Add<ObjectController>("Objects");
        var record = new GameObject(id).AddComponent<Model>();
        record.id = id;
        ObjectController.instance!.models.Add(record);
        Directory.CreateDirectory(ExhibitModels.DownloadedFolder);
        // A width of 0 marks the row that copies the ready-made controller model; the other rows
        // get a block generated from their measures.
        if (width == 0) System.IO.File.Copy(FieldModels.Controller, ExhibitModels.DownloadedPath(id));
        else System.IO.File.WriteAllBytes(ExhibitModels.DownloadedPath(id), GlbFiles.Block(width, height, depth, (0.8f, 0.5f, 0.1f)));
        var photos = world.Add<ModelPhotos>("Photos");
        Assert.True(world.RunUntil(() => photos.done, 30), "the photo was not taken");

        var path = ExhibitModels.PhotoPath(id)!;
        // MODEL_PHOTOS_KEEP=DIR keeps the photos for a look.
        if (Environment.GetEnvironmentVariable("MODEL_PHOTOS_KEEP") is { Length: > 0 } keep) System.IO.File.Copy(path, Path.Combine(Directory.CreateDirectory(keep).FullName, id + ".png"), overwrite: true);
        using var png = SKBitmap.Decode(path);
        var (left, right, top, bottom) = OpaqueBounds(png);
        var frame = $"model in x {left}..{right}, y {top}..{bottom} of {png.Width} x {png.Height}";
        // Has to come first, because an empty photo would pass the next checks: with a width of
        // 540 the bounds are 540 and -1, which touch no edge and have their middle at 269.5,
        // within 243..297.
        Assert.True(right >= 0, "nothing in the photo");
        Assert.True(left > 0 && top > 0 && right < png.Width - 1 && bottom < png.Height - 1, "touches an edge: " + frame);
        Assert.InRange((left + right) / 2f, png.Width * 0.45f, png.Width * 0.55f);
        Assert.InRange((top + bottom) / 2f, png.Height * 0.45f, png.Height * 0.55f);
        Assert.True(Math.Max(right - left, bottom - top) + 1 >= 0.3f * Math.Min(png.Width, png.Height), "too small: " + frame);
        // The share has to be reached on one axis only: a tower can meet it by its height, a wide
        // terrain by its width.
        Assert.True(right - left + 1 >= fills * png.Width || bottom - top + 1 >= fills * png.Height, "does not fill the frame: " + frame);
    }

    [Fact]
    public void A_textured_exhibit_is_photographed_with_its_texture()
    {
        world.Add<ObjectController>("Objects");
        var record = new GameObject("Tafel").AddComponent<Model>();
        record.id = "Tafel";
        ObjectController.instance!.models.Add(record);
        // A white block whose picture is black in its upper half.
        var picture = new Texture2D(64, 64);
        for (int y = 32; y < 64; y++)
            for (int x = 0; x < 64; x++) picture.SetPixel(x, y, Color.Black);
        Directory.CreateDirectory(ExhibitModels.DownloadedFolder);
        // The block's own colour is white, so a photo made without the texture would show a light
        // block and too few dark pixels.
        System.IO.File.WriteAllBytes(ExhibitModels.DownloadedPath("Tafel"), GlbFiles.Block(0.6f, 1.2f, 0.6f, (1, 1, 1), picture.EncodeToPNG()));
        var photos = world.Add<ModelPhotos>("Photos");
        Assert.True(world.RunUntil(() => photos.done, 30), "the photo was not taken");
        using var png = SKBitmap.Decode(ExhibitModels.PhotoPath("Tafel"));
        int dark = 0, shown = 0;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (png.GetPixel(x, y) is { Alpha: 255 } p)
                {
                    shown++;
                    if (p.Red < 40 && p.Green < 40 && p.Blue < 40) dark++;
                }
        // A quarter leaves room for faces and shading that do not split evenly into black and
        // white. With no opaque pixels at all, 0 > 0 is false and the test fails too.
        Assert.True(dark > shown / 4, $"{dark} of the block's {shown} pixels are dark");
    }

    private static string RepositoryAssets()
    {
        // Climbs from the test binaries' folder until one holds the solution file. Parent is null
        // at the root of the drive, which ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "ExhibitionGuide.sln"))) return Path.Combine(dir.FullName, "assets");
        throw new DirectoryNotFoundException("The repository lies not above the test binaries.");
    }

    /// <summary>The bounds of the photo's opaque pixels; right is -1 when there are none.</summary>
    private static (int Left, int Right, int Top, int Bottom) OpaqueBounds(SKBitmap png)
    {
        // The extremes start inverted, so the first pixel found sets all four and an empty photo
        // returns them unchanged. Alpha above 0 counts, so half-clear edge pixels widen the bounds
        // too.
        int left = png.Width, right = -1, top = png.Height, bottom = -1;
        for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
                if (png.GetPixel(x, y).Alpha > 0)
                {
                    left = Math.Min(left, x); right = Math.Max(right, x);
                    top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
        return (left, right, top, bottom);
    }
}
