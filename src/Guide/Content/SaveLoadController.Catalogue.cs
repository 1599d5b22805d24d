using Platform.Json;

namespace Guide.Content;

public partial class SaveLoadController
{
    /// <summary>The catalogue tree this controller reads; parsed from the cache file when needed.</summary>
    public JsonNode? modelDrupalJson;

    public JsonNode GetJsonNodeForID(JsonNode? json, string id) => Catalogue.GetJsonNodeForID(json, id);

    public bool ModelIsAvailableInDrupalJson(string id)
    {
        if (modelDrupalJson == null)
        {
            modelDrupalJson = ReadCachedCatalogue();
            if (modelDrupalJson == null) return false;
        }
        return GetJsonNodeForID(modelDrupalJson, id) != null;
    }

    /// <summary>
    /// The tree last written to or read from a cache file, with that file's text as its tree holds it:
    /// a reader of the unchanged file gets this tree instead of parsing the file again. The text is
    /// the tree's own, so holding it costs nothing beside the tree.
    /// </summary>
    private sealed record HeldCatalogue(string Path, JsonNode Tree, ReadOnlyMemory<byte> Text);

    private static readonly RuntimeLocal<HeldCatalogue?> held = new();

    /// <summary>
    /// Notes the tree just written to the cache file at path as text. Only a text that is the tree's
    /// own (the tree parsed from it) is held; otherwise the next reader parses the file.
    /// </summary>
    public static void CachedCatalogueWritten(string path, JsonNode tree, ReadOnlyMemory<byte> text)
        => held.Value = tree.HoldsText(text) ? new HeldCatalogue(Path.GetFullPath(path), tree, text) : null;

    /// <summary>
    /// The cached catalogue, or null when there is none. A cache that does not parse counts as
    /// none (it is logged), so the content flow offers the update again instead of failing.
    /// Readers of an unchanged file share one tree, which no reader changes.
    /// </summary>
    public JsonNode? ReadCachedCatalogue()
    {
        var path = GetDrupalJsonSavePath();
        if (!File.Exists(path)) return null;
        try
        {
            var full = Path.GetFullPath(path);
            if (held.Value is { } known && known.Path == full && FileHolds(full, known.Text.Span)) return known.Tree;
            held.Value = null;
            var bytes = File.ReadAllBytes(path);
            var cached = JsonNode.ParseKeeping(bytes);
            if (Catalogue.IsCatalogue(cached))
            {
                if (cached.HoldsText(bytes)) held.Value = new HeldCatalogue(full, cached, bytes);
                return cached;
            }
            Log.Info($"Cached catalogue {path} could not be read: it is not a JSON object with an \"objects\" list");
            return null;
        }
        catch (Exception ex) when (ex is JsonParseException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cached catalogue {path} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>The tree held for the cache file while the file is unchanged; null otherwise.</summary>
    public JsonNode? HeldCachedCatalogue()
    {
        var full = Path.GetFullPath(GetDrupalJsonSavePath());
        try
        {
            return held.Value is { } known && known.Path == full && File.Exists(full) && FileHolds(full, known.Text.Span) ? known.Tree : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Whether the file's content is exactly text, read a piece at a time.</summary>
    private static bool FileHolds(string path, ReadOnlySpan<byte> text)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (file.Length != text.Length) return false;
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(1 << 20);
        try
        {
            int at = 0;
            int read;
            while ((read = file.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (at + read > text.Length || !buffer.AsSpan(0, read).SequenceEqual(text.Slice(at, read))) return false;
                at += read;
            }
            return at == text.Length;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
