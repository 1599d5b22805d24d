/*
 * Turns the exhibit data in Exhibits into the JSON catalogue. Write streams one object per
 * exhibit, then a last one for the menu; each has an infoPoints array that starts with an info
 * box, followed by the audio and video an exhibit has. The helpers write to the same
 * Utf8JsonWriter and close what they open, so their calls must stay inside the open array. Sizes
 * come from the files in the media folder, which should therefore be made before the catalogue.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace DemoTool;

/// <summary>Writes the catalogue JSON. Media URLs start with the host placeholder that the content host fills in.</summary>
internal sealed class CatalogueWriter
{
    public const string HostPlaceholder = "{host}";

    private readonly string _mediaDir;

    public CatalogueWriter(string mediaDir) => _mediaDir = mediaDir;

    public void Write(string path)
    {
        // Replaces an existing file; the folder must already exist.
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        });
        json.WriteStartObject();
        json.WriteString("exhibition", "Demo-Ausstellung");
        json.WriteStartArray("objects");
        foreach (var exhibit in Exhibits.All)
        {
            json.WriteStartObject();
            json.WriteString("id", exhibit.Id);
            json.WriteString("title", exhibit.Title);
            json.WriteStartArray("infoPoints");
            WriteInfoBox(json, exhibit.Blocks);
            if (exhibit.Audio is { } audio)
            {
                WriteMedia(json, "audio", audio);
            }
            if (exhibit.Video is { } video)
            {
                WriteMedia(json, "video", video);
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteStartObject();
        // Gives "VR-12" with the present MenuNumber. The menu has the same shape as an exhibit but
        // only an info box.
        json.WriteString("id", $"VR-{Exhibits.MenuNumber}");
        json.WriteString("title", "Über die Ausstellung");
        json.WriteStartArray("infoPoints");
        WriteInfoBox(json, Exhibits.Menu);
        json.WriteEndArray();
        json.WriteEndObject();
        json.WriteEndArray();
        json.WriteEndObject();
        // The writer buffers its output, so without this flush the newline would land in the file
        // ahead of the buffered JSON.
        json.Flush();
        stream.WriteByte((byte)'\n');
    }

    private void WriteInfoBox(Utf8JsonWriter json, IReadOnlyList<Block> blocks)
    {
        json.WriteStartObject();
        json.WriteString("type", "infoBox");
        json.WriteStartArray("elements");
        foreach (var block in blocks)
        {
            json.WriteStartObject();
            // The block's type decides the key, and each element carries one: title, text or
            // image. A new kind of Block needs a case here, or it comes out as an empty object.
            switch (block)
            {
                case TitleBlock title:
                    json.WriteString("title", title.Text);
                    break;
                case TextBlock text:
                    json.WriteString("text", text.Text);
                    break;
                case SliderBlock slider:
                    json.WriteStartArray("image");
                    foreach (var picture in slider.Pictures)
                    {
                        json.WriteStartObject();
                        json.WriteString("url", Url(picture.File));
                        WriteTitle(json, picture.HasCaption, picture.Caption);
                        json.WriteNumber("size", SizeInMegabytes(picture.File));
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                    break;
            }
            json.WriteEndObject();
        }
        json.WriteEndArray();
        json.WriteEndObject();
    }

    private void WriteMedia(Utf8JsonWriter json, string type, Spoken media)
    {
        json.WriteStartObject();
        json.WriteString("type", type);
        json.WriteString("url", Url(media.File));
        WriteTitle(json, media.HasTitle, media.Title);
        json.WriteNumber("size", SizeInMegabytes(media.File));
        json.WriteEndObject();
    }

    /// <summary>
    /// Keeps two cases apart for readers of the catalogue: hasTitle false leaves the key out, while
    /// true with a null title writes "title": null.
    /// </summary>
    private static void WriteTitle(Utf8JsonWriter json, bool hasTitle, string? title)
    {
        if (!hasTitle)
        {
            return;
        }
        if (title is null)
        {
            json.WriteNull("title");
        }
        else
        {
            json.WriteString("title", title);
        }
    }

    // The file name is written as it is, blanks included; HTTP clients escape it on the wire.
    private static string Url(string file) => $"{HostPlaceholder}/media/{file}";

    /// <summary>The file's size in megabytes, rounded up to 0.01; 1 when the file is missing.</summary>
    private decimal SizeInMegabytes(string file)
    {
        var path = Path.Combine(_mediaDir, file);
        if (!File.Exists(path))
        {
            return 1m;
        }
        // Decimal arithmetic keeps the two places exact in the JSON.
        var megabytes = new FileInfo(path).Length / (decimal)(1024 * 1024);
        // 1,500,000 bytes are about 1.4305 MB, so 143.05 is rounded up to 144 and gives 1.44. An
        // empty file still counts as 0.01.
        return Math.Max(0.01m, Math.Ceiling(megabytes * 100m) / 100m);
    }
}
