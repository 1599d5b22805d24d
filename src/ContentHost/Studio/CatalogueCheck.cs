using System.Runtime.CompilerServices;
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

/// <summary>One catalogue object as the guide's reader took it: its id where it counts for the check of repeated ids, and its problems (null for none).</summary>
public readonly record struct ObjectReading(string? Id, List<CatalogueProblem>? Problems);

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
        var readings = new List<ObjectReading>(objects.Count);
        for (int o = 0; o < objects.Count; o++) readings.Add(Read(objects[o]));
        return Collect(readings);
    }

    /// <summary>
    /// Reads a JSON array of catalogue objects with the guide's reader, adding one reading per
    /// object. Whether an id repeats one of another object is left to <see cref="Collect"/>, so
    /// parts of a catalogue can be read side by side.
    /// </summary>
    // A curator publishes a few times a day, so publishing always runs cold: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void ReadObjects(ReadOnlySpan<byte> arrayUtf8, List<ObjectReading> readings)
    {
        JsonNode objects;
        try
        {
            objects = JsonNode.Parse(arrayUtf8);
        }
        catch (JsonParseException ex)
        {
            readings.Add(new(null, [new("", 0, 0, 0, StudioTexts.NotReadable + " " + ex.Message)]));
            return;
        }
        for (int o = 0; o < objects.Count; o++) readings.Add(Read(objects[o]));
    }

    /// <summary>The problems of the objects read, in the catalogue's order, with every id that repeats an earlier one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static List<CatalogueProblem> Collect(IEnumerable<ObjectReading> readings)
    {
        var problems = new List<CatalogueProblem>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var reading in readings)
        {
            if (reading.Id != null && !seen.Add(reading.Id)) problems.Add(new(reading.Id, 0, 0, 0, StudioTexts.IdTwice));
            if (reading.Problems != null) problems.AddRange(reading.Problems);
        }
        return problems;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static ObjectReading Read(JsonNode node)
    {
        var id = node["id"].Value;
        List<CatalogueProblem>? problems = null;
        void Add(int p, int e, int i, string message) => (problems ??= []).Add(new(id, p, e, i, message));
        bool counted = false;
        if (id.Length == 0) Add(0, 0, 0, StudioTexts.NoId);
        else if (id.Trim().Length != id.Length) Add(0, 0, 0, StudioTexts.IdBlanks);
        else counted = true;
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
        return new(counted ? id : null, problems);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? MediaAddressProblem(string url, bool storedOnDevice)
    {
        if (url.Length == 0) return StudioTexts.NoFile;
        var full = CatalogueEndpoint.Rewrite(url, SampleHost);
        if (!WebRequest.IsRemoteAddress(full)) return StudioTexts.NotWebAddress;
        if (storedOnDevice && !AtomicFile.IsFileName(ToolsHandler.GetValidFilenameFromURL(full))) return StudioTexts.NoFileName;
        return null;
    }
}
