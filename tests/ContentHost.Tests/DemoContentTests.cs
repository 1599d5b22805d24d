/*
 * Checks that the demo catalogue, its media files and the placement document agree with each
 * other. The catalogue tests parse exhibit.json afresh, walk its objects or media entries and map
 * each media URL to a file on disk to compare size, extension or image dimensions. The placement
 * test reads a second document and checks its text formats before it turns positions into numbers.
 * Nothing here starts a host; the tests only read files, so they can run in any order.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace ContentHost.Tests;

/// <summary>The committed demo exercises every kind of content the guide reads.</summary>
public sealed partial class DemoContentTests
{
    /// <summary>
    /// The order counts: the ids are compared as a sequence with both the catalogue and the
    /// placement document.
    /// </summary>
    private static readonly string[] ExhibitIds = ["Amphora", "Bueste", "Globus", "Laterne", "Obelisk"];

    /// <summary>
    /// The JsonDocument stays undisposed because the returned element still reads from its buffer.
    /// </summary>
    private static JsonElement Catalogue() =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(DemoFiles.Directory, "exhibit.json"))).RootElement;

    /// <summary>
    /// Takes the text after the last slash, so "{host}/media/Audio Guide 1.mp3" becomes the file
    /// "Audio Guide 1.mp3" in the media folder. Nothing is URL-decoded, so names must stand in the
    /// catalogue as they do on disk.
    /// </summary>
    private static string MediaPath(string url) =>
        Path.Combine(DemoFiles.Directory, "media", url[(url.LastIndexOf('/') + 1)..]);

    [Fact]
    public void Holds_the_five_exhibits_with_titled_info_boxes_and_the_menu_object()
    {
        var objects = Catalogue().GetProperty("objects").EnumerateArray().ToList();
        var ids = objects.Select(o => o.GetProperty("id").GetString()).ToList();

        // Sequence equality also fails on an extra object or a changed order, with VR-12 expected
        // last.
        Assert.Equal([.. ExhibitIds, "VR-12"], ids);
        foreach (var exhibit in objects.Where(o => ExhibitIds.Contains(o.GetProperty("id").GetString())))
        {
            Assert.False(string.IsNullOrEmpty(exhibit.GetProperty("title").GetString()));
            // Single throws unless the exhibit has exactly one infoBox, so a second box fails the
            // test too.
            var box = exhibit.GetProperty("infoPoints").EnumerateArray().Single(p => p.GetProperty("type").GetString() == "infoBox");
            // The kind of an element is the name of its first property, which makes the property
            // order in the JSON significant.
            var keys = box.GetProperty("elements").EnumerateArray().Select(e => e.EnumerateObject().First().Name).ToList();
            Assert.Contains("title", keys);
            Assert.Contains("text", keys);
            Assert.Contains("image", keys);
        }
        var menu = objects.Single(o => o.GetProperty("id").GetString() == "VR-12");
        Assert.Contains(menu.GetProperty("infoPoints").EnumerateArray(), p => p.GetProperty("type").GetString() == "infoBox");
    }

    [Fact]
    public void Texts_are_german_with_umlauts_and_sharp_s()
    {
        var text = File.ReadAllText(Path.Combine(DemoFiles.Directory, "exhibit.json"));

        Assert.Contains("ß", text);
        Assert.Contains("ä", text);
        Assert.Contains("ö", text);
        Assert.Contains("ü", text);
        Assert.Contains("Büste eines Gelehrten", text);
    }

    [Fact]
    public void Every_media_entry_names_an_existing_file_with_its_announced_size()
    {
        foreach (var entry in CatalogueMedia.Entries(Catalogue()))
        {
            Assert.StartsWith("{host}/media/", entry.Url);
            var path = MediaPath(entry.Url);
            Assert.True(File.Exists(path), $"missing {path}");
            var announced = entry.Node.GetProperty("size").GetDecimal();
            var actual = new FileInfo(path).Length / (decimal)(1024 * 1024);
            // The announced size is in units of 1024 * 1024 bytes and may exceed the real one by
            // up to 0.011, which leaves room for rounding up to two decimals, but may not fall
            // below it. A file of 1572864 bytes is 1.5, so 1.51 passes and 1.49 fails.
            Assert.InRange(announced, actual, actual + 0.011m);
        }
    }

    [Fact]
    public void Audio_and_video_use_the_extensions_the_guide_stores_unchanged()
    {
        var entries = CatalogueMedia.Entries(Catalogue()).ToList();

        Assert.All(entries.Where(e => e.Type == "audio"), e => Assert.EndsWith(".mp3", e.Url, StringComparison.Ordinal));
        Assert.Single(entries, e => e.Type == "video" && e.Url.EndsWith(".mp4", StringComparison.Ordinal));
        Assert.Contains(entries, e => e.Type == "audio" && e.Url.EndsWith("/Audio Guide 1.mp3", StringComparison.Ordinal));
        // Single also demands that the catalogue has just one video of any extension, which the
        // check for .mp4 above does not.
        Assert.True(new FileInfo(MediaPath(entries.Single(e => e.Type == "video").Url)).Length > 10_000);
        Assert.All(entries.Where(e => e.Type is "audio" or "video"), e =>
            Assert.True(File.ReadAllBytes(MediaPath(e.Url)).Length > 4_000));
    }

    [Fact]
    public void Image_sliders_mix_portrait_and_landscape_jpeg_and_png_with_one_wider_than_1024()
    {
        var images = CatalogueMedia.Entries(Catalogue()).Where(e => e.Type == "image")
            .Select(e => (e.Url, Size: ImageSize.Read(File.ReadAllBytes(MediaPath(e.Url))))).ToList();

        // Each condition may be met by a different image, since the list holds the images of the
        // whole catalogue and not of one slider.
        Assert.Contains(images, i => i.Size.Height > i.Size.Width);
        Assert.Contains(images, i => i.Size.Width > i.Size.Height);
        Assert.Contains(images, i => i.Size.Width > 1024);
        Assert.Contains(images, i => i.Url.EndsWith(".jpg", StringComparison.Ordinal));
        Assert.Contains(images, i => i.Url.EndsWith(".png", StringComparison.Ordinal));
    }

    [Fact]
    public void The_whole_demo_content_stays_small()
    {
        // Leaves out paths that begin with "DemoTool" relative to the demo folder, so they do not
        // use up the limit of 3145728 bytes.
        var bytes = Directory.EnumerateFiles(DemoFiles.Directory, "*", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(DemoFiles.Directory, f).StartsWith("DemoTool", StringComparison.Ordinal))
            .Sum(f => new FileInfo(f).Length);

        Assert.InRange(bytes, 1, 3L * 1024 * 1024);
    }

    [Fact]
    public void The_placement_document_places_the_five_models_apart_in_the_room()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(DemoFiles.Directory, Uploads.ModelFile)));
        var root = document.RootElement;

        // Compares names and order, so an added, missing or moved property fails.
        Assert.Equal(["worldMap", "models"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("ZAV-Worldmap.worldmap", root.GetProperty("worldMap").GetString());
        var models = root.GetProperty("models").EnumerateArray().ToList();
        Assert.Equal(ExhibitIds, models.Select(m => m.GetProperty("id").GetString()));
        var positions = new List<(float X, float Y, float Z)>();
        foreach (var model in models)
        {
            Assert.Equal(["id", "infoButtonsPosition", "position", "rotation", "scale"], model.EnumerateObject().Select(p => p.Name));
            // Numbers and vectors are stored as JSON strings, which is why the patterns below run
            // on text.
            Assert.All(model.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
            Assert.Matches(NumberText(), model.GetProperty("infoButtonsPosition").GetString());
            foreach (var key in new[] { "position", "rotation", "scale" })
            {
                Assert.Matches(VectorText(), model.GetProperty(key).GetString());
            }
            // Parsing comes after the pattern check, so a malformed vector fails with a clear
            // assertion and not with a parse error.
            var p = Vector(model.GetProperty("position").GetString()!);
            Assert.InRange(p.X, -5f, 5f);
            Assert.InRange(p.Z, -4f, 4f);
            positions.Add(p);
        }
        // Skip(i + 1) takes each pair once, which gives ten distances for five models. Only X and
        // Z count, so height cannot keep two models apart: offsets of 1 in X and 1 in Z give about
        // 1.41 and fail, while 0 and 2 give 2 and pass.
        var closest = positions.SelectMany((a, i) => positions.Skip(i + 1).Select(b => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z)))).Min();
        Assert.True(closest >= 1.5f, $"two models only {closest} m apart");
    }

    private static (float X, float Y, float Z) Vector(string text)
    {
        // "(1.5, 0.0, -2.0)" loses its brackets and splits at the commas; float.Parse accepts the
        // blank left before a number. The invariant culture matters because a German one would
        // read "1.5" as 15.
        var parts = text.Trim('(', ')').Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        return (parts[0], parts[1], parts[2]);
    }

    /// <summary>
    /// Demands exactly one decimal per number and a comma plus one blank between them, so "(1.5,
    /// 0.0, -2.0)" matches and "(1.50, 0, -2.0)" does not.
    /// </summary>
    [GeneratedRegex(@"^\(-?\d+\.\d, -?\d+\.\d, -?\d+\.\d\)$")]
    private static partial Regex VectorText();

    /// <summary>
    /// Allows no trailing zeros after the point: "2" and "0.05" match, "2.0" and "0.50" do not.
    /// </summary>
    [GeneratedRegex(@"^-?\d+(\.\d*[1-9])?$")]
    private static partial Regex NumberText();
}
