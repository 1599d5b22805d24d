/*
 * Runs DownloadController and DownloadTester against a loopback HTTP server and checks the stored
 * files, the labels and the log. The controller tests point Deployment.Current at the server, put
 * the controllers on a scene object, seed a stored file and start a download coroutine. RunUntil
 * then drives the world until the task is done, while the callback collects one success flag per
 * run. A download lands in a Temp_ file first and replaces the stored file only when its content
 * is accepted, so the tests compare both places.
 */
using Guide.App.Host;
using Guide.Content;
using Guide.Transfer;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Transfer;

/// <summary>The world map and placement downloads through the Temp_ file.</summary>
public class ReferenceDownloadTests
{
    /// <summary>
    /// Runs the same coroutine twice in one world, first against a 404 and then against a real map,
    /// so the second round also shows that a failed round does not block a later one.
    /// </summary>
    [Fact]
    public async Task A_failed_download_keeps_the_stored_file_and_a_good_one_replaces_it_leaving_the_temp_copy()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("<html>Not Found</html>", 404));
        using var w = new GuideWorld(realClock: true);
        // The coroutine builds its address from this base, as the "loading" line checked at the
        // end shows.
        Deployment.Current = Deployment.ForHost(server.BaseUrl);
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        var download = root.AddComponent<DownloadController>();
        File.WriteAllText(save.GetWorldMapSavePath(), "old map");
        var temp = w.DataPath + "/Data/Temp_ZAV-Worldmap.worldmap";

        // Shared by both rounds: the list grows from {false} to {false, true}, which also shows
        // that the callback fires once per run.
        var reports = new List<bool>();
        var task = download.StartTask(download.LoadWorldMapCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));
        Assert.Equal(new[] { false }, reports);
        Assert.Equal("old map", File.ReadAllText(save.GetWorldMapSavePath()));
        // The body of the 404 is written to the Temp_ file, so the stored map survives because the
        // copy step is held back, not because nothing was received.
        Assert.Equal("<html>Not Found</html>", File.ReadAllText(temp));
        Assert.True(w.LogSink.Contains("Error downloading data: HTTP/1.1 404 Not Found"));
        Assert.True(w.LogSink.Contains("Failed to load worldmap"));

        // Only a world map that reads replaces the stored one.
        var map = File.ReadAllBytes(Path.Combine(DemoFiles.Directory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.worldmap"));
        // Given without a path, this changes the answer for the request that got the 404 before.
        server.Answer(Reply.Bytes(map));
        task = download.StartTask(download.LoadWorldMapCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));
        Assert.Equal(new[] { false, true }, reports);
        Assert.Equal(map, File.ReadAllBytes(save.GetWorldMapSavePath()));
        // The Temp_ file outlives success as well, so the map is copied from it, not moved.
        Assert.True(File.Exists(temp));
        Assert.True(w.LogSink.Contains("loading" + server.BaseUrl + "/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap"));
        // The pattern wants a leading dot and a .tmp ending. "Temp_ZAV-Worldmap.worldmap" has
        // neither, so the copy kept on purpose does not upset this check.
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".*.tmp"));
    }
}

public class ReferenceDownloadProgressTests
{
    /// <summary>
    /// The first round stalls until the controller's own timeout ends it, the second completes.
    /// Both use the same bar and labels, so the second also has to move them on from 25%.
    /// </summary>
    [Fact]
    public async Task The_bar_follows_the_transfer_stays_where_a_timed_out_one_stopped_and_ends_full_after_success()
    {
        using var device = new DeviceCulture("en-US");
        // Declares 10,000 bytes but sends 2,500 and then stalls, which gives the expected progress
        // of 2,500 / 10,000 = 0.25.
        await using var server = await LoopbackServer.StartAsync(Reply.Endless(new byte[2_500], declared: 10_000));
        using var w = new GuideWorld(realClock: true);
        Deployment.Current = Deployment.ForHost(server.BaseUrl);
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        var download = root.AddComponent<DownloadController>();
        // Must stay well below the 15 given to RunUntil, or the wait would give up before the
        // controller reports its timeout.
        download.downloadTimeout = 2;
        var canvas = UiFactory.CreateCanvas("Canvas");
        download.imageProgress = UiFactory.Create<Image>("Bar", canvas.Transform);
        download.downloadProgressInfoLabel = UiFactory.Create<Label>("Title", canvas.Transform);
        download.percentageProgressInfoLabel = UiFactory.Create<Label>("Percent", canvas.Transform);
        File.WriteAllText(save.GetModelJsonSavePath(), "{\"models\":[]}");

        var reports = new List<bool>();
        var shown = new HashSet<string>();
        var task = download.StartTask(download.LoadModelInformationCoroutine(reports.Add));
        // The label is sampled each time the condition is evaluated, since texts shown in passing
        // cannot be read afterwards. The set keeps each distinct text once.
        Assert.True(w.RunUntil(() => { shown.Add(download.percentageProgressInfoLabel.Text); return task.IsDone; }, 15));
        Assert.Equal(new[] { false }, reports);
        Assert.Contains("25%", shown); // the quarter that arrived before the server stalled
        // The bar is not reset on failure: it keeps the last fraction reached.
        Assert.Equal((0.25f, "25%"), (download.imageProgress.FillAmount, download.percentageProgressInfoLabel.Text));
        Assert.Equal("Inhalte werden aktualisiert...\n", download.downloadProgressInfoLabel.Text);
        Assert.True(w.LogSink.Contains("Error downloading data: Request timeout"));
        Assert.True(w.LogSink.Contains("Failed to load json content"));
        Assert.Equal("{\"models\":[]}", File.ReadAllText(save.GetModelJsonSavePath()));

        // A placement document padded to 10 000 bytes: only a document with a "models" list replaces the stored one.
        server.Answer(Reply.Text("{\"models\":[]}".PadRight(10_000)));
        download.downloadTimeout = 15; // the good answer must not race the short limit on a busy machine
        task = download.StartTask(download.LoadModelInformationCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));
        Assert.Equal(new[] { false, true }, reports);
        Assert.Equal((1f, "100%"), (download.imageProgress.FillAmount, download.percentageProgressInfoLabel.Text));
        // The 13 characters of JSON are padded with 9,987 spaces. Whitespace after the document is
        // valid JSON, and the full length shows that the answer is stored as it came, not written
        // anew.
        Assert.Equal(10_000, new FileInfo(save.GetModelJsonSavePath()).Length);
    }
}

public class DownloadTesterTests
{
    /// <summary>
    /// One address exists on the demo host and the other does not, so a single run shows both the
    /// success and the error text.
    /// </summary>
    [Fact]
    public async Task The_diagnostic_reports_each_reference_file_in_its_label()
    {
        await using var host = await DemoHost.StartAsync();
        using var w = new GuideWorld(realClock: true);
        var root = new GameObject("Tester");
        // Kept inactive until the label and both addresses are set, because activating the object
        // is what starts the diagnostic. On an active object it could begin with empty fields.
        root.SetActive(false);
        var label = Platform.Ui.UiFactory.Create<Platform.Ui.Label>("Info", Platform.Ui.UiFactory.CreateCanvas("Canvas").Transform);
        var tester = root.AddComponent<DownloadTester>();
        tester.infoLabel = label;
        tester.worldmapURL = host.BaseUrl + "/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap";
        tester.modelJsonURL = host.BaseUrl + "/ZAV/Data/ModelInformation/missing.json";
        root.SetActive(true);
        // The tester hands back no task to wait for, so the end is read from the label: the second
        // file's heading and an error message must both be there.
        Assert.True(w.RunUntil(() => label.Text.Contains("Loading Object data") && label.Text.Contains("Error message"), 15));
        Assert.Contains("\n<color=#0000ff>Loading Worldmap</color>\nSucces downloading data from url: " + tester.worldmapURL, label.Text);
        Assert.Contains("<color=#007700>Success saving file to device</color>\nPath is: " + w.DataPath + "/Data/ZAV-Worldmap.worldmap", label.Text);
        Assert.Contains("\nError downloading data from url: " + tester.modelJsonURL + "\nError message: HTTP/1.1 404 Not Found", label.Text);
        Assert.True(File.Exists(w.DataPath + "/Data/ZAV-Worldmap.worldmap"));
    }
}

/// <summary>The picture of the world map's place, fetched with the map: checked, replaced whole, and optional.</summary>
public class WorldMapPictureDownloadTests
{
    /// <summary>
    /// Produces a complete picture with a real encoder, so it passes a full decode and not just a
    /// look at the header.
    /// </summary>
    private static byte[] RealPng()
    {
        using var bitmap = new SkiaSharp.SKBitmap(90, 160);
        bitmap.Erase(new SkiaSharp.SKColor(200, 120, 40));
        using var data = bitmap.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Each row holds a description used as the failure message, the HTTP status of the picture, a
    /// key for its body, and whether the picture should be stored.
    /// </summary>
    public static TheoryData<string, int, string, bool> Answers => new()
    {
        { "a PNG picture", 200, "png", true },
        { "none on the host", 404, "html", false },
        { "an error page answered with 200", 200, "html", false },
        { "a PNG header claiming 100000 x 10 pixels", 200, "huge", false },
    };

    /// <summary>
    /// The map is good in each row and only the picture's answer varies, so differences in the
    /// outcome come from the picture alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_map_is_stored_and_the_picture_only_when_it_is_one_an_old_picture_never_stays_beside_a_new_map(string what, int status, string body, bool kept)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("not here", 404));
        var map = File.ReadAllBytes(Path.Combine(DemoFiles.Directory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.worldmap"));
        // "html" takes the default arm. The "huge" header claims 100,000 x 10 = 1,000,000 pixels,
        // a modest total with one extreme side.
        var picture = body switch { "png" => RealPng(), "huge" => Pictures.PngClaiming(100_000, 10), _ => "<html>Fehler</html>"u8.ToArray() };
        server.Answer("/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap", Reply.Bytes(map));
        server.Answer("/ZAV/Data/WorldMap/ZAV-Worldmap.png", Reply.Bytes(picture, status));
        using var w = new GuideWorld(realClock: true);
        Deployment.Current = Deployment.ForHost(server.BaseUrl);
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        var download = root.AddComponent<DownloadController>();
        // Seeded so that a missing file afterwards means the old picture was removed, not merely
        // that no new one was written.
        File.WriteAllText(save.GetWorldMapPictureSavePath(), "picture of the old map's place");

        var reports = new List<bool>();
        var task = download.StartTask(download.LoadWorldMapCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));

        // A single true in each row: the map decides the result, and a missing or refused picture
        // does not turn it into a failure.
        Assert.True(reports.SequenceEqual([true]), what);
        Assert.Equal(map, File.ReadAllBytes(save.GetWorldMapSavePath()));
        Assert.Equal("ZAV-Worldmap.png", Path.GetFileName(save.GetWorldMapPictureSavePath()));
        // A kept picture equals the served bytes, so it is checked but not encoded again.
        if (kept) Assert.Equal(picture, File.ReadAllBytes(save.GetWorldMapPictureSavePath()));
        else Assert.False(File.Exists(save.GetWorldMapPictureSavePath()), what);
        // A host without a picture is no error.
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Contains("Error downloading data: HTTP"));
        // Only the 404 counts as "no picture on the host"; the rows answered with 200 are refused
        // for their content.
        if (status == 404) Assert.True(w.LogSink.Contains("No ZAV-Worldmap.png on the host"));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".*.tmp"));
    }
}
