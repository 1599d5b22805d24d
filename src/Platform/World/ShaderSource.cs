using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Platform.World;

/// <summary>
/// The text of a shader (a vertex and a fragment file) with what the renderer needs to know about
/// it, read from comment lines in either file:
/// <code>
/// // @queue 2000            render queue (number or Background, Geometry, AlphaTest, Transparent, Overlay, with +n)
/// // @blend 1 0             source and destination blend factors: numbers or [_Property]; "off" for none
/// // @zwrite [_ZWrite]      on, off or [_Property]
/// // @ztest always          always, lequal (default) or [_Property] with 8 always (as Unity's CompareFunction), else lequal
/// // @cull back             back, front, off, or [_Property] with 0 off, 1 front, 2 back
/// // @tag RenderType Opaque a tag for replacement rendering
/// // @property _Color 1 1 1 1   default value of a uniform
/// </code>
/// Uniforms are found in the declarations; bool uniforms in capitals are keywords.
/// </summary>
internal sealed partial class ShaderSource
{
    public required string Vertex { get; init; }
    public required string Fragment { get; init; }
    public int Queue { get; private set; } = 2000;
    public string? SrcBlend { get; private set; }
    public string? DstBlend { get; private set; }
    public string ZWrite { get; private set; } = "on";
    public string ZTest { get; private set; } = "lequal";
    public string Cull { get; private set; } = "back";
    public Dictionary<string, string> Tags { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, Vector4> Defaults { get; } = new(StringComparer.Ordinal);
    public List<(string Type, string Name)> Uniforms { get; } = [];

    public static ShaderSource Parse(string vertex, string fragment)
    {
        var source = new ShaderSource { Vertex = vertex, Fragment = fragment };
        foreach (var text in new[] { vertex, fragment })
        {
            foreach (Match m in Directive().Matches(text)) source.Apply(m.Groups[1].Value.ToLowerInvariant(), m.Groups[2].Value.Trim());
            foreach (Match m in UniformDeclaration().Matches(text))
            {
                var entry = (m.Groups[1].Value, m.Groups[2].Value);
                if (!source.Uniforms.Contains(entry)) source.Uniforms.Add(entry);
            }
        }
        return source;
    }

    private void Apply(string key, string args)
    {
        var parts = args.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        switch (key)
        {
            case "queue": Queue = ParseQueue(args); break;
            case "blend" when parts.Length == 1 && parts[0].Equals("off", StringComparison.OrdinalIgnoreCase):
                SrcBlend = DstBlend = null; break;
            case "blend" when parts.Length >= 2: SrcBlend = parts[0]; DstBlend = parts[1]; break;
            case "zwrite": ZWrite = Keyword(args); break;
            case "ztest": ZTest = Keyword(args); break;
            case "cull": Cull = Keyword(args); break;
            case "tag" when parts.Length >= 2: Tags[parts[0]] = string.Join(' ', parts.Skip(1)); break;
            case "property" when parts.Length >= 2:
                var v = parts.Skip(1).Select(p => float.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                Defaults[parts[0]] = new Vector4(v[0], v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0, v.Length > 3 ? v[3] : 0);
                break;
        }
    }

    // Words are read in any case; [_Property] references keep theirs.
    private static string Keyword(string text) => text.StartsWith('[') ? text : text.ToLowerInvariant();

    private static int ParseQueue(string text)
    {
        text = text.Replace(" ", "");
        int offset = 0;
        int plus = text.IndexOfAny(['+', '-'], 1);
        if (plus > 0)
        {
            offset = int.Parse(text[plus..], CultureInfo.InvariantCulture);
            text = text[..plus];
        }
        int baseQueue = text.ToLowerInvariant() switch
        {
            "background" => 1000,
            "geometry" => 2000,
            "alphatest" => 2450,
            "transparent" => 3000,
            "overlay" => 4000,
            _ => int.Parse(text, CultureInfo.InvariantCulture),
        };
        return baseQueue + offset;
    }

    [GeneratedRegex(@"^\s*//\s*@(\w+)\s*(.*)$", RegexOptions.Multiline)]
    private static partial Regex Directive();

    [GeneratedRegex(@"^\s*uniform\s+(\w+)\s+(\w+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UniformDeclaration();
}
