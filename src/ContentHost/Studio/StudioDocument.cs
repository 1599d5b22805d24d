using System.Text.Json.Serialization;

namespace ContentHost.Studio;

/// <summary>
/// The curators' draft of the exhibition: the catalogue's objects with every text kept per
/// language. The first language is the default one, which every other falls back to text by text.
/// </summary>
public sealed class StudioDocument
{
    public const string DefaultLanguage = "de";

    public List<string> Languages { get; set; } = [DefaultLanguage, "en"];

    public List<StudioObject> Objects { get; set; } = [];

    /// <summary>Root keys of the imported catalogue that the studio does not edit (e.g. "exhibition"), kept as they were.</summary>
    public Dictionary<string, string> RootTexts { get; set; } = [];

    public StudioObject? Find(string id) => Objects.FirstOrDefault(o => o.Id == id);
}

/// <summary>One catalogue object; <see cref="Revision"/> counts its saves, so a save based on an older one is refused.</summary>
public sealed class StudioObject
{
    public string Id { get; set; } = "";

    public Texts Title { get; set; } = new();

    public List<StudioPoint> Points { get; set; } = [];

    public int Revision { get; set; }

    /// <summary>Who saved it last, for the message a curator gets when a save comes too late.</summary>
    public string? SavedBy { get; set; }
}

public static class PointKinds
{
    public const string InfoBox = "infoBox";
    public const string Audio = "audio";
    public const string Video = "video";

    public static readonly string[] All = [InfoBox, Audio, Video];
}

public static class ElementKinds
{
    public const string Title = "title";
    public const string Text = "text";
    public const string Image = "image";

    public static readonly string[] All = [Title, Text, Image];
}

public sealed class StudioPoint
{
    public string Type { get; set; } = PointKinds.InfoBox;

    /// <summary>Blocks of an info box, top to bottom.</summary>
    public List<StudioElement> Elements { get; set; } = [];

    /// <summary>Title of an audio guide or a video.</summary>
    public Texts Title { get; set; } = new();

    /// <summary>File address of an audio guide or a video.</summary>
    public string Url { get; set; } = "";

    /// <summary>Announced size in megabytes, as text (the guide reads it as text too).</summary>
    public string Size { get; set; } = "";
}

public sealed class StudioElement
{
    public string Kind { get; set; } = ElementKinds.Text;

    /// <summary>The text of a title or text block.</summary>
    public Texts Text { get; set; } = new();

    /// <summary>The pages of an image slider.</summary>
    public List<StudioImage> Images { get; set; } = [];
}

public sealed class StudioImage
{
    public string Url { get; set; } = "";

    public Texts Caption { get; set; } = new();

    public string Size { get; set; } = "";
}

/// <summary>A text per language code; an empty or missing entry falls back to the default language.</summary>
[JsonConverter(typeof(TextsConverter))]
public sealed class Texts
{
    public Dictionary<string, string> ByLanguage { get; } = new(StringComparer.Ordinal);

    public Texts() { }

    public Texts(string defaultText) => ByLanguage[StudioDocument.DefaultLanguage] = defaultText;

    public string this[string language]
    {
        get => ByLanguage.TryGetValue(language, out var t) ? t : "";
        set
        {
            if (string.IsNullOrEmpty(value)) ByLanguage.Remove(language);
            else ByLanguage[language] = value;
        }
    }

    /// <summary>The text shown in a language: its own, else the default language's.</summary>
    public string In(string language, string defaultLanguage)
    {
        var own = this[language];
        return own.Length > 0 ? own : this[defaultLanguage];
    }
}

internal sealed class TextsConverter : JsonConverter<Texts>
{
    public override Texts Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        var texts = new Texts();
        var map = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(ref reader, options) ?? [];
        foreach (var (k, v) in map) texts[k] = v;
        return texts;
    }

    public override void Write(System.Text.Json.Utf8JsonWriter writer, Texts value, System.Text.Json.JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        foreach (var (k, v) in value.ByLanguage) writer.WriteString(k, v);
        writer.WriteEndObject();
    }
}
