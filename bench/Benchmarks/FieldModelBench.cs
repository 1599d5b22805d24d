using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Guide.Models;
using Guide.Scenes;
using Guide.Ui;
using Platform.Host;
using Platform.Scenes;
using Platform.Storage;
using Platform.World;
using Raylib_cs;
using SkiaSharp;
using Color = Platform.Rendering.Color;

namespace Benchmarks;

/// <summary>
/// A large textured model from the field, side by side with its peers in one run:
/// "field-write FILE" writes a 500,000-triangle model with a 4096² base-colour texture;
/// "field-load --model FILE --draco FILE" times loading it until it is ready to show (meshes on the
/// GPU) against SharpGLTF reading the file alone, until its texture is in against SharpGLTF's read
/// plus SkiaSharp's decode of the picture, and the Draco copy against Draco's own decode of its mesh
/// plus the plain file's load;
/// "field-render --assets DIR --model FILE" times frames of the world-map scene showing it against a
/// bare Raylib-cs loop drawing the same mesh with the same texture. Each ends with
/// "RATIO name median m min n goal g" lines, a ratio above 1 being slower than the peer.
/// </summary>
public static class FieldModelBench
{
    public static bool Handles(string mode) => mode is "field-write" or "field-load" or "field-render";

    public static int Run(string[] args) => args[0] switch
    {
        "field-write" => Write(args[1]),
        "field-load" => Load(Arg(args, "--model")!, Arg(args, "--draco")!, int.Parse(Arg(args, "--rounds") ?? "7", CultureInfo.InvariantCulture)),
        _ => Render(Arg(args, "--assets") ?? "assets", Arg(args, "--model")!, double.Parse(Arg(args, "--seconds") ?? "3", CultureInfo.InvariantCulture), Arg(args, "--screenshot")),
    };

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    // A sphere of 500 × 500 quads (500,000 triangles), its texture a 4096² picture of bands and rings.
    private static int Write(string path)
    {
        const int n = 500;
        int vertices = (n + 1) * (n + 1);
        var bin = new MemoryStream();
        var w = new BinaryWriter(bin);
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float theta = MathF.PI * j / n, phi = 2 * MathF.PI * i / n;
                w.Write(0.5f * MathF.Sin(theta) * MathF.Cos(phi)); w.Write(0.5f + 0.5f * MathF.Cos(theta)); w.Write(0.5f * MathF.Sin(theta) * MathF.Sin(phi));
            }
        int normals = (int)bin.Length;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float theta = MathF.PI * j / n, phi = 2 * MathF.PI * i / n;
                w.Write(MathF.Sin(theta) * MathF.Cos(phi)); w.Write(MathF.Cos(theta)); w.Write(MathF.Sin(theta) * MathF.Sin(phi));
            }
        int uvs = (int)bin.Length;
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++) { w.Write((float)i / n); w.Write((float)j / n); }
        int indices = (int)bin.Length;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                uint a = (uint)(j * (n + 1) + i), b = a + 1, c = a + n + 1, d = c + 1;
                w.Write(a); w.Write(b); w.Write(c); w.Write(b); w.Write(d); w.Write(c);
            }
        int image = (int)bin.Length;
        w.Write(Picture(4096));
        while (bin.Length % 4 != 0) w.Write((byte)0);
        w.Flush();
        int imageLength = (int)bin.Length - image;
        var json = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "guide benchmark" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = new JsonArray(new JsonObject { ["name"] = "Sphere", ["mesh"] = 0 }),
            ["meshes"] = new JsonArray(JsonNode.Parse("""{"primitives":[{"attributes":{"POSITION":0,"NORMAL":1,"TEXCOORD_0":2},"indices":3,"material":0}]}""")),
            ["materials"] = new JsonArray(JsonNode.Parse("""{"pbrMetallicRoughness":{"baseColorTexture":{"index":0},"metallicFactor":0,"roughnessFactor":0.6}}""")),
            ["textures"] = new JsonArray(JsonNode.Parse("""{"source":0,"sampler":0}""")),
            ["samplers"] = new JsonArray(JsonNode.Parse("""{"magFilter":9729,"minFilter":9729}""")),
            ["images"] = new JsonArray(JsonNode.Parse("""{"bufferView":4,"mimeType":"image/png"}""")),
            ["accessors"] = new JsonArray(
                JsonNode.Parse($$"""{"bufferView":0,"componentType":5126,"count":{{vertices}},"type":"VEC3","min":[-0.5,0,-0.5],"max":[0.5,1,0.5]}"""),
                JsonNode.Parse($$"""{"bufferView":1,"componentType":5126,"count":{{vertices}},"type":"VEC3"}"""),
                JsonNode.Parse($$"""{"bufferView":2,"componentType":5126,"count":{{vertices}},"type":"VEC2"}"""),
                JsonNode.Parse($$"""{"bufferView":3,"componentType":5125,"count":{{n * n * 6}},"type":"SCALAR"}""")),
            ["bufferViews"] = new JsonArray(
                View(0, normals), View(normals, uvs - normals), View(uvs, indices - uvs), View(indices, image - indices), View(image, imageLength)),
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Length }),
        };
        File.WriteAllBytes(path, Models.GlbWriter.Pack(Encoding.UTF8.GetBytes(json.ToJsonString()), bin.ToArray()));
        Console.WriteLine($"WROTE {path} ({new FileInfo(path).Length} bytes, {n * n * 2} triangles)");
        return 0;
    }

    private static JsonObject View(int offset, int length) => new() { ["buffer"] = 0, ["byteOffset"] = offset, ["byteLength"] = length };

    private static byte[] Picture(int size)
    {
        using var bitmap = new SKBitmap(size, size, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(40, 70, 120));
            using var paint = new SKPaint { IsAntialias = true };
            for (int i = 0; i < 64; i++)
            {
                paint.Color = new SKColor((byte)(120 + i * 2), (byte)(200 - i * 2), (byte)(60 + i * 3));
                canvas.DrawRect(0, i * size / 64f, size, size / 128f, paint);
                canvas.DrawCircle(size / 2f, size / 2f, size / 2f - i * size / 130f, new SKPaint { Color = paint.Color, Style = SKPaintStyle.Stroke, StrokeWidth = 6, IsAntialias = true });
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static double Time(Action action)
    {
        var watch = Stopwatch.StartNew();
        action();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// The guide's load of a model until it is ready to show (read, checked, built, its meshes on
    /// the GPU; its textures still on their way), and then until every texture is on its material
    /// and on the GPU, the frames run meanwhile being empty ones.
    /// </summary>
    private static (double Ready, double TexturesIn, double Built) GuideLoad(Runtime runtime, string path)
    {
        var watch = Stopwatch.StartNew();
        var template = ModelTemplates.LoadGltf(path);
        double built = watch.Elapsed.TotalMilliseconds;
        var renderers = template.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        foreach (var renderer in renderers)
        {
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            for (int s = 0; s < mesh.SubMeshCount; s++) _ = mesh.Gpu.Parts(mesh, s);
        }
        double ready = watch.Elapsed.TotalMilliseconds;
        while (!ModelTextures.AllInBelow(template))
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("The model's textures did not arrive.");
            runtime.RunFrame();
        }
        var textures = renderers.SelectMany(r => r.SharedMaterials).OfType<Platform.World.Material>()
            .SelectMany(m => m.TexturePropertyNames.Select(m.GetTexture)).OfType<Platform.World.Texture2D>().Distinct().ToList();
        foreach (var texture in textures) _ = texture.GpuTextureId();
        double texturesIn = watch.Elapsed.TotalMilliseconds;
        foreach (var renderer in renderers) renderer.GetComponent<MeshFilter>()!.SharedMesh!.ReleaseGpu();
        foreach (var texture in textures) texture.ReleaseGpu();
        EngineObject.DestroyImmediate(template);
        return (ready, texturesIn, built);
    }

    private static int Load(string model, string draco, int rounds)
    {
        using var runtime = new Runtime();
        // A window of its own: the meshes and textures go to its GPU.
        using var window = DesktopWindow.Open(new WindowOptions { Width = 320, Height = 240, VSync = false, TargetFps = 0, Resizable = false });
        var dracoBytes = File.ReadAllBytes(draco);
        // Warm both paths once.
        GuideLoad(runtime, model);
        _ = SharpGLTF.Schema2.ModelRoot.Load(model);
        SharpGltfAndPictures(model);
        GuideLoad(runtime, draco);
        var readAloneRatios = new List<double>();
        var texturesInRatios = new List<double>();
        var dracoRatios = new List<double>();
        var table = new List<string>();
        for (int r = 0; r < rounds; r++)
        {
            double readAlone = Time(() => SharpGLTF.Schema2.ModelRoot.Load(model));
            double peer = Time(() => SharpGltfAndPictures(model));
            var (ready, texturesIn, built) = GuideLoad(runtime, model);
            double read = Time(() => ModelFile.Read(model));
            var fileBytes = File.ReadAllBytes(model);
            double check = Time(() => GltfPreparation.Prepare(fileBytes, null, ModelLimits.Default));
            var pictureBytes = SharpGLTF.Schema2.ModelRoot.Load(model).LogicalImages[0].Content.Content.ToArray();
            double picture = Time(() => Platform.Imaging.PixelImage.Decode(pictureBytes)?.Dispose());
            double decode = Time(() => DracoDecodeAlone(dracoBytes));
            var (dracoReady, _, _) = GuideLoad(runtime, draco);
            readAloneRatios.Add(ready / readAlone);
            texturesInRatios.Add(texturesIn / peer);
            dracoRatios.Add(dracoReady / (decode + ready));
            table.Add(FormattableString.Invariant($"round {r + 1}: SharpGLTF alone {readAlone,6:F1} ms, SharpGLTF and SkiaSharp's decode of its picture {peer,6:F1} ms, guide ready to show {ready,6:F1} ms (reading and checking {read,5:F1} of which the checking pass {check,4:F1}, with the meshes built {built,6:F1}), guide textures in {texturesIn,6:F1} ms (the picture's decode alone {picture,6:F1}), Draco decode {decode,6:F1} ms, guide on the Draco copy ready to show {dracoReady,6:F1} ms"));
            GC.Collect();
        }
        foreach (var line in table) Console.WriteLine(line);
        // Ready to show: read, checked, built, meshes on the GPU, textures on their way; SharpGLTF's read alone leaves the picture undecoded.
        Console.WriteLine(RatioLine.Of("load-vs-sharpgltf-read-alone", readAloneRatios, "≤ 1.5"));
        // Textures in: every texture on its material and on the GPU, against SharpGLTF's read and SkiaSharp's decode of the picture one after the other.
        Console.WriteLine(RatioLine.Of("textures-in-vs-sharpgltf-read-plus-picture-decode", texturesInRatios, "≤ 1.5"));
        // Both loads to ready to show.
        Console.WriteLine(RatioLine.Of("draco-load-vs-decode-plus-load", dracoRatios, "≤ 1.3"));
        return 0;
    }

    /// <summary>
    /// What a program of its own does to show the model: SharpGLTF reads the file, SkiaSharp decodes
    /// each picture into RGBA pixels, one after the other.
    /// </summary>
    private static void SharpGltfAndPictures(string model)
    {
        var root = SharpGLTF.Schema2.ModelRoot.Load(model);
        foreach (var image in root.LogicalImages)
        {
            using var data = SKData.CreateCopy(image.Content.Content.Span);
            using var codec = SKCodec.Create(data);
            var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
            using var bitmap = new SKBitmap(info);
            if (codec.GetPixels(info, bitmap.GetPixels()) != SKCodecResult.Success) throw new InvalidDataException("The picture did not decode.");
        }
    }

    /// <summary>Draco's own decode of every compressed mesh of the file, with its points' positions, normals and corners taken out.</summary>
    private static void DracoDecodeAlone(byte[] glb)
    {
        int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
        var json = JsonNode.Parse(glb.AsSpan(20, jsonLength))!;
        int bin = 20 + jsonLength + 8;
        foreach (var mesh in json["meshes"]!.AsArray())
            foreach (var primitive in mesh!["primitives"]!.AsArray())
            {
                var ext = primitive!["extensions"]!["KHR_draco_mesh_compression"]!;
                var view = json["bufferViews"]![(int)ext["bufferView"]!]!;
                int offset = (int?)view["byteOffset"] ?? 0, length = (int)view["byteLength"]!;
                using var decoded = GltfCodecs.DracoMesh.Decode(glb.AsSpan(bin + offset, length));
                decoded.Indices(new uint[decoded.Faces * 3]);
                foreach (var (_, id) in ext["attributes"]!.AsObject())
                    decoded.Attribute((uint)id!, 5126, 3, new byte[decoded.Points * 12]);
            }
    }

    private static int Render(string assets, string model, double seconds, string? screenshot)
    {
        var root = Directory.CreateTempSubdirectory("field-render-").FullName;
        try
        {
            // The app's assets with the big model as the only exhibit.
            var ownAssets = Path.Combine(root, "assets");
            foreach (var dir in Directory.GetDirectories(assets))
                if (Path.GetFileName(dir) != "Models") CopyTree(dir, Path.Combine(ownAssets, Path.GetFileName(dir)));
            foreach (var file in Directory.GetFiles(assets)) File.Copy(file, Path.Combine(ownAssets, Path.GetFileName(file)));
            Directory.CreateDirectory(Path.Combine(ownAssets, "Models"));
            File.Copy(model, Path.Combine(ownAssets, "Models", "Sphere.glb"));
            using var runtime = new Runtime();
            Storage.Configure(data: Path.Combine(root, "data"), assets: ownAssets, config: Path.Combine(root, "config"));
            using var window = DesktopWindow.Open(new WindowOptions { VSync = false, TargetFps = 0, Resizable = false });
            using var binding = new DesktopBinding(runtime, window, GuideUi.Background);
            runtime.Scenes.Register(WorldMapScene.Name, _ => WorldMapScene.Compose([("Sphere", "Kugel")]));
            SceneManager.LoadScene(WorldMapScene.Name);
            runtime.RunFrame();
            runtime.RunFrame();
            var objects = ObjectController.instance!;
            var sphere = objects.models.Single();
            // The scene as it finally looks: the model's texture in.
            var waiting = Stopwatch.StartNew();
            while (!objects.texturesIn)
            {
                if (waiting.Elapsed.TotalSeconds > 60) throw new TimeoutException("The model's texture did not arrive.");
                runtime.RunFrame();
            }
            sphere.GameObject.SetActive(true);
            sphere.isPlaced = true;
            sphere.Transform.Position = Vector3.Zero;
            var camera = Camera.Main!;
            camera.Transform.Position = new Vector3(0, 0.9f, -1.6f);
            camera.Transform.LookAt(new Vector3(0, 0.5f, 0));
            var renderer = sphere.GameObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 1000);
            var bare = new BareSphere(renderer, model, camera, litShader: false);
            var bareLit = new BareSphere(renderer, model, camera, litShader: true);

            double Scene(double s) => Frames(s, runtime.RunFrame);
            double Bare(double s) => Frames(s, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.Black); bare.Draw(); Raylib.EndDrawing(); });
            double BareLit(double s) => Frames(s, () => { Raylib.BeginDrawing(); Raylib.ClearBackground(Raylib_cs.Color.Black); bareLit.Draw(); Raylib.EndDrawing(); });
            // The sphere turning a little each frame looks the same, but its shadow has to be drawn again every frame.
            double Turning(double s) => Frames(s, () => { sphere.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.002f); runtime.RunFrame(); });
            Scene(1);
            Bare(1);
            if (screenshot != null) window.SaveScreenshot(screenshot);
            sphere.GameObject.SetActive(false);
            double empty = Scene(seconds);
            sphere.GameObject.SetActive(true);
            var ratios = new List<double>();
            var litRatios = new List<double>();
            var turningRatios = new List<double>();
            var lines = new List<string> { FormattableString.Invariant($"the world-map scene without the model: {empty,6:F1} fps") };
            for (int i = 0; i < 5; i++)
            {
                double scene = Scene(seconds), peer = Bare(seconds), lit = BareLit(seconds), turning = Turning(seconds);
                ratios.Add(peer / scene);
                litRatios.Add(lit / scene);
                turningRatios.Add(peer / turning);
                lines.Add(FormattableString.Invariant($"round {i + 1}: world-map scene {scene,6:F1} fps (the model turning {turning,6:F1} fps), bare Raylib-cs {peer,6:F1} fps, bare Raylib-cs with the guide's lit shader {lit,6:F1} fps"));
            }
            Console.WriteLine(FormattableString.Invariant($"window {window.RenderWidth} x {window.RenderHeight}, {renderer.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length / 3} triangles, texture {renderer.SharedMaterial!.MainTexture!.Width}²"));
            foreach (var line in lines) Console.WriteLine(line);
            // Frame time against the bare loop's: the goal of 0.9 × its frame rate is a ratio of at most 1 / 0.9.
            Console.WriteLine(RatioLine.Of("frame-time-vs-bare-raylib", ratios, "≤ 1.11"));
            Console.WriteLine(RatioLine.Of("frame-time-vs-bare-raylib-same-shader", litRatios, "≤ 1.11"));
            Console.WriteLine(RatioLine.Of("frame-time-vs-bare-raylib-model-turning", turningRatios, "≤ 1.11"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static double Frames(double seconds, Action frame)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>
    /// The same mesh and texture drawn straight with Raylib-cs as a program of its own would: the
    /// triangles in chunks of at most 65,535 vertices (Raylib's meshes index with 16 bits), the
    /// texture as the albedo map, Raylib's default shader, the same camera.
    /// </summary>
    private sealed class BareSphere
    {
        private readonly List<Raylib_cs.Mesh> chunks = [];
        private readonly Raylib_cs.Material material;
        private readonly Camera3D camera;
        private readonly Matrix4x4 world;

        public unsafe BareSphere(MeshRenderer renderer, string file, Platform.World.Camera view, bool litShader)
        {
            var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
            var v = mesh.Vertices;
            var uv = mesh.Uv;
            var n = mesh.Normals;
            var tris = mesh.Triangles;
            int at = 0;
            while (at < tris.Length)
            {
                var map = new Dictionary<int, int>();
                var local = new List<ushort>();
                while (at < tris.Length && map.Count + 3 <= ushort.MaxValue)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        if (!map.TryGetValue(tris[at + c], out int l)) map[tris[at + c]] = l = map.Count;
                        local.Add((ushort)l);
                    }
                    at += 3;
                }
                var m = new Raylib_cs.Mesh { VertexCount = map.Count, TriangleCount = local.Count / 3 };
                m.Vertices = (float*)Raylib.MemAlloc((uint)(map.Count * 12));
                m.Normals = (float*)Raylib.MemAlloc((uint)(map.Count * 12));
                m.TexCoords = (float*)Raylib.MemAlloc((uint)(map.Count * 8));
                m.Indices = (ushort*)Raylib.MemAlloc((uint)(local.Count * 2));
                foreach (var (from, to) in map)
                {
                    m.Vertices[to * 3] = v[from].X; m.Vertices[to * 3 + 1] = v[from].Y; m.Vertices[to * 3 + 2] = -v[from].Z;
                    m.Normals[to * 3] = n[from].X; m.Normals[to * 3 + 1] = n[from].Y; m.Normals[to * 3 + 2] = -n[from].Z;
                    m.TexCoords[to * 2] = uv[from].X; m.TexCoords[to * 2 + 1] = uv[from].Y;
                }
                for (int i = 0; i < local.Count; i++) m.Indices[i] = local[i];
                Raylib.UploadMesh(ref m, false);
                chunks.Add(m);
            }
            // The picture decoded from the file as a program of its own would (the guide's texture keeps its pixels on the GPU only).
            var encoded = SharpGLTF.Schema2.ModelRoot.Load(file).LogicalImages[0].Content.Content;
            var (width, height, pixels) = Platform.Imaging.PixelImage.DecodeRowsFromBottom<Platform.Rendering.Color32>(encoded.Span)
                ?? throw new InvalidDataException("The model's picture did not decode.");
            fixed (Platform.Rendering.Color32* p = pixels)
            {
                var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var uploaded = Raylib.LoadTextureFromImage(image);
                material = Raylib.LoadMaterialDefault();
                material.Maps[(int)MaterialMapIndex.Albedo].Texture = uploaded;
            }
            if (litShader)
            {
                // The guide's "Standard" program, its uniforms set once as a program of its own would.
                var folder = Path.Combine(Storage.AssetsPath, "shaders");
                var program = Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(folder, "Standard.vs")), File.ReadAllText(Path.Combine(folder, "Standard.fs")));
                program.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(program, "_MainTex");
                // The maps the model does not have read white, as in the guide (else they would sample the base colour's unit).
                var white = new Raylib_cs.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                string[] others = ["_ShadowMap", "_BumpMap", "_MetallicGlossMap", "_OcclusionMap", "_EmissionMap"];
                for (int i = 0; i < others.Length; i++)
                {
                    program.Locs[(int)ShaderLocationIndex.MapAlbedo + 1 + i] = Raylib.GetShaderLocation(program, others[i]);
                    material.Maps[1 + i].Texture = white;
                }
                void Vec4(string name, Vector4 v) => Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, name), v, ShaderUniformDataType.Vec4);
                Vec4("_Color", Vector4.One);
                Vec4("_MainTex_ST", new Vector4(1, 1, 0, 0));
                Vec4("_UvMatrix", new Vector4(1, 0, 0, 1));
                Vec4("_LightColor", Vector4.One);
                Vec4("_AmbientColor", new Vector4(0.4f, 0.4f, 0.4f, 1));
                Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_LightDir"), Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.4f)), ShaderUniformDataType.Vec3);
                Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_Glossiness"), 0.4f, ShaderUniformDataType.Float);
                Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_OcclusionStrength"), 1f, ShaderUniformDataType.Float);
                material.Shader = program;
            }
            var pos = view.Transform.Position;
            var target = pos + view.Transform.Forward;
            // Raylib's camera is right-handed; mirroring z gives the same picture.
            camera = new Camera3D(new Vector3(pos.X, pos.Y, -pos.Z), new Vector3(target.X, target.Y, -target.Z), Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective);
            var mirror = Matrix4x4.CreateScale(1, 1, -1);
            world = Matrix4x4.Transpose(mirror * renderer.Transform.LocalToWorldMatrix * mirror);
        }

        public void Draw()
        {
            Raylib.BeginMode3D(camera);
            foreach (var chunk in chunks) Raylib.DrawMesh(chunk, material, world);
            Raylib.EndMode3D();
        }
    }
}
