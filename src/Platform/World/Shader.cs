using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using Platform.Storage;

namespace Platform.World;

/// <summary>
/// A GPU program found by name: "Standard" reads shaders/Standard.vs and shaders/Standard.fs of
/// the assets folder, "Unlit/Color" reads shaders/Unlit/Color.vs and .fs. The program is compiled
/// when a window first draws with it. Global values set here are seen by every shader that
/// declares a uniform of that name and whose material has no value of its own.
/// </summary>
public sealed class Shader : EngineObject
{
    /// <summary>A runtime's shaders by name and its global values.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, Shader> Cache = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Texture?> GlobalTextures = new(StringComparer.Ordinal);
        public readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
        public int GlobalVersion;
    }

    private static readonly RuntimeLocal<Registry> local = new(_ => new Registry());

    internal ShaderSource Source { get; }
    internal ShaderProgram Program { get; }

    private Shader(string name, ShaderSource source)
    {
        Name = name;
        Source = source;
        Program = new ShaderProgram(this);
    }

    /// <summary>The shader's own render queue.</summary>
    public int RenderQueue => Source.Queue;

    /// <summary>False when the program failed to compile on the GPU (it then draws nothing).</summary>
    public bool IsSupported => !Program.Failed;

    public string? GetTag(string key) => Source.Tags.GetValueOrDefault(key);

    public bool HasProperty(string name)
        => Source.Defaults.ContainsKey(name) || Source.Uniforms.Any(u => u.Name == name);

    /// <summary>The keywords the shader reacts to (bool uniforms named in capitals).</summary>
    public IEnumerable<string> Keywords => Source.Uniforms.Where(u => u.Type == "bool" && IsKeywordName(u.Name)).Select(u => u.Name);

    internal static bool IsKeywordName(string name)
    {
        // Asked as materials are applied: read without an enumerator or delegates.
        bool letters = false;
        foreach (char c in name.AsSpan())
        {
            if (!char.IsLetter(c)) continue;
            if (!char.IsUpper(c)) return false;
            letters = true;
        }
        return letters;
    }

    /// <summary>The shader of that name, or null (with a warning in the log) when no such files exist.</summary>
    public static Shader? Find(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        var registry = local.Value;
        lock (registry)
        {
            if (registry.Cache.TryGetValue(name, out var known) && known != null) return known;
            // Misses are not remembered: the assets folder may be set up after a first look.
            var shader = Load(name);
            if (shader != null) registry.Cache[name] = shader;
            return shader;
        }
    }

    /// <summary>A shader made from source text, for programs that are not asset files.</summary>
    public static Shader FromSource(string name, string vertex, string fragment)
        => new(name, ShaderSource.Parse(vertex, fragment));

    private static Shader? Load(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name))
        {
            Log.Warning("Shader not found: " + name);
            return null;
        }
        var stem = Path.Combine(Storage.Storage.AssetsPath, "shaders", name.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(stem + ".vs") && File.Exists(stem + ".fs"))
            return new Shader(name, ShaderSource.Parse(File.ReadAllText(stem + ".vs"), File.ReadAllText(stem + ".fs")));
        Log.Warning("Shader not found: " + name);
        return null;
    }

    // Global values shared by all shaders of the run.
    internal static Dictionary<string, Vector4> GlobalVectors => local.Value.GlobalVectors;
    internal static Dictionary<string, Texture?> GlobalTextures => local.Value.GlobalTextures;
    internal static HashSet<string> GlobalKeywords => local.Value.GlobalKeywords;
    internal static int GlobalVersion => local.Value.GlobalVersion;

    private static void Changed() => local.Value.GlobalVersion++;

    public static void SetGlobalFloat(string name, float value) { GlobalVectors[name] = new Vector4(value, 0, 0, 0); Changed(); }
    public static void SetGlobalInt(string name, int value) => SetGlobalFloat(name, value);
    public static void SetGlobalVector(string name, Vector4 value) { GlobalVectors[name] = value; Changed(); }
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value.ToVector4());
    public static void SetGlobalTexture(string name, Texture? value) { GlobalTextures[name] = value; Changed(); }
    public static Texture? GetGlobalTexture(string name) => GlobalTextures.GetValueOrDefault(name);
    public static float GetGlobalFloat(string name) => GlobalVectors.GetValueOrDefault(name).X;
    public static void EnableKeyword(string keyword) { GlobalKeywords.Add(keyword); Changed(); }
    public static void DisableKeyword(string keyword) { GlobalKeywords.Remove(keyword); Changed(); }
    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);
}
