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
    /// The cached catalogue, or null when there is none. A cache that does not parse counts as
    /// none (it is logged), so the content flow offers the update again instead of failing.
    /// </summary>
    public JsonNode? ReadCachedCatalogue()
    {
        var path = GetDrupalJsonSavePath();
        if (!File.Exists(path)) return null;
        try
        {
            var cached = JsonNode.Parse(File.ReadAllText(path));
            if (Catalogue.IsCatalogue(cached)) return cached;
            Log.Info($"Cached catalogue {path} could not be read: it is not a JSON object with an \"objects\" list");
            return null;
        }
        catch (Exception ex) when (ex is JsonParseException or IOException or UnauthorizedAccessException)
        {
            Log.Info($"Cached catalogue {path} could not be read: {ex.Message}");
            return null;
        }
    }
}
