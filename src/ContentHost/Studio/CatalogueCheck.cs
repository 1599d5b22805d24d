using Guide.App;
using Guide.Content;
using Platform.Json;
using Platform.Net;
using Platform.Storage;

namespace ContentHost.Studio;

/// <summary>Something in a catalogue that the guide would read wrongly or not at all, and where it is.</summary>
public sealed record CatalogueProblem(string ObjectId, int Point, int Element, int Image, string Message)
{
    /// <summary>The place in words ("Objekt „Globus“ › Infopunkt 1 › Block 2 › Bild 1").</summary>
    public string Where(StudioTexts t)
    {
        var parts = new List<string> { t.Format(StudioTexts.WhereObject, ObjectId) };
        if (Point > 0) parts.Add(t.Format(StudioTexts.WherePoint, Point));
        if (Element > 0) parts.Add(t.Format(StudioTexts.WhereElement, Element));
        if (Image > 0) parts.Add(t.Format(StudioTexts.WhereImage, Image));
        return string.Join(" › ", parts);
    }
}

/// <summary>
/// Reads a catalogue as the guide does (its JSON reader and catalogue rules) and lists what would
/// go wrong: nothing the guide cannot take is ever published.
/// </summary>
public static class CatalogueCheck
{
    /// <summary>Stands in for the host's address, which is put into media addresses only as the catalogue is served.</summary>
    private const string SampleHost = "http://127.0.0.1";

    /// <summary>The problems of a whole catalogue.</summary>
    public static List<CatalogueProblem> Check(ReadOnlySpan<byte> catalogueUtf8)
    {
        JsonNode tree;
        try
        {
            tree = JsonNode.Parse(catalogueUtf8);
        }
        catch (JsonParseException ex)
        {
            return [new("", 0, 0, 0, StudioTexts.NotReadable + " " + ex.Message)];
        }
        if (!Catalogue.IsCatalogue(tree)) return [new("", 0, 0, 0, StudioTexts.NoObjectList)];
        var objects = tree["objects"];
        var problems = new List<CatalogueProblem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int o = 0; o < objects.Count; o++) CheckObject(objects[o], seen, problems);
        return problems;
    }

    /// <summary>
    /// The problems of a catalogue given object by object as the studio writes it, each object's
    /// JSON read by the guide's reader as it comes, so the check keeps pace with the writing.
    /// </summary>
    public static List<CatalogueProblem> CheckObjects(IEnumerable<byte[]> objects)
    {
        var problems = new List<CatalogueProblem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var json in objects)
        {
            try
            {
                CheckObject(JsonNode.Parse(json), seen, problems);
            }
            catch (JsonParseException ex)
            {
                problems.Add(new("", 0, 0, 0, StudioTexts.NotReadable + " " + ex.Message));
            }
        }
        return problems;
    }

    private static void CheckObject(JsonNode node, HashSet<string> seen, List<CatalogueProblem> problems)
    {
        var id = node["id"].Value;
        void Add(int p, int e, int i, string message) => problems.Add(new(id, p, e, i, message));
        if (id.Length == 0) Add(0, 0, 0, StudioTexts.NoId);
        else if (id.Trim().Length != id.Length) Add(0, 0, 0, StudioTexts.IdBlanks);
        else if (!seen.Add(id)) Add(0, 0, 0, StudioTexts.IdTwice);
        var points = node["infoPoints"];
        for (int p = 0; p < points.Count; p++)
        {
            var point = points[p];
            switch (Catalogue.GetInfoPointKind(point))
            {
                case InfoPointKind.InfoBox:
                    var elements = Catalogue.GetInfoElements(point);
                    if (elements.Count != point["elements"].Count) Add(p + 1, 0, 0, StudioTexts.EmptyBlock);
                    for (int e = 0; e < elements.Count; e++)
                    {
                        if (elements[e].Block != InfoElementBlock.Image) continue;
                        var images = Catalogue.GetImageEntries(elements[e].Node);
                        if (images.Count == 0) Add(p + 1, e + 1, 0, StudioTexts.NoPictures);
                        for (int i = 0; i < images.Count; i++)
                        {
                            if (MediaAddressProblem(images[i]["url"].Value, true) is { } m) Add(p + 1, e + 1, i + 1, m);
                        }
                    }
                    break;
                case InfoPointKind.Audio:
                    if (MediaAddressProblem(point["url"].Value, true) is { } audio) Add(p + 1, 0, 0, audio);
                    break;
                case InfoPointKind.Video:
                    // A film may also be streamed from elsewhere; it is downloaded only when the deployment asks for it.
                    if (MediaAddressProblem(point["url"].Value, false) is { } video) Add(p + 1, 0, 0, video);
                    break;
                default:
                    Add(p + 1, 0, 0, StudioTexts.UnknownKind);
                    break;
            }
        }
    }

    private static string? MediaAddressProblem(string url, bool storedOnDevice)
    {
        if (url.Length == 0) return StudioTexts.NoFile;
        var full = CatalogueEndpoint.Rewrite(url, SampleHost);
        if (!WebRequest.IsRemoteAddress(full)) return StudioTexts.NotWebAddress;
        if (storedOnDevice && !AtomicFile.IsFileName(ToolsHandler.GetValidFilenameFromURL(full))) return StudioTexts.NoFileName;
        return null;
    }
}
