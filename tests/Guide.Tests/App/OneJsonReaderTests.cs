/*
 * Guards the rule that JSON is handled in one place, by inspecting compiled assemblies rather than
 * source text. The test opens an assembly file, lists the outside types its metadata refers to and
 * fails on any from System.Text.Json that is not allowed.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Guide.Tests.App;

/// <summary>JSON is read in one way: through Platform.Json, whose tree alone is built on System.Text.Json's reader.</summary>
public class OneJsonReaderTests
{
    /// <summary>The pieces of System.Text.Json that Platform.Json's parser is made of.</summary>
    private static readonly string[] ParserParts =
    [
        "System.Text.Json.Utf8JsonReader", "System.Text.Json.JsonReaderOptions", "System.Text.Json.JsonCommentHandling",
        "System.Text.Json.JsonTokenType", "System.Text.Json.JsonException",
    ];

    /// <summary>
    /// The guide's assembly may refer to no such type at all. The platform's assembly, which holds
    /// the parser, may use just the five in ParserParts, so using JsonDocument there, for example,
    /// would fail.
    /// </summary>
    [Theory]
    [InlineData(typeof(Guide.App.Host.Deployment), false)]
    [InlineData(typeof(Platform.Storage.PreferencesStore), true)]
    public void No_other_json_reader_or_tree_is_used(Type ofAssembly, bool holdsTheParser)
    {
        using var file = File.OpenRead(ofAssembly.Assembly.Location);
        using var pe = new PEReader(file);
        var md = pe.GetMetadataReader();
        var used = md.TypeReferences.Select(h => md.GetTypeReference(h))
            .Select(t => md.GetString(t.Namespace) + "." + md.GetString(t.Name))
            .Where(name => name.StartsWith("System.Text.Json", StringComparison.Ordinal))
            .Except(holdsTheParser ? ParserParts : [])
            .ToList();
        Assert.True(used.Count == 0, ofAssembly.Assembly.GetName().Name + " uses " + string.Join(", ", used));
    }
}
