/*
 * Runs the content update against loopback servers and checks what it leaves behind: cache file,
 * media files, reports, log lines and progress display. Prepare points the deployment at a server
 * and builds the controllers with their bar and labels, then RunUpdate drives the update coroutine
 * to its end, and the test inspects the returned Update and the world's data folder. The tests
 * cover a full run, the request's headers, failed catalogue fetches, the cache's written form,
 * failing media files and addresses that share a file name. Other transfer tests use Prepare and
 * RunUpdate too, so a change to these helpers reaches beyond this class.
 */
using System.Text;
using Guide.App;
using Guide.App.Host;
using Guide.Content;
using Guide.Transfer;
using Platform.Imaging;
using Platform.Json;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Transfer;

/// <summary>The content update end to end: catalogue fetch and media batch against servers on loopback.</summary>
public class ContentUpdateTests
{
    /// <summary>
    /// The parts a test looks at after a run. Reports gains one entry for each call of the update's
    /// callback, so comparing the whole list checks both the outcome and that it was reported just
    /// once per run.
    /// </summary>
    internal sealed class Update
    {
        public required DownloadController Download;
        public required SaveLoadController Save;
        public required Image Bar;
        public required Label Title;
        public required Label Percent;
        public readonly List<bool> Reports = new();
    }

    /// <summary>
    /// Sets the deployment and ships the API password before any component is added, and puts the
    /// save, encryption and download controllers on one GameObject. configure runs last, so a test
    /// can override the download controller's settings before the update starts.
    /// </summary>
    internal static Update Prepare(GuideWorld w, string host, Action<DownloadController>? configure = null)
    {
        Deployment.Current = Deployment.ForHost(host);
        w.ShipApiPassword();
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        root.AddComponent<EncryptionController>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var bar = UiFactory.Create<Image>("Bar", canvas.Transform);
        var title = UiFactory.Create<Label>("Title", canvas.Transform);
        var percent = UiFactory.Create<Label>("Percent", canvas.Transform);
        var download = root.AddComponent<DownloadController>();
        download.imageProgress = bar;
        download.downloadProgressInfoLabel = title;
        download.percentageProgressInfoLabel = percent;
        configure?.Invoke(download);
        return new Update { Download = download, Save = save, Bar = bar, Title = title, Percent = percent };
    }

    /// <summary>
    /// Starts the coroutine and steps the world until it is done or guard has run out, in which
    /// case the assertion fails instead of hanging. Each call appends to the same Reports list, so
    /// a second run yields a second entry.
    /// </summary>
    internal static void RunUpdate(GuideWorld w, Update u, double guard = 30)
    {
        var task = u.Download.StartTask(u.Download.LoadApiJsonCoroutine(u.Reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, guard), "the update did not end in time");
    }

    [Fact]
    public async Task A_content_update_caches_the_catalogue_and_stores_every_media_file_once()
    {
        await using var host = await DemoHost.StartAsync();
        using var catalogue = await host.GetCatalogueAsync(DemoHost.Basic("api", ContentHost.ContentHostOptions.DemoApiPassword));
        // Fetched by a request of the test's own, so the cache is compared with what the host
        // sends and not with what the controller made of it.
        var served = JsonNode.Parse(await catalogue.Content.ReadAsStringAsync());
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, host.BaseUrl, d =>
        {
            d.scaleDownImages = true;
            d.useMaxTextureWidthForDownScale = true;
            d.showDownloadedSize = true;
        });
        RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        var cached = JsonNode.Parse(File.ReadAllText(u.Save.GetDrupalJsonSavePath()));
        Assert.True(JsonNode.DeepEquals(cached, served), "the cache reads back into the served tree");

        // The expected names come from GetValidFilenameFromURL, because a media address need not
        // be usable as a file name.
        foreach (var entry in Catalogue.GetMediaEntries(served, includeVideo: false))
            Assert.True(File.Exists(u.Save.GetDeviceSavePath(ToolsHandler.GetValidFilenameFromURL(entry.Url))), entry.Url);
        Assert.True(File.Exists(w.DataPath + "/Audio_Guide_1.mp3"));
        Assert.False(File.Exists(w.DataPath + "/globus-film.mp4")); // videos only when asked for
        Assert.Equal(File.ReadAllBytes(Path.Combine(host.ContentDirectory, "media", "bueste-audio.mp3")), File.ReadAllBytes(w.DataPath + "/bueste-audio.mp3"));

        // A 1600 × 1000 JPEG arrives as PNG data under its jpg name, shrunk to the width limit.
        var stored = File.ReadAllBytes(w.DataPath + "/amphora-1.jpg");
        Assert.Equal("\x89PNG", Encoding.Latin1.GetString(stored, 0, 4));
        // 1600 is above the limit of 1024, so the height becomes 1000 × 1024 / 1600 = 640. A
        // shrunk picture would be 1024 wide, so the 600 × 900 one below was left at its size.
        using (var image = PixelImage.Decode(stored)!) Assert.Equal((1024, 640), (image.Width, image.Height));
        using (var small = PixelImage.Decode(File.ReadAllBytes(w.DataPath + "/laterne-1.jpg"))!) Assert.Equal((600, 900), (small.Width, small.Height));

        Assert.Equal(1f, u.Bar.FillAmount);
        Assert.Equal(DownloadTexts.Percentage(1f), u.Percent.Text);
        Assert.True(u.Download.CatalogueFetched);
        Assert.StartsWith("Inhalte werden aktualisiert...\n<size=55>", u.Title.Text);
        Assert.True(w.LogSink.Contains("Download files duration: "));
        // Downloads in progress use names starting with .download-, and none may remain once the
        // batch has ended.
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));

        // Nothing is fetched twice.
        Assert.Empty(u.Download.GetFilesURLs(cached));
        // The second run still fetches the catalogue and reports true, but an unchanged count of
        // "Saved " lines shows that no media file was stored again.
        int saved = w.LogSink.Count("Saved ");
        RunUpdate(w, u);
        Assert.Equal(new[] { true, true }, u.Reports);
        Assert.Equal(saved, w.LogSink.Count("Saved "));
    }

    [Theory]
    [InlineData("api", new byte[] { 0x61, 0x70, 0x69 })]
    [InlineData("Zoë€", new byte[] { 0x5A, 0x6F, 0xEB, 0x3F })] // ë is in ISO-8859-1, € is not and goes as "?"
    public async Task The_catalogue_request_is_a_get_with_json_content_type_and_basic_authentication_in_iso_8859_1(string user, byte[] userOnTheWire)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("{\"objects\":[]}"));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, server.BaseUrl, d => d.usr = user);
        RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        // The expected bytes are spelled out and not produced by an encoder, so a wrong encoding
        // in the controller cannot cancel itself out. In UTF-8, for instance, ë would take two
        // bytes instead of the single 0xEB.
        var credentials = userOnTheWire.Concat(Encoding.ASCII.GetBytes(":" + ContentHost.ContentHostOptions.DemoApiPassword)).ToArray();
        var header = "Basic " + Convert.ToBase64String(credentials);
        // The served catalogue lists no objects and so no media, which is why exactly one request
        // may arrive.
        var request = Assert.Single(server.Received);
        Assert.Equal(("GET", "/api/exhibit", "application/json", header), (request.Method, request.Path, request.Header("Content-Type"), request.Header("Authorization")));
        // The static helper must build the same header that went over the wire.
        Assert.Equal(header, DownloadController.authenticate(user, ContentHost.ContentHostOptions.DemoApiPassword));
    }

    [Theory]
    [InlineData("en-US", "en")]
    [InlineData("de-DE", "de")]
    [InlineData("fr-FR", "fr")]
    public async Task The_catalogue_request_names_the_device_language(string culture, string language)
    {
        // The culture is switched before the world and its controllers exist, and only its
        // language part is expected in the header: "en-US" gives "en".
        using var device = new DeviceCulture(culture);
        await using var server = await LoopbackServer.StartAsync(Reply.Text("{\"objects\":[]}"));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, server.BaseUrl, _ => { });
        RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        Assert.Equal(language, Assert.Single(server.Received).Header("Accept-Language"));
    }

    /// <summary>
    /// Ways for the catalogue fetch to fail. All but Offline are acted out by the server's answer;
    /// Offline uses an address where nothing listens.
    /// </summary>
    public enum Fault { ServerError, WrongPassword, BrokenJson, NotACatalogue, CutOff, EmptyBody, Slow, Offline }

    /// <summary>
    /// Each row gives the fault, whether an older cache exists and the line shown when there is
    /// none. With a cache the line reads "100 %" instead, so those rows leave the text empty.
    /// </summary>
    [Theory]
    [InlineData(Fault.ServerError, true, "")]
    [InlineData(Fault.ServerError, false, "Der Inhalte-Server hat mit Fehler 500 geantwortet.")]
    [InlineData(Fault.WrongPassword, true, "")]
    [InlineData(Fault.WrongPassword, false, "Der Inhalte-Server hat den Zugang abgelehnt (Fehler 401).")]
    [InlineData(Fault.BrokenJson, true, "")]
    [InlineData(Fault.BrokenJson, false, "Der Inhalte-Server hat keinen lesbaren Katalog geschickt.")]
    [InlineData(Fault.NotACatalogue, true, "")]
    [InlineData(Fault.CutOff, true, "")]
    [InlineData(Fault.EmptyBody, true, "")]
    [InlineData(Fault.Slow, true, "")]
    [InlineData(Fault.Slow, false, "Der Inhalte-Server hat nicht rechtzeitig geantwortet.")]
    [InlineData(Fault.Offline, true, "")]
    [InlineData(Fault.Offline, false, "Keine Verbindung zum Inhalte-Server.")]
    public async Task A_failed_fetch_keeps_the_cache_falls_back_to_it_and_reports_once(Fault fault, bool cached, string failure)
    {
        // Pins German number formats, since the expected "100 %" with its space is the German
        // form.
        using var device = new DeviceCulture("de-DE");
        // EmptyBody and Offline both land in the last arm; for Offline the answer does not matter,
        // as the update is pointed at a closed port. CutOff announces 100 000 bytes and delivers
        // far fewer.
        await using var server = await LoopbackServer.StartAsync(fault switch
        {
            Fault.ServerError => Reply.Text("Internal error", 500),
            Fault.WrongPassword => Reply.Empty(401).WithHeader("WWW-Authenticate", "Basic realm=\"x\""),
            Fault.BrokenJson => Reply.Text("{\"objects\": [ {\"id\": \"Amph"),
            Fault.NotACatalogue => Reply.Text("{\"objects\":{\"id\":\"Amphora\"}}"),
            Fault.CutOff => Reply.Truncated(Encoding.UTF8.GetBytes("{\"objects\":[{\"id\":\"Amphora\",\"infoPoints\":[]}"), declared: 100_000),
            Fault.Slow => Reply.Empty().After(TimeSpan.FromSeconds(20)),
            _ => Reply.Empty(),
        });
        using var w = new GuideWorld(realClock: true);
        // The slow answer takes 20 s, longer than both this timeout of 2 and the guard of 15
        // below, so the test passes only if the controller itself gives up waiting.
        var u = Prepare(w, fault == Fault.Offline ? LoopbackServer.ClosedPort() : server.BaseUrl, d => d.downloadTimeout = 2);
        const string Cache = "{\"objects\":[{\"id\":\"Amphora\",\"infoPoints\":[]}]}";
        if (cached) File.WriteAllText(u.Save.GetDrupalJsonSavePath(), Cache);

        RunUpdate(w, u, guard: 15);

        // The report tells whether there is a catalogue to work with, not whether the fetch
        // succeeded: falling back to a cached copy counts as true.
        Assert.Equal(new[] { cached }, u.Reports);
        // A failed answer must neither overwrite an existing cache nor create one where there was
        // none.
        if (cached) Assert.Equal(Cache, File.ReadAllText(u.Save.GetDrupalJsonSavePath()));
        else Assert.False(File.Exists(u.Save.GetDrupalJsonSavePath()));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(u.Save.GetDrupalJsonSavePath())!, ".*.tmp"));
        Assert.True(w.LogSink.Contains("Error downloading drupal data: "));
        Assert.True(w.LogSink.Contains("Trying to get local data.."));
        // With the cached copy the media batch ran to its end; without any catalogue the bar does
        // not claim a finished update, and its line says what failed.
        Assert.Equal(cached ? (1f, "100 %") : (0f, failure), (u.Bar.FillAmount, u.Percent.Text));
        // This flag, unlike the report, stays false after a fallback, so it tells a fresh
        // catalogue from an old one.
        Assert.False(u.Download.CatalogueFetched);
        // These three answers fail on their content. NotACatalogue is well-formed JSON, but its
        // "objects" is a single object where the other catalogues have an array.
        if (fault is Fault.BrokenJson or Fault.NotACatalogue or Fault.EmptyBody) Assert.True(w.LogSink.Contains("the response is not a catalogue"));
    }

    /// <summary>
    /// Answers whose written form is easy to get wrong: a number with a trailing zero, loose
    /// whitespace, a leading byte order mark, and a repeated key beside an empty string.
    /// </summary>
    public static TheoryData<byte[]> Answers => new()
    {
        Encoding.UTF8.GetBytes("""{"objects":[{"id":"Amphora","title":"Größe","infoPoints":[]}],"n":1.50}"""),
        Encoding.UTF8.GetBytes("{\n  \"objects\": [ { \"id\": \"Amphora\", \"infoPoints\": [] } ]\n}\n"),
        Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("""{"objects":[{"id":"Amphora","infoPoints":[]}]}""")).ToArray(),
        Encoding.UTF8.GetBytes("""{"objects":[{"id":"Amphora","id":"Vase","drop":"","infoPoints":[]}]}"""),
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_fetched_catalogue_replaces_the_cache_in_its_written_form_with_nothing_left_beside_it(byte[] answer)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(answer));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, server.BaseUrl);
        var path = u.Save.GetDrupalJsonSavePath();
        // An older cache that differs from every answer, so a match afterwards proves it was
        // replaced.
        File.WriteAllText(path, "{\"objects\":[]}");

        RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        // Decoding with GetString keeps a byte order mark as the first character, so Parse is
        // given it as well and the expected text is built from the same input.
        Assert.Equal(JsonNode.Parse(Encoding.UTF8.GetString(answer)).ToJson(), File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, ".*.tmp"));
    }

    [Fact]
    public async Task Media_failures_are_skipped_and_nothing_truncated_or_undecodable_is_stored()
    {
        var png = PixelImage.Create(40, 30, 0x336699FF);
        var pngBytes = png.EncodePng();
        png.Dispose();
        // No general answer is set, so a path without its own, here /m/missing.png, is expected to
        // give 404.
        await using var server = await LoopbackServer.StartAsync();
        server.Answer("/m/good.png", Reply.Bytes(pngBytes));
        server.Answer("/m/page.jpg", Reply.Text("<html>not a picture</html>").WithHeader("Content-Type", "text/html"));
        // Ends after 5 000 of 100 000 announced bytes, while the next one sends 100 bytes and then
        // never completes; neither partial body may end up under its final name.
        server.Answer("/m/cut.mp3", Reply.Truncated(new byte[5_000], declared: 100_000));
        server.Answer("/m/stall.mp3", Reply.Endless(new byte[100], declared: 10_000));
        string catalogue = $$"""
            {"objects": [{"id": "A", "infoPoints": [
              {"type": "infoBox", "elements": [{"image": [
                 {"url": "{{server.BaseUrl}}/m/good.png", "size": "1"},
                 {"url": "{{server.BaseUrl}}/m/page.jpg"},
                 {"url": "{{server.BaseUrl}}/m/missing.png"}]}]},
              {"type": "audio", "url": "{{server.BaseUrl}}/m/cut.mp3"},
              {"type": "audio", "url": "{{server.BaseUrl}}/m/stall.mp3"}]}]}
            """;
        server.Answer("/api/exhibit", Reply.Text(catalogue));
        using var w = new GuideWorld(realClock: true);
        // The stalled file has to end in a timeout, and a limit of 2 keeps that well inside
        // RunUpdate's guard of 30.
        var u = Prepare(w, server.BaseUrl, d => d.downloadTimeoutVideo = 2);
        RunUpdate(w, u);

        // Four of the five files fail and the update still reports true, and the bar still fills:
        // single media files do not decide the outcome.
        Assert.Equal(new[] { true }, u.Reports);
        Assert.True(File.Exists(w.DataPath + "/good.png"));
        Assert.False(File.Exists(w.DataPath + "/page.jpg"));
        Assert.False(File.Exists(w.DataPath + "/missing.png"));
        Assert.False(File.Exists(w.DataPath + "/cut.mp3"));
        Assert.False(File.Exists(w.DataPath + "/stall.mp3"));
        Assert.True(w.LogSink.Contains("Error decoding image " + server.BaseUrl + "/m/page.jpg"));
        Assert.True(w.LogSink.Contains("Error downloading file " + server.BaseUrl + "/m/missing.png ,error HTTP/1.1 404"));
        Assert.True(w.LogSink.Contains("Timeout downloading file " + server.BaseUrl + "/m/stall.mp3"));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));
        Assert.Equal(1f, u.Bar.FillAmount);

        // The failed ones are listed again by the next batch; the stored one is not.
        var listed = u.Download.GetFilesURLs(JsonNode.Parse(catalogue)).Select(f => f.Key.Split('/')[^1]).ToList();
        // GetFilesURLs leaves out what is already stored and keeps the catalogue's order, so a
        // failed file is tried again simply because it is not on disk.
        Assert.Equal(new[] { "page.jpg", "missing.png", "cut.mp3", "stall.mp3" }, listed);
    }

    [Fact]
    public async Task Addresses_with_the_same_last_segment_are_stored_apart_and_each_exhibit_shows_its_own_picture()
    {
        // Told apart by their sizes, which the info box's pictures keep.
        var sizes = new Dictionary<string, (int, int)> { ["/a/pic.png"] = (40, 30), ["/b/pic.png"] = (24, 36), ["/c/solo.png"] = (20, 20) };
        await using var server = await LoopbackServer.StartAsync();
        foreach (var (path, (width, height)) in sizes)
        {
            using var picture = PixelImage.Create(width, height, 0x3366AAFF);
            server.Answer(path, Reply.Bytes(picture.EncodePng()));
        }
        string Image(string path) => $$"""{"url": "{{server.BaseUrl}}{{path}}", "title": "Bild"}""";
        // Two exhibits: the first shows /a/pic.png and then /c/solo.png, the second only
        // /b/pic.png. The two pic.png addresses compete for one file name.
        var catalogue = Guide.Tests.Content.InfoStage.Catalogue(
            Guide.Tests.Content.InfoStage.Box("{\"image\": [" + Image("/a/pic.png") + ", " + Image("/c/solo.png") + "]}"),
            Guide.Tests.Content.InfoStage.Box("{\"image\": [" + Image("/b/pic.png") + "]}"));
        server.Answer("/api/exhibit", Reply.Text(catalogue));
        // Carries the stored files from the first world to the info stage, since that world is
        // disposed at the end of the block below.
        var media = new Dictionary<string, byte[]>();
        using (var w = new GuideWorld(realClock: true))
        {
            var u = Prepare(w, server.BaseUrl);
            RunUpdate(w, u);

            Assert.Equal(new[] { true }, u.Reports);
            // Asked only after the update has run, because whether a name is kept depends on the
            // other addresses: solo.png stays, both pic.png change.
            string Local(string path) => ToolsHandler.GetValidFilenameFromURL(server.BaseUrl + path);
            Assert.Equal("solo.png", Local("/c/solo.png")); // no other address takes its name: as before
            Assert.NotEqual(Local("/a/pic.png"), Local("/b/pic.png"));
            // Neither of the two keeps the plain name, so no file is left that could belong to
            // either.
            Assert.False(File.Exists(w.DataPath + "/pic.png"));
            foreach (var (path, size) in sizes)
            {
                // The pixel size shows that each name holds the picture of its own address and
                // that the two were not swapped.
                using var stored = PixelImage.Decode(File.ReadAllBytes(w.DataPath + "/" + Local(path)))!;
                Assert.Equal(size, (stored.Width, stored.Height));
            }
            // The check for stored files must look under the changed names too, or both pictures
            // would be fetched again with each update.
            Assert.Empty(u.Download.GetFilesURLs(JsonNode.Parse(catalogue)));
            foreach (var f in Directory.GetFiles(w.DataPath)) media[Path.GetFileName(f)] = File.ReadAllBytes(f);
        }

        // The exhibits' info boxes in the world-map scene, built from the same catalogue over the stored files.
        using var stage = new Guide.Tests.Content.InfoStage(catalogue, files: data => { foreach (var (name, bytes) in media) File.WriteAllBytes(Path.Combine(data, name), bytes); });
        stage.PlaceAll();
        (int, int) FirstPicture(int model)
        {
            // Opens the model's info box, reads the texture on the slider's first page and closes
            // the box again, so the next call starts from the same state.
            stage.Toggle(stage.Model(model));
            var pages = Guide.Tests.Content.InfoStage.Slider(stage.Model(model))!.imageSliderContentHolder!.Transform;
            var texture = pages.GetChild(0).GameObject.GetComponentInChildren<Image>()!.Sprite!.Texture;
            stage.Toggle(stage.Model(model));
            return (texture.Width, texture.Height);
        }
        // Expects 40 × 30 here and 24 × 36 below; with one shared file, both exhibits would show
        // the same size.
        Assert.Equal(sizes["/a/pic.png"], FirstPicture(0));
        Assert.Equal(sizes["/b/pic.png"], FirstPicture(1));
    }
}
