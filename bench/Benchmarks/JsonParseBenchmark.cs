using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Platform.Json;

namespace Benchmarks;

/// <summary>
/// Parsing a large catalogue into the guide's tree, side by side with the framework's own document.
/// "Parse" is parsing alone. "ReadAll" parses and then reads every value of the catalogue's schema
/// the way the guide's readers do: keys looked up by name, arrays walked by position up to their
/// count, image entries enumerated, presence probes before a value is read. "Enumerate" parses and
/// reads every key and value through enumeration alone.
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
        // Both sides of a category must read the same texts, or the ratio compares different work.
        if (JsonNodeReadAll() != JsonDocumentReadAll() || JsonNodeEnumerate() != JsonDocumentEnumerate())
            throw new InvalidOperationException("JsonNode and JsonDocument read different texts from the catalogue");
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
        return DocumentWalk.Catalogue(document.RootElement);
    }

    [Benchmark, BenchmarkCategory("ReadAll")]
    public int JsonNodeReadAll() => GuideWalk.Catalogue(JsonNode.Parse(catalogue));

    [Benchmark(Baseline = true), BenchmarkCategory("Enumerate")]
    public int JsonDocumentEnumerate()
    {
        using var document = JsonDocument.Parse(catalogue);
        return DocumentWalk.Everything(document.RootElement);
    }

    [Benchmark, BenchmarkCategory("Enumerate")]
    public int JsonNodeEnumerate() => GuideWalk.Everything(JsonNode.Parse(catalogue));

    /// <summary>The reads of the guide's catalogue readers (id search, info points, info boxes, players, media batch).</summary>
    private static class GuideWalk
    {
        public static int Catalogue(JsonNode root)
        {
            int sum = 0;
            var objects = root["objects"];
            for (int o = 0; o < objects.Count; o++)
            {
                var obj = objects[o];
                sum += obj["id"].Value.Length + obj["title"].Value.Length;
                var points = obj["infoPoints"];
                for (int i = 0; i < points.Count; i++)
                {
                    var point = points[i];
                    switch (point["type"].Value)
                    {
                        case "infoBox":
                            var elements = point["elements"];
                            for (int e = 0; e < elements.Count; e++) sum += Element(elements[e]);
                            break;
                        case "audio":
                        case "video":
                            sum += Media(point);
                            break;
                    }
                }
            }
            return sum;
        }

        private static int Element(JsonNode element)
        {
            if (element["image"].IsPresent)
            {
                int sum = 0;
                foreach (var image in element["image"].Children) sum += Media(image);
                return sum;
            }
            if (element["title"].IsPresent) return element["title"].Value.Length;
            if (element["text"].IsPresent) return element["text"].Value.Length;
            return 0;
        }

        private static int Media(JsonNode entry)
        {
            var size = entry["size"];
            return entry["url"].Value.Length + entry["title"].Value.Length + size.Value.Length + (size.Kind == JsonKind.Number ? 1 : 0);
        }

        public static int Everything(JsonNode node)
        {
            if (node.Kind is not (JsonKind.Object or JsonKind.Array)) return node.Value.Length;
            int sum = 0;
            foreach (var key in node.Keys) sum += key.Length;
            foreach (var child in node.Children) sum += Everything(child);
            return sum;
        }
    }

    /// <summary>
    /// The same reads on JsonDocument, by its fastest means: arrays through its enumerator (its
    /// indexer walks from the start in arrays of containers), scalars as text like the guide reads them.
    /// </summary>
    private static class DocumentWalk
    {
        public static int Catalogue(JsonElement root)
        {
            int sum = 0;
            if (!root.TryGetProperty("objects", out var objects)) return 0;
            foreach (var obj in objects.EnumerateArray())
            {
                sum += Text(obj, "id").Length + Text(obj, "title").Length;
                if (!obj.TryGetProperty("infoPoints", out var points)) continue;
                foreach (var point in points.EnumerateArray())
                {
                    switch (Text(point, "type"))
                    {
                        case "infoBox":
                            if (!point.TryGetProperty("elements", out var elements)) break;
                            foreach (var element in elements.EnumerateArray()) sum += Element(element);
                            break;
                        case "audio":
                        case "video":
                            sum += Media(point);
                            break;
                    }
                }
            }
            return sum;
        }

        private static int Element(JsonElement element)
        {
            if (Present(element, "image", out var images))
            {
                int sum = 0;
                foreach (var image in images.EnumerateArray()) sum += Media(image);
                return sum;
            }
            if (Present(element, "title", out var title)) return Text(title).Length;
            if (Present(element, "text", out var text)) return Text(text).Length;
            return 0;
        }

        private static int Media(JsonElement entry)
        {
            bool sizeIsNumber = entry.TryGetProperty("size", out var size) && size.ValueKind == JsonValueKind.Number;
            return Text(entry, "url").Length + Text(entry, "title").Length + Text(entry, "size").Length + (sizeIsNumber ? 1 : 0);
        }

        /// <summary>A key is present when it is there and does not hold the empty string.</summary>
        private static bool Present(JsonElement obj, string key, out JsonElement value) =>
            obj.TryGetProperty(key, out value) && !(value.ValueKind == JsonValueKind.String && value.ValueEquals(""u8));

        private static string Text(JsonElement obj, string key) => obj.TryGetProperty(key, out var value) ? Text(value) : "";

        private static string Text(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => value.GetString()!,
            JsonValueKind.Object or JsonValueKind.Array => "",
            _ => value.GetRawText(),
        };

        public static int Everything(JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                {
                    int sum = 0;
                    foreach (var property in element.EnumerateObject()) sum += property.Name.Length + Everything(property.Value);
                    return sum;
                }
                case JsonValueKind.Array:
                {
                    int sum = 0;
                    foreach (var item in element.EnumerateArray()) sum += Everything(item);
                    return sum;
                }
                default: return Text(element).Length;
            }
        }
    }
}
