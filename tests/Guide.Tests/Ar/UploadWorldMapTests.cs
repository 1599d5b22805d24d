/*
 * Runs the world-map upload from the controller's call to the text the admin reads. Scene builds a
 * small scene with the save, upload and AR controllers and a label, and hands them back with the
 * path of the stored map. Two tests send over real loopback HTTP and therefore use the real clock,
 * polling worldMapIsUploading until it falls; the third needs no server and steps simulated time.
 */
using Guide.Ar;
using Guide.Content;
using Guide.Transfer;
using Platform.Ar.Room;
using Platform.Ar;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Ar;

/// <summary>Uploading the stored world map to the content host's script on loopback.</summary>
public class UploadWorldMapTests
{
    /// <summary>
    /// MapPath is asked from the SaveLoadController, so a test writes its file to the place the
    /// upload reads from.
    /// </summary>
    private sealed record Upload(ARKitController Ar, FileUploadController Uploader, Label Info, string MapPath);

    /// <summary>
    /// Returns the parts of a freshly loaded scene. The registered builder fills made, and a frame
    /// is run before it is read, so the load has been carried out by then.
    /// </summary>
    private static Upload Scene(GuideWorld w, string scriptUrl)
    {
        Upload? made = null;
        w.Runtime.Scenes.Register("Upload", _ =>
        {
            var controllers = new GameObject("Controllers");
            var save = controllers.AddComponent<SaveLoadController>();
            var uploader = controllers.AddComponent<FileUploadController>();
            uploader.uploadScriptWorldmapURL = scriptUrl;
            var canvas = UiFactory.CreateCanvas("Canvas");
            var info = UiFactory.Create<Label>("InfoLabel", canvas.Transform);
            var ar = new GameObject("ARKitController").AddComponent<ARKitController>();
            ar.infoLabel = info;
            made = new Upload(ar, uploader, info, save.GetWorldMapSavePath());
        });
        SceneManager.LoadScene("Upload");
        w.Runtime.RunFrame();
        return made!;
    }

    [Fact]
    public async Task The_stored_map_reaches_the_host_and_success_is_shown()
    {
        await using var host = await DemoHost.StartAsync();
        using var w = new GuideWorld(realClock: true);
        var u = Scene(w, host.BaseUrl + "/ZAV/Data/WorldMap/upload.php");
        var map = WorldMapFactory.ForRoom(ExhibitionRoom.Demo(), new SessionFrame(new(1, 0, 1), 10)).Serialize();
        Directory.CreateDirectory(Path.GetDirectoryName(u.MapPath)!);
        File.WriteAllBytes(u.MapPath, map);

        u.Ar.UploadWorldMap();
        Assert.True(u.Ar.worldMapIsUploading);
        Assert.True(w.RunUntil(() => !u.Ar.worldMapIsUploading, 20), "the upload did not end");
        Assert.Equal("Raum erfolgreich hochgeladen", u.Info.Text);
        // The script's path under the host's state directory; comparing the bytes there shows that
        // the map arrived whole, not just that the host answered.
        var stored = Path.Combine(host.Server.StateDirectory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.worldmap");
        Assert.Equal(map, File.ReadAllBytes(stored));
    }

    [Fact]
    public async Task A_refused_upload_shows_the_client_error_text_and_a_second_call_meanwhile_is_dropped()
    {
        // The reply is held back for 300 ms, so the first upload is still running when the second
        // call comes a frame later. One received request then proves that the second call sent
        // nothing.
        await using var server = await LoopbackServer.StartAsync(Reply.Empty(500).After(TimeSpan.FromMilliseconds(300)));
        using var w = new GuideWorld(realClock: true);
        var u = Scene(w, server.BaseUrl + "/ZAV/Data/WorldMap/upload.php");
        Directory.CreateDirectory(Path.GetDirectoryName(u.MapPath)!);
        // Three bytes are enough here, since the server answers 500 whatever it receives.
        File.WriteAllBytes(u.MapPath, [1, 2, 3]);

        u.Ar.UploadWorldMap();
        w.Runtime.RunFrame();
        u.Ar.UploadWorldMap();
        Assert.True(w.RunUntil(() => !u.Ar.worldMapIsUploading, 20), "the upload did not end");
        Assert.StartsWith("Fehler beim Hochladen: ", u.Info.Text);
        Assert.Contains("500", u.Info.Text);
        Assert.Single(server.Received);
    }

    [Fact]
    public void Without_a_stored_map_nothing_is_sent_and_the_admin_is_told_for_six_seconds()
    {
        using var w = new GuideWorld();
        // Nothing listens at this address. The flag is already down when the call returns, so the
        // missing file is noticed before an upload starts.
        var u = Scene(w, LoopbackServer.ClosedPort() + "/ZAV/Data/WorldMap/upload.php");
        u.Ar.UploadWorldMap();
        Assert.False(u.Ar.worldMapIsUploading);
        const string text = "Kein gespeicherter Raum vorhanden. Scannen und speichern Sie zunächst den Raum";
        Assert.Equal(text, u.Info.Text);
        // 59 steps of 0.1 make 5.9 seconds, with the text still up; two more reach 6.1 and it is
        // gone.
        w.Frames(59, 0.1f);
        Assert.Equal(text, u.Info.Text);
        w.Frames(2, 0.1f);
        Assert.Equal("", u.Info.Text);
    }
}
