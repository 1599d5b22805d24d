using Platform.Imaging;
using TestSupport;

namespace Guide.Tests.Transfer;

/// <summary>
/// Audio guides and films as recorders and editors write them reach the data folder byte for
/// byte, whatever their addresses end in; the type of the info point decides, and a picture stays
/// a picture.
/// </summary>
public class RecordedMediaBatchTests
{
    [Fact]
    public async Task Every_recording_is_stored_as_it_came_and_pictures_stay_pictures()
    {
        await using var server = await LoopbackServer.StartAsync();
        using var w = new GuideWorld(realClock: true);
        var b = server.BaseUrl;
        var points = new List<string>();
        var expected = new Dictionary<string, byte[]>();
        foreach (var (name, type) in Recordings.Audio.Keys.Select(n => (n, "audio")).Concat(Recordings.Video.Keys.Select(n => (n, "video"))))
        {
            var bytes = Recordings.Bytes(name);
            server.Answer("/media/" + name, Reply.Bytes(bytes).WithHeader("Content-Type", "application/octet-stream"));
            points.Add($$"""{"type": "{{type}}", "url": "{{b}}/media/{{name}}"}""");
            expected[name] = bytes;
        }
        // A CMS that names its files by number: the audio guide's address has no ending at all.
        server.Answer("/cms/datei", Reply.Bytes(Recordings.Bytes("guide.ogg")));
        points.Add($$"""{"type": "audio", "url": "{{b}}/cms/datei?id=7"}""");
        expected["dateiid=7"] = Recordings.Bytes("guide.ogg");
        // A picture whose address ends as a sound's does is still decoded and stored as a picture.
        using var photo = PixelImage.Create(30, 20, 0x2060A0FF);
        server.Answer("/cms/vorschau.mp3", Reply.Bytes(photo.EncodePng()));
        points.Add($$"""{"type": "infoBox", "elements": [{"image": [{"url": "{{b}}/cms/vorschau.mp3"}]}]}""");
        server.Answer("/api/exhibit", Reply.Text($$"""{"objects": [{"id": "A", "infoPoints": [{{string.Join(",", points)}}]}]}"""));
        var u = ContentUpdateTests.Prepare(w, b, d =>
        {
            d.downloadTimeoutVideo = 20;
            d.downloadVideo = true;
        });

        ContentUpdateTests.RunUpdate(w, u, 60);

        var log = string.Join("\n", w.LogSink.Lines.Where(l => l.Contains("file", StringComparison.OrdinalIgnoreCase) || l.Contains("image", StringComparison.OrdinalIgnoreCase)));
        foreach (var (name, bytes) in expected)
        {
            var stored = Path.Combine(w.DataPath, name);
            Assert.True(File.Exists(stored), name + " was not stored; log:\n" + log);
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(stored)), name + " was changed on the way");
        }
        using var picture = PixelImage.Decode(File.ReadAllBytes(Path.Combine(w.DataPath, "vorschau.mp3")));
        Assert.NotNull(picture);
        Assert.Equal((30, 20), (picture.Width, picture.Height));
        Assert.DoesNotContain(w.LogSink.Lines, l => l.StartsWith("Error decoding image", StringComparison.Ordinal) || l.StartsWith("Skipped file", StringComparison.Ordinal));
    }
}
