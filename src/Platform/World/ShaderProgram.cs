/*
 * Compiles a shader through Raylib once per GL context generation and keeps what draws with it
 * need: uniform locations, sampler slots and a Raylib material. Ensure must have returned true
 * before the setters, ApplyMaterial or BindTextures are used, since they write to the program and
 * material it loads. ApplyMaterial sends a material's numbers and vectors, BindTextures fills the
 * texture maps by sampler slot, and the Set overloads send single uniforms by name. Uniform values
 * stay in the GL program between draws, so lastMaterial, receiveShadows and CameraStamp record
 * what it holds, and Ensure resets them with a new program.
 */
using System.Numerics;
using Platform.Logging;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Platform.World;

/// <summary>
/// The compiled GL program of a shader with its uniform locations and the Raylib material used
/// to draw meshes with it. Samplers are given texture units: "_MainTex" unit 0, "_ShadowMap"
/// unit 1, the others in order of declaration (up to 7 in all).
/// </summary>
internal sealed class ShaderProgram
{
    public const int MaxSamplers = 7;
    private const int FirstMapLocation = (int)ShaderLocationIndex.MapAlbedo;

    /// <summary>Uniforms the renderer sets itself; materials do not.</summary>
    public static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal)
    {
        "mvp", "matModel", "matNormal", "matView", "matProjection",
        "_WorldSpaceCameraPos", "_LightDir", "_LightColor", "_AmbientColor", "_WorldToShadow", "_ShadowParams",
        "_ShadowMap", "_ReceiveShadows", "_Time", "_ScreenParams", "_Pass",
        "_PointLightCount", "_PointLightPos", "_PointLightColor",
    };

    private readonly Shader shader;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private RlShader program;
    private RlMaterial material;
    private int generation = -1;
    private (string Type, string Name, int Location)[] materialUniforms = [];

    public ShaderProgram(Shader shader) => this.shader = shader;

    public bool Failed { get; private set; }
    public string?[] Samplers { get; } = new string?[MaxSamplers];
    public RlShader Raylib_ => program;
    public ref RlMaterial RaylibMaterial => ref material;

    /// <summary>Stamp of the camera pass whose engine values are set, and the last material applied.</summary>
    public long CameraStamp = -1;
    private Material? lastMaterial;
    private int lastMaterialVersion, lastGlobalVersion;

    /// <summary>Compiles the program for the current window when needed; false when it cannot be used.</summary>
    public unsafe bool Ensure()
    {
        if (!GlContext.IsOpen) return false;
        // A failed compile is remembered as well, so a broken shader is tried and logged once per
        // context, not at each draw.
        if (generation == GlContext.Generation) return !Failed;
        generation = GlContext.Generation;
        // These were learned from or sent to the previous program; a fresh one has its own
        // locations and none of the values.
        locations.Clear();
        CameraStamp = -1;
        lastMaterial = null;
        receiveShadows = -1;
        program = Raylib.LoadShaderFromMemory(shader.Source.Vertex, shader.Source.Fragment);
        // Raylib hands back its default shader when compiling or linking fails, so that id counts
        // as a failure just like 0.
        Failed = program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault();
        if (Failed)
        {
            Log.Error("Shader could not be compiled: " + shader.Name);
            return false;
        }
        AssignSamplers();
        material = Raylib.LoadMaterialDefault();
        material.Shader = program;
        // DrawMesh skips a map whose texture id is 0, so no texture is bound until BindTextures
        // fills the slots.
        for (int i = 0; i < 12; i++) material.Maps[i].Texture.Id = 0;
        // Worked out once per compile so that ApplyMaterial walks only uniforms it can set.
        // Samplers go through BindTextures, and a negative location means the linked program has
        // no such active uniform.
        materialUniforms = shader.Source.Uniforms
            .Where(u => !EngineUniforms.Contains(u.Name) && u.Type != "sampler2D")
            .Select(u => (u.Type, u.Name, Location(u.Name)))
            .Where(u => u.Item3 >= 0)
            .ToArray();
        return true;
    }

    /// <summary>
    /// The two fixed names are placed first and the rest fill the gaps. Declared as _BumpMap,
    /// _MainTex, _Detail, the samplers get _MainTex in slot 0, _BumpMap in 1 and _Detail in 2; with
    /// _ShadowMap declared too, _BumpMap moves to 2 and _Detail to 3.
    /// </summary>
    private unsafe void AssignSamplers()
    {
        Array.Clear(Samplers);
        var names = shader.Source.Uniforms.Where(u => u.Type == "sampler2D").Select(u => u.Name).ToList();
        void Put(int slot, string name) { Samplers[slot] = name; names.Remove(name); }
        if (names.Contains("_MainTex")) Put(0, "_MainTex");
        if (names.Contains("_ShadowMap")) Put(1, "_ShadowMap");
        for (int slot = 0; slot < MaxSamplers && names.Count > 0; slot++)
            if (Samplers[slot] == null) Put(slot, names[0]);
        // DrawMesh sets the sampler uniform at this location to the map's index, which ties slot,
        // map and texture unit together. The -1 of an empty slot replaces any location Raylib
        // found by itself when loading.
        for (int slot = 0; slot < MaxSamplers; slot++)
            program.Locs[FirstMapLocation + slot] = Samplers[slot] is { } n ? Location(n) : -1;
    }

    /// <summary>
    /// Caches misses too: a name the program lacks is looked up once and then gives -1, on which
    /// the setters return without a GL call.
    /// </summary>
    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(program, name);
            locations[name] = loc;
        }
        return loc;
    }

    public unsafe void Set(string name, float value)
    {
        int loc = Location(name);
        if (loc < 0) return;
        Raylib.SetShaderValue(program, loc, &value, ShaderUniformDataType.Float);
        DrawCalls.Uniform(program, loc, &value, ShaderUniformDataType.Float);
    }

    public unsafe void Set(string name, int value)
    {
        int loc = Location(name);
        if (loc < 0) return;
        Raylib.SetShaderValue(program, loc, &value, ShaderUniformDataType.Int);
        DrawCalls.Uniform(program, loc, &value, ShaderUniformDataType.Int);
    }

    public unsafe void Set(string name, Vector3 value)
    {
        int loc = Location(name);
        if (loc < 0) return;
        Raylib.SetShaderValue(program, loc, &value, ShaderUniformDataType.Vec3);
        DrawCalls.Uniform(program, loc, &value, ShaderUniformDataType.Vec3);
    }

    public unsafe void Set(string name, Vector4 value)
    {
        int loc = Location(name);
        if (loc < 0) return;
        Raylib.SetShaderValue(program, loc, &value, ShaderUniformDataType.Vec4);
        DrawCalls.Uniform(program, loc, &value, ShaderUniformDataType.Vec4);
    }

    public unsafe void SetArray(string name, ReadOnlySpan<Vector4> values)
    {
        int loc = Location(name);
        if (loc < 0 || values.IsEmpty) return;
        fixed (Vector4* p = values)
        {
            Raylib.SetShaderValueV(program, loc, p, ShaderUniformDataType.Vec4, values.Length);
            DrawCalls.Uniform(program, loc, p, ShaderUniformDataType.Vec4, values.Length);
        }
    }

    /// <summary>A matrix in our row-vector form; GLSL reads it as M * v.</summary>
    public void Set(string name, Matrix4x4 value)
    {
        int loc = Location(name);
        if (loc < 0) return;
        var m = Projection.ToRaylib(value);
        Raylib.SetShaderValueMatrix(program, loc, m);
        DrawCalls.Recorder?.UniformMatrix(program, loc, m);
    }

    /// <summary>Sets the material's values (or the globals', or the shader's defaults) for the next draws.</summary>
    public unsafe void ApplyMaterial(Material m)
    {
        int globalVersion = Shader.GlobalVersion;
        // The GL program keeps its uniform values, so the same material at the same version needs
        // no new upload. The global version counts too, since Value may fall back on a global.
        if (ReferenceEquals(m, lastMaterial) && m.Version == lastMaterialVersion && globalVersion == lastGlobalVersion) return;
        lastMaterial = m;
        lastMaterialVersion = m.Version;
        lastGlobalVersion = globalVersion;
        foreach (var (type, name, loc) in materialUniforms)
        {
            var v = Value(m, name);
            // The vector cases pass the address of v, and GL reads as many leading components as
            // the type has. A type without a case here is left unset.
            switch (type)
            {
                case "float": Raylib.SetShaderValue(program, loc, &v.X, ShaderUniformDataType.Float); DrawCalls.Uniform(program, loc, &v.X, ShaderUniformDataType.Float); break;
                case "int":
                case "bool":
                    // A bool that is a keyword is 1 when either the material or the global state
                    // enables it. Other values are rounded: 0.7 gives 1, but 0.5 gives 0, since
                    // MathF.Round takes halves to the even neighbour.
                    int i = type == "bool" && Shader.IsKeywordName(name)
                        ? (m.IsKeywordEnabled(name) || Shader.IsKeywordEnabled(name) ? 1 : 0)
                        : (int)MathF.Round(v.X);
                    Raylib.SetShaderValue(program, loc, &i, ShaderUniformDataType.Int);
                    DrawCalls.Uniform(program, loc, &i, ShaderUniformDataType.Int);
                    break;
                case "vec2": Raylib.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec2); DrawCalls.Uniform(program, loc, &v, ShaderUniformDataType.Vec2); break;
                case "vec3": Raylib.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec3); DrawCalls.Uniform(program, loc, &v, ShaderUniformDataType.Vec3); break;
                case "vec4": Raylib.SetShaderValue(program, loc, &v, ShaderUniformDataType.Vec4); DrawCalls.Uniform(program, loc, &v, ShaderUniformDataType.Vec4); break;
            }
        }
    }

    /// <summary>
    /// -1 stands for unknown, so the first call after a compile sends its value.
    /// </summary>
    private int receiveShadows = -1;

    public void SetReceiveShadows(bool value)
    {
        int v = value ? 1 : 0;
        if (v == receiveShadows && CameraStamp >= 0) return;
        receiveShadows = v;
        Set("_ReceiveShadows", (float)v);
    }

    /// <summary>Forgets which material is set, after uniforms were changed behind its back.</summary>
    public void InvalidateMaterial() => lastMaterial = null;

    /// <summary>
    /// The first source that knows the name wins, so a global overrides a shader default but not a
    /// value on the material. A number fills only X: 0.5 read for a vec4 is (0.5, 0, 0, 0).
    /// </summary>
    private static Vector4 Value(Material m, string name)
    {
        if (m.TryGetNumber(name, out float f)) return new Vector4(f, 0, 0, 0);
        if (m.TryGetVector(name, out var v)) return v;
        if (Shader.GlobalVectors.TryGetValue(name, out var g)) return g;
        return m.Shader.Source.Defaults.TryGetValue(name, out var d) ? d : m.GetVector(name);
    }

    /// <summary>The texture bound to a sampler for a material: its own, else the global one, else none.</summary>
    public static Texture? TextureFor(Material m, string name)
    {
        if (m.TryGetTexture(name, out var own) && own != null) return own;
        return Shader.GlobalTextures.GetValueOrDefault(name);
    }

    /// <summary>Puts the textures of the material (white where missing) into the Raylib material's maps.</summary>
    public unsafe void BindTextures(Material m, uint shadowMap)
    {
        uint white = Rlgl.GetTextureIdDefault();
        for (int slot = 0; slot < MaxSamplers; slot++)
        {
            var name = Samplers[slot];
            uint id = 0;
            // The shadow map comes from the caller, not from the material. A slot with a sampler
            // gets white when it has no texture, while one without a sampler keeps id 0 and is
            // skipped by DrawMesh.
            if (name == "_ShadowMap") id = shadowMap != 0 ? shadowMap : white;
            else if (name != null) id = TextureFor(m, name)?.GpuTextureId() is uint t and not 0 ? t : white;
            material.Maps[slot].Texture.Id = id;
        }
    }
}
