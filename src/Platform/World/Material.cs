/*
 * Stores a shader's property values in dictionaries by kind, next to the shader itself. The public
 * accessors are layers over these stores: integers go through the floats, colours through the
 * vectors, and the main colour, texture, scale and offset through fixed property names. Getters
 * for numbers and vectors fall back to the shader's defaults, while the internal TryGet methods
 * report just what was set here. Changes made through the setters raise Version, so a new setter
 * must do so too or a renderer comparing versions would keep stale values.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.World;

/// <summary>
/// A shader with values for its properties: numbers (floats and integers share one store, as in
/// a device runtime), vectors and colours, textures, enabled keywords and a render queue.
/// Properties the material does not set read as the shader's default. A copy made with
/// <see cref="Material(Material)"/> is independent of its source.
/// </summary>
public sealed class Material : EngineObject
{
    /// <summary>
    /// Numbers and vectors are separate stores: a name set with SetFloat is not seen by GetVector,
    /// nor the reverse.
    /// </summary>
    private readonly Dictionary<string, float> numbers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private Shader shader;
    private int renderQueue = -1;

    public Material(Shader shader)
    {
        this.shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // The shader and the texture objects are shared with the source; the stores holding them
        // are new. Version is not copied, so a copy starts again at 0.
        shader = source.shader;
        Name = source.Name;
        numbers = new(source.numbers, StringComparer.Ordinal);
        vectors = new(source.vectors, StringComparer.Ordinal);
        textures = new(source.textures, StringComparer.Ordinal);
        keywords = new(source.keywords, StringComparer.Ordinal);
        renderQueue = source.renderQueue;
    }

    /// <summary>Counts every change, so a renderer can skip setting values that are already set.</summary>
    internal int Version { get; private set; }

    public Shader Shader
    {
        get => shader;
        set { shader = value ?? throw new ArgumentNullException(nameof(value)); Version++; }
    }

    /// <summary>The render queue; -1 means the shader's own, and reading then gives the shader's value.</summary>
    public int RenderQueue
    {
        // Any negative value counts as unset, so the result then follows a later change of shader.
        get => renderQueue < 0 ? shader.RenderQueue : renderQueue;
        set { renderQueue = value; Version++; }
    }

    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    public Vector2 MainTextureScale
    {
        get { var st = GetVector("_MainTex_ST"); return new Vector2(st.X, st.Y); }
        // X and Y hold the scale, Z and W the offset; reading the vector first keeps the offset.
        // With no stored value or shader default, a scale of (2, 3) stores (2, 3, 0, 0).
        set { var st = GetVector("_MainTex_ST"); SetVector("_MainTex_ST", new Vector4(value, st.Z, st.W)); }
    }

    public Vector2 MainTextureOffset
    {
        get { var st = GetVector("_MainTex_ST"); return new Vector2(st.Z, st.W); }
        set { var st = GetVector("_MainTex_ST"); SetVector("_MainTex_ST", new Vector4(st.X, st.Y, value.X, value.Y)); }
    }

    /// <summary>True when the shader declares the property.</summary>
    public bool HasProperty(string name) => shader.HasProperty(name);

    /// <summary>
    /// Version rises even when the value is the same as before, unlike the keyword methods, which
    /// count real changes.
    /// </summary>
    public void SetFloat(string name, float value) { numbers[name] = value; Version++; }
    public void SetInt(string name, int value) => SetFloat(name, value);
    public float GetFloat(string name) => numbers.TryGetValue(name, out var v) ? v : DefaultOf(name).X;
    /// <summary>
    /// Rounds to nearest with halves going to the even number, so 2.5 reads as 2 and 3.5 as 4.
    /// </summary>
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));

    public void SetVector(string name, Vector4 value) { vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => vectors.TryGetValue(name, out var v) ? v : DefaultVector(name);
    public void SetColor(string name, Color value) => SetVector(name, value.ToVector4());
    public Color GetColor(string name) => Color.FromVector4(GetVector(name));

    public void SetTexture(string name, Texture? value) { textures[name] = value; Version++; }
    /// <summary>
    /// Null means either never set or set to null; TryGetTexture tells the two apart.
    /// </summary>
    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);
    /// <summary>
    /// A live view of the store, including names set to null; adding a new name while enumerating
    /// it throws.
    /// </summary>
    public IEnumerable<string> TexturePropertyNames => textures.Keys;

    public void EnableKeyword(string keyword) { if (keywords.Add(keyword)) Version++; }
    public void DisableKeyword(string keyword) { if (keywords.Remove(keyword)) Version++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
    /// <summary>
    /// Sorted because a hash set has no dependable order; equal keyword sets thus give equal
    /// arrays.
    /// </summary>
    public string[] ShaderKeywords => keywords.Order(StringComparer.Ordinal).ToArray();

    public void CopyPropertiesFromMaterial(Material other)
    {
        // Replaces rather than merges: values missing from the other material are dropped here.
        // Shader and name stay as they are.
        numbers.Clear(); foreach (var kv in other.numbers) numbers[kv.Key] = kv.Value;
        vectors.Clear(); foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        textures.Clear(); foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        keywords.Clear(); keywords.UnionWith(other.keywords);
        renderQueue = other.renderQueue;
        Version++;
    }

    internal bool TryGetNumber(string name, out float value) => numbers.TryGetValue(name, out value);
    internal bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    internal bool TryGetTexture(string name, out Texture? value) => textures.TryGetValue(name, out value);

    /// <summary>
    /// Scalar defaults sit in X of a vector; an undeclared name gives zero.
    /// </summary>
    private Vector4 DefaultOf(string name) => shader.Source.Defaults.GetValueOrDefault(name);

    private Vector4 DefaultVector(string name)
    {
        // A default declared by the shader wins over the conventions below: white for the main
        // colour, scale 1 and offset 0 for texture transforms.
        if (shader.Source.Defaults.TryGetValue(name, out var v)) return v;
        if (name == "_Color") return Vector4.One;
        if (name.EndsWith("_ST", StringComparison.Ordinal)) return new Vector4(1, 1, 0, 0);
        return Vector4.Zero;
    }
}
