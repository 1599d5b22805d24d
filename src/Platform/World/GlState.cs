using Raylib_cs;

namespace Platform.World;

/// <summary>
/// Blend, depth and culling state of the draws. Meshes are wound for the scene's left-handed
/// space and the view mirrors z, so the scene's front faces reach GL clockwise: culling the
/// scene's back faces means culling GL's front faces.
/// </summary>
internal static class GlState
{
    private const int GlZero = 0, GlOne = 1, GlFuncAdd = 0x8006;
    private const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>The device runtime's blend factor numbers mapped to GL's.</summary>
    public static int GlBlendFactor(int factor) => factor switch
    {
        0 => GlZero,
        1 => GlOne,
        2 => 0x0306, // destination colour
        3 => 0x0300, // source colour
        4 => 0x0307, // one minus destination colour
        5 => 0x0302, // source alpha
        6 => 0x0301, // one minus source colour
        7 => 0x0304, // destination alpha
        8 => 0x0305, // one minus destination alpha
        9 => 0x0308, // source alpha saturate
        10 => 0x0303, // one minus source alpha
        _ => GlOne,
    };

    public readonly record struct State(int Src, int Dst, bool ZWrite, bool ZTest, string Cull)
    {
        public bool Blends => !(Src == 1 && Dst == 0);
    }

    /// <summary>The state a shader asks for, with [_Property] references read from the material.</summary>
    public static State For(ShaderSource source, Material m)
    {
        // Asked for every draw: the source's words are read once, only the material's values each time.
        var r = recipes.GetValue(source, static s => new Recipe(s));
        int src = r.SrcProperty != null ? (int)MathF.Round(m.GetFloat(r.SrcProperty)) : r.Src;
        int dst = r.DstProperty != null ? (int)MathF.Round(m.GetFloat(r.DstProperty)) : r.Dst;
        bool zwrite = r.ZWriteProperty != null ? m.GetFloat(r.ZWriteProperty) >= 0.5f : r.ZWrite;
        var cull = r.CullProperty != null
            ? (int)MathF.Round(m.GetFloat(r.CullProperty)) switch { 0 => "off", 1 => "front", _ => "back" }
            : source.Cull;
        bool ztest = r.ZTestProperty != null ? MathF.Round(m.GetFloat(r.ZTestProperty)) != 8 : r.ZTest;
        return new State(src, dst, zwrite, ztest, cull);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ShaderSource, Recipe> recipes = new();

    /// <summary>A source's state words: fixed values, or the material properties they refer to.</summary>
    private sealed class Recipe
    {
        public readonly int Src, Dst;
        public readonly bool ZWrite, ZTest;
        public readonly string? SrcProperty, DstProperty, ZWriteProperty, ZTestProperty, CullProperty;

        public Recipe(ShaderSource source)
        {
            SrcProperty = Property(source.SrcBlend);
            DstProperty = Property(source.DstBlend);
            Src = SrcProperty == null ? Factor(source.SrcBlend, 1) : 0;
            Dst = DstProperty == null ? Factor(source.DstBlend, 0) : 0;
            ZWriteProperty = Property(source.ZWrite);
            ZWrite = source.ZWrite != "off";
            ZTestProperty = Property(source.ZTest);
            ZTest = source.ZTest != "always";
            CullProperty = Property(source.Cull);
        }

        private static string? Property(string? text) => text != null && text.StartsWith('[') ? text.Trim('[', ']') : null;
    }

    private static int Factor(string? text, int fallback)
    {
        if (text == null) return fallback;
        return text.ToLowerInvariant() switch
        {
            "zero" => 0, "one" => 1, "dstcolor" => 2, "srccolor" => 3, "oneminusdstcolor" => 4, "srcalpha" => 5,
            "oneminussrccolor" => 6, "dstalpha" => 7, "oneminusdstalpha" => 8, "srcalphasaturate" => 9, "oneminussrcalpha" => 10,
            var n => int.TryParse(n, out int v) ? v : fallback,
        };
    }

    private static (State State, bool Mirrored)? applied;

    /// <summary>Forgets the applied state, after something else (Raylib's 2D drawing) may have changed it.</summary>
    public static void Forget() => applied = null;

    public static void Apply(State s, bool mirrored)
    {
        if (applied == (s, mirrored)) return;
        applied = (s, mirrored);
        DrawCalls.Recorder?.State(s, mirrored);
        if (s.Blends)
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendFactors(GlBlendFactor(s.Src), GlBlendFactor(s.Dst), GlFuncAdd);
            Rlgl.SetBlendMode(BlendMode.Custom);
        }
        else Rlgl.DisableColorBlend();
        if (s.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        if (s.ZTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        switch (s.Cull)
        {
            case "off": Rlgl.DisableBackfaceCulling(); break;
            case "front":
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(mirrored ? CullGlFront : CullGlBack);
                break;
            default:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(mirrored ? CullGlBack : CullGlFront);
                break;
        }
    }

    /// <summary>Raylib's own state for 2D drawing after the scene.</summary>
    public static void Restore()
    {
        applied = null;
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullGlBack);
    }
}
