using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Guide.Content;
using Platform.Json;
using System.Runtime.CompilerServices;

namespace ContentHost.Studio;

/// <summary>
/// Turns the draft into the catalogue JSON the guide reads, one per language, and an existing
/// catalogue (with its translations) back into a draft.
/// </summary>
public static class StudioCatalogue
{
    internal static readonly JsonWriterOptions WriterOptions = new()
    {
        // Umlauts stay readable in the file; the guide's reader resolves escapes either way.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The catalogue in one language, each text falling back to the default language's.</summary>
    public static byte[] Write(StudioDocument document, string language)
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        buffer.Write(Head(document));
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            for (int i = 0; i < document.Objects.Count; i++)
            {
                if (i > 0) buffer.Write(","u8);
                WriteObject(w, document.Objects[i], language, document.Languages[0]);
            }
        }
        buffer.Write(Tail);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The catalogue's text before its first object: the root keys and the opening of "objects".</summary>
    public static byte[] Head(StudioDocument document)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            foreach (var (key, value) in document.RootTexts) w.WriteString(key, value);
            w.WriteStartArray("objects");
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>The catalogue's text after its last object.</summary>
    public static ReadOnlySpan<byte> Tail => "]}"u8;

    /// <summary>
    /// Writes one object as JSON of its own and flushes it into the writer's output; the writer is
    /// reset first, so one writer serves one object after another.
    /// </summary>
    // A curator publishes a few times a day, so publishing always runs cold: compiled optimised at once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void WriteObject(Utf8JsonWriter w, StudioObject o, string language, string fallback)
    {
        w.Reset();
        w.WriteStartObject();
        w.WriteString(Names.Id, o.Id);
        WriteText(w, Names.Title, o.Title.In(language, fallback));
        w.WriteStartArray(Names.InfoPoints);
        foreach (var p in o.Points)
        {
            w.WriteStartObject();
            w.WriteString(Names.Type, p.Type);
            if (p.Type == PointKinds.InfoBox)
            {
                w.WriteStartArray(Names.Elements);
                foreach (var e in p.Elements) WriteElement(w, e, language, fallback);
                w.WriteEndArray();
            }
            else
            {
                WriteText(w, Names.Url, p.Url);
                // No title hides the player's title line; an absent one would show it empty.
                var title = p.Title.In(language, fallback);
                if (title.Length > 0) w.WriteString(Names.Title, title);
                else w.WriteNull(Names.Title);
                WriteSize(w, p.Size);
            }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
        w.Flush();
    }

    /// <summary>The catalogue's keys, encoded once rather than on every write.</summary>
    private static class Names
    {
        public static readonly JsonEncodedText Id = JsonEncodedText.Encode("id");
        public static readonly JsonEncodedText Title = JsonEncodedText.Encode("title");
        public static readonly JsonEncodedText Text = JsonEncodedText.Encode("text");
        public static readonly JsonEncodedText InfoPoints = JsonEncodedText.Encode("infoPoints");
        public static readonly JsonEncodedText Type = JsonEncodedText.Encode("type");
        public static readonly JsonEncodedText Elements = JsonEncodedText.Encode("elements");
        public static readonly JsonEncodedText Image = JsonEncodedText.Encode("image");
        public static readonly JsonEncodedText Url = JsonEncodedText.Encode("url");
        public static readonly JsonEncodedText Size = JsonEncodedText.Encode("size");
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteElement(Utf8JsonWriter w, StudioElement e, string language, string fallback)
    {
        w.WriteStartObject();
        if (e.Kind == ElementKinds.Image)
        {
            w.WriteStartArray(Names.Image);
            foreach (var i in e.Images)
            {
                w.WriteStartObject();
                WriteText(w, Names.Url, i.Url);
                WriteText(w, Names.Title, i.Caption.In(language, fallback));
                WriteSize(w, i.Size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        else
        {
            // An empty block is written as it stands, so that publishing can point at it.
            w.WriteString(e.Kind == ElementKinds.Title ? Names.Title : Names.Text, e.Text.In(language, fallback));
        }
        w.WriteEndObject();
    }

    // An empty text counts as absent for the guide; leaving the key out says the same plainly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteText(Utf8JsonWriter w, JsonEncodedText key, string text)
    {
        if (text.Length > 0) w.WriteString(key, text);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void WriteSize(Utf8JsonWriter w, string size)
    {
        if (size.Length == 0) return;
        if (IsShortestForm(size))
        {
            w.WritePropertyName(Names.Size);
            w.WriteRawValue(size, skipInputValidation: true);
        }
        else if (double.TryParse(size, NumberStyles.Float, CultureInfo.InvariantCulture, out var mb) && double.IsFinite(mb))
            w.WriteNumber(Names.Size, mb);
        else
            w.WriteString(Names.Size, size);
    }

    /// <summary>
    /// Whether the number would be written as it stands: a plain decimal without sign, exponent,
    /// leading zero or closing zero of its fraction, of at most 15 significant digits (each such
    /// decimal is the shortest that reads back as its double) and not below 0.0001 (smaller ones
    /// are written with an exponent). Sizes are mostly like that, and need not be parsed and formatted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static bool IsShortestForm(string number)
    {
        int dot = number.IndexOf('.');
        var whole = dot < 0 ? number.AsSpan() : number.AsSpan(0, dot);
        var fraction = dot < 0 ? [] : number.AsSpan(dot + 1);
        if (whole.IsEmpty || whole.IndexOfAnyExceptInRange('0', '9') >= 0 || (whole.Length > 1 && whole[0] == '0')) return false;
        if (dot >= 0 && (fraction.IsEmpty || fraction.IndexOfAnyExceptInRange('0', '9') >= 0 || fraction[^1] == '0')) return false;
        if (whole is not "0") return whole.Length + fraction.Length <= 15;
        if (fraction.IsEmpty) return true;
        int zeros = fraction.IndexOfAnyExcept('0');
        return zeros <= 3 && fraction.Length - zeros <= 15;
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
