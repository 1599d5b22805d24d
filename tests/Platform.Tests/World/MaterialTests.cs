/*
 * Checks how shaders are looked up, how materials store and copy their values, and how directives
 * in shader text become render state. Most checks start from a new Material on the Standard
 * shader, change it through its setters and read it back, so defaults come from the shader and
 * changes from the material. The blend mode test goes one step further and resolves the material
 * into a GlState. xUnit builds a new instance for each test case, so the runtime in the field
 * lives for one case and ends in Dispose.
 */
using Platform.World;

namespace Platform.Tests.World;

public sealed class MaterialTests : IDisposable
{
    // Shaders are found in the assets folder of the current runtime.
    private readonly TestRuntime run = new();

    public void Dispose() => run.Dispose();

    /// <summary>
    /// Looks the shader up anew on each read. It relies on the runtime field having been set up
    /// first, since that makes the assets folder known.
    /// </summary>
    private static Shader Standard => Shader.Find("Standard")!;

    [Fact]
    public void Shaders_are_found_by_the_names_the_system_uses()
    {
        foreach (var name in new[] { "Standard", "Unlit/Color", "Unlit/Texture", "Unlit/Transparent", "Outline/Highlight", "Custom/ShadowPlane" })
            Assert.Equal(name, Shader.Find(name)?.Name);
        Assert.Null(Shader.Find("No/Such"));
        // A name that steps out through a relative path yields null even though it ends in a known
        // shader's name.
        Assert.Null(Shader.Find("../shaders/Standard"));
        Assert.Equal(2000, Standard.RenderQueue);
        Assert.Equal(2001, Shader.Find("Outline/Highlight")!.RenderQueue);
        Assert.Equal(2999, Shader.Find("Custom/ShadowPlane")!.RenderQueue);
        Assert.True(Shader.Find("Custom/ShadowPlane")!.HasProperty("_ShadowIntensity"));
        // Sorted before comparing, so the order in which the shader lists its keywords does not
        // matter.
        Assert.Equal(["_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON", "_ALPHATEST_ON", "_NORMALMAP", "_UNLIT"], Standard.Keywords.Order());
    }

    [Fact]
    public void A_copy_is_independent_of_its_source()
    {
        var source = new Material(Standard) { Color = Color.Red, RenderQueue = 2100 };
        source.SetFloat("_Glossiness", 0.2f);
        source.EnableKeyword("_ALPHATEST_ON");
        var copy = new Material(source);

        copy.Color = Color.Blue;
        copy.SetFloat("_Glossiness", 0.9f);
        copy.DisableKeyword("_ALPHATEST_ON");
        // Setting -1 drops the material's own queue: the copy then reads the shader's 2000, while
        // the source keeps 2100.
        copy.RenderQueue = -1;

        Assert.Equal(Color.Red, source.Color);
        Assert.Equal(0.2f, source.GetFloat("_Glossiness"));
        Assert.True(source.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(2100, source.RenderQueue);
        Assert.Equal(2000, copy.RenderQueue);
        Assert.False(copy.IsKeywordEnabled("_ALPHATEST_ON"));
    }

    [Fact]
    public void Unset_properties_read_as_the_shader_defaults_and_integers_share_the_number_store()
    {
        var m = new Material(Standard);
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(0.5f, m.GetFloat("_Cutoff"));
        Assert.Equal(1, m.GetInt("_ZWrite"));
        m.SetInt("_SrcBlend", 5);
        // The int 5 written above reads back as 5f, since both accessors use one store.
        Assert.Equal(5f, m.GetFloat("_SrcBlend"));
        Assert.True(m.HasProperty("_Glossiness"));
        Assert.False(m.HasProperty("_ShadowIntensity"));
    }

    [Theory]
    [InlineData(StandardBlendMode.Opaque, 1, 0, 1, null, 2000)]
    [InlineData(StandardBlendMode.Cutout, 1, 0, 1, "_ALPHATEST_ON", 2450)]
    [InlineData(StandardBlendMode.Fade, 5, 10, 0, "_ALPHABLEND_ON", 3000)]
    [InlineData(StandardBlendMode.Transparent, 1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000)]
    public void Blend_modes_set_factors_depth_writing_keywords_and_queue(StandardBlendMode mode, int src, int dst, int zwrite, string? keyword, int queue)
    {
        var m = new Material(Standard);
        // Two other modes go first, so anything a mode fails to reset shows up. For Opaque, the
        // premultiply and alpha test keywords must be gone and the queue back from 2450 to 2000.
        StandardShaderModes.Apply(m, StandardBlendMode.Transparent);
        StandardShaderModes.Apply(m, StandardBlendMode.Cutout);
        StandardShaderModes.Apply(m, mode);

        Assert.Equal((src, dst, zwrite), (m.GetInt("_SrcBlend"), m.GetInt("_DstBlend"), m.GetInt("_ZWrite")));
        Assert.Equal(keyword == null ? [] : new[] { keyword }, m.ShaderKeywords);
        Assert.Equal(queue, m.RenderQueue);
        // The state resolves the shader's property references against the material, so the factors
        // must match what the mode stored.
        var state = GlState.For(Standard.Source, m);
        Assert.Equal((src, dst, zwrite == 1, "back"), (state.Src, state.Dst, state.ZWrite, state.Cull));
    }

    [Fact]
    public void Shader_directives_are_read_with_property_references_kept()
    {
        var s = ShaderSource.Parse("uniform float _A;\n", """
            // @queue Transparent+5
            // @blend [_SrcBlend] OneMinusSrcAlpha
            // @ZWrite Off
            // @cull [_Cull]
            // @tag RenderType Glowable
            // @property _Tint 0.5 0.25 1 1
            uniform vec4 _Tint;
            uniform bool _GLOW_ON;
            """);
        // Transparent stands for 3000, and the offset of 5 is added to it.
        Assert.Equal(3005, s.Queue);
        // Bracketed names stay as text, to be resolved later per material. Off comes back in lower
        // case, but the blend factor keeps its case.
        Assert.Equal(("[_SrcBlend]", "OneMinusSrcAlpha", "off", "[_Cull]"), (s.SrcBlend, s.DstBlend, s.ZWrite, s.Cull));
        Assert.Equal("Glowable", s.Tags["RenderType"]);
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.25f, 1, 1), s.Defaults["_Tint"]);
        Assert.Equal([("float", "_A"), ("vec4", "_Tint"), ("bool", "_GLOW_ON")], s.Uniforms);
    }

    [Fact]
    public void A_renderer_gets_its_own_materials_on_first_use_and_shares_until_then()
    {
        var shared = new Material(Standard);
        var a = Primitives.Cube().GetComponent<MeshRenderer>()!;
        var b = Primitives.Cube().GetComponent<MeshRenderer>()!;
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material, not SharedMaterial, is what gives this renderer its own copy; the
        // colour then lands on that copy alone.
        a.Material!.Color = Color.Green;

        Assert.NotSame(shared, a.SharedMaterial);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.White, shared.Color);
        // Only the first read makes a copy; later reads return the same instance.
        Assert.Same(a.Material, a.Material);
    }
}
