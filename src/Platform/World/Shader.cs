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
    private static readonly Dictionary<string, Shader> cache = new(StringComparer.Ordinal);
    private static readonly List<string> extraFolders = [];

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

    internal static bool IsKeywordName(string name) => name.Any(char.IsLetter) && name.All(c => !char.IsLetter(c) || char.IsUpper(c));

    /// <summary>Folders searched before the assets folder's "shaders" folder.</summary>
    public static void AddSearchFolder(string folder)
    {
        lock (cache)
        {
            extraFolders.Insert(0, folder);
            cache.Clear();
        }
    }

    /// <summary>The shader of that name, or null (with a warning in the log) when no such files exist.</summary>
    public static Shader? Find(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (cache)
        {
            if (cache.TryGetValue(name, out var known) && known != null) return known;
            // Misses are not remembered: the assets folder may be set up after a first look.
            var shader = Load(name);
            if (shader != null) cache[name] = shader;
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
        foreach (var folder in extraFolders.Append(Path.Combine(Storage.Storage.AssetsPath, "shaders")))
        {
            var stem = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(stem + ".vs") && File.Exists(stem + ".fs"))
                return new Shader(name, ShaderSource.Parse(File.ReadAllText(stem + ".vs"), File.ReadAllText(stem + ".fs")));
        }
        Log.Warning("Shader not found: " + name);
        return null;
    }

    // Global values shared by all shaders.
    internal static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    internal static readonly Dictionary<string, Texture?> GlobalTextures = new(StringComparer.Ordinal);
    internal static readonly HashSet<string> GlobalKeywords = new(StringComparer.Ordinal);
    internal static int GlobalVersion { get; private set; }

    public static void SetGlobalFloat(string name, float value) { GlobalVectors[name] = new Vector4(value, 0, 0, 0); GlobalVersion++; }
    public static void SetGlobalInt(string name, int value) => SetGlobalFloat(name, value);
    public static void SetGlobalVector(string name, Vector4 value) { GlobalVectors[name] = value; GlobalVersion++; }
    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(name, value.ToVector4());
    public static void SetGlobalTexture(string name, Texture? value) { GlobalTextures[name] = value; GlobalVersion++; }
    public static Texture? GetGlobalTexture(string name) => GlobalTextures.GetValueOrDefault(name);
    public static float GetGlobalFloat(string name) => GlobalVectors.GetValueOrDefault(name).X;
    public static void EnableKeyword(string keyword) { GlobalKeywords.Add(keyword); GlobalVersion++; }
    public static void DisableKeyword(string keyword) { GlobalKeywords.Remove(keyword); GlobalVersion++; }
    public static bool IsKeywordEnabled(string keyword) => GlobalKeywords.Contains(keyword);
}
