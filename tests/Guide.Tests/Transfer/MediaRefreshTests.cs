/*
 * Runs content updates in a test world against the demo host behind a relay, or against a stub
 * server with prepared answers. Tests run several updates on one world and compare the data
 * folder, the log and the requests between them. What carries over from one update to the next
 * lies on disk under Data: the validators file and the ".download-" part files. To break a
 * download at a known byte, RunUpdateDropping watches the part file grow and then completes the
 * task on which the server's or relay's drop waits.
 */
using Guide.App.Host;
using Platform.Json;

namespace Guide.Tests.Transfer;

/// <summary>
/// Media already stored reach their changed versions (when the deployment asks for it), and an
/// audio or video download that broke off is continued where it stopped.
/// </summary>
public class MediaRefreshTests
{
    /// <summary>
    /// Writes the file and loads it anew on each call, so a later call switches the same world to
    /// another setting. The flag is spelled out as a JSON literal because C# would print True or
    /// False, which JSON does not accept.
    /// </summary>
    private static void UseSettings(GuideWorld w, string host, bool refresh)
    {
        var file = Path.Combine(w.Root, "settings.json");
        File.WriteAllText(file, $$"""{"contentHost": "{{host}}", "catalogueHost": "{{host}}", "refreshChangedMedia": {{(refresh ? "true" : "false")}}}""");
        w.Deployment = Deployment.Load(file, _ => null);
    }

    /// <summary>
    /// Sorted because the file system promises no order, and two listings are compared as arrays.
    /// Subfolders are not entered, so the part files and validators under Data do not count as
    /// media.
    /// </summary>
    private static string[] StoredMedia(GuideWorld w)
        => Directory.GetFiles(w.DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Dates the host's media two hours back and the stored copies one hour back, as when the
    /// device downloaded them an hour after the curator last saved them.
    /// </summary>
    private static void DateAsAnHourApart(DemoHost host, GuideWorld w, IEnumerable<string> stored)
    {
        // Files written during a test are only moments apart, and HTTP dates count whole seconds.
        // Whole hours leave no doubt about which side is newer.
        foreach (var file in Directory.GetFiles(Path.Combine(host.ContentDirectory, "media")))
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-2));
        foreach (var name in stored)
            File.SetLastWriteTimeUtc(Path.Combine(w.DataPath, name), DateTime.UtcNow.AddHours(-1));
    }

    /// <summary>Rewrites a file of the host's content, saved half an hour ago: after the device's copy was stored.</summary>
    private static void ChangeOnHost(DemoHost host, string name, byte[] bytes)
    {
        var path = Path.Combine(host.ContentDirectory, "media", name);
        File.WriteAllBytes(path, bytes);
        // Half an hour ago lies after the stored copy's one hour, while untouched files on the
        // host stay at two hours. Asking by the copy's date therefore tells the two apart.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(-30));
    }

    /// <summary>
    /// Five updates run on the same world, and each starts from the files the one before left: the
    /// first download, one without the setting, one by date, one by entity tag, and one with a
    /// broken validators file.
    /// </summary>
    [Fact]
    public async Task With_the_setting_a_changed_file_is_replaced_and_an_unchanged_one_costs_one_not_modified_answer()
    {
        // The relay in front of the host counts the answers and their bodies.
        await using var relay = await DroppingRelay.StartAsync();
        // The relay starts first because the host needs its address to give out links that lead
        // through it; the relay learns its target once the host is up.
        await using var host = await DemoHost.StartAsync(o => o.PublicBaseUrl = relay.BaseUrl);
        relay.Target = host.BaseUrl;
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, relay.BaseUrl);
        // Stored as today: no validators are kept without the setting.
        UseSettings(w, relay.BaseUrl, refresh: false);
        ContentUpdateTests.RunUpdate(w, u);
        var stored = StoredMedia(w).Where(n => n != "Data").ToArray();
        Assert.Contains("bueste-audio.mp3", stored);
        Assert.False(File.Exists(w.DataPath + "/Data/.media-validators.json"));
        var before = stored.ToDictionary(n => n, n => File.ReadAllBytes(w.DataPath + "/" + n));
        // Has to come before the changes below, since it would set a changed file back to two
        // hours and make it look untouched.
        DateAsAnHourApart(host, w, stored);

        var newAudio = UntrustedMediaTests.Mp3(7_000);
        ChangeOnHost(host, "bueste-audio.mp3", newAudio);
        using (var picture = Platform.Imaging.PixelImage.Create(30, 20, 0x804020FF)) ChangeOnHost(host, "vr12-plan.png", picture.EncodePng());

        // Without the setting nothing stored is asked about.
        ContentUpdateTests.RunUpdate(w, u);
        Assert.Equal(before["bueste-audio.mp3"], File.ReadAllBytes(w.DataPath + "/bueste-audio.mp3"));

        // With it, files stored before it was set are asked about by the time they were stored.
        UseSettings(w, relay.BaseUrl, refresh: true);
        // Marks where the log stands, so that the counts below cover this update alone.
        int logged = w.LogSink.Lines.Count;
        ContentUpdateTests.RunUpdate(w, u);
        var lines = w.LogSink.Lines.Skip(logged).ToList();

        Assert.Equal(newAudio, File.ReadAllBytes(w.DataPath + "/bueste-audio.mp3"));
        using (var plan = Platform.Imaging.PixelImage.Decode(File.ReadAllBytes(w.DataPath + "/vr12-plan.png"))!) Assert.Equal((30, 20), (plan.Width, plan.Height));
        // A refresh replaces files under their own names: none is added and none lost.
        Assert.Equal(stored, StoredMedia(w).Where(n => n != "Data").ToArray());
        foreach (var name in stored.Except(["bueste-audio.mp3", "vr12-plan.png"]))
            Assert.Equal(before[name], File.ReadAllBytes(w.DataPath + "/" + name));
        // Together with the next count this accounts for all stored files: two saved, the rest
        // reported as unchanged.
        Assert.Equal(stored.Length - 2, lines.Count(l => l.StartsWith("Unchanged file ", StringComparison.Ordinal)));
        Assert.Equal(2, lines.Count(l => l.StartsWith("Saved ", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));

        // Now by the entity tags kept: each file costs one answer, a 304 without a body, and nothing is saved.
        var validators = JsonNode.Parse(File.ReadAllText(w.DataPath + "/Data/.media-validators.json"));
        Assert.True(validators["bueste-audio.mp3"]["etag"].IsPresent);
        logged = w.LogSink.Lines.Count;
        int answered = relay.Answers.Count;
        ContentUpdateTests.RunUpdate(w, u);
        lines = w.LogSink.Lines.Skip(logged).ToList();
        var media = relay.Answers.Skip(answered).Where(a => a.Path.StartsWith("/media/", StringComparison.Ordinal)).ToList();
        // As many answers as files, and as many different paths as answers: no file is asked about
        // twice.
        Assert.Equal(stored.Length, media.Count);
        Assert.Equal(stored.Length, media.Select(a => a.Path).Distinct().Count());
        Assert.All(media, a => Assert.Equal((304, 0L), (a.Status, a.BodyBytes)));
        Assert.Equal(stored.Length, lines.Count(l => l.StartsWith("Unchanged file ", StringComparison.Ordinal)));
        Assert.DoesNotContain(lines, l => l.StartsWith("Saved ", StringComparison.Ordinal));

        // A validators file that cannot be read leaves the stored files alone: they are asked about by their dates.
        File.WriteAllText(w.DataPath + "/Data/.media-validators.json", "{\"bueste-audio.mp3\": ");
        logged = w.LogSink.Lines.Count;
        ContentUpdateTests.RunUpdate(w, u);
        lines = w.LogSink.Lines.Skip(logged).ToList();
        Assert.Contains(lines, l => l.StartsWith("The media validators ", StringComparison.Ordinal) && l.EndsWith("stored files are checked by their dates", StringComparison.Ordinal));
        // The two replaced files count as unchanged here too, because their copies were stored
        // after the host's half-hour-old versions.
        Assert.Equal(stored.Length, lines.Count(l => l.StartsWith("Unchanged file ", StringComparison.Ordinal)));
        Assert.Equal(newAudio, File.ReadAllBytes(w.DataPath + "/bueste-audio.mp3"));
    }

    /// <summary>
    /// An answer that announces the whole file, sends its first bytes and drops the connection
    /// once the guide has stored all of them (so what arrived is exactly those bytes).
    /// </summary>
    private static Reply DroppedAfter(byte[] file, int bytes, Task stored)
        => Reply.Truncated(file[..bytes], file.Length).PausedAfter(bytes, stored);

    /// <summary>
    /// A part file exists while a download runs and stays behind only if a later update can
    /// continue it, so the number left tells how a broken download was judged.
    /// </summary>
    private static string[] Parts(GuideWorld w) => Directory.GetFiles(w.DataPath + "/Data", ".download-*");

    /// <summary>Runs an update whose download drops after <paramref name="bytes"/>; the drop comes once those are in the part file.</summary>
    private static void RunUpdateDropping(GuideWorld w, ContentUpdateTests.Update u, TaskCompletionSource drop, int bytes)
    {
        // Started by hand because the connection has to be dropped while the update is still
        // running.
        var task = u.Download.StartTask(u.Download.LoadApiJsonCoroutine(u.Reports.Add));
        Assert.True(w.RunUntil(() =>
        {
            // Does a second job inside the end condition: once a single part file holds the
            // expected bytes, the server may drop the connection. The test stays true in later
            // rounds, so TrySetResult is used; SetResult would throw the second time.
            if (Parts(w) is [var part] && new FileInfo(part).Length >= bytes) drop.TrySetResult();
            return task.IsDone;
        }), "the update did not end in time");
    }

    /// <summary>
    /// How the server meets the second update: with the rest of the same film, with a whole new
    /// film under another tag, or with a whole new film after a first answer that offered neither
    /// ranges nor a tag.
    /// </summary>
    public enum Second { Continued, ChangedMeanwhile, NoRanges }

    [Theory]
    [InlineData(Second.Continued)]
    [InlineData(Second.ChangedMeanwhile)]
    [InlineData(Second.NoRanges)]
    public async Task A_film_whose_connection_dropped_half_way_is_continued_by_the_next_update_when_the_server_allows(Second second)
    {
        var film = UntrustedMediaTests.Mp4(400_000);
        // Random content from byte 12 on makes a piece joined at the wrong place show up in the
        // comparison; the first 12 bytes stay as Mp4 made them. The fixed seed repeats the same
        // film in each run.
        new Random(7).NextBytes(film.AsSpan(12));
        var changed = UntrustedMediaTests.Mp4(300_000);
        // A point inside the film, not its exact middle: 150,000 of 400,000 bytes arrive and
        // 250,000 are left to fetch.
        const int Half = 150_000;
        await using var server = await LoopbackServer.StartAsync();
        // Keeps the server's waiting code from running inside TrySetResult, on the thread that
        // drives the frames.
        var drop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var first = DroppedAfter(film, Half, drop.Task).WithHeader("Content-Type", "video/mp4").WithHeader("Last-Modified", "Fri, 01 Jan 2027 10:00:00 GMT");
        // Without these two headers the first answer carries just a date, and the guide then keeps
        // no part file, as the count below shows.
        if (second != Second.NoRanges) first = first.WithHeader("Accept-Ranges", "bytes").WithHeader("ETag", "\"v1\"");
        server.Answer("/m/film.mp4", first);
        server.Answer("/api/exhibit", Reply.Text($$"""{"objects": [{"id": "A", "infoPoints": [{"type": "video", "url": "{{server.BaseUrl}}/m/film.mp4", "size": "1"}]}]}"""));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl, d => d.downloadVideo = true);

        RunUpdateDropping(w, u, drop, Half);
        Assert.False(File.Exists(w.DataPath + "/film.mp4"));
        Assert.True(w.LogSink.Contains("Error downloading file " + server.BaseUrl + "/m/film.mp4"));
        var parts = Parts(w);
        Assert.Equal(second == Second.NoRanges ? 0 : 1, parts.Length);
        if (second != Second.NoRanges) Assert.Equal(film[..Half], File.ReadAllBytes(parts[0]));

        // The last position in Content-Range is inclusive, so the rest reads "bytes
        // 150000-399999/400000". The other two cases answer with the complete new film, which is
        // shorter than the old one, so leftover old bytes would show.
        server.Answer("/m/film.mp4", second switch
        {
            Second.Continued => Reply.Bytes(film[Half..], 206).WithHeader("Content-Range", $"bytes {Half}-{film.Length - 1}/{film.Length}").WithHeader("Content-Type", "video/mp4").WithHeader("ETag", "\"v1\""),
            _ => Reply.Bytes(changed).WithHeader("Content-Type", "video/mp4").WithHeader("ETag", "\"v2\""),
        });
        ContentUpdateTests.RunUpdate(w, u);

        var asked = server.Received.Where(r => r.Path == "/m/film.mp4").ToList();
        // One request per update: a refused continuation is not followed by another request,
        // because the whole film comes in the same answer.
        Assert.Equal(2, asked.Count);
        Assert.Null(asked[0].Header("Range"));
        if (second == Second.NoRanges)
            Assert.Null(asked[1].Header("Range"));
        else
            Assert.Equal(($"bytes={Half}-", "\"v1\""), (asked[1].Header("Range"), asked[1].Header("If-Range")));
        Assert.Equal(second == Second.Continued ? film : changed, File.ReadAllBytes(w.DataPath + "/film.mp4"));
        Assert.Equal(second == Second.Continued, w.LogSink.Contains($"Continued {server.BaseUrl}/m/film.mp4 from byte {Half}"));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));
    }

    [Fact]
    public async Task A_continuation_that_does_not_fit_the_bytes_kept_stores_nothing_and_the_next_update_starts_again()
    {
        var film = UntrustedMediaTests.Mp4(200_000);
        await using var server = await LoopbackServer.StartAsync();
        var drop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        server.Answer("/m/film.mp4", DroppedAfter(film, 50_000, drop.Task).WithHeader("Accept-Ranges", "bytes").WithHeader("ETag", "\"v1\""));
        server.Answer("/api/exhibit", Reply.Text($$"""{"objects": [{"id": "A", "infoPoints": [{"type": "video", "url": "{{server.BaseUrl}}/m/film.mp4"}]}]}"""));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl, d => d.downloadVideo = true);
        RunUpdateDropping(w, u, drop, 50_000);
        Assert.Single(Parts(w));

        // The server claims to continue from another byte than the one asked for.
        server.Answer("/m/film.mp4", Reply.Bytes(film[10_000..], 206).WithHeader("Content-Range", $"bytes 10000-{film.Length - 1}/{film.Length}"));
        ContentUpdateTests.RunUpdate(w, u);
        // Joining them would put 190,000 bytes that start at 10,000 behind the 50,000 kept, giving
        // 240,000 bytes for a film of 200,000. So nothing is stored, and the part file goes as
        // well.
        Assert.False(File.Exists(w.DataPath + "/film.mp4"));
        Assert.True(w.LogSink.Contains("The partial answer does not continue the file"), string.Join("\n", w.LogSink.Lines.Where(l => l.Contains("film", StringComparison.Ordinal))));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));

        server.Answer("/m/film.mp4", Reply.Bytes(film));
        ContentUpdateTests.RunUpdate(w, u);
        // With the part file gone there is nothing to continue, so the third request asks for the
        // whole film.
        Assert.Null(server.Received.Where(r => r.Path == "/m/film.mp4").Last().Header("Range"));
        Assert.Equal(film, File.ReadAllBytes(w.DataPath + "/film.mp4"));
    }

    /// <summary>
    /// Here the headers that permit a continuation come from the real host and not from a prepared
    /// answer; the relay only cuts the connection, after 70,000 bytes.
    /// </summary>
    [Fact]
    public async Task The_content_host_continues_a_film_whose_connection_dropped_half_way_from_where_it_stopped()
    {
        const string Film = "/media/globus-film.mp4";
        const int Half = 70_000;
        var drop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var relay = await DroppingRelay.StartAsync(Film, Half, drop.Task);
        await using var host = await DemoHost.StartAsync(o => o.PublicBaseUrl = relay.BaseUrl);
        relay.Target = host.BaseUrl;
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, relay.BaseUrl, d => d.downloadVideo = true);

        RunUpdateDropping(w, u, drop, Half);
        Assert.False(File.Exists(w.DataPath + "/globus-film.mp4"));
        // The exact number matters, because the next update has to ask from this byte on.
        Assert.True(w.LogSink.Contains($"Kept {Half} bytes of {relay.BaseUrl}{Film} to continue"));

        ContentUpdateTests.RunUpdate(w, u);

        Assert.True(w.LogSink.Contains($"Continued {relay.BaseUrl}{Film} from byte {Half}"));
        // Compared with the host's own file, so a byte lost or doubled at the joint would show.
        Assert.Equal(File.ReadAllBytes(Path.Combine(host.ContentDirectory, "media", "globus-film.mp4")), File.ReadAllBytes(w.DataPath + "/globus-film.mp4"));
        Assert.Empty(Parts(w));
    }
}
