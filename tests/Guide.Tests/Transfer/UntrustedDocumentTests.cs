/*
 * Feeds the catalogue, world map and placement downloads answers that arrive properly but hold the
 * wrong content, and catalogue entries with odd sizes. Most tests seed good stored files, run one
 * download against the loopback server, then compare the stored bytes, the reports and the log.
 * UntrustedMediaTests.Outside is taken before and after the junk downloads to show that nothing
 * beyond the data folder changed. The size test instead samples the labels during the batch, since
 * broken numbers could appear there only briefly.
 */
using System.Text.RegularExpressions;
using Guide.App.Host;
using Guide.Content;
using Guide.Transfer;
using Platform.Scenes;

namespace Guide.Tests.Transfer;

/// <summary>
/// Answers that are not what they should be never replace the stored catalogue, world map or
/// placement document; sizes that are no usable number do not break the batch or its labels.
/// </summary>
public class UntrustedDocumentTests
{
    /// <summary>
    /// A small valid catalogue, compared as text afterwards, so even a rewrite with the same
    /// meaning would be noticed.
    /// </summary>
    private const string Cache = "{\"objects\":[{\"id\":\"Amphora\",\"infoPoints\":[]}]}";

    [Theory]
    [InlineData("null", "not a JSON object")]
    [InlineData("42", "not a JSON object")]
    [InlineData("\"x\"", "not a JSON object")]
    [InlineData("true", "not a JSON object")]
    [InlineData("[1,2,3]", "not a JSON object")]
    [InlineData("{\"objects\": 5}", "\"objects\" is not a list")]
    [InlineData("{\"objects\": {\"id\": \"A\"}}", "\"objects\" is not a list")]
    [InlineData("too large", "The body exceeds the size limit")]
    public async Task An_answer_that_is_not_a_catalogue_is_a_failed_fetch_and_the_cache_stays(string body, string reason)
    {
        // 1,200,000 ones and 1,199,999 commas plus 15 characters around them make 2,400,014 bytes,
        // above the limit of 2 MB set below. The body is otherwise an object with an "objects"
        // list, so only its size can get it refused.
        if (body == "too large") body = "{\"objects\": [" + string.Join(",", Enumerable.Repeat("1", 1_200_000)) + "]}";
        await using var server = await LoopbackServer.StartAsync(Reply.Text(body));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl, d => d.maxCatalogueMegabytes = 2);
        File.WriteAllText(u.Save.GetDrupalJsonSavePath(), Cache);
        var outside = UntrustedMediaTests.Outside(w);

        ContentUpdateTests.RunUpdate(w, u);

        // The report is true although the fetch failed, because the update falls back to the
        // cached catalogue.
        Assert.Equal(new[] { true }, u.Reports);
        Assert.Equal(Cache, File.ReadAllText(u.Save.GetDrupalJsonSavePath()));
        Assert.True(w.LogSink.Contains("Error downloading drupal data: "));
        Assert.True(w.LogSink.Contains(reason));
        Assert.True(w.LogSink.Contains("Trying to get local data.."));
        Assert.Equal(outside, UntrustedMediaTests.Outside(w));
    }

    /// <summary>
    /// Needs no server: the cache is read straight from disk. The content is valid JSON, so it is
    /// the shape that is refused, not the syntax.
    /// </summary>
    [Fact]
    public void A_cached_file_that_is_not_a_catalogue_counts_as_none()
    {
        using var w = new GuideWorld();
        var save = w.Add<SaveLoadController>();
        File.WriteAllText(save.GetDrupalJsonSavePath(), "[1,2,3]");
        Assert.Null(save.ReadCachedCatalogue());
        // The lookup answers false for an unusable cache instead of throwing.
        Assert.False(save.ModelIsAvailableInDrupalJson("1"));
    }

    public static byte[] DemoWorldMap() => File.ReadAllBytes(Path.Combine(DemoFiles.Directory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.worldmap"));

    public static TheoryData<bool, string> ReferenceJunk => new()
    {
        // world map (else placement document), answer
        { true, "html" },
        { true, "flipped" },
        { true, "empty" },
        { false, "html" },
        { false, "models not a list" },
        { false, "list" },
        { false, "empty" },
    };

    /// <summary>
    /// Runs one of the two reference downloads per row, and checks that the other stored file is
    /// untouched as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(ReferenceJunk))]
    public async Task A_reference_file_answer_that_does_not_read_fails_and_keeps_the_stored_copy(bool worldMap, string answer)
    {
        var map = DemoWorldMap();
        // Cloned because the unchanged map is also the stored copy that is compared at the end.
        var flipped = (byte[])map.Clone();
        // Flips the lowest bit of the middle byte. Length and beginning stay right, so only a
        // check that covers the content can notice it.
        flipped[flipped.Length / 2] ^= 1;
        byte[] body = answer switch
        {
            "html" => "<html><body>Bitte melden Sie sich an</body></html>"u8.ToArray(),
            "flipped" => flipped,
            "models not a list" => "{\"worldMap\": \"x\", \"models\": 3}"u8.ToArray(),
            "list" => "[{\"models\": []}]"u8.ToArray(),
            _ => [],
        };
        // The transfer itself succeeds, so the failure has to come from the check of the content.
        // Only the "html" rows also announce a telling content type.
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(body).WithHeader("Content-Type", answer == "html" ? "text/html" : "application/octet-stream"));
        using var w = new GuideWorld(realClock: true);
        Deployment.Current = Deployment.ForHost(server.BaseUrl);
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        var download = root.AddComponent<DownloadController>();
        const string Placement = "{\"worldMap\": \"ZAV-Worldmap.worldmap\", \"models\": []}";
        File.WriteAllBytes(save.GetWorldMapSavePath(), map);
        File.WriteAllText(save.GetModelJsonSavePath(), Placement);
        var outside = UntrustedMediaTests.Outside(w);

        var reports = new List<bool>();
        var task = download.StartTask(worldMap ? download.LoadWorldMapCoroutine(reports.Add) : download.LoadModelInformationCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));

        Assert.Equal(new[] { false }, reports);
        Assert.Equal(map, File.ReadAllBytes(save.GetWorldMapSavePath()));
        Assert.Equal(Placement, File.ReadAllText(save.GetModelJsonSavePath()));
        var temp = w.DataPath + "/Data/Temp_" + (worldMap ? save.GetWorldMapName() : save.GetModelJsonName());
        // The refused bytes stay in the Temp_ file, which shows that they did arrive and were
        // turned down afterwards.
        Assert.Equal(body, File.ReadAllBytes(temp));
        Assert.True(w.LogSink.Contains("Error downloading data: the answer is not a usable "));
        Assert.True(w.LogSink.Contains(worldMap ? "Failed to load worldmap" : "Failed to load json content"));
        // The success line must not be logged for a completed transfer whose content is refused.
        Assert.False(w.LogSink.Contains("Succes downloading data"));
        Assert.Equal(outside, UntrustedMediaTests.Outside(w));
        // Matches any name with a leading dot, so no hidden working file may remain; the Temp_
        // file does not match.
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".*"));
    }

    /// <summary>
    /// A countedTotal of 2 means the odd size counted as 1 MB beside the second file's 1 MB; 0
    /// means the total is not compared. 1e39 is beyond the range of a float (about 3.4e38) and
    /// belongs to the first group, while 1e30 is still finite.
    /// </summary>
    [Theory]
    [InlineData("1e30", 0f)]
    [InlineData("\"1e30\"", 0f)]
    [InlineData("\"NaN\"", 2f)]
    [InlineData("\"Infinity\"", 2f)]
    [InlineData("\"-Infinity\"", 2f)]
    [InlineData("1e39", 2f)]
    [InlineData("-3", 0f)]
    public async Task A_size_that_is_no_usable_number_neither_stops_the_batch_nor_breaks_the_labels(string size, float countedTotal)
    {
        using var device = new DeviceCulture("en-US");
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(UntrustedMediaTests.Mp3()));
        // The size is inserted as it stands, so a quoted case becomes a JSON string and a bare one
        // a JSON number.
        string catalogue = $$"""
            {"objects": [{"id": "A", "infoPoints": [
              {"type": "audio", "url": "{{server.BaseUrl}}/m/first.mp3", "size": {{size}}},
              {"type": "audio", "url": "{{server.BaseUrl}}/m/second.mp3", "size": 1}]}]}
            """;
        server.Answer("/api/exhibit", Reply.Text(catalogue));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl, d => d.showDownloadedSize = true);
        var percentages = new HashSet<string>();
        var titles = new HashSet<string>();

        var task = u.Download.StartTask(u.Download.LoadApiJsonCoroutine(u.Reports.Add));
        // Both labels are sampled throughout the run, because a bad text in the middle would be
        // overwritten by the final "100%".
        Assert.True(w.RunUntil(() => { percentages.Add(u.Percent.Text); titles.Add(u.Title.Text); return task.IsDone; }, 30));

        Assert.Equal(new[] { true }, u.Reports);
        Assert.True(File.Exists(w.DataPath + "/first.mp3"));
        Assert.True(File.Exists(w.DataPath + "/second.mp3"));
        Assert.True(w.LogSink.Contains("Download files duration: "));
        // An exception inside the coroutine reaches the test only as a log line, so its absence
        // has to be checked here.
        Assert.False(w.LogSink.Contains("Exception in task"));
        // Accepts 0% to 100% without leading zeros: "7%" and "42%" pass, "NaN%", "-3%" and "105%"
        // do not. Empty texts are left out because the label may not have been filled yet.
        Assert.All(percentages.Where(p => p.Length > 0), p => Assert.Matches(new Regex(@"\A(100|[1-9]?[0-9])%\z"), p));
        Assert.Equal("100%", u.Percent.Text);
        // A size that is not a finite number counts as 1 MB, as an unreadable one does.
        if (countedTotal > 0) Assert.Equal(DownloadTexts.Progress(countedTotal, countedTotal), u.Title.Text);
        // Both amounts must start with a digit and go on with digits and separators only, so a
        // minus sign, "NaN" or an exponent fails.
        Assert.All(titles.Where(t => t.Contains("<size=55>")), t => Assert.Matches(new Regex(@"<size=55>[0-9][0-9.,]* von [0-9][0-9.,]* MB geladen</size>\z"), t));
    }
}
