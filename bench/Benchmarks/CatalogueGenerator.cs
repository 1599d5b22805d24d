/*
 * Builds synthetic catalogue JSON for benchmarks from a fixed German word list. Generate loops
 * over the objects and has InfoBox and Media fill their points, while Sentence and Paragraph
 * supply the text. One Random instance is passed through all of them, so the order of the draws
 * decides the document: a draw added, removed or moved changes what is generated after it. Apart
 * from the word list, which is only read, nothing is kept between calls.
 */
using System.Text;
using Platform.Json;

namespace Benchmarks;

/// <summary>
/// Builds a catalogue document of the size and shape a large exhibition would have: objects with
/// ids and titles, info boxes with title, text and image-slider elements, audio and video points.
/// Deterministic for a given seed.
/// </summary>
public static class CatalogueGenerator
{
    private static readonly string[] Words =
    {
        "Ausstellung", "Gemälde", "Skulptur", "Künstler", "Jahrhundert", "größte", "Öl", "Leinwand",
        "Bronze", "Märchen", "Schöpfung", "Überlieferung", "fließend", "Straße", "Brücke", "Maß",
        "über", "für", "während", "schön", "Grün", "Blau", "Licht", "Schatten", "Epoche", "Werk",
        "das", "der", "die", "und", "mit", "im", "aus", "zeigt", "entstand", "berühmte", "Sammlung",
    };

    /// <summary>
    /// An objectCount of zero still gives a complete document, with an empty objects array.
    /// </summary>
    public static byte[] Generate(int objectCount, int seed = 7)
    {
        var random = new Random(seed);
        var objects = JsonNode.NewArray();
        for (int o = 0; o < objectCount; o++)
        {
            var obj = JsonNode.NewObject();
            // Ids come in both JSON types: objects 0, 3 and 6 get a number, object 1 gets the
            // string "Exponat-1".
            obj["id"] = o % 3 == 0 ? JsonNode.FromNumber(o) : JsonNode.FromString("Exponat-" + o);
            obj["title"] = JsonNode.FromString(Sentence(random, 3, 6));
            obj["changed"] = JsonNode.FromNumber(1700000000 + o);
            var points = JsonNode.NewArray();
            points.Add(InfoBox(random, o));
            // Two objects in three get a second info box and one in two gets a video, so with the
            // fixed info box and audio an object has two to four points.
            if (random.Next(3) > 0) points.Add(InfoBox(random, o));
            points.Add(Media("audio", random, $"https://cms.example.org/sites/default/files/audio/exponat-{o}.mp3"));
            if (random.Next(2) == 0) points.Add(Media("video", random, $"https://cms.example.org/sites/default/files/video/exponat-{o}.mp4"));
            obj["infoPoints"] = points;
            objects.Add(obj);
        }
        var root = JsonNode.NewObject();
        root["version"] = JsonNode.FromString("2.4");
        root["objects"] = objects;
        return Encoding.UTF8.GetBytes(root.ToJson());
    }

    private static JsonNode InfoBox(Random random, int o)
    {
        var point = JsonNode.NewObject();
        point["type"] = JsonNode.FromString("infoBox");
        var elements = JsonNode.NewArray();
        // Three to six blocks cycle through title, text and images: three give one of each, six
        // give two of each.
        int blocks = 3 + random.Next(4);
        for (int b = 0; b < blocks; b++)
        {
            var element = JsonNode.NewObject();
            switch (b % 3)
            {
                case 0: element["title"] = JsonNode.FromString(Sentence(random, 2, 5)); break;
                case 1: element["text"] = JsonNode.FromString(Paragraph(random)); break;
                default:
                    var images = JsonNode.NewArray();
                    int count = 1 + random.Next(4);
                    for (int i = 0; i < count; i++)
                    {
                        var image = JsonNode.NewObject();
                        image["url"] = JsonNode.FromString($"https://cms.example.org/sites/default/files/bilder/exponat-{o}-{b}-{i}.jpg");
                        image["title"] = random.Next(4) == 0 ? JsonNode.Null : JsonNode.FromString(Sentence(random, 2, 8));
                        image["size"] = JsonNode.FromNumber(Math.Round(random.NextDouble() * 4, 2));
                        images.Add(image);
                    }
                    element["image"] = images;
                    break;
            }
            elements.Add(element);
        }
        point["elements"] = elements;
        return point;
    }

    private static JsonNode Media(string type, Random random, string url)
    {
        var point = JsonNode.NewObject();
        point["type"] = JsonNode.FromString(type);
        point["url"] = JsonNode.FromString(url);
        // One title in five is the string "null", not the JSON null that InfoBox gives some
        // images, so a reader meets both forms.
        point["title"] = random.Next(5) == 0 ? JsonNode.FromString("null") : JsonNode.FromString(Sentence(random, 2, 6));
        point["size"] = JsonNode.FromNumber(Math.Round(random.NextDouble() * 30, 1));
        return point;
    }

    private static string Paragraph(Random random)
    {
        var sb = new StringBuilder();
        int sentences = 2 + random.Next(7);
        for (int s = 0; s < sentences; s++)
        {
            // The index s reaches 7 at most, so the blank line comes only before the seventh
            // sentence, in paragraphs of seven or eight.
            if (s > 0) sb.Append(s % 6 == 0 ? "\n\n" : " ");
            sb.Append(Sentence(random, 6, 18)).Append('.');
        }
        return sb.ToString();
    }

    private static string Sentence(Random random, int min, int max)
    {
        var sb = new StringBuilder();
        // Next excludes its upper bound, hence the + 1: min 3 and max 6 give 3 to 6 words.
        int words = min + random.Next(max - min + 1);
        for (int w = 0; w < words; w++)
        {
            var word = Words[random.Next(Words.Length)];
            // Reads word[0], so an entry in Words must not be empty.
            if (w == 0) word = char.ToUpperInvariant(word[0]) + word[1..];
            if (w > 0) sb.Append(' ');
            sb.Append(word);
        }
        return sb.ToString();
    }
}
