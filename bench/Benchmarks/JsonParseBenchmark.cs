using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Json;

/// <summary>
/// Parsing a large catalogue into the guide's tree, side by side with the framework's own document.
/// "Parse" is parsing alone; "ReadAll" parses and then reads every value's text, which shows the
/// cost of the tree filling itself on first read.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonParseBenchmark
{
    private byte[] catalogue = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        catalogue = CatalogueGenerator.Generate(10_000);
        Console.WriteLine($"// catalogue: {catalogue.Length / 1e6:F1} MB");
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public JsonValueKind JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(catalogue);
        return document.RootElement.ValueKind;
    }

    [Benchmark, BenchmarkCategory("Parse")]
    public JsonNode JsonNodeParse() => JsonNode.Parse(catalogue);

    [Benchmark(Baseline = true), BenchmarkCategory("ReadAll")]
    public int JsonDocumentReadAll()
    {
        using var document = JsonDocument.Parse(catalogue);
        return Visit(document.RootElement);
    }

    [Benchmark, BenchmarkCategory("ReadAll")]
    public int JsonNodeReadAll() => Visit(JsonNode.Parse(catalogue));

    private static int Visit(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
            {
                int sum = 0;
                foreach (var property in element.EnumerateObject()) sum += property.Name.Length + Visit(property.Value);
                return sum;
            }
            case JsonValueKind.Array:
            {
                int sum = 0;
                foreach (var item in element.EnumerateArray()) sum += Visit(item);
                return sum;
            }
            case JsonValueKind.String: return element.GetString()!.Length;
            default: return element.GetRawText().Length;
        }
    }

    private static int Visit(JsonNode node)
    {
        if (node.Kind is not (JsonKind.Object or JsonKind.Array)) return node.Value.Length;
        int sum = 0;
        foreach (var key in node.Keys) sum += key.Length;
        foreach (var child in node.Children) sum += Visit(child);
        return sum;
    }
}
