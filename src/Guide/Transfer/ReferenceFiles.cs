using Platform.Ar;
using Platform.Json;

namespace Guide.Transfer;

/// <summary>
/// Checks of a downloaded reference file before it replaces the stored copy: an error page
/// answered with 200 must not leave the world-map mode without a map or placement.
/// </summary>
public static class ReferenceFiles
{
    /// <summary>World maps larger than this are not read.</summary>
    public const long MaxWorldMapBytes = 64L * 1024 * 1024;

    /// <summary>Why the file is not a world map that reads (format and checksum); null when it is.</summary>
    public static string? WorldMapRefusal(string path)
    {
        if (new FileInfo(path).Length > MaxWorldMapBytes) return "it is larger than a world map can be";
        return ARWorldMap.Deserialize(File.ReadAllBytes(path)) == null ? "it is not a world map (format or checksum)" : null;
    }

    /// <summary>Why the file is not a placement document (a JSON object with a "models" list); null when it is.</summary>
    public static string? PlacementDocumentRefusal(string path)
    {
        if (!JsonNode.TryParse(File.ReadAllText(path), out var document, out var error)) return "it is not JSON (" + error + ")";
        if (document.Kind != JsonKind.Object || document["models"].Kind != JsonKind.Array) return "it is not a JSON object with a \"models\" list";
        return null;
    }
}
