/*
 * Checks that refused uploads leave no trace for other devices. The host gets its own upload
 * password; a first guide run moves the Globus, has both uploads refused with 401 and reports
 * where the object stands, and a bare POST is refused as well. After that the host's state folder
 * must be empty, and a second guide must receive the published file byte for byte and show the
 * Globus elsewhere. The guide scripts are joined from string pieces, so each piece ends with a
 * newline.
 */
using System.Numerics;

namespace Guide.Tests.EndToEnd;

/// <summary>
/// A device that does not hold the host's upload credential moves an exhibit and uploads room and
/// placement with real taps, and a client without any credential posts an empty placement; then a
/// visitor's device downloads both and sees the exhibition as it was published.
/// </summary>
public class UploadCredentialRunsTests
{
    private const string DownloadAndRelocalise = WorldMapAdmin.FetchPublishedAndRelocaliseScript + "wait-until Objects/Globus:Model.isPlaced true 5\n";

    private const string MenuUp = "drag 190 700 190 420 0.6\nwait 1\n";
    /// <summary>
    /// ArrowTab both opens and closes the menu, so the condition keeps a tap from closing one that
    /// is already open.
    /// </summary>
    private const string OpenMenu = "if MenuController.closed true tap ArrowTab\nwait 0.5\n";
    private const string CloseMenu = "if MenuController.closed false tap ArrowTab\nwait 0.5\n";
    /// <summary>
    /// The quotes are part of the value, because the text holds spaces and goes straight into a
    /// script line.
    /// </summary>
    private const string Refused = "\"Fehler beim Hochladen: HTTP/1.1 401 Unauthorized\"";

    /// <summary>
    /// The menu is closed for the drag and opened again for the buttons. Saving on the device
    /// succeeds between the two refused uploads, so the move exists locally and only the host turns
    /// it away.
    /// </summary>
    private static readonly string Impostor = DownloadAndRelocalise
        + "wait-until ScanSuccessInfo true 10\nwait-until ScanSuccessInfo false 10\n"
        + WorldMapAdmin.UnlockScript + CloseMenu
        + "drag Objects/Globus 300 450 1.0\nwait 0.3\n" + OpenMenu
        + $"tap UploadWorldMapButton\nwait-until ARKitController.infoLabel {Refused} 20\n"
        + MenuUp + MenuUp
        + "tap SaveModelInformationButton\nwait-until ARKitController.infoLabel \"Erfolgreich gespeichert\" 5\n"
        + $"tap UploadModelInformationButton\nwait-until ARKitController.infoLabel {Refused} 20\n"
        + "report Objects/Globus\n";

    [Fact]
    public async Task Uploads_without_the_hosts_credential_change_nothing_a_visitor_sees()
    {
        await using var host = await DemoHost.StartAsync(o => o.UploadPassword = "Kurator-2027");
        string settings = GuideRun.HostSettings(host.BaseUrl);
        var published = File.ReadAllBytes(Path.Combine(host.ContentDirectory, "ZAV", "Data", "ModelInformation", "ZAV-Model-Data.json"));

        using var impostor = new GuideRun { SettingsJson = settings };
        var one = impostor.Run(Impostor, scene: "ARKitWorldMap", timeoutSeconds: 150, extra: new[] { "--seed", "5" });
        Assert.True(one.ExitCode == 0, one.Report);
        // Room is the position in the room's frame, so it can be compared with the second run
        // although the seeds differ.
        var moved = WorldMapRunsTests.Reports(one.Stdout).Single().Room;
        // The moved object did reach the device's own file, so the upload had something to send.
        Assert.Contains("\"Globus\"", File.ReadAllText(impostor.DataPath + "/Data/ZAV-Model-Data.json"));

        using var curl = await host.Client.PostAsync("ZAV/Data/ModelInformation/upload.php", Form("{\"worldMap\":\"ZAV-Worldmap.worldmap\",\"models\":[]}"));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, curl.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.StateDirectory));

        using var visitor = new GuideRun { SettingsJson = settings };
        var two = visitor.Run(DownloadAndRelocalise + "report Objects/Globus\n", scene: "ARKitWorldMap", timeoutSeconds: 150, extra: new[] { "--seed", "9" });
        Assert.True(two.ExitCode == 0, two.Report);
        Assert.Equal(published, File.ReadAllBytes(visitor.DataPath + "/Data/ZAV-Model-Data.json"));
        var seen = WorldMapRunsTests.Reports(two.Stdout).Single().Room;
        // Had the upload taken effect, both positions would nearly coincide; a drag that moved
        // nothing fails here too.
        Assert.True(Vector3.Distance(moved, seen) > 0.3f, $"the visitor sees the Globus where the refused upload put it: {seen}");
    }

    private static MultipartFormDataContent Form(string document)
    {
        var form = new MultipartFormDataContent { { new StringContent("ZAV-Model-Data.json"), "dataName" } };
        var data = new ByteArrayContent(System.Text.Encoding.UTF8.GetBytes(document));
        data.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        form.Add(data, "data", "data.dat");
        return form;
    }
}
