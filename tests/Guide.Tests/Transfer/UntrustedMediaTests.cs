/*
 * Runs the media batch with one bad entry placed before good ones, and stops a batch in the middle
 * of a transfer. The hostile test serves a catalogue from the loopback server, runs a whole
 * update, then checks the log line, the exact content of the data folder and a hashed snapshot of
 * everything outside it. The stop test calls the download coroutine directly and uses a server
 * that pauses halfway, so the partial file can be observed. Mp3, Mp4 and Outside also serve other
 * tests.
 */
using System.Security.Cryptography;
using Guide.Content;
using Guide.Transfer;
using Platform.Imaging;
using Platform.Json;
using Platform.Scenes;

namespace Guide.Tests.Transfer;

/// <summary>
/// Hostile entries and answers in the media batch: each is skipped with a log line, the batch
/// goes on to the good file after it, nothing outside the data folder is read or written, and
/// what was stored before stays.
/// </summary>
public class UntrustedMediaTests
{
    /// <summary>A stream that starts as an MP3 does (an ID3 tag).</summary>
    public static byte[] Mp3(int length = 4_000)
    {
        // The rest stays zero: only the tag and its version byte are set, so this passes a check
        // of the first bytes but is no playable sound. The length must be at least 4.
        var bytes = new byte[length];
        "ID3"u8.CopyTo(bytes);
        bytes[3] = 4;
        return bytes;
    }

    /// <summary>
    /// Begins as an MP4 does: a four-byte big-endian box size (0x20 = 32), then the type "ftyp" and
    /// the brand "isom". The length must be at least 12.
    /// </summary>
    public static byte[] Mp4(int length = 4_000)
    {
        var bytes = new byte[length];
        bytes[3] = 0x20;
        "ftypisom"u8.CopyTo(bytes.AsSpan(4));
        return bytes;
    }

    /// <summary>Every file outside the data folder, with a hash of its content.</summary>
    public static Dictionary<string, string> Outside(GuideWorld w) =>
        Directory.EnumerateFileSystemEntries(w.Root, "*", SearchOption.AllDirectories)
            .Where(p => !(p + "/").StartsWith(w.DataPath + "/", StringComparison.Ordinal))
            .ToDictionary(p => p, p => File.Exists(p) ? Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p))) : "folder");

    /// <summary>
    /// LogLine is a fragment looked up in the log, not the whole line.
    /// </summary>
    public sealed record Entry(string Name, string Url, string LogLine);

    /// <summary>
    /// Only keys are listed, because the entries need the port of a running server. Each key must
    /// have an arm in the switch of the test below, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Hostile => new()
    {
        "file address", "bare path", "html page", "text without type", "empty body", "redirect loop",
        "nul in name", "dot dot", "dot", "too large", "too large announced", "pixel bomb", "json page",
        "bundle cache's name", "save folder's name",
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public async Task A_hostile_entry_is_skipped_with_a_log_line_and_the_batch_goes_on(string kind)
    {
        // The default answer is a good MP3. Entries refused for their name alone would therefore
        // succeed if the name check let them through.
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(Mp3()));
        using var w = new GuideWorld(realClock: true);
        // Lies beside the data folder, inside the tree that Outside hashes, so it can be a target
        // and its change would be noticed.
        var secret = Path.Combine(w.Root, "secret.txt");
        File.WriteAllText(secret, "outside the data folder");
        var b = server.BaseUrl;
        server.Answer("/m/portal.mp3", Reply.Text("<html><form>Anmelden</form></html>").WithHeader("Content-Type", "text/html; charset=utf-8"));
        // Sets no content type of its own, so the expected message is the one about the bytes,
        // unlike the portal page above.
        server.Answer("/m/plain.mp3", Reply.Text("Please log in to use this network."));
        server.Answer("/m/page.mp4", Reply.Text("{\"error\": \"not here\"}").WithHeader("Content-Type", "application/json"));
        server.Answer("/m/empty.mp3", Reply.Empty());
        server.Answer("/m/loop.mp3", Reply.Empty(302).WithHeader("Location", "/m/loop.mp3"));
        // Sent in chunks, so the limit can take effect only while the body is being read; the next
        // answer covers a size known in advance. Both are 3 MB against a limit of 1 MB.
        server.Answer("/m/big.mp3", Reply.Bytes(Mp3(3 * 1024 * 1024)).InChunks());
        server.Answer("/m/announced.mp3", Reply.Bytes(Mp3(3 * 1024 * 1024)));
        // The header claims 30,000 x 30,000 = 900 million pixels, far above the 64 megapixels
        // named in the log line.
        server.Answer("/m/bomb.png", Reply.Bytes(Pictures.PngClaiming(30000, 30000)));
        var entry = kind switch
        {
            "file address" => new Entry("secret.txt.mp3", "file://" + secret + "?.mp3", "its address is not http or https"),
            "bare path" => new Entry("secret.txt", secret, "its address is not http or https"),
            "html page" => new Entry("portal.mp3", b + "/m/portal.mp3", "the answer is text/html; charset=utf-8, not audio or video"),
            "text without type" => new Entry("plain.mp3", b + "/m/plain.mp3", MediaCheck.NotAudioOrVideo),
            "json page" => new Entry("page.mp4", b + "/m/page.mp4", MediaCheck.NotAudioOrVideo),
            "empty body" => new Entry("empty.mp3", b + "/m/empty.mp3", "the answer is empty"),
            "redirect loop" => new Entry("loop.mp3", b + "/m/loop.mp3", ",error Too many redirects"),
            "nul in name" => new Entry("a\0b.mp3", b + "/m/a\0b.mp3", "is not a file name"),
            "dot dot" => new Entry("..", b + "/m/..", "\"..\" is not a file name"),
            "dot" => new Entry(".", b + "/m/.", "\".\" is not a file name"),
            "too large" => new Entry("big.mp3", b + "/m/big.mp3", ",error The body exceeds the size limit"),
            "too large announced" => new Entry("announced.mp3", b + "/m/announced.mp3", ",error The body exceeds the size limit"),
            "pixel bomb" => new Entry("bomb.png", b + "/m/bomb.png", "30000 x 30000 pixels, more than 64 megapixels; nothing was stored"),
            "bundle cache's name" => new Entry(".bundle-cache", b + "/m/.bundle-cache", "\".bundle-cache\" is a name the guide keeps for its own files"),
            "save folder's name" => new Entry("Data", b + "/m/Data", "\"Data\" is a name the guide keeps for its own files"),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        using var good = PixelImage.Create(20, 10, 0x208040FF);
        server.Answer("/m/good.png", Reply.Bytes(good.EncodePng()));
        server.Answer("/m/good.mp4", Reply.Bytes(Mp4()).WithHeader("Content-Type", "video/mp4"));
        // Real pictures are served under the two reserved names, so only the name can be the
        // reason for skipping them.
        server.Answer("/m/.bundle-cache", Reply.Bytes(good.EncodePng()));
        server.Answer("/m/Data", Reply.Bytes(good.EncodePng()));
        // These three are listed as pictures and the others as audio, since the type of the info
        // point decides which check an answer meets.
        var hostile = kind is "pixel bomb" or "bundle cache's name" or "save folder's name"
            ? $$"""{"type": "infoBox", "elements": [{"image": [{"url": {{JsonText(entry.Url)}}}]}]}"""
            : $$"""{"type": "audio", "url": {{JsonText(entry.Url)}}}""";
        // The hostile entry comes first, so the good files after it arrive only if the batch goes
        // on.
        string catalogue = $$"""
            {"objects": [{"id": "A", "infoPoints": [
              {{hostile}},
              {"type": "audio", "url": "{{b}}/m/good.mp3"},
              {"type": "video", "url": "{{b}}/m/good.mp4"},
              {"type": "infoBox", "elements": [{"image": [{"url": "{{b}}/m/good.png"}]}]}]}]}
            """;
        server.Answer("/api/exhibit", Reply.Text(catalogue));
        var u = ContentUpdateTests.Prepare(w, b, d =>
        {
            d.downloadTimeoutVideo = 20;
            d.downloadVideo = true;
            d.maxMediaFileMegabytes = 1;
        });
        File.WriteAllBytes(w.DataPath + "/old.mp3", Mp3(100));
        var outside = Outside(w);

        ContentUpdateTests.RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        Assert.True(w.LogSink.Contains(entry.LogLine), "log: " + string.Join("\n", w.LogSink.Lines.Where(l => l.Contains("file", StringComparison.OrdinalIgnoreCase))));
        Assert.Equal(Mp3(), File.ReadAllBytes(w.DataPath + "/good.mp3"));
        Assert.Equal(Mp4(), File.ReadAllBytes(w.DataPath + "/good.mp4"));
        Assert.True(File.Exists(w.DataPath + "/good.png"));
        Assert.Equal(Mp3(100), File.ReadAllBytes(w.DataPath + "/old.mp3"));
        // The listing is exact, so a file stored under an unexpected name fails the test too.
        // Ordinal order puts "Data" before the lower-case names.
        Assert.Equal(new[] { "Data", "good.mp3", "good.mp4", "good.png", "old.mp3" },
            Directory.GetFileSystemEntries(w.DataPath).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        // Only the catalogue may be left here, so partial downloads of skipped files must be gone.
        Assert.Equal(new[] { "ZAV-API-Data.json" }, Directory.GetFileSystemEntries(w.DataPath + "/Data").Select(Path.GetFileName).ToArray());
        Assert.Equal(outside, Outside(w));
        Assert.True(w.LogSink.Contains("Download files duration: "));

        // Skipped, it is listed again by the next batch; the good ones are not.
        var listed = u.Download.GetFilesURLs(JsonNode.Parse(catalogue)).Select(f => f.Key).ToList();
        // GetFilesURLs leaves out what is already stored, so the hostile address is the only one
        // left and will be tried again.
        Assert.Equal(new[] { entry.Url }, listed);
    }

    private static string JsonText(string text) => System.Text.Json.JsonSerializer.Serialize(text);

    public enum StopBy { Handle, Name, Component }

    /// <summary>
    /// Stops the same transfer by its task, by the coroutine's name, or by destroying the object
    /// that owns it; cleanup must be the same for all three.
    /// </summary>
    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.Name)]
    [InlineData(StopBy.Component)]
    public async Task Stopping_the_batch_mid_transfer_aborts_the_request_and_removes_the_partial_file(StopBy how)
    {
        // Continuations run asynchronously so that SetResult does not run the server's remaining
        // sending on the test's own thread.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(Mp3(400_000)).PausedAfter(100_000, release.Task));
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, server.BaseUrl);
        File.WriteAllBytes(w.DataPath + "/old.mp3", Mp3(100));
        var files = new List<KeyValuePair<string, float>> { new(server.BaseUrl + "/m/slow.mp3", 1f) };
        // A function, not a stored list, because the folder has to be read anew at each check.
        string[] Partials() => Directory.GetFiles(w.DataPath + "/Data", ".download-*");

        var task = how == StopBy.Name
            ? u.Download.StartTask(nameof(DownloadController.DownloadFilesCoroutine), files)
            : u.Download.StartTask(u.Download.DownloadFilesCoroutine(files));
        // Waits until the 100,000 bytes sent before the pause are on disk. The stop then surely
        // falls inside the transfer, with a partial file there to remove.
        Assert.True(w.RunUntil(() => Partials().Length == 1 && new FileInfo(Partials()[0]).Length >= 100_000, 20), "the transfer did not start");

        switch (how)
        {
            case StopBy.Handle: u.Download.StopTask(task); break;
            case StopBy.Name: u.Download.StopTask(nameof(DownloadController.DownloadFilesCoroutine)); break;
            case StopBy.Component: EngineObject.Destroy(u.Download.GameObject); break;
        }
        // Gives the stop one frame to take effect; by then the task must be done and its partial
        // file gone.
        w.Runtime.RunFrame();
        Assert.True(task.IsDone);
        Assert.Empty(Partials());

        // The aborted transfer writes nothing more once the server would go on.
        release.SetResult();
        // The condition is never true, so this just runs the world for the full time, giving a
        // late write the chance to show itself. The result is ignored on purpose.
        w.RunUntil(() => false, 1);
        Assert.Empty(Partials());
        Assert.False(File.Exists(w.DataPath + "/slow.mp3"));
        Assert.Equal(Mp3(100), File.ReadAllBytes(w.DataPath + "/old.mp3"));
    }
}
