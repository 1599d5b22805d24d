/*
 * Flattens a catalogue's objects and their info points into one sequence of media entries, so
 * tests can check addresses without knowing the nesting.
 */
using System.Text.Json;

namespace ContentHost.Tests;

/// <summary>Walks a catalogue the way the guide's media batch does and yields its file entries.</summary>
internal static class CatalogueMedia
{
    /// <summary>
    /// Node is the JSON element that held the url: the image object, or the whole point for audio
    /// and video.
    /// </summary>
    public sealed record Entry(string ObjectId, string Type, string Url, JsonElement Node);

    public static IEnumerable<string> Urls(JsonElement root) => Entries(root).Select(e => e.Url);

    /// <summary>
    /// Runs lazily, so the JsonDocument must stay undisposed until the sequence has been read. A
    /// missing required property throws during enumeration.
    /// </summary>
    public static IEnumerable<Entry> Entries(JsonElement root)
    {
        foreach (var item in root.GetProperty("objects").EnumerateArray())
        {
            var id = item.GetProperty("id").GetString()!;
            // Objects without info points are valid and yield nothing, as do points of other
            // types.
            if (!item.TryGetProperty("infoPoints", out var points))
            {
                continue;
            }
            foreach (var point in points.EnumerateArray())
            {
                var type = point.GetProperty("type").GetString()!;
                if (type == "infoBox")
                {
                    foreach (var element in point.GetProperty("elements").EnumerateArray())
                    {
                        if (element.TryGetProperty("image", out var images))
                        {
                            foreach (var image in images.EnumerateArray())
                            {
                                yield return new Entry(id, "image", image.GetProperty("url").GetString()!, image);
                            }
                        }
                    }
                }
                else if (type is "audio" or "video")
                {
                    yield return new Entry(id, type, point.GetProperty("url").GetString()!, point);
                }
            }
        }
    }
}
