using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Guide.Content;
using Platform.Json;

namespace ContentHost.Studio;

/// <summary>
/// Turns the draft into the catalogue JSON the guide reads, one per language, and an existing
/// catalogue (with its translations) back into a draft.
/// </summary>
public static class StudioCatalogue
{
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        // Umlauts stay readable in the file; the guide's reader resolves escapes either way.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The catalogue in one language, each text falling back to the default language's.</summary>
    public static byte[] Write(StudioDocument document, string language)
    {
        using var writer = new ObjectWriter();
        return Assemble(document, document.Objects.Select(o => writer.Write(o, language, document.Languages[0])).ToList());
    }

    /// <summary>Writes objects of the catalogue one by one, each as JSON of its own; one writer serves them all.</summary>
    public sealed class ObjectWriter : IDisposable
    {
        private readonly ArrayBufferWriter<byte> buffer = new(4096);
        private readonly Utf8JsonWriter w;

        public ObjectWriter() => w = new Utf8JsonWriter(buffer, WriterOptions);

        public void Dispose() => w.Dispose();

        public byte[] Write(StudioObject o, string language, string fallback)
        {
            buffer.ResetWrittenCount();
            w.Reset(buffer);
            w.WriteStartObject();
            w.WriteString("id", o.Id);
            WriteText(w, "title", o.Title.In(language, fallback));
            w.WriteStartArray("infoPoints");
            foreach (var p in o.Points)
            {
                w.WriteStartObject();
                w.WriteString("type", p.Type);
                if (p.Type == PointKinds.InfoBox)
                {
                    w.WriteStartArray("elements");
                    foreach (var e in p.Elements) WriteElement(w, e, language, fallback);
                    w.WriteEndArray();
                }
                else
                {
                    WriteText(w, "url", p.Url);
                    // No title hides the player's title line; an absent one would show it empty.
                    var title = p.Title.In(language, fallback);
                    if (title.Length > 0) w.WriteString("title", title);
                    else w.WriteNull("title");
                    WriteSize(w, p.Size);
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.Flush();
            return buffer.WrittenSpan.ToArray();
        }
    }

    /// <summary>The catalogue around its objects' JSON, in their order.</summary>
    public static byte[] Assemble(StudioDocument document, IReadOnlyList<byte[]> objects)
    {
        var buffer = new ArrayBufferWriter<byte>(objects.Sum(o => o.Length + 1) + 256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in document.RootTexts) w.WriteString(key, value);
            w.WriteStartArray("objects");
            // Each was written by the same writer a moment ago; reading them again here would only repeat that.
            foreach (var o in objects) w.WriteRawValue(o, skipInputValidation: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteElement(Utf8JsonWriter w, StudioElement e, string language, string fallback)
    {
        w.WriteStartObject();
        if (e.Kind == ElementKinds.Image)
        {
            w.WriteStartArray("image");
            foreach (var i in e.Images)
            {
                w.WriteStartObject();
                WriteText(w, "url", i.Url);
                WriteText(w, "title", i.Caption.In(language, fallback));
                WriteSize(w, i.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        else
        {
            // An empty block is written as it stands, so that publishing can point at it.
            w.WriteString(e.Kind == ElementKinds.Title ? "title" : "text", e.Text.In(language, fallback));
        }
        w.WriteEndObject();
    }

    // An empty text counts as absent for the guide; leaving the key out says the same plainly.
    private static void WriteText(Utf8JsonWriter w, string key, string text)
    {
        if (text.Length > 0) w.WriteString(key, text);
    }

    private static void WriteSize(Utf8JsonWriter w, string size)
    {
        if (size.Length == 0) return;
        if (double.TryParse(size, NumberStyles.Float, CultureInfo.InvariantCulture, out var mb) && double.IsFinite(mb))
            w.WriteNumber("size", mb);
        else
            w.WriteString("size", size);
    }

    /// <summary>
    /// A draft from the catalogue in the default language and, per further language, the same
    /// catalogue in that language: a text there that differs from the default one is its translation.
    /// </summary>
    public static StudioDocument Import(JsonNode catalogue, IReadOnlyDictionary<string, JsonNode>? translations = null)
    {
        var document = new StudioDocument();
        foreach (var (key, value) in catalogue.Members)
        {
            if (key != "objects" && value.Kind is JsonKind.String or JsonKind.Number) document.RootTexts[key] = value.Value;
        }
        var objects = catalogue["objects"];
        for (int i = 0; i < objects.Count; i++)
        {
            var node = objects[i];
            var o = new StudioObject { Id = node["id"].Value, Title = new Texts(node["title"].Value) };
            foreach (var point in Catalogue.GetInfoPoints(node))
            {
                var p = new StudioPoint { Type = point.Node["type"].Value };
                if (point.Kind == InfoPointKind.InfoBox)
                {
                    foreach (var element in Catalogue.GetInfoElements(point.Node)) p.Elements.Add(ImportElement(element));
                }
                else if (point.Kind is InfoPointKind.Audio or InfoPointKind.Video)
                {
                    p.Url = point.Node["url"].Value;
                    p.Title = new Texts(TitleText(point.Node["title"]));
                    p.Size = point.Node["size"].Value;
                }
                else continue;
                o.Points.Add(p);
            }
            document.Objects.Add(o);
        }
        foreach (var (language, other) in translations ?? new Dictionary<string, JsonNode>())
        {
            if (!document.Languages.Contains(language)) document.Languages.Add(language);
            MergeTranslation(document, other, language);
        }
        return document;
    }

    // JSON null and the text "null" both mean no title to the guide; the studio shows that as an empty field.
    private static string TitleText(JsonNode title) => title.Value == "null" ? "" : title.Value;

    private static StudioElement ImportElement(InfoElement element) => element.Block switch
    {
        InfoElementBlock.Image => new StudioElement
        {
            Kind = ElementKinds.Image,
            Images = Catalogue.GetImageEntries(element.Node).Select(i => new StudioImage
            {
                Url = i["url"].Value,
                Caption = new Texts(TitleText(i["title"])),
                Size = i["size"].Value,
            }).ToList(),
        },
        InfoElementBlock.Title => new StudioElement { Kind = ElementKinds.Title, Text = new Texts(element.Node["title"].Value) },
        _ => new StudioElement { Kind = ElementKinds.Text, Text = new Texts(element.Node["text"].Value) },
    };

    private static void MergeTranslation(StudioDocument document, JsonNode other, string language)
    {
        var objects = other["objects"];
        for (int i = 0; i < objects.Count && i < document.Objects.Count; i++)
        {
            var o = document.Objects[i];
            var node = objects[i];
            Translate(o.Title, node["title"].Value, language);
            var points = Catalogue.GetInfoPoints(node).Where(p => p.Kind != InfoPointKind.None).ToList();
            for (int p = 0; p < points.Count && p < o.Points.Count; p++)
            {
                var point = o.Points[p];
                if (point.Type != PointKinds.InfoBox)
                {
                    Translate(point.Title, TitleText(points[p].Node["title"]), language);
                    continue;
                }
                var elements = Catalogue.GetInfoElements(points[p].Node);
                for (int e = 0; e < elements.Count && e < point.Elements.Count; e++)
                {
                    var element = point.Elements[e];
                    if (element.Kind != ElementKinds.Image)
                    {
                        Translate(element.Text, elements[e].Node[element.Kind].Value, language);
                        continue;
                    }
                    var images = Catalogue.GetImageEntries(elements[e].Node);
                    for (int k = 0; k < images.Count && k < element.Images.Count; k++)
                        Translate(element.Images[k].Caption, TitleText(images[k]["title"]), language);
                }
            }
        }
    }

    private static void Translate(Texts texts, string text, string language)
    {
        if (text != texts[StudioDocument.DefaultLanguage]) texts[language] = text;
    }
}
