using System.Text;
using ContentHost;
using Guide.App.Host;
using Guide.Content;
using Guide.Transfer;
using Platform.Ar;
using Platform.Ar.Room;
using Platform.Net;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Transfer;

/// <summary>Uploads of the world map and the placement document to the content host's scripts on loopback.</summary>
public class FileUploadTests
{
    private sealed class Uploads
    {
        public required FileUploadController Upload;
        public required SaveLoadController Save;
        public required Label Info;
        public readonly List<(bool Success, string Text)> Reports = new();
    }

    private static Uploads Prepare(string host, string? settingsJson = null)
    {
        if (settingsJson == null) Deployment.Current = Deployment.ForHost(host);
        else
        {
            var file = Path.Combine(Directory.CreateTempSubdirectory("upload-settings-").FullName, "settings.json");
            File.WriteAllText(file, settingsJson);
            Deployment.Current = Deployment.Load(file, _ => null);
        }
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var info = UiFactory.Create<Label>("UploadInfo", canvas.Transform);
        var upload = root.AddComponent<FileUploadController>();
        upload.uploadModelInformationInfoLabel = info;
        return new Uploads { Upload = upload, Save = save, Info = info };
    }

    private static void RunUpload(GuideWorld w, Uploads u, string path, string url)
    {
        var task = u.Upload.StartTask(u.Upload.UploadFileCoroutine(path, url, (ok, text) => u.Reports.Add((ok, text))));
        Assert.True(w.RunUntil(() => task.IsDone, 20), "the upload did not end in time");
    }

    private static byte[] WorldMapBytes(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes);
        bytes[0] = 0x57; // never the PNG signature
        return bytes;
    }

    private static byte[] Fetch(GuideWorld w, string url)
    {
        using var get = WebRequest.Get(url);
        get.Send();
        Assert.True(w.RunUntil(() => get.IsDone, 10));
        Assert.Equal(WebRequestResult.Success, get.Result);
        return get.Data;
    }

    [Fact]
    public async Task The_world_map_arrives_byte_for_byte_at_its_script_and_is_served_back()
    {
        await using var host = await DemoHost.StartAsync();
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(host.BaseUrl);
        Assert.Equal(host.BaseUrl + "/ZAV/Data/WorldMap/upload.php", u.Upload.GetWorldMapPHPScriptURL());
        var sent = WorldMapFactory.ForRoom(ExhibitionRoom.Demo(), new SessionFrame(new(1, 0, 1), 10)).Serialize();
        File.WriteAllBytes(u.Save.GetWorldMapSavePath(), sent);

        RunUpload(w, u, u.Save.GetWorldMapSavePath(), u.Upload.uploadScriptWorldmapURL);

        Assert.Equal(new[] { (true, "Upload erfolgreich") }, u.Reports);
        Assert.True(w.LogSink.Contains($"Response: OK ZAV-Worldmap.worldmap {sent.Length} bytes"));
        Assert.Equal(sent, File.ReadAllBytes(host.Server.Layout.StatePath(ContentLayout.WorldMapFolder, ContentLayout.WorldMapName)));
        Assert.Equal(sent, Fetch(w, host.BaseUrl + "/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap"));
        Assert.False(File.Exists(host.Server.Layout.StatePath(ContentLayout.ModelDataFolder, ContentLayout.ModelDataName)));
        // The file's bytes are not written to the log.
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Contains(Encoding.Latin1.GetString(sent, 1000, 40)));
    }

    [Fact]
    public async Task The_placement_document_goes_to_its_own_script_once_for_two_taps_and_the_label_tells()
    {
        await using var host = await DemoHost.StartAsync();
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(host.BaseUrl);
        Assert.Equal(host.BaseUrl + "/ZAV/Data/ModelInformation/upload.php", u.Upload.GetModelsPHPScriptURL());
        const string Document = "{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"models\":[{\"id\":\"Amphora\",\"infoButtonsPosition\":\"0.5\",\"position\":\"(1.0, 0.0, 2.0)\",\"rotation\":\"(0.0, 90.0, 0.0)\",\"scale\":\"(1.0, 1.0, 1.0)\"}]}";
        File.WriteAllText(u.Save.GetModelJsonSavePath(), Document);

        u.Upload.UploadModelInformation();
        u.Upload.UploadModelInformation();
        Assert.True(u.Upload.isUploading);
        Assert.True(w.RunUntil(() => !u.Upload.isUploading, 20), "the upload did not end in time");

        Assert.Equal("Objekte erfolgreich hochgeladen", u.Info.Text);
        Assert.Equal(1, w.LogSink.Count("Response: OK ZAV-Model-Data.json"));
        var stored = host.Server.Layout.StatePath(ContentLayout.ModelDataFolder, ContentLayout.ModelDataName);
        Assert.Equal(Encoding.UTF8.GetBytes(Document), File.ReadAllBytes(stored));
        Assert.Equal(Encoding.UTF8.GetBytes(Document), Fetch(w, host.BaseUrl + "/ZAV/Data/ModelInformation/ZAV-Model-Data.json"));
        Assert.False(File.Exists(host.Server.Layout.StatePath(ContentLayout.WorldMapFolder, ContentLayout.WorldMapName)));

        // A later tap uploads again and the label shows the outcome anew.
        u.Upload.UploadModelInformation();
        Assert.True(w.RunUntil(() => !u.Upload.isUploading, 20));
        Assert.Equal(2, w.LogSink.Count("Response: OK ZAV-Model-Data.json"));
    }

    public enum Fault { WrongScript, WrongName, Oversize, ServerError, Offline, Slow }

    [Theory]
    [InlineData(Fault.WrongScript, "HTTP/1.1 400 Bad Request")]
    [InlineData(Fault.WrongName, "HTTP/1.1 400 Bad Request")]
    [InlineData(Fault.Oversize, "HTTP/1.1 400 Bad Request")]
    [InlineData(Fault.ServerError, "HTTP/1.1 500 Internal Server Error")]
    [InlineData(Fault.Offline, "Cannot connect to destination host")]
    [InlineData(Fault.Slow, "Request timeout")]
    public async Task A_failed_upload_reports_the_clients_error_text_once_and_stores_nothing(Fault fault, string error)
    {
        await using var host = await DemoHost.StartAsync(o => o.MaxWorldMapBytes = 1000);
        await using var fake = await LoopbackServer.StartAsync(
            Reply.Text("Internal error", 500).After(fault == Fault.Slow ? TimeSpan.FromSeconds(20) : TimeSpan.Zero));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(host.BaseUrl);
        // Only the slow server is meant to run into the limit; the others answer well within it.
        u.Upload.uploadTimeout = fault == Fault.Slow ? 2 : 15;
        var path = u.Save.GetWorldMapSavePath();
        if (fault == Fault.WrongName) path = w.DataPath + "/Data/Room.worldmap";
        File.WriteAllBytes(path, WorldMapBytes(fault == Fault.Oversize ? 5000 : 800));
        string url = fault switch
        {
            Fault.WrongScript => u.Upload.uploadScriptModelsURL,
            Fault.ServerError or Fault.Slow => fake.BaseUrl + "/ZAV/Data/WorldMap/upload.php",
            Fault.Offline => LoopbackServer.ClosedPort() + "/ZAV/Data/WorldMap/upload.php",
            _ => u.Upload.uploadScriptWorldmapURL,
        };

        RunUpload(w, u, path, url);

        Assert.Equal(new[] { (false, error) }, u.Reports);
        Assert.True(w.LogSink.Contains("Error uploading file: " + error));
        Assert.False(w.LogSink.Contains("Response: "));
        Assert.False(File.Exists(host.Server.Layout.StatePath(ContentLayout.WorldMapFolder, ContentLayout.WorldMapName)));
        Assert.False(File.Exists(host.Server.Layout.StatePath(ContentLayout.ModelDataFolder, ContentLayout.ModelDataName)));
        Assert.True(File.Exists(path), "the file stays on the device");
    }

    [Fact]
    public async Task A_failed_placement_upload_shows_the_error_text_for_six_seconds_and_allows_another()
    {
        await using var fake = await LoopbackServer.StartAsync(Reply.Text("down", 503));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(fake.BaseUrl);
        File.WriteAllText(u.Save.GetModelJsonSavePath(), "{}");

        u.Upload.UploadModelInformation();
        Assert.True(w.RunUntil(() => !u.Upload.isUploading, 20));

        Assert.Equal("Fehler beim Hochladen: HTTP/1.1 503 Service Unavailable", u.Info.Text);
        Assert.Equal(6f, u.Upload.currentInfoTime);
        Assert.Single(fake.Received);
        u.Upload.UploadModelInformation();
        Assert.True(w.RunUntil(() => !u.Upload.isUploading, 20));
        Assert.Equal(2, fake.Received.Count);
    }

    [Fact]
    public async Task A_missing_file_is_refused_with_a_message_and_sends_nothing()
    {
        await using var fake = await LoopbackServer.StartAsync(Reply.Text("OK"));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(fake.BaseUrl);

        u.Upload.UploadModelInformation();
        Assert.False(u.Upload.isUploading);
        Assert.Equal("Keine Objekt-Informationen vorhanden. Bitte speichern Sie zunächst die Objekt-Informationen.", u.Info.Text);
        Assert.Equal(6f, u.Upload.currentInfoTime);

        RunUpload(w, u, u.Save.GetWorldMapSavePath(), u.Upload.uploadScriptWorldmapURL);
        Assert.Equal(new[] { (false, "File not found: ZAV-Worldmap.worldmap") }, u.Reports);
        Assert.True(w.LogSink.Contains("Error uploading file: File not found: ZAV-Worldmap.worldmap"));
        Assert.Empty(fake.Received);
    }

    [Fact]
    public void A_newer_message_replaces_the_shown_one_at_once_and_gets_its_full_time()
    {
        using var w = new GuideWorld();
        var u = Prepare(Deployment.DefaultHost);

        u.Upload.ShowInfo("Objekte erfolgreich hochgeladen", 4);
        Assert.Equal("Objekte erfolgreich hochgeladen", u.Info.Text);
        w.Frames(120); // 2 s
        Assert.Equal("Objekte erfolgreich hochgeladen", u.Info.Text);

        u.Upload.ShowInfo("Erfolgreich gespeichert", 3);
        Assert.Equal("Erfolgreich gespeichert", u.Info.Text);
        Assert.Equal(("Erfolgreich gespeichert", 3f), (u.Upload.currentInfoText, u.Upload.currentInfoTime));
        w.Frames(150); // 4.5 s in all: the first message's clearing would have come by now
        Assert.Equal("Erfolgreich gespeichert", u.Info.Text);
        w.Frames(40); // 3.17 s after the second message
        Assert.Equal("", u.Info.Text);
    }

    private const string Placement = "{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"models\":[{\"id\":\"Amphora\",\"infoButtonsPosition\":\"0.5\",\"position\":\"(1.0, 0.0, 2.0)\",\"rotation\":\"(0.0, 90.0, 0.0)\",\"scale\":\"(1.0, 1.0, 1.0)\"}]}";

    [Fact]
    public async Task An_upload_carries_the_administrators_credential_and_a_peer_that_ignores_it_confirms_in_its_own_words()
    {
        var length = Encoding.UTF8.GetByteCount(Placement);
        // An upload script of a web server in the host's place: it does not look at the credential and confirms in its own words.
        await using var peer = await LoopbackServer.StartAsync(Reply.Text($"<p>Gespeichert.</p>\nDatei ZAV-Model-Data.json hochgeladen ({length} Bytes)\n"));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(peer.BaseUrl, $$"""
            {
              "contentHost": "{{peer.BaseUrl}}",
              "optionsPassword": "Kurator-2027",
              "components": { "FileUploadController": { "uploadConfirmations": ["OK {name} {bytes} bytes", "Datei {name} hochgeladen ({bytes} Bytes)"] } }
            }
            """);
        File.WriteAllText(u.Save.GetModelJsonSavePath(), Placement);

        u.Upload.UploadModelInformation();
        Assert.True(w.RunUntil(() => !u.Upload.isUploading, 20), "the upload did not end in time");

        Assert.Equal("Objekte erfolgreich hochgeladen", u.Info.Text);
        Assert.Equal(DownloadController.authenticate("admin", "Kurator-2027"), Assert.Single(peer.Received).Header("Authorization"));
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Contains("Kurator-2027") || l.Contains(DownloadController.authenticate("admin", "Kurator-2027")[6..]));
    }

    [Fact]
    public async Task The_host_takes_the_upload_with_the_shipped_credential_and_refuses_it_with_another()
    {
        await using var host = await DemoHost.StartAsync(o => o.UploadPassword = "Kurator-2027");
        using var w = new GuideWorld(realClock: true);
        var shipped = Prepare(host.BaseUrl);
        File.WriteAllText(shipped.Save.GetModelJsonSavePath(), Placement);
        RunUpload(w, shipped, shipped.Save.GetModelJsonSavePath(), shipped.Upload.uploadScriptModelsURL);
        Assert.Equal(new[] { (false, "HTTP/1.1 401 Unauthorized") }, shipped.Reports);
        Assert.False(File.Exists(host.Server.Layout.StatePath(ContentLayout.ModelDataFolder, ContentLayout.ModelDataName)));

        var deployed = Prepare(host.BaseUrl, $$"""{"contentHost": "{{host.BaseUrl}}", "optionsPassword": "Kurator-2027"}""");
        RunUpload(w, deployed, shipped.Save.GetModelJsonSavePath(), deployed.Upload.uploadScriptModelsURL);
        Assert.Equal(new[] { (true, "Upload erfolgreich") }, deployed.Reports);
        Assert.Equal(Encoding.UTF8.GetBytes(Placement), File.ReadAllBytes(host.Server.Layout.StatePath(ContentLayout.ModelDataFolder, ContentLayout.ModelDataName)));
    }

    public static TheoryData<string> Unconfirmed => new()
    {
        "",
        "Error: the file could not be moved",
        "OK ZAV-Model-Data.json 12 bytes",
        "OK ZAV-Worldmap.worldmap {bytes} bytes",
        "<html><body>OK ZAV-Model-Data.json</body></html>",
        "NOT OK ZAV-Model-Data.json {bytes} bytes",
    };

    [Theory]
    [MemberData(nameof(Unconfirmed))]
    public async Task A_200_answer_that_does_not_confirm_the_file_is_a_failed_upload(string answer)
    {
        var length = Encoding.UTF8.GetByteCount(Placement);
        await using var server = await LoopbackServer.StartAsync(Reply.Text(answer.Replace("{bytes}", length.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(server.BaseUrl);
        File.WriteAllText(u.Save.GetModelJsonSavePath(), Placement);

        u.Upload.UploadModelInformation();
        Assert.True(w.RunUntil(() => !u.Upload.isUploading, 20), "the upload did not end in time");

        Assert.Equal("Fehler beim Hochladen: Der Server hat die Datei nicht bestätigt", u.Info.Text);
        Assert.Equal(6f, u.Upload.currentInfoTime);
        Assert.True(w.LogSink.Contains($"Error uploading file: the answer does not confirm ZAV-Model-Data.json with {length} bytes"));
    }
}
