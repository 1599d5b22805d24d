/*
 * Checks how the content host takes uploads of a world map or a placement document over HTTP: what
 * it stores, what it refuses and what readers get meanwhile. Each test starts its own host, posts
 * forms built by Uploads, reads the file back through the plain Client, and compares Snapshot
 * results of the host's folders. UploadTests covers names, sizes, form layout and replacement;
 * UploadGuardTests covers unreadable data, overlapping uploads and credentials. Several refusal
 * tests store a good version first, because a refusal has to leave that version in place.
 */
using System.Net;
using System.Text;

namespace ContentHost.Tests;

public sealed class UploadTests
{
    /// <summary>
    /// A small cap keeps the oversize cases cheap: even the largest body below, 400 times this, is
    /// only 1,638,400 bytes.
    /// </summary>
    private const int Limit = 4096;

    /// <summary>
    /// Rows hold script, form name and file path, in the order of the test parameters. The name is
    /// the bare file name sent as "dataName"; the path serves both as the URL to read and as the
    /// location below the state folder.
    /// </summary>
    public static TheoryData<string, string, string> Scripts => new()
    {
        { Uploads.WorldMapScript, Uploads.WorldMapName, Uploads.WorldMapFile },
        { Uploads.ModelScript, Uploads.ModelName, Uploads.ModelFile },
    };

    /// <summary>
    /// Both caps are set because the host keeps one for each kind of upload. Tests with larger
    /// bodies start DemoHost directly instead.
    /// </summary>
    private static Task<DemoHost> StartAsync() => DemoHost.StartAsync(o =>
    {
        o.MaxWorldMapBytes = Limit;
        o.MaxModelDataBytes = Limit;
    });

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Stores_the_upload_in_the_state_folder_and_serves_it_byte_for_byte(string script, string name, string file)
    {
        await using var host = await StartAsync();
        // Uploads belong in the state folder alone, so the content folder is recorded before the
        // post and has to compare equal afterwards.
        var contentBefore = DemoHost.Snapshot(host.ContentDirectory);
        // For a world map the length is a lower bound, since it grows by whole points: 3000 gives
        // 80 + 183 * 16 = 3008 bytes. The placement document is padded to exactly 3000. Both stay
        // below Limit.
        var data = Uploads.Payload(script, 3000, 7);

        using var response = await host.Administrator.PostAsync(script, Uploads.Form(name, data));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await File.ReadAllBytesAsync(Path.Combine(host.StateDirectory, file)));
        Assert.Equal(data, await host.Client.GetByteArrayAsync(file));
        Assert.Equal(contentBefore, DemoHost.Snapshot(host.ContentDirectory));
        // Expecting exactly one path also rules out a leftover temporary file. Backslashes are
        // turned so that Windows paths match the URL form.
        Assert.Equal([file], DemoHost.Snapshot(host.StateDirectory).Keys.Select(k => k.Replace('\\', '/')));
    }

    /// <summary>
    /// Parts of a multipart body arrive in the order they were added, so here the host receives the
    /// bytes before it learns which name they are for.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Accepts_the_file_part_before_the_name(string script, string name, string file)
    {
        await using var host = await StartAsync();
        var data = Uploads.Payload(script, 100, 3);

        using var response = await host.Administrator.PostAsync(script, Uploads.Form(name, data, dataFirst: true));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await host.Client.GetByteArrayAsync(file));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task A_second_upload_replaces_the_first_completely(string script, string name, string file)
    {
        await using var host = await StartAsync();
        // The first upload is much longer than the second (4000 bytes against 208 for a map), so
        // overwriting without cutting the old tail would fail the byte comparison.
        var first = Uploads.Payload(script, 4000, 1);
        var second = Uploads.Payload(script, 200, 2);

        (await host.Administrator.PostAsync(script, Uploads.Form(name, first))).EnsureSuccessStatusCode();
        (await host.Administrator.PostAsync(script, Uploads.Form(name, second))).EnsureSuccessStatusCode();

        Assert.Equal(second, await host.Client.GetByteArrayAsync(file));
        Assert.Single(DemoHost.Snapshot(host.StateDirectory));
    }

    /// <summary>
    /// Names must match exactly: the other script's name, different case, a trailing space, a path
    /// in front and an empty text are all refused. Limit + 1 is 4097 bytes for a placement document
    /// but 4112 for a map, the next whole point; both are over the cap.
    /// </summary>
    public static TheoryData<string, string?, bool, int> Rejected => new()
    {
        // script, dataName (null: part missing), whether the data part is sent, data length
        { Uploads.WorldMapScript, Uploads.ModelName, true, 100 },
        { Uploads.ModelScript, Uploads.WorldMapName, true, 100 },
        { Uploads.WorldMapScript, "zav-worldmap.worldmap", true, 100 },
        { Uploads.WorldMapScript, "ZAV-Worldmap.worldmap ", true, 100 },
        { Uploads.WorldMapScript, "../ZAV-Worldmap.worldmap", true, 100 },
        { Uploads.ModelScript, "../../../exhibit.json", true, 100 },
        { Uploads.ModelScript, "", true, 100 },
        { Uploads.WorldMapScript, null, true, 100 },
        { Uploads.ModelScript, null, true, 100 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, false, 0 },
        { Uploads.ModelScript, Uploads.ModelName, false, 0 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, true, 0 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, true, Limit + 1 },
        { Uploads.ModelScript, Uploads.ModelName, true, Limit + 1 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, true, 40 * Limit },
        { Uploads.ModelScript, Uploads.ModelName, true, 400 * Limit },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public async Task Rejects_wrong_names_missing_parts_and_oversize_bodies_and_keeps_the_stored_file(
        string script, string? dataName, bool sendData, int length)
    {
        await using var host = await StartAsync();
        // The rows carry only the script, so the correct name and path are derived from it;
        // dataName may be deliberately wrong and cannot be used to store the good version.
        var file = script == Uploads.WorldMapScript ? Uploads.WorldMapFile : Uploads.ModelFile;
        var name = script == Uploads.WorldMapScript ? Uploads.WorldMapName : Uploads.ModelName;
        var good = Uploads.Payload(script, 500, 9);
        (await host.Administrator.PostAsync(script, Uploads.Form(name, good))).EnsureSuccessStatusCode();
        var stateBefore = DemoHost.Snapshot(host.StateDirectory);
        var contentBefore = DemoHost.Snapshot(host.ContentDirectory);

        // Three cases are kept apart: null leaves the data part out, [] sends a part with no
        // bytes, and other lengths send a well-formed payload. Payload cannot make the empty case,
        // as for length 0 it still returns a valid map of 80 bytes.
        using var response = await host.Administrator.PostAsync(script, Uploads.Form(dataName, sendData ? (length == 0 ? [] : Uploads.Payload(script, length, 5)) : null));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Comparing whole snapshots shows more than the stored file being intact: a refused body
        // must not leave a partial file beside it either.
        Assert.Equal(stateBefore, DemoHost.Snapshot(host.StateDirectory));
        Assert.Equal(contentBefore, DemoHost.Snapshot(host.ContentDirectory));
        Assert.Equal(good, await host.Client.GetByteArrayAsync(file));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Accepts_a_file_of_exactly_the_limit(string script, string name, string file)
    {
        await using var host = await StartAsync();
        // Limit is a length both formats can hit: a map has 80 + 251 * 16 = 4096 bytes. The
        // assertion below guards this, because with a Limit that is not 80 plus a multiple of 16
        // the map would overshoot and the test would no longer probe the boundary.
        var data = Uploads.Payload(script, Limit, 4);
        Assert.Equal(Limit, data.Length);

        using var response = await host.Administrator.PostAsync(script, Uploads.Form(name, data));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await host.Client.GetByteArrayAsync(file));
    }

    /// <summary>
    /// Three ways to fail: no JSON at all, valid JSON whose top level is a list, and an object that
    /// breaks off.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"models\": [")]
    public async Task Rejects_a_placement_document_that_is_not_a_json_object(string text)
    {
        await using var host = await StartAsync();

        using var response = await host.Administrator.PostAsync(Uploads.ModelScript, Uploads.Form(Uploads.ModelName, Encoding.UTF8.GetBytes(text)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.StateDirectory));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Rejects_a_body_that_is_not_a_multipart_form(string script, string name, string file)
    {
        await using var host = await StartAsync();
        // The field names and the file name are the right ones, so the URL-encoded body type is
        // the only thing wrong with the form.
        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["dataName"] = name, ["data"] = "{}" });

        using var response = await host.Administrator.PostAsync(script, form);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(File.Exists(Path.Combine(host.StateDirectory, file)));
    }

    /// <summary>
    /// Reads run while a writer alternates two maps. A host that wrote straight into the served
    /// file would let some reader see a cut or mixed version.
    /// </summary>
    [Fact]
    public async Task Readers_during_repeated_uploads_see_one_whole_version_or_the_other()
    {
        // Started with the default caps, since these maps are far larger than Limit.
        await using var host = await DemoHost.StartAsync();
        // Different lengths and seeds make the versions tell apart, and a blend of both equals
        // neither. The first is stored before reading starts, so no read can fall back to a file
        // from the content folder.
        var versions = new[] { Uploads.Payload(Uploads.WorldMapScript, 512 * 1024, 1), Uploads.Payload(Uploads.WorldMapScript, 300 * 1024, 2) };
        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, versions[0]))).EnsureSuccessStatusCode();

        var writer = Task.Run(async () =>
        {
            // The loop starts at 1 because version 0 is already stored, and its last round, i =
            // 20, picks 20 % 2 = 0. That is why version 0 is expected at the end.
            for (var i = 1; i <= 20; i++)
            {
                (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, versions[i % 2]))).EnsureSuccessStatusCode();
            }
        });
        var reads = new List<byte[]>();
        for (var i = 0; i < 40; i++)
        {
            reads.Add(await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));
        }
        // Awaiting the writer surfaces a failed upload and makes sure the final read comes after
        // the last store.
        await writer;

        Assert.All(reads, bytes => Assert.True(bytes.AsSpan().SequenceEqual(versions[0]) || bytes.AsSpan().SequenceEqual(versions[1])));
        Assert.Equal(versions[0], await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));
        Assert.Single(DemoHost.Snapshot(host.StateDirectory));
    }
}

public sealed class UploadGuardTests
{
    /// <summary>
    /// A login page, such as a wireless network may send in place of the file asked for. It is
    /// offered to both scripts.
    /// </summary>
    private static readonly byte[] Html = Encoding.UTF8.GetBytes("<!DOCTYPE html><html><head><title>Anmeldung</title></head><body>WLAN-Anmeldung</body></html>");

    public enum Bad { HtmlPage, FlippedByte, OtherVersion, Truncated, NoModels, ModelsNotAList, ModelsAText, TopLevelList }

    /// <summary>
    /// The first four kinds spoil a world map; the page and the JSON shapes go to the placement
    /// script. The JSON bodies all parse, so it is their structure that has to be refused.
    /// </summary>
    public static TheoryData<string, Bad> Refused => new()
    {
        { Uploads.WorldMapScript, Bad.HtmlPage },
        { Uploads.WorldMapScript, Bad.FlippedByte },
        { Uploads.WorldMapScript, Bad.OtherVersion },
        { Uploads.WorldMapScript, Bad.Truncated },
        { Uploads.ModelScript, Bad.HtmlPage },
        { Uploads.ModelScript, Bad.NoModels },
        { Uploads.ModelScript, Bad.ModelsNotAList },
        { Uploads.ModelScript, Bad.ModelsAText },
        { Uploads.ModelScript, Bad.TopLevelList },
    };

    /// <summary>
    /// The default arm builds the TopLevelList body, so a new member of Bad needs an arm of its own
    /// or it silently sends that list.
    /// </summary>
    private static byte[] Make(Bad bad)
    {
        // 400 is an exact map size (80 + 20 * 16), which leaves index 60 well inside the array and
        // lets Truncated send 399 bytes.
        var map = Uploads.WorldMap(400, 3);
        return bad switch
        {
            Bad.HtmlPage => Html,
            Bad.FlippedByte => Flip(map, 60),
            Bad.OtherVersion => WorldMapFiles.Resealed(map, b => b[8] = 2),
            Bad.Truncated => map[..^1],
            Bad.NoModels => Encoding.UTF8.GetBytes("{\"worldMap\":\"ZAV-Worldmap.worldmap\"}"),
            Bad.ModelsNotAList => Encoding.UTF8.GetBytes("{\"models\":{\"id\":\"Amphora\"}}"),
            Bad.ModelsAText => Encoding.UTF8.GetBytes("{\"models\":\"Amphora\"}"),
            _ => Encoding.UTF8.GetBytes("[{\"models\":[]}]"),
        };
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        // XOR with a non-zero mask always changes the byte, for instance 0x00 to 0x40, whatever
        // the map holds there. Working on a clone leaves the caller's array as it was.
        copy[at] ^= 0x40;
        return copy;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task What_no_guide_reads_is_answered_400_and_the_previous_version_stays(string script, Bad bad)
    {
        await using var host = await DemoHost.StartAsync();
        var (name, file) = script == Uploads.WorldMapScript ? (Uploads.WorldMapName, Uploads.WorldMapFile) : (Uploads.ModelName, Uploads.ModelFile);
        var previous = Uploads.Payload(script, 600, 8);
        (await host.Administrator.PostAsync(script, Uploads.Form(name, previous))).EnsureSuccessStatusCode();

        using var response = await host.Administrator.PostAsync(script, Uploads.Form(name, Make(bad)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Status 400 also answers wrong names and sizes; the opening of the text ties this refusal
        // to the check of the data.
        Assert.StartsWith("Error: data is not ", await response.Content.ReadAsStringAsync());
        Assert.Equal(previous, await host.Client.GetByteArrayAsync(file));
        Assert.Single(DemoHost.Snapshot(host.StateDirectory));
    }

    /// <summary>A body that sends its first half, then waits to be let go before the rest.</summary>
    private sealed class HeldContent(byte[] bytes, Task release) : HttpContent
    {
        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            await stream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
            // Without the flush the first half could sit in a buffer, and the host would have
            // nothing to store while the test waits for it.
            await stream.FlushAsync();
            await release;
            await stream.WriteAsync(bytes.AsMemory(bytes.Length / 2));
        }

        /// <summary>
        /// The full length is known from the start, so the request can announce it although the
        /// second half is held back.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = bytes.Length;
            return true;
        }

        protected override void SerializeToStream(Stream stream, System.Net.TransportContext? context, CancellationToken cancellationToken)
            => SerializeToStreamAsync(stream, context).GetAwaiter().GetResult();

        /// <summary>
        /// Takes the finished multipart body, not just the document, so the half that is sent
        /// includes the part headers.
        /// </summary>
        public static async Task<HeldContent> OfAsync(MultipartFormDataContent form, Task release)
        {
            var bytes = await form.ReadAsByteArrayAsync();
            var content = new HeldContent(bytes, release);
            // The content type carries the multipart boundary; without it the host could not split
            // the body into parts.
            content.Headers.ContentType = form.Headers.ContentType;
            return content;
        }
    }

    [Fact]
    public async Task Two_placement_uploads_at_once_leave_one_whole_document_and_both_answers_say_which()
    {
        await using var host = await DemoHost.StartAsync();
        // The padding of 200,000 characters puts the halfway point of the body deep inside the
        // data part, so the host already has document bytes when the sending pauses.
        var slow = Encoding.UTF8.GetBytes("{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"models\":[{\"id\":\"Amphora\",\"infoButtonsPosition\":\"0.5\",\"position\":\"(1.0, 0.0, 2.0)\",\"rotation\":\"(0.0, 0.0, 0.0)\",\"scale\":\"(1.0, 1.0, 1.0)\"}]," + "\"pad\":\"" + new string('x', 200_000) + "\"}");
        var quick = Encoding.UTF8.GetBytes("{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"models\":[]}");
        var release = new TaskCompletionSource();
        var folder = Path.Combine(host.StateDirectory, "ZAV", "Data", "ModelInformation");

        // Not awaited here: this request cannot finish until release is set, which happens only
        // after the second upload is answered.
        var first = host.Administrator.PostAsync(Uploads.ModelScript, await HeldContent.OfAsync(Uploads.Form(Uploads.ModelName, slow), release.Task));
        // The first upload is being received once its part file is on the host's disk.
        var guard = DateTime.UtcNow.AddSeconds(30);
        // Polls rather than sleeping a fixed time; the 30 seconds turn a host that never writes
        // the file into a clear failure instead of a hang.
        while (!(Directory.Exists(folder) && Directory.EnumerateFiles(folder, "*.tmp").Any()))
        {
            Assert.True(DateTime.UtcNow < guard, "the first upload never reached the host");
            await Task.Yield();
        }
        using var second = await host.Administrator.PostAsync(Uploads.ModelScript, Uploads.Form(Uploads.ModelName, quick));
        // Order matters: quick is stored completely before slow may go on, so slow is the one to
        // meet a newer version and get the conflict.
        release.SetResult();
        using var firstAnswer = await first;

        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.Equal($"OK {Uploads.ModelName} {quick.Length} bytes\n", await second.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Conflict, firstAnswer.StatusCode);
        // The refused sender is told the size of the version that won, here the 48 bytes of quick,
        // not the size of its own document.
        Assert.Equal($"Error: another upload of {Uploads.ModelName} ({quick.Length} bytes) was stored while this one was sent; this one was not stored\n",
            await firstAnswer.Content.ReadAsStringAsync());
        Assert.Equal(quick, await host.Client.GetByteArrayAsync(Uploads.ModelFile));
        Assert.Single(DemoHost.Snapshot(host.StateDirectory));

        // Once neither is under way, the next upload is stored as usual.
        (await host.Administrator.PostAsync(Uploads.ModelScript, Uploads.Form(Uploads.ModelName, slow))).EnsureSuccessStatusCode();
        Assert.Equal(slow, await host.Client.GetByteArrayAsync(Uploads.ModelFile));
    }

    /// <summary>
    /// Near misses count as wrong: a user name in different case, a password with a trailing blank,
    /// and the demo API login, which does not open the upload scripts.
    /// </summary>
    public static TheoryData<string, string?, string?> WithoutTheCredential => new()
    {
        // script, user, password (null: no Authorization header)
        { Uploads.ModelScript, null, null },
        { Uploads.ModelScript, "admin", "falsch" },
        { Uploads.ModelScript, "api", ContentHostOptions.DemoApiPassword },
        { Uploads.ModelScript, "Admin", ContentHostOptions.DemoUploadPassword },
        { Uploads.WorldMapScript, null, null },
        { Uploads.WorldMapScript, "admin", ContentHostOptions.DemoUploadPassword + " " },
    };

    [Theory]
    [MemberData(nameof(WithoutTheCredential))]
    public async Task An_upload_without_the_administrators_credential_is_answered_401_and_nothing_is_stored(string script, string? user, string? password)
    {
        await using var host = await DemoHost.StartAsync();
        var (name, file) = script == Uploads.WorldMapScript ? (Uploads.WorldMapName, Uploads.WorldMapFile) : (Uploads.ModelName, Uploads.ModelFile);
        // Read before any upload, so this is the file the host serves while its state folder is
        // empty; it must still be served after the refusal.
        var served = await host.Client.GetByteArrayAsync(file);
        var request = new HttpRequestMessage(HttpMethod.Post, script) { Content = Uploads.Form(name, Uploads.Payload(script, 300, 4)) };
        if (user is not null) request.Headers.Authorization = DemoHost.Basic(user, password!);

        using var response = await host.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.StartsWith("Basic realm=", response.Headers.WwwAuthenticate.ToString());
        Assert.Empty(DemoHost.Snapshot(host.StateDirectory));
        Assert.Equal(served, await host.Client.GetByteArrayAsync(file));
    }

    /// <summary>
    /// Changing the upload password has to shut out the demo one, while host.Administrator follows
    /// the new setting. The catalogue must not accept the upload login, so the two passwords stay
    /// independent.
    /// </summary>
    [Fact]
    public async Task The_upload_password_is_a_setting_apart_from_the_catalogues()
    {
        await using var host = await DemoHost.StartAsync(o => o.UploadPassword = "Kurator-2027");
        var document = Uploads.Payload(Uploads.ModelScript, 300, 6);
        using var withDemo = new HttpRequestMessage(HttpMethod.Post, Uploads.ModelScript) { Content = Uploads.Form(Uploads.ModelName, document) };
        withDemo.Headers.Authorization = DemoHost.Basic("admin", ContentHostOptions.DemoUploadPassword);
        Assert.Equal(HttpStatusCode.Unauthorized, (await host.Client.SendAsync(withDemo)).StatusCode);

        using var stored = await host.Administrator.PostAsync(Uploads.ModelScript, Uploads.Form(Uploads.ModelName, document));
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);
        Assert.Equal(document, await host.Client.GetByteArrayAsync(Uploads.ModelFile));
        using var catalogue = await host.GetCatalogueAsync(DemoHost.Basic("admin", "Kurator-2027"));
        Assert.Equal(HttpStatusCode.Unauthorized, catalogue.StatusCode);
    }
}
