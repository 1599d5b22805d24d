/*
 * Compares the platform's world renderer with a minimal Raylib loop over the same exhibit hall.
 * Run opens the window, builds the scene, copies its meshes, matrices and colours into a BareLoop,
 * then measures the two in turn and prints their averaged rates and ratio. Each call of Measure
 * leaves its draw time in the static lastDrawMs, which has to be read before the next call. The
 * window must be open before the BareLoop is made, because that loads a shader and uploads meshes
 * to the graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Benchmarks.Models;
using Platform.Host;
using Platform.Scenes;
using Platform.World;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Shader = Platform.World.Shader;
using Platform.Rendering;

namespace Benchmarks;

/// <summary>
/// Frame rate of the 3D world with 50 exhibit models in view against a bare Raylib loop that
/// draws the same meshes with the same shader program in the same window, alternating in one run.
/// Modes: "world-render [--assets DIR] [--seconds S] [--width W --height H]" and "write-models DIR".
/// </summary>
public static class WorldRenderBench
{
    public static bool Handles(string mode) => mode is "world-render" or "write-models";

    public static int Run(string[] args)
    {
        // Writing the models needs no window or runtime, so this mode returns before either is
        // created. The folder is the second word, assets/Models by default.
        if (args[0] == "write-models")
        {
            ExhibitModels.WriteAll(args.Length > 1 ? args[1] : "assets/Models");
            return 0;
        }
        var assets = Arg(args, "--assets") ?? "assets";
        double seconds = double.Parse(Arg(args, "--seconds") ?? "3", CultureInfo.InvariantCulture);
        int width = int.Parse(Arg(args, "--width") ?? "800", CultureInfo.InvariantCulture);
        int height = int.Parse(Arg(args, "--height") ?? "600", CultureInfo.InvariantCulture);
        using var runtime = new Runtime();
        Platform.Storage.Storage.Configure(assets: assets);
        using var window = DesktopWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false, TargetFps = 0, Resizable = false, Msaa4x = false });
        var scene = BuildScene(Path.Combine(assets, "Models"));
        var bare = new BareLoop(scene.Parts, scene.Camera);

        // Warm up both paths (shader compile, uploads), then alternate so drift hits both alike.
        Measure(window, 0.5, () => WorldRenderer.RenderFrame());
        Measure(window, 0.5, bare.Draw);
        // These are sums over the rounds until they are divided below; the two millisecond sums
        // are divided only when printed.
        double world = 0, baseline = 0, shadowed = 0, worldMs = 0, baselineMs = 0;
        const int rounds = 3;
        for (int i = 0; i < rounds; i++)
        {
            world += Measure(window, seconds, () => WorldRenderer.RenderFrame());
            // Must be read here, since the next Measure overwrites it.
            worldMs += lastDrawMs;
            baseline += Measure(window, seconds, bare.Draw);
            baselineMs += lastDrawMs;
            // Shadows are on for this measurement only. Switching them off again keeps their cost
            // out of the next round's plain figure, the one compared with the bare loop, which
            // draws no shadows.
            scene.Sun.Shadows = LightShadows.Soft;
            shadowed += Measure(window, seconds, () => WorldRenderer.RenderFrame());
            scene.Sun.Shadows = LightShadows.None;
        }
        // Plain mean of the rounds: 900, 930 and 960 fps give 930.
        world /= rounds; baseline /= rounds; shadowed /= rounds;
        int visible = FindVisible();
        Console.WriteLine(FormattableString.Invariant($"window {width} x {height}, {scene.Models} models ({scene.Parts.Count} mesh parts, {visible} visible renderers)"));
        Console.WriteLine(FormattableString.Invariant($"bare Raylib loop:        {baseline,8:F1} fps  ({baselineMs / rounds:F2} ms a frame in the draw calls)"));
        Console.WriteLine(FormattableString.Invariant($"world renderer:          {world,8:F1} fps  ({worldMs / rounds:F2} ms a frame in the draw calls)"));
        Console.WriteLine(FormattableString.Invariant($"world renderer, shadows: {shadowed,8:F1} fps"));
        Console.WriteLine(FormattableString.Invariant($"frame-rate ratio world / bare: {world / baseline:F2} (target >= 0.75); with shadows: {shadowed / baseline:F2}"));
        return 0;
    }

    /// <summary>
    /// Counts renderers marked visible, so it is called after frames have been rendered. The
    /// printed number can be set against the count of mesh parts to see whether the models really
    /// were in view.
    /// </summary>
    private static int FindVisible() => EngineObject.FindObjectsOfType<MeshRenderer>().Count(r => r.IsVisible);

    /// <summary>Milliseconds spent in the draw calls themselves (CPU side), per frame, of the last measurement.</summary>
    private static double lastDrawMs;

    /// <summary>
    /// Runs whole frames until the time is up and returns frames per second over the full loop,
    /// including BeginFrame and EndFrame. The second stopwatch runs only around draw and
    /// accumulates: 450 ms over 300 frames stores 1.5 in lastDrawMs.
    /// </summary>
    private static double Measure(DesktopWindow window, double seconds, Action draw)
    {
        var clock = Stopwatch.StartNew();
        var drawing = new Stopwatch();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            window.BeginFrame(Color.Black);
            drawing.Start();
            draw();
            drawing.Stop();
            window.EndFrame();
            frames++;
        }
        lastDrawMs = drawing.Elapsed.TotalMilliseconds / frames;
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Parts holds one entry per MeshRenderer, so a model made of several meshes has several
    /// entries, while Models counts whole exhibits.
    /// </summary>
    private sealed record Scene(Camera Camera, Light Sun, List<(Platform.World.Mesh Mesh, Matrix4x4 World, Platform.World.Material Material)> Parts, int Models);

    private static Scene BuildScene(string models)
    {
        var (camera, sun, _) = ExhibitHall.Build(models, new Color(0.8f, 0.85f, 0.9f));
        // The matrices are read once here, so the bare loop draws the hall as it stood at this
        // moment. Each renderer needs a MeshFilter with a mesh and a shared material; the
        // null-forgiving marks only silence the compiler.
        var parts = EngineObject.FindObjectsOfType<MeshRenderer>()
            .Select(r => (r.GetComponent<MeshFilter>()!.SharedMesh!, r.Transform.LocalToWorldMatrix, r.SharedMaterial!))
            .ToList();
        return new Scene(camera, sun, parts, ExhibitHall.Count);
    }

    private static string? Arg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The same meshes drawn straight with Raylib: one upload, the same program, no scene walk.</summary>
    private sealed class BareLoop
    {
        /// <summary>
        /// World is kept transposed, in the layout that Raylib expects. Parts sharing a mesh also
        /// share its uploaded buffers.
        /// </summary>
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 World, Vector4 Color)> draws = [];
        private readonly Raylib_cs.Material material;
        private readonly int colorLocation;
        private readonly Camera3D camera;

        /// <summary>
        /// Does all the one-time work, so that Draw is left with one uniform and one draw call per
        /// part. The light, ambient and gloss values are set once on the program and stay in force
        /// for later frames.
        /// </summary>
        public unsafe BareLoop(List<(Platform.World.Mesh Mesh, Matrix4x4 World, Platform.World.Material Material)> parts, Camera view)
        {
            var standard = Shader.Find("Standard")!;
            var program = Raylib.LoadShaderFromMemory(File.ReadAllText(Path.Combine(ShaderFolder(), "Standard.vs")), File.ReadAllText(Path.Combine(ShaderFolder(), "Standard.fs")));
            // Tells Raylib which sampler receives the material's albedo texture, because the
            // shader calls it _MainTex and not by Raylib's default name.
            program.Locs[(int)ShaderLocationIndex.MapAlbedo] = Raylib.GetShaderLocation(program, "_MainTex");
            material = Raylib.LoadMaterialDefault();
            material.Shader = program;
            colorLocation = Raylib.GetShaderLocation(program, "_Color");
            SetVec(program, "_LightDir", Vector3.Normalize(new Vector3(0.4f, 0.8f, -0.4f)));
            SetVec4(program, "_LightColor", Vector4.One);
            SetVec4(program, "_AmbientColor", new Vector4(0.36f, 0.37f, 0.4f, 1));
            SetVec4(program, "_MainTex_ST", new Vector4(1, 1, 0, 0));
            SetVec(program, "_WorldSpaceCameraPos", view.Transform.Position);
            float gloss = 0.5f;
            Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "_Glossiness"), &gloss, ShaderUniformDataType.Float);
            var cache = new Dictionary<Platform.World.Mesh, Raylib_cs.Mesh>();
            foreach (var (mesh, world, m) in parts)
            {
                // Uploads each distinct mesh once: fifty parts sharing one mesh cost one upload
                // and fifty entries in draws.
                if (!cache.TryGetValue(mesh, out var uploaded)) cache[mesh] = uploaded = Upload(mesh);
                // System.Numerics keeps translation in the fourth row, Raylib in the fourth
                // column, hence the transpose.
                draws.Add((uploaded, Matrix4x4.Transpose(world), m.Color.ToVector4()));
            }
            // Raylib wants a point to look at, so the target lies one forward step from the
            // position. Both get their z negated, in step with the mirrored vertices.
            var p = view.Transform.Position;
            var target = p + view.Transform.Forward;
            // Raylib's camera is right-handed; mirroring z gives the same picture.
            camera = new Camera3D(new Vector3(p.X, p.Y, -p.Z), new Vector3(target.X, target.Y, -target.Z), Vector3.UnitY, view.FieldOfView, CameraProjection.Perspective);
            _ = standard;
        }

        /// <summary>
        /// Relative to the working directory and independent of --assets, so the benchmark has to
        /// be started from a folder that contains assets/shaders.
        /// </summary>
        private static string ShaderFolder() => Path.GetFullPath(Path.Combine("assets", "shaders"));

        /// <summary>
        /// The parameter is a local copy, so its address can be passed directly. A name the program
        /// lacks gives location -1, and the value is then ignored.
        /// </summary>
        private static unsafe void SetVec(Raylib_cs.Shader s, string name, Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec3);
        private static unsafe void SetVec4(Raylib_cs.Shader s, string name, Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), &v, ShaderUniformDataType.Vec4);

        /// <summary>
        /// Copies a mesh into Raylib's unmanaged arrays with z negated in positions and normals.
        /// Normals must be at least as long as Vertices, as one index serves both. Texture
        /// coordinates are all zero, so every vertex samples the same texel.
        /// </summary>
        private static unsafe Raylib_cs.Mesh Upload(Platform.World.Mesh source)
        {
            var v = source.Vertices;
            var n = source.Normals;
            var tris = source.Triangles;
            var mesh = new Raylib_cs.Mesh { VertexCount = v.Length, TriangleCount = tris.Length / 3 };
            // Sizes are in bytes: three 4-byte floats make 12 per position or normal, two make 8
            // per texture coordinate, and an index takes 2.
            mesh.Vertices = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
            mesh.Normals = (float*)Raylib.MemAlloc((uint)(v.Length * 12));
            mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(v.Length * 8));
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tris.Length * 2));
            for (int i = 0; i < v.Length; i++)
            {
                mesh.Vertices[i * 3] = v[i].X; mesh.Vertices[i * 3 + 1] = v[i].Y; mesh.Vertices[i * 3 + 2] = -v[i].Z;
                mesh.Normals[i * 3] = n[i].X; mesh.Normals[i * 3 + 1] = n[i].Y; mesh.Normals[i * 3 + 2] = -n[i].Z;
                mesh.TexCoords[i * 2] = 0; mesh.TexCoords[i * 2 + 1] = 0;
            }
            // Indices are 16 bits wide, so a mesh may have at most 65,536 vertices; index 65,536
            // would wrap to 0.
            for (int i = 0; i < tris.Length; i++) mesh.Indices[i] = (ushort)tris[i];
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }

        public unsafe void Draw()
        {
            Raylib.BeginMode3D(camera);
            // The uploaded vertices are already mirrored, so each matrix has to undo that, apply
            // the world transform and mirror again. A vertex at z 2 in a part moved by 3 is
            // uploaded as -2, becomes 2, then 5, then -5, which is where the mirrored camera
            // expects it.
            var mirror = Matrix4x4.Transpose(Matrix4x4.CreateScale(1, 1, -1));
            foreach (var (mesh, world, color) in draws)
            {
                // A foreach variable is read-only and its address cannot be taken, hence the copy.
                // The colour belongs to the shared program, so it must be set before each draw.
                var c = color;
                Raylib.SetShaderValue(material.Shader, colorLocation, &c, ShaderUniformDataType.Vec4);
                Raylib.DrawMesh(mesh, material, mirror * world * mirror);
            }
            Raylib.EndMode3D();
        }
    }
}
