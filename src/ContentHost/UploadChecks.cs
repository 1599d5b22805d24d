using Platform.Ar;
using Platform.Json;

namespace ContentHost;

/// <summary>
/// What an upload must be before it replaces the stored file, one check per kind of file: what no
/// guide would read is refused, so the copy the guides fetch stays one they can use. Each check
/// answers why the file is refused, or null when it is fine.
/// </summary>
internal static class UploadChecks
{
    /// <summary>A world map as the guides read it: magic, version, length and SHA-256 trailer, and a payload that parses.</summary>
    public static string? WorldMap(string path) =>
        ARWorldMap.Deserialize(File.ReadAllBytes(path)) is null ? "data is not a world map (format or checksum)" : null;

    /// <summary>A placement document as the guides take it: a JSON object with a "models" list.</summary>
    public static string? PlacementDocument(string path)
    {
        if (!JsonNode.TryParse(File.ReadAllText(path), out var document, out var error))
        {
            return "data is not JSON (" + error + ")";
        }
        return document.Kind == JsonKind.Object && document["models"].Kind == JsonKind.Array
            ? null
            : "data is not a JSON object with a \"models\" list";
    }
}
