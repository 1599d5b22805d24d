/*
 * Draws small scenes in a real window and checks the resulting pixels against values worked out
 * from the scene's geometry and colours. Each test starts a runtime, opens a window, places
 * cameras, lights and shapes through WorldScene, and only then calls Shoot, which saves the
 * picture and returns it for reading. Expected positions are either computed by hand for a 320 ×
 * 240 picture or taken from the camera's WorldToScreenPoint. Picture rows count from the top and
 * screen y from the bottom, so comparisons flip one of them. TintHandler is attached to cameras to
 * test image handlers.
 */
using System.Numerics;
using Platform.Tests.Host;
using Platform.Scenes;
using Platform.World;
using SkiaSharp;

namespace Platform.Tests.World;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they change
/// static state such as RenderSettings and RenderTexture.Active.
/// </summary>
[Collection("Window")]
public sealed class WorldRenderingTests : IDisposable
{
    // WORLD_TEST_PICTURES=DIR keeps the pictures for a look.
    private readonly string? keep = Environment.GetEnvironmentVariable("WORLD_TEST_PICTURES");
    /// <summary>
    /// Holds the pictures of one test. With the variable set, the tests share the named folder, so
    /// each picture needs a file name of its own or it overwrites another.
    /// </summary>
    private readonly string folder;

    public WorldRenderingTests()
        => folder = keep != null ? Directory.CreateDirectory(keep).FullName : Directory.CreateTempSubdirectory("world-render-").FullName;

    public void Dispose()
    {
        // Only the temporary folder is removed; a folder named by the variable stays with its
        // contents.
        if (keep == null) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Inside this class the name File means this method, so the framework's class has to be
    /// written as System.IO.File.
    /// </summary>
    private string File(string name) => Path.Combine(folder, name);

    [WindowFact]
    public void A_red_cube_in_front_of_the_camera_fills_the_middle_of_the_picture()
    {
        using var t = new TestRuntime();
        // Declared after the runtime, so it is disposed before it; the other tests keep the same
        // order.
        using var window = WorldScene.OpenWindow();
        WorldScene.Camera(new Vector3(0, 0, -3));
        WorldScene.Sun(new Vector3(30, 20, 0));
        WorldScene.Shape(PrimitiveType.Cube, Vector3.Zero, Color.Red, "Unlit/Color");

        var picture = WorldScene.Shoot(window, File("cube.png"));

        var middle = picture[160, 120];
        // The unlit shader ignores the sun, so the colour can be compared exactly rather than
        // within a range.
        Assert.Equal((255, 0, 0), (middle.Red, middle.Green, middle.Blue));
        Assert.Equal(SKColors.White, picture[5, 5]);
        // A unit cube 2.5 m in front of the near face fills about 1/(2 * 2.5 * tan 30°) of the height.
        int red = 0;
        for (int y = 0; y < picture.Height; y++) if (picture[160, y].Red == 255 && picture[160, y].Green == 0) red++;
        // 1 / (2 · 2.5 · 0.577) is about 0.346, and 0.346 of 240 rows is about 83. The range
        // leaves some room on both sides.
        Assert.InRange(red, 75, 95);
    }

    [WindowFact]
    public void A_mesh_of_more_vertices_than_16_bit_indices_reach_is_drawn_whole_with_its_triangles_in_any_order()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        WorldScene.Camera(new Vector3(0, 0, -3));
        // A 2 m square of 320 × 320 quads facing the camera (103,041 vertices), its triangles shuffled,
        // so that every piece of it sent to the GPU takes vertices from all over the square.
        const int n = 320;
        // 321 × 321 points, row by row from the bottom left, so the point at column x and row y
        // has index y · 321 + x.
        var positions = new Vector3[(n + 1) * (n + 1)];
        for (int y = 0; y <= n; y++)
            for (int x = 0; x <= n; x++) positions[y * (n + 1) + x] = new Vector3(2f * x / n - 1, 2f * y / n - 1, 0);
        var triangles = new List<int[]>();
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // a and b are the lower corners of the quad, c and d the upper ones. Both
                // triangles below run clockwise as the camera sees them, so they face the same
                // way.
                int a = y * (n + 1) + x, b = a + 1, c = a + n + 1, d = c + 1;
                triangles.Add([a, c, b]);
                triangles.Add([b, c, d]);
            }
        var order = triangles.ToArray();
        // A fixed seed gives the same order on each run. Whole triangles change places while their
        // three indices keep their order, so the winding survives.
        new Random(7).Shuffle(order);
        var mesh = new Mesh("Square");
        mesh.SetData(positions, null, null, order.SelectMany(c => c).ToArray());
        var square = new GameObject("Square");
        square.AddComponent<MeshFilter>().SharedMesh = mesh;
        square.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.Find("Unlit/Color")!) { Color = Color.Red };

        var picture = WorldScene.Shoot(window, File("square.png"));

        // 2 m at 3 m fill 2 / (2 · 3 · tan 30°) of the height: 139 of 240 pixels.
        for (int y = 120 - 62; y <= 120 + 62; y++)
            for (int x = 160 - 62; x <= 160 + 62; x++)
                Assert.True(picture[x, y].Red == 255 && picture[x, y].Green == 0, $"({x}, {y}) is not red");
        // The square reaches about 69 pixels from the centre. The loop above stops at 62 and these
        // points lie at 76, which leaves about 7 pixels of tolerance on either side of the edge.
        foreach (var (x, y) in new[] { (160 - 76, 120), (160 + 76, 120), (160, 120 - 76), (160, 120 + 76) })
            Assert.Equal(SKColors.White, picture[x, y]);
    }

    [WindowFact]
    public void The_scene_is_left_handed_on_screen_x_right_y_up_for_a_camera_looking_along_z()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        var camera = WorldScene.Camera(new Vector3(0, 0, -10));
        WorldScene.Shape(PrimitiveType.Cube, new Vector3(2, 0, 0), Color.Red, "Unlit/Color");
        WorldScene.Shape(PrimitiveType.Cube, new Vector3(0, 2, 0), Color.Blue, "Unlit/Color");

        var picture = WorldScene.Shoot(window, File("axes.png"));

        var red = picture.Find(c => c.Red > 200 && c.Green < 60 && c.Blue < 60);
        var blue = picture.Find(c => c.Blue > 200 && c.Red < 60 && c.Green < 60);
        Assert.NotNull(red);
        Assert.NotNull(blue);
        // At distance 10, 2 m come to 2 / 10 · 120 / tan 30°, about 42 pixels, which puts red near
        // x = 202 and blue near row 78.
        Assert.True(red!.Value.X > 200 && Math.Abs(red.Value.Y - 120) < 10, $"+x is right of the centre, got {red}");
        Assert.True(blue!.Value.Y < 80 && Math.Abs(blue.Value.X - 160) < 10, $"+y is above the centre (picture rows run down), got {blue}");
        // The projection helpers agree with the pixels (screen y runs up from the bottom).
        var projected = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        // The projected point is the cube's centre, while the pixels show its faces in
        // perspective, hence the 3 pixels of tolerance.
        Assert.InRange(projected.X, red.Value.X - 3, red.Value.X + 3);
        Assert.InRange(picture.Height - projected.Y, red.Value.Y - 3, red.Value.Y + 3);
    }

    [WindowFact]
    public void Fade_and_transparent_materials_blend_with_what_lies_behind()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        WorldScene.Camera(new Vector3(0, 0, -3));
        // Ambient light is static and outlives this test, so the finally block puts a fixed colour
        // back even when an assertion fails.
        RenderSettings.AmbientLight = Color.White;
        try
        {
            var fade = WorldScene.Shape(PrimitiveType.Cube, new Vector3(-0.6f, 0, 0), new Color(1, 0, 0, 0.5f));
            StandardShaderModes.Apply(fade.GetComponent<MeshRenderer>()!.SharedMaterial!, StandardBlendMode.Fade);
            var clear = WorldScene.Shape(PrimitiveType.Cube, new Vector3(0.6f, 0, 0), new Color(0, 0, 1, 0.25f));
            StandardShaderModes.Apply(clear.GetComponent<MeshRenderer>()!.SharedMaterial!, StandardBlendMode.Transparent);
            foreach (var go in new[] { fade, clear })
                go.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_Glossiness", 0);

            var picture = WorldScene.Shoot(window, File("blend.png"));

            // No light but a white ambient: the front face shows its own colour, blended over white.
            var left = picture[160 - 45, 120];
            // Half red over white gives 255 for red and about 128 for green and blue.
            Assert.InRange(left.Red, 240, 255);
            Assert.InRange(left.Green, 110, 145);
            Assert.InRange(left.Blue, 110, 145);
            // Premultiplied: 0.25 of blue added to 0.75 of white.
            var right = picture[160 + 45, 120];
            // Red keeps 0.75 of the white, about 191. Blue gets 0.25 from the cube and 0.75 from
            // the white, which makes it full again.
            Assert.InRange(right.Red, 175, 205);
            Assert.InRange(right.Blue, 240, 255);
        }
        finally { RenderSettings.AmbientLight = new Color(0.36f, 0.37f, 0.40f); }
    }

    [WindowFact]
    public void A_camera_renders_into_its_texture_which_reads_back_to_png()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        var target = new RenderTexture(64, 32);
        var camera = WorldScene.Camera(new Vector3(0, 0, -3));
        camera.TargetTexture = target;
        camera.BackgroundColor = Color.Green;
        WorldScene.Shape(PrimitiveType.Cube, new Vector3(0, 0.6f, 0), Color.Blue, "Unlit/Color");

        // Shoot runs the frame in which the camera fills its texture, so it must come before the
        // read below.
        WorldScene.Shoot(window, File("window.png"));
        // ReadPixels takes its pixels from the active render texture. As that is static, it is set
        // back to null after the read.
        RenderTexture.Active = target;
        var texture = new Texture2D(64, 32, TextureFormat.RGB24);
        texture.ReadPixels(new Rect(0, 0, 64, 32), 0, 0);
        RenderTexture.Active = null;
        System.IO.File.WriteAllBytes(File("target.png"), texture.EncodeToPNG());

        var png = Picture.Load(File("target.png"));
        Assert.Equal((64, 32), (png.Width, png.Height));
        // The cube sits above the centre and covers roughly rows 4 to 15 of 32 and columns 27 to
        // 37 of 64. Blue near the top and green near the bottom show that the picture is not
        // upside down; column 2 lies beside the cube.
        Assert.Equal(new SKColor(0, 0, 255), png[32, 4]);
        Assert.Equal(new SKColor(0, 255, 0), png[32, 28]);
        Assert.Equal(new SKColor(0, 255, 0), png[2, 4]);
        // The window itself was not drawn into by the camera.
        Assert.Equal(SKColors.Black, Picture.Load(File("window.png"))[160, 120]);
    }

    [WindowFact]
    public void The_directional_light_casts_a_shadow_on_the_floor_under_a_cube()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        // Looks from the side at the middle of the shadow, so the floating cube does not hide it.
        // Light falling at 60° from a height of 1.5 m moves 1.5 / tan 60°, about 0.87 m, along z.
        var camera = WorldScene.Camera(new Vector3(4, 4, 0.87f), new Vector3(0, 0, 0.87f));
        camera.BackgroundColor = Color.Black;
        WorldScene.Sun(new Vector3(60, 0, 0), LightShadows.Hard);
        var floor = WorldScene.Shape(PrimitiveType.Plane, Vector3.Zero, Color.White);
        floor.Transform.LocalScale = new Vector3(0.5f, 1, 0.5f);
        WorldScene.Shape(PrimitiveType.Cube, new Vector3(0, 1.5f, 0), Color.Red);

        var picture = WorldScene.Shoot(window, File("shadow.png"));

        var shadowed = Brightness(picture, camera, new Vector3(0, 0, 0.87f));
        // The shadow covers about z 0.08 to 1.65 and x -0.5 to 0.5. This point lies outside it in
        // z, and the next one outside it in x.
        var lit = Brightness(picture, camera, new Vector3(0, 0, -1.2f));
        var litOtherSide = Brightness(picture, camera, new Vector3(-1.5f, 0, 0.87f));
        Assert.True(shadowed < 0.6f * lit && shadowed < 0.6f * litOtherSide, $"shadow {shadowed}, lit floor {lit} and {litOtherSide}");
    }

    [WindowFact]
    public void A_post_render_handler_gets_the_picture_and_writes_the_result()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        var camera = WorldScene.Camera(new Vector3(0, 0, -3));
        WorldScene.Shape(PrimitiveType.Cube, Vector3.Zero, Color.Red, "Unlit/Color");
        var tint = camera.GameObject.AddComponent<TintHandler>();
        tint.Material = new Material(Shader.Find("Unlit/Transparent")!) { Color = new Color(0, 0, 1, 1) };

        var picture = WorldScene.Shoot(window, File("post.png"));

        Assert.Equal(1, tint.Calls);
        // The handler multiplies the picture by blue: the white background turns blue, and the red
        // cube has no blue to keep and turns black.
        Assert.Equal(new SKColor(0, 0, 255), picture[5, 5]);
        Assert.Equal(new SKColor(0, 0, 0), picture[160, 120]);
    }

    [WindowFact]
    public void A_camera_that_clears_only_depth_hands_its_image_handlers_the_picture_drawn_before_it()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        var back = WorldScene.Camera(new Vector3(0, 0, -3), name: "Back");
        // The lower depth makes this camera draw first. Its empty culling mask leaves out the
        // cube, so it contributes only its green background.
        back.Depth = -1;
        back.BackgroundColor = Color.Green;
        back.CullingMask = 0;
        var front = WorldScene.Camera(new Vector3(0, 0, -3), name: "Front");
        front.ClearFlags = CameraClearFlags.Depth;
        WorldScene.Shape(PrimitiveType.Cube, Vector3.Zero, Color.Red, "Unlit/Color");
        // Without a material the handler copies the picture unchanged, so the result shows just
        // what it was handed.
        var copy = front.GameObject.AddComponent<TintHandler>();

        var picture = WorldScene.Shoot(window, File("over-picture.png"));

        Assert.Equal(1, copy.Calls);
        // The front camera clears no colour, so green in the corner can only have come through the
        // handler from the back camera's picture.
        Assert.Equal(new SKColor(0, 255, 0), picture[5, 5]);
        Assert.Equal(new SKColor(255, 0, 0), picture[160, 120]);
    }

    [WindowFact]
    public void The_exhibit_models_stand_lit_and_shadowed_on_the_floor()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow(640, 400);
        var camera = WorldScene.Camera(new Vector3(0, 1.7f, -3.6f), new Vector3(0, 0.8f, 0));
        camera.BackgroundColor = new Color(0.78f, 0.84f, 0.92f);
        var sun = WorldScene.Sun(new Vector3(45, -35, 0), LightShadows.Soft);
        sun.ShadowStrength = 0.8f;
        var floor = WorldScene.Shape(PrimitiveType.Plane, Vector3.Zero, new Color(0.85f, 0.83f, 0.78f));
        floor.GetComponent<MeshRenderer>()!.SharedMaterial!.SetFloat("_Glossiness", 0.1f);
        var names = new[] { "Amphora", "Bueste", "Globus", "Laterne", "Obelisk" };
        var positions = new List<Vector3>();
        for (int i = 0; i < names.Length; i++)
        {
            var template = ModelTemplates.LoadGltf(Path.Combine(AppContext.BaseDirectory, "assets", "Models", names[i] + ".glb"));
            var model = Platform.Scenes.EngineObject.Instantiate(template);
            // Spreads the models 1.1 m apart from x = -2.2 to 2.2, with the second and fourth 0.6
            // m further from the camera.
            model.Transform.Position = new Vector3((i - 2) * 1.1f, 0, i % 2 == 0 ? 0 : 0.6f);
            model.Transform.EulerAngles = new Vector3(0, 180 + i * 20, 0);
            positions.Add(model.Transform.Position);
        }
        var highlight = Platform.Scenes.GameObject.Find("Globus")!.AddComponent<HighlightEffect>();
        highlight.Highlighted = true;
        highlight.OutlineWidth = 0.012f;
        highlight.OutlineColor = new Color(0.1f, 0.9f, 1f);

        var picture = WorldScene.Shoot(window, File("exhibits.png"));

        // Each model covers the point 0.3 m above its base with something other than floor or sky.
        var floorColor = picture.At(camera, new Vector3(0, 0, -1.5f));
        // A colour distance above 40 from bare floor in front of the models counts as covered, so
        // a model that failed to draw over the floor is noticed.
        foreach (var p in positions)
        {
            var c = picture.At(camera, p + new Vector3(0, 0.3f, 0));
            Assert.True(Distance(c, floorColor) > 40, $"a model at {p} shows {c}, the floor is {floorColor}");
        }
        // The outline rims the globe, and nothing else has its colour.
        var rim = picture.Find(c => c.Red < 60 && c.Green > 200 && c.Blue > 230);
        Assert.NotNull(rim);
        // The index 2 is the place of Globus in the names above, and the point lies 0.98 m above
        // its base. The rim colour must be found within 60 columns and 90 rows of it.
        var globe = camera.WorldToScreenPoint(positions[2] + new Vector3(0, 0.98f, 0));
        Assert.InRange(rim!.Value.X, globe.X - 60, globe.X + 60);
        Assert.InRange(rim.Value.Y, picture.Height - globe.Y - 90, picture.Height - globe.Y + 90);
    }

    /// <summary>
    /// Sums the differences of the three colour channels, from 0 for equal colours to 765 for black
    /// against white; alpha does not count.
    /// </summary>
    private static int Distance(SKColor a, SKColor b) => Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);

    /// <summary>
    /// Averages red + green + blue over 5 × 5 pixels around a world point, so the result runs from
    /// 0 to 765. The point must project at least two pixels inside the picture, and whatever is
    /// drawn there is measured, even if it hides the point.
    /// </summary>
    private static float Brightness(Picture picture, Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        // Screen y counts up from the bottom and picture rows down from the top, so the row is
        // mirrored.
        int x = (int)p.X, y = picture.Height - 1 - (int)p.Y;
        float sum = 0;
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                var c = picture[x + dx, y + dy];
                sum += c.Red + c.Green + c.Blue;
            }
        return sum / 25f;
    }
}

/// <summary>Copies the camera's picture through a tinting material.</summary>
public sealed class TintHandler : Platform.Scenes.Behaviour, IRenderImageHandler
{
    /// <summary>
    /// May stay null, in which case the blit is a plain copy.
    /// </summary>
    public Material? Material;
    /// <summary>
    /// Lets a test check that one shot calls the handler exactly once.
    /// </summary>
    public int Calls;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Calls++;
        // The handler has to write the result itself, so without this blit the picture would not
        // be passed on. A null destination is handed on as it is.
        Graphics.Blit(source, destination, Material);
    }
}
