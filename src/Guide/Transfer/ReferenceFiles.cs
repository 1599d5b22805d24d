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

    /// <summary>Pictures of the room larger than this, in bytes or on a side in pixels, are not read.</summary>
    public const long MaxPictureBytes = 8L * 1024 * 1024;
    public const int MaxPictureSide = 4096;

    /// <summary>Why the file is not a PNG picture of the room the guide can show (size, format, pixels); null when it is.</summary>
    public static string? WorldMapPictureRefusal(string path)
    {
        if (new FileInfo(path).Length > MaxPictureBytes) return "it is larger than a picture of the room can be";
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 8 || bytes[0] != 0x89 || bytes[1] != (byte)'P' || bytes[2] != (byte)'N' || bytes[3] != (byte)'G') return "it is not a PNG picture";
        if (Platform.Imaging.PixelImage.ReadSize(bytes) is not { } size) return "it is not a PNG picture that reads";
        if (size.Width > MaxPictureSide || size.Height > MaxPictureSide) return $"it is {size.Width} x {size.Height} pixels, more than {MaxPictureSide} on a side";
        using var image = Platform.Imaging.PixelImage.Decode(bytes);
        return image == null ? "its pixels do not decode" : null;
    }

    /// <summary>Why the file is not a placement document (a JSON object with a "models" list); null when it is.</summary>
    public static string? PlacementDocumentRefusal(string path)
    {
        if (!JsonNode.TryParse(File.ReadAllText(path), out var document, out var error)) return "it is not JSON (" + error + ")";
        if (document.Kind != JsonKind.Object || document["models"].Kind != JsonKind.Array) return "it is not a JSON object with a \"models\" list";
        return null;
    }
}
