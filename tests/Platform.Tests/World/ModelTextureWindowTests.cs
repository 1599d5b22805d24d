using System.Numerics;
using Platform.Scenes;
using Platform.Tests.Host;
using Platform.World;

namespace Platform.Tests.World;

/// <summary>Textures of glTF models as a window draws them: the right way up and round, their texture transform applied, and the textured controller from the field.</summary>
[Collection("Window")]
public sealed class ModelTextureWindowTests : IDisposable
{
    // WORLD_TEST_PICTURES=DIR keeps the pictures for a look.
    private readonly string? keep = Environment.GetEnvironmentVariable("WORLD_TEST_PICTURES");
    private readonly string folder;

    public ModelTextureWindowTests()
        => folder = keep != null ? Directory.CreateDirectory(keep).FullName : Directory.CreateTempSubdirectory("model-textures-").FullName;

    public void Dispose()
    {
        if (keep == null) Directory.Delete(folder, recursive: true);
    }

    /// <summary>A 2 × 2 picture: red top left, blue top right, green bottom left, black bottom right.</summary>
    private static byte[] Quadrants()
    {
        var t = new Texture2D(2, 2);
        // Our rows count from the bottom.
        t.SetPixels([Color.Green, Color.Black, Color.Red, Color.Blue]);
        return t.EncodeToPNG();
    }

    /// <summary>
    /// A unit square facing glTF's +z, texture coordinates (0, 0) at its top left, unlit, sampled
    /// nearest, with an optional texture transform, base colour factor and picture (the quadrants by
    /// default), and optionally an emissive factor, with the same picture as its map or without one.
    /// </summary>
    private string Square(string name, string transform, string factor = "[1,1,1,1]", byte[]? picture = null, string emissive = "", bool emissiveMap = false)
    {
        var bin = new List<byte>();
        foreach (var f in new float[] { -1, 1, 0, 1, 1, 0, -1, -1, 0, 1, -1, 0, 0, 0, 1, 0, 0, 1, 1, 1 }) bin.AddRange(BitConverter.GetBytes(f));
        foreach (var i in new ushort[] { 0, 2, 1, 1, 2, 3 }) bin.AddRange(BitConverter.GetBytes(i));
        var data = bin.ToArray();
        string extension = transform.Length > 0 ? ",\"extensions\":{\"KHR_texture_transform\":{" + transform + "}}" : "";
        string emission = emissive.Length == 0 ? "" : ",\"emissiveFactor\":" + emissive + (emissiveMap ? ",\"emissiveTexture\":{\"index\":0}" : "");
        var json = $$$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"extensionsUsed":["KHR_materials_unlit","KHR_texture_transform"],
             "nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0,"TEXCOORD_0":1},"indices":2,"material":0}]}],
             "materials":[{"pbrMetallicRoughness":{"baseColorFactor":{{{{factor}}}},"baseColorTexture":{"index":0{{{{extension}}}}}}{{{{emission}}}},"extensions":{"KHR_materials_unlit":{}}}],
             "textures":[{"source":0,"sampler":0}],"samplers":[{"magFilter":9728,"minFilter":9728}],
             "images":[{"uri":"data:image/png;base64,{{{{Convert.ToBase64String(picture ?? Quadrants())}}}}"}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":4,"type":"VEC3","min":[-1,-1,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5126,"count":4,"type":"VEC2"},
                          {"bufferView":2,"componentType":5123,"count":6,"type":"SCALAR"}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":48},{"buffer":0,"byteOffset":48,"byteLength":32},{"buffer":0,"byteOffset":80,"byteLength":12}],
             "buffers":[{"byteLength":{{{{data.Length}}}},"uri":"data:application/octet-stream;base64,{{{{Convert.ToBase64String(data)}}}}"}]}
            """;
        var path = Path.Combine(folder, name + ".gltf");
        File.WriteAllText(path, json);
        return path;
    }

    private static string Name(Picture picture, int x, int y)
    {
        var c = picture[x, y];
        return (c.Red > 200, c.Green > 200, c.Blue > 200) switch
        {
            (true, false, false) => "red",
            (false, true, false) => "green",
            (false, false, true) => "blue",
            (false, false, false) => "black",
            (true, true, false) => "yellow",
            _ => $"({c.Red}, {c.Green}, {c.Blue})",
        };
    }

    [WindowFact]
    public void A_texture_shows_the_right_way_up_and_round_and_its_transform_moves_it()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        // Seen from its front: glTF's +z is ours too, the camera on it looking back.
        WorldScene.Camera(new Vector3(0, 0, 2.2f), Vector3.Zero);
        var cases = new (string Name, string Transform, string[] Corners)[]
        {
            ("plain", "", ["red", "blue", "green", "black"]),
            ("moved-half-right", "\"offset\":[0.5,0]", ["blue", "red", "black", "green"]),
            ("moved-half-down", "\"offset\":[0,0.5]", ["green", "black", "red", "blue"]),
            ("top-left-quarter", "\"scale\":[0.5,0.5]", ["red", "red", "red", "red"]),
        };
        foreach (var (name, transform, corners) in cases)
        {
            var square = EngineObject.Instantiate(ModelTemplates.LoadGltf(Square(name, transform)));
            t.FramesUntil(() => ModelTextures.AllInBelow(square), name + "'s texture");
            var picture = WorldScene.Shoot(window, Path.Combine(folder, name + ".png"));
            // Top left, top right, bottom left, bottom right of the square (which fills the middle of the picture).
            var seen = new[] { Name(picture, 130, 90), Name(picture, 190, 90), Name(picture, 130, 150), Name(picture, 190, 150) };
            Assert.True(corners.SequenceEqual(seen), $"{name}: {string.Join(", ", seen)}");
            EngineObject.DestroyImmediate(square);
        }
    }

    private static string[] Corners(Picture picture) => [Name(picture, 130, 90), Name(picture, 190, 90), Name(picture, 130, 150), Name(picture, 190, 150)];

    [WindowFact]
    public void A_textured_model_is_shown_in_its_colour_at_once_and_with_its_texture_once_the_picture_is_decoded()
    {
        using var t = new TestRuntime();
        // Disposed twice: here once the picture is on its GPU, and at the end should an assertion fail before.
        using var window = WorldScene.OpenWindow();
        WorldScene.Camera(new Vector3(0, 0, 2.2f), Vector3.Zero);
        var square = EngineObject.Instantiate(ModelTemplates.LoadGltf(Square("yellow", "", factor: "[1,1,0,1]")));
        Assert.Equal(["yellow", "yellow", "yellow", "yellow"], Corners(WorldScene.Shoot(window, Path.Combine(folder, "yellow-first.png"))));

        // Frames only: nothing is asked of the model.
        t.FramesUntil(() => ModelTextures.AllInBelow(square), "the square's texture");
        // The quadrants red, blue, green, black, each times the yellow factor.
        Assert.Equal(["red", "black", "green", "black"], Corners(WorldScene.Shoot(window, Path.Combine(folder, "yellow-then.png"))));
        var texture = Assert.IsType<Texture2D>(square.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.False(texture.IsReadable, "the decoded pixels are let go once on the GPU");

        // A new window has none of the old one's GPU copies: the picture is decoded again for it.
        window.Dispose();
        using var second = WorldScene.OpenWindow();
        Assert.Equal(["red", "black", "green", "black"], Corners(WorldScene.Shoot(second, Path.Combine(folder, "yellow-again.png"))));
        Assert.False(texture.IsReadable);
    }

    [WindowFact]
    public void An_emissive_map_on_its_way_leaves_its_material_unlit_by_its_emission_until_it_arrives()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        WorldScene.Camera(new Vector3(0, 0, 2.2f), Vector3.Zero);
        // Black base colours: what shows is the yellow emission, times its map where it has one (the quadrants).
        var cases = new (string Name, bool Map, string[] Before, string[] After)[]
        {
            ("glowing-map", true, ["black", "black", "black", "black"], ["red", "black", "green", "black"]),
            ("glowing-factor", false, ["yellow", "yellow", "yellow", "yellow"], ["yellow", "yellow", "yellow", "yellow"]),
        };
        foreach (var (name, map, before, after) in cases)
        {
            var square = EngineObject.Instantiate(ModelTemplates.LoadGltf(Square(name, "", factor: "[0,0,0,1]", emissive: "[1,1,0]", emissiveMap: map)));
            Assert.Equal(before, Corners(WorldScene.Shoot(window, Path.Combine(folder, name + "-first.png"))));
            t.FramesUntil(() => ModelTextures.AllInBelow(square), name + "'s textures");
            Assert.Equal(after, Corners(WorldScene.Shoot(window, Path.Combine(folder, name + "-then.png"))));
            EngineObject.DestroyImmediate(square);
        }
    }

    [WindowFact]
    public void A_picture_that_cannot_be_decoded_leaves_its_model_in_its_colour_with_one_log_line_and_frames_go_on()
    {
        using var t = new TestRuntime();
        var sink = new Platform.Logging.MemoryLogSink();
        Platform.Logging.Log.AddSink(sink);
        using var window = WorldScene.OpenWindow();
        WorldScene.Camera(new Vector3(0, 0, 2.2f), Vector3.Zero);
        // The header stays (the picture's size is read from it), the compressed pixels after it are spoilt.
        var broken = Quadrants();
        for (int i = 41; i < broken.Length - 12; i++) broken[i] ^= 0x5A;
        var square = EngineObject.Instantiate(ModelTemplates.LoadGltf(Square("spoilt", "", factor: "[1,1,0,1]", picture: broken)));
        t.FramesUntil(() => ModelTextures.AllInBelow(square), "the spoilt picture to be given up");
        t.Frames(3);
        Assert.Equal(["yellow", "yellow", "yellow", "yellow"], Corners(WorldScene.Shoot(window, Path.Combine(folder, "spoilt.png"))));
        Assert.Null(square.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!.MainTexture);
        var line = Assert.Single(sink.Lines, l => l.Contains("could not be decoded", StringComparison.Ordinal));
        Assert.Contains("Model spoilt: the image 'Image 0'", line);
    }

    [WindowFact]
    public void The_field_controller_is_drawn_with_its_texture()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        WorldScene.Sun(new Vector3(40, 30, 0));
        var controller = EngineObject.Instantiate(ModelTemplates.LoadGltf(FieldModels.Controller));
        t.FramesUntil(() => ModelTextures.AllInBelow(controller), "the controller's texture");
        var renderers = controller.GetComponentsInChildren<MeshRenderer>();
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers) bounds.Encapsulate(r.Bounds);
        // A hand's breadth away: nearer than a camera's usual near plane.
        WorldScene.Camera(bounds.Center + new Vector3(0, 0.1f, -0.12f), bounds.Center).NearClipPlane = 0.01f;
        var textured = WorldScene.Shoot(window, Path.Combine(folder, "controller.png"));
        foreach (var r in renderers) r.SharedMaterial!.MainTexture = null;
        var plain = WorldScene.Shoot(window, Path.Combine(folder, "controller-plain.png"));

        // The texture paints the face dark with light button marks: much of the model differs from its plain white.
        int differing = 0, dark = 0;
        for (int y = 0; y < textured.Height; y++)
            for (int x = 0; x < textured.Width; x++)
            {
                var a = textured[x, y];
                var b = plain[x, y];
                if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 90) differing++;
                if (a.Red < 70 && a.Green < 70 && a.Blue < 70) dark++;
            }
        Assert.True(differing > 3000, $"only {differing} pixels changed with the texture");
        Assert.True(dark > 3000, $"only {dark} dark pixels");
    }
}
