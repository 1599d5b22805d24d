/*
 * Pins down how Catalogue reads the exhibition's JSON: finding an object by id, classing info
 * points and elements, reading titles and listing media. The tests parse small literals and call
 * the static methods directly, so they share only constant text. GetInfoPoints and GetInfoBoxes
 * yield nodes that are passed on to GetInfoElements and then GetImageEntries, while
 * GetMediaEntries walks the whole tree by itself.
 */
using Guide;
using Guide.Content;
using Platform.Json;

namespace Guide.Tests.Content;

public class CatalogueTests
{
    /// <summary>
    /// Holds a numeric id, an id used twice and an object without one, so lookup has to cope with
    /// each of them.
    /// </summary>
    private const string Exhibits = """
        {
          "objects": [
            { "id": 12, "title": "Erstes Exponat" },
            { "id": "Büste", "title": "Die Büste" },
            { "id": "Büste", "title": "Zweite Büste" },
            { "title": "Ohne Kennung" }
          ]
        }
        """;

    [Theory]
    [InlineData("12", "Erstes Exponat")]
    [InlineData("012", null)]
    [InlineData(" 12", null)]
    [InlineData("12 ", null)]
    [InlineData("Büste", "Die Büste")]
    [InlineData("büste", null)]
    [InlineData("VR-12", null)]
    public void Objects_are_found_by_their_exact_id_text_and_the_first_one_wins(string id, string? title)
    {
        // The id is compared as text, without trimming, number parsing or case folding: the JSON
        // number 12 matches "12" but not "012".
        var found = Catalogue.GetJsonNodeForID(JsonNode.Parse(Exhibits), id);

        if (title == null) Assert.True(found.IsAbsent);
        else Assert.Equal(title, found["title"].Value);
    }

    /// <summary>
    /// Besides missing and empty lists, objects may be a single object, a plain string, or the root
    /// may be an array; even an object whose id is "12" is not found outside a list.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"objects\": []}")]
    [InlineData("{\"objects\": {\"id\": \"12\"}}")]
    [InlineData("{\"objects\": \"12\"}")]
    [InlineData("[]")]
    public void A_catalogue_without_objects_yields_nothing(string json)
    {
        var tree = JsonNode.Parse(json);

        Assert.True(Catalogue.GetJsonNodeForID(tree, "12").IsAbsent);
        Assert.Empty(Catalogue.GetMediaEntries(tree, includeVideo: true));
        // A null tree behaves like an empty catalogue, so callers need no check of their own
        // before asking.
        Assert.True(Catalogue.GetJsonNodeForID(null, "12").IsAbsent);
        Assert.Empty(Catalogue.GetMediaEntries(null, includeVideo: true));
    }

    [Theory]
    [InlineData("\"infoBox\"", InfoPointKind.InfoBox)]
    [InlineData("\"audio\"", InfoPointKind.Audio)]
    [InlineData("\"video\"", InfoPointKind.Video)]
    [InlineData("\"Audio\"", InfoPointKind.None)]
    [InlineData("\"infobox\"", InfoPointKind.None)]
    [InlineData("\" video\"", InfoPointKind.None)]
    [InlineData("\"\"", InfoPointKind.None)]
    [InlineData("null", InfoPointKind.None)]
    [InlineData("[\"audio\"]", InfoPointKind.None)]
    public void The_kind_of_an_info_point_is_its_exact_type_text(string type, InfoPointKind kind)
    {
        // The type is spliced in as raw JSON, which is why the cases carry their own quotes and
        // can also be null or an array.
        Assert.Equal(kind, Catalogue.GetInfoPointKind(JsonNode.Parse("{\"type\": " + type + "}")));
    }

    /// <summary>
    /// JSON null and the exact text "null" both give null, but "Null" is an ordinary title. A
    /// missing key gives an empty string, so the two outcomes stay distinguishable.
    /// </summary>
    [Theory]
    [InlineData("\"title\": null", null)]
    [InlineData("\"title\": \"null\"", null)]
    [InlineData("\"title\": \"Null\"", "Null")]
    [InlineData("\"title\": \"\"", "")]
    [InlineData("\"other\": 1", "")]
    [InlineData("\"title\": \"Hörführung\"", "Hörführung")]
    public void Titles_of_null_mean_no_title_and_a_missing_title_is_empty(string member, string? title)
    {
        Assert.Equal(title, Catalogue.GetTitle(JsonNode.Parse("{" + member + "}")));
    }

    /// <summary>
    /// Image is tried before title and title before text, whatever their order in the JSON. An
    /// empty array still counts as present, an empty string does not: {"image": "", "text": "Text"}
    /// is a text block.
    /// </summary>
    [Theory]
    [InlineData("{\"image\": [{\"url\": \"a.jpg\"}], \"text\": \"Text\"}", InfoElementBlock.Image)]
    [InlineData("{\"image\": [], \"title\": \"Titel\"}", InfoElementBlock.Image)]
    [InlineData("{\"text\": \"Text\", \"title\": \"Titel\"}", InfoElementBlock.Title)]
    [InlineData("{\"image\": \"\", \"text\": \"Text\"}", InfoElementBlock.Text)]
    [InlineData("{\"text\": \"\"}", InfoElementBlock.None)]
    [InlineData("{\"caption\": \"x\"}", InfoElementBlock.None)]
    public void The_first_present_key_decides_the_block(string element, InfoElementBlock block)
    {
        Assert.Equal(block, Catalogue.GetInfoElementBlock(JsonNode.Parse(element)));
    }

    /// <summary>
    /// The first point has the unknown type "Audio", and the first info box mixes usable, empty and
    /// conflicting elements; the tests below depend on these positions.
    /// </summary>
    private const string Exhibit = """
        {
          "id": "Vase",
          "infoPoints": [
            { "type": "Audio", "url": "https://cms.example.org/ignored.mp3" },
            { "type": "infoBox", "elements": [
                { "title": "Die Vase" },
                { "text": "" },
                { "image": [], "text": "wird nicht gezeigt" },
                { "text": "Größe: 30 cm" },
                { "image": [ { "url": "https://cms.example.org/v1.jpg", "title": null }, { "url": "https://cms.example.org/v2.jpg" } ] }
            ] },
            { "type": "audio", "url": "https://cms.example.org/vase.mp3", "title": "null" },
            { "type": "infoBox", "elements": [] },
            { "type": "video", "url": "https://cms.example.org/vase.mp4" }
          ]
        }
        """;

    [Fact]
    public void Info_points_keep_their_positions_and_skip_unknown_kinds()
    {
        var points = Catalogue.GetInfoPoints(JsonNode.Parse(Exhibit));

        // Index is the place in the JSON array, not in the result: entry 0 is dropped and the rest
        // stay 1 to 4. Renumbering would break the link back to the array.
        Assert.Equal(new[] { (1, InfoPointKind.InfoBox), (2, InfoPointKind.Audio), (3, InfoPointKind.InfoBox), (4, InfoPointKind.Video) },
            points.Select(p => (p.Index, p.Kind)));
        Assert.Equal(new[] { 1, 3 }, Catalogue.GetInfoBoxes(JsonNode.Parse(Exhibit)).Select(p => p.Index));
        Assert.Null(Catalogue.GetTitle(points[1].Node));
        Assert.Empty(Catalogue.GetInfoPoints(JsonNode.Parse("{\"id\": \"x\"}")));
    }

    [Fact]
    public void Info_elements_become_blocks_in_order_and_empty_ones_are_skipped()
    {
        var box = Catalogue.GetInfoBoxes(JsonNode.Parse(Exhibit))[0].Node;

        var elements = Catalogue.GetInfoElements(box);

        // Five elements give four blocks, because the empty text is dropped. The one with "image":
        // [] stays an image block without pages, and its text is not used.
        Assert.Equal(new[] { InfoElementBlock.Title, InfoElementBlock.Image, InfoElementBlock.Text, InfoElementBlock.Image },
            elements.Select(e => e.Block));
        Assert.Empty(Catalogue.GetImageEntries(elements[1].Node));
        Assert.True(elements[1].Node["image"].IsPresent);
        Assert.Equal("Größe: 30 cm", elements[2].Node["text"].Value);
        var pages = Catalogue.GetImageEntries(elements[3].Node);
        Assert.Equal(new[] { "https://cms.example.org/v1.jpg", "https://cms.example.org/v2.jpg" }, pages.Select(p => p["url"].Value));
        // The first page has a null title, the second has none, hence null and then an empty
        // string.
        Assert.Equal(new string?[] { null, "" }, pages.Select(Catalogue.GetTitle));
    }

    /// <summary>
    /// Mixes entries with and without a usable url, sizes as number, text and nothing, and one
    /// address that occurs twice.
    /// </summary>
    private const string MediaCatalogue = """
        {
          "objects": [
            { "id": 1, "infoPoints": [
                { "type": "infoBox", "elements": [
                    { "text": "kein Bild" },
                    { "image": [ { "title": "ohne Adresse" }, { "url": "https://x.org/a.jpg", "size": 2.5 } ] },
                    { "image": [ { "url": "https://x.org/b.png", "size": "" } ] }
                ] },
                { "type": "video", "url": "https://x.org/film.mp4", "size": 40 },
                { "type": "audio", "title": "ohne Adresse" },
                { "type": "audio", "url": "https://x.org/ton.mp3", "size": "3,5" }
            ] },
            { "id": 2 },
            { "id": 3, "infoPoints": [
                { "type": "Audio", "url": "https://x.org/gross.mp3" },
                { "type": "audio", "url": "https://x.org/ton.mp3", "size": 9 },
                { "type": "infoBox", "elements": [ { "image": [ { "url": { "href": "https://x.org/c.jpg" } } ] } ] }
            ] }
          ]
        }
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Media_entries_are_listed_in_the_order_of_the_walk(bool includeVideo)
    {
        // Entries without a url, with a url that is an object, or under the unknown type "Audio"
        // are missing here. A numeric size becomes text with SizeIsNumber set, while the string
        // "3,5" is kept as written.
        var expected = new List<MediaEntry>
        {
            new("https://x.org/a.jpg", "2.5", SizeIsNumber: true),
            new("https://x.org/b.png", ""),
        };
        // The film stands between the pictures and the sound because its info point does; it is
        // not appended at the end.
        if (includeVideo) expected.Add(new("https://x.org/film.mp4", "40", SizeIsNumber: true, InfoPointKind.Video));
        expected.Add(new("https://x.org/ton.mp3", "3,5", Kind: InfoPointKind.Audio));
        // The same address is listed again with its own size, so the walk does not merge
        // duplicates.
        expected.Add(new("https://x.org/ton.mp3", "9", SizeIsNumber: true, InfoPointKind.Audio));

        Assert.Equal(expected, Catalogue.GetMediaEntries(JsonNode.Parse(MediaCatalogue), includeVideo));
    }
}
