using Platform.Json;

namespace Guide.Content;

/// <summary>
/// The catalogue tree as the system reads it: the lookup of an object by its id, the kinds of info
/// points and info elements, titles, and the walks that the info boxes, players and the media batch
/// make. Every function only reads the tree it is given; arrays are walked in index order.
/// </summary>
public static class Catalogue
{
    /// <summary>The first object of json's "objects" whose "id" text equals id exactly; absent if none.</summary>
    public static JsonNode GetJsonNodeForID(JsonNode? json, string id)
    {
        if (json is null) return JsonNode.Absent;
        for (int p = 0; p < json["objects"].Count; p++)
        {
            if (string.Equals(json["objects"][p]["id"].Value, id, StringComparison.Ordinal))
                return json["objects"][p];
        }
        return JsonNode.Absent;
    }

    /// <summary>
    /// Whether a parsed document can be a catalogue: a JSON object whose "objects", where present,
    /// is a list. Valid JSON of another shape (null, a number, a list) is not one.
    /// </summary>
    public static bool IsCatalogue(JsonNode? json)
        => json is { Kind: JsonKind.Object } && (json["objects"].Kind is JsonKind.Absent or JsonKind.Array);

    /// <summary>Whether text begins (after blanks) with "{", checked before a large answer is parsed.</summary>
    public static bool StartsAsObject(string text)
    {
        var trimmed = text.AsSpan().TrimStart();
        return trimmed.Length > 0 && trimmed[0] == '{';
    }

    /// <summary>Whether UTF-8 text begins (after a byte-order mark and blanks) with "{".</summary>
    public static bool StartsAsObject(ReadOnlySpan<byte> utf8)
    {
        if (utf8.StartsWith("\uFEFF"u8)) utf8 = utf8[3..];
        int first = utf8.IndexOfAnyExcept(" \t\r\n"u8);
        return first >= 0 && utf8[first] == (byte)'{';
    }

    public static InfoPointKind GetInfoPointKind(JsonNode infoPoint) => infoPoint["type"].Value switch
    {
        "infoBox" => InfoPointKind.InfoBox,
        "audio" => InfoPointKind.Audio,
        "video" => InfoPointKind.Video,
        _ => InfoPointKind.None,
    };

    public static InfoElementBlock GetInfoElementBlock(JsonNode element)
    {
        if (element["image"].IsPresent) return InfoElementBlock.Image;
        if (element["title"].IsPresent) return InfoElementBlock.Title;
        if (element["text"].IsPresent) return InfoElementBlock.Text;
        return InfoElementBlock.None;
    }

    /// <summary>
    /// The title of an audio or video point or of an image entry: null when the text is "null"
    /// (JSON null reads so too), meaning no title; the empty text when there is no "title".
    /// </summary>
    public static string? GetTitle(JsonNode entry)
    {
        var title = entry["title"].Value;
        return title == "null" ? null : title;
    }

    /// <summary>The info points of a catalogue object that have a known kind, in order.</summary>
    public static IReadOnlyList<CatalogueInfoPoint> GetInfoPoints(JsonNode catalogueObject)
    {
        var points = catalogueObject["infoPoints"];
        var result = new List<CatalogueInfoPoint>();
        for (int i = 0; i < points.Count; i++)
        {
            var kind = GetInfoPointKind(points[i]);
            if (kind != InfoPointKind.None) result.Add(new CatalogueInfoPoint(i, kind, points[i]));
        }
        return result;
    }

    /// <summary>The info points of one kind of a catalogue object, in order.</summary>
    public static IReadOnlyList<CatalogueInfoPoint> GetInfoPoints(JsonNode catalogueObject, InfoPointKind kind) =>
        GetInfoPoints(catalogueObject).Where(p => p.Kind == kind).ToList();

    /// <summary>The info points of type "infoBox" of a catalogue object, in order.</summary>
    public static IReadOnlyList<CatalogueInfoPoint> GetInfoBoxes(JsonNode catalogueObject) =>
        GetInfoPoints(catalogueObject, InfoPointKind.InfoBox);

    /// <summary>The elements of an info box that become a block, top to bottom; others are skipped.</summary>
    public static IReadOnlyList<InfoElement> GetInfoElements(JsonNode infoBox)
    {
        var elements = infoBox["elements"];
        var result = new List<InfoElement>();
        for (int e = 0; e < elements.Count; e++)
        {
            var block = GetInfoElementBlock(elements[e]);
            if (block != InfoElementBlock.None) result.Add(new InfoElement(block, elements[e]));
        }
        return result;
    }

    /// <summary>The image entries of an image-slider element, one page each, in order.</summary>
    public static IReadOnlyList<JsonNode> GetImageEntries(JsonNode element) => element["image"].Children.ToList();

    /// <summary>
    /// Every media file the catalogue names, in the order the media batch meets them: the image
    /// entries of info boxes, the audio files, and the video files only when includeVideo is set.
    /// Repeated URLs are listed each time; the batch keeps the first. Read as the walk goes, so a
    /// reader that keeps few of them holds few.
    /// </summary>
    public static IEnumerable<MediaEntry> GetMediaEntries(JsonNode? json, bool includeVideo)
    {
        if (json is null) yield break;
        var objects = json["objects"];
        foreach (var o in objects.Children)
        {
            foreach (var point in o["infoPoints"].Children)
            {
                switch (GetInfoPointKind(point))
                {
                    case InfoPointKind.InfoBox:
                        foreach (var element in point["elements"].Children)
                            foreach (var image in element["image"].Children)
                                if (Media(image, InfoPointKind.InfoBox) is { } entry) yield return entry;
                        break;
                    case InfoPointKind.Audio:
                        if (Media(point, InfoPointKind.Audio) is { } audio) yield return audio;
                        break;
                    case InfoPointKind.Video when includeVideo:
                        if (Media(point, InfoPointKind.Video) is { } video) yield return video;
                        break;
                }
            }
        }
    }

    /// <summary>
    /// The exhibit models the catalogue's objects bring: an object's optional "model" with its
    /// "url" (a binary glTF, or an asset bundle holding the template "name", the object's id when
    /// absent), its "size" and an optional "sha256" of the model file. Objects without one, or
    /// with an empty id, bring none.
    /// </summary>
    public static IReadOnlyList<ModelEntry> GetModelEntries(JsonNode? json)
    {
        var result = new List<ModelEntry>();
        if (json is null) return result;
        foreach (var o in json["objects"].Children)
        {
            var model = o["model"];
            var url = model["url"].Value;
            if (url.Length == 0) continue;
            var id = o["id"].Value;
            if (id.Length == 0) continue;
            var name = model["name"].Value;
            result.Add(new ModelEntry(id, url, name.Length > 0 ? name : id, model["size"].Value, model["size"].Kind == JsonKind.Number, model["sha256"].Value));
        }
        return result;
    }

    private static MediaEntry? Media(JsonNode entry, InfoPointKind kind)
    {
        // A "url" that is an object or array has no text and names no file.
        var url = entry["url"].Value;
        if (url.Length == 0) return null;
        var size = entry["size"];
        return new MediaEntry(url, size.Value, size.Kind == JsonKind.Number, kind);
    }
}
