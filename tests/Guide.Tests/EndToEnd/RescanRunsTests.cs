using System.Numerics;

namespace Guide.Tests.EndToEnd;

/// <summary>
/// An administrator's device with the published room and placement rescans the room, places
/// exhibits and uploads both, with real taps; then a visitor's device on another seed downloads
/// them and relocalises. Relocalised, the rescan goes on in the published coordinates and every
/// exhibit keeps its place; after tracking was lost it starts new ones, every exhibit is taken
/// out, and the uploads wait until what the host would get agrees. Either way each exhibit the
/// visitor sees stands where the administrator left it.
/// </summary>
public class RescanRunsTests
{
    private static readonly string[] Exhibits = ["Amphora", "Bueste", "Globus", "Laterne", "Obelisk"];

    private const string Published = WorldMapAdmin.FetchPublishedAndRelocaliseScript + """
        # The success notice comes and goes; while it shows, tracking is not reset.
        wait-until ScanSuccessInfo true 10
        wait-until ScanSuccessInfo false 10
        expect Objects/Globus:Model.isPlaced true

        """;

    private const string LoseTracking = """
        # Out of the room's volume until tracking is reset: the session is in coordinates of its own.
        device 0 5.5 -3.6 0 30
        wait-until UnstableTrackingInfo true 20
        device 0 1.6 -3.6 0 30
        wait 0.5

        """;

    private const string OpenSettingsAndRescan = WorldMapAdmin.UnlockScript + """
        tap ScanRoomButton
        wait 0.3

        """;

    private const string KeepsPlaces = """
        expect RescanPrompt false
        expect-text InfoLine "die Exponate behalten ihre Plätze" 2

        """;

    private const string PlaceAnew = """
        expect RescanPrompt true
        tap ConfirmRescanButton
        expect Objects/Globus:Model.isPlaced false
        expect Objects/Amphora:Model.isPlaced false

        """;

    private const string ScanAndSaveRoom = WorldMapAdmin.ScanFloorScript + """
        if MenuController.closed true tap ArrowTab
        wait 0.5
        tap SaveWorldMapButton
        wait-until ARKitController.infoLabel "Raum erfolgreich gespeichert!" 10

        """;

    // The side menu's list, scrolled by a finger: up to the model list and on to the placement buttons, and back.
    private const string MenuUp = "drag 190 700 190 420 0.6\nwait 1\n";
    private const string MenuTop = "drag 190 300 190 750 0.6\nwait 1\ndrag 190 300 190 750 0.6\nwait 1\n";
    private const string OpenMenu = "if MenuController.closed true tap ArrowTab\nwait 0.5\n";
    private const string CloseMenu = "if MenuController.closed false tap ArrowTab\nwait 0.5\n";

    private const string SavePlacement = """
        tap SaveModelInformationButton
        wait-until ARKitController.infoLabel "Erfolgreich gespeichert" 5

        """;

    private const string UploadRoom = """
        tap UploadWorldMapButton
        wait-until ARKitController.infoLabel "Raum erfolgreich hochgeladen" 20

        """;

    private const string UploadPlacement = """
        tap UploadModelInformationButton
        wait-until ARKitController.infoLabel "Objekte erfolgreich hochgeladen" 20

        """;

    /// <summary>Relocalised: move one exhibit, then save and upload room and placement.</summary>
    private static string KeptFrameAdmin()
        => Published + OpenSettingsAndRescan + KeepsPlaces + ScanAndSaveRoom + CloseMenu
           + "drag Objects/Globus 300 450 1.0\nwait 0.3\n" + OpenMenu
           + UploadRoom + MenuUp + MenuUp + SavePlacement + UploadPlacement + Reports;

    /// <summary>
    /// Tracking lost: the old placement is refused with the room, and the placement before the room;
    /// then the one exhibit placed anew is saved and both uploads go through.
    /// </summary>
    private static string NewFrameAdmin()
        => Published + LoseTracking + OpenSettingsAndRescan + PlaceAnew + ScanAndSaveRoom
           + "tap UploadWorldMapButton\n"
           + "expect-text UploadRefusedPrompt \"Noch vom alten Scan: Amphora, Büste, Globus, Laterne, Obelisk\" 2\n"
           + "tap UploadRefusedOkButton\n"
           + MenuUp + "tap ModelList/Amphora/Buttons/AddButton\nwait 0.8\n" + CloseMenu
           + "drag Objects/Amphora 330 560 1.0\nwait 0.3\n" + OpenMenu + MenuUp + SavePlacement
           + "tap UploadModelInformationButton\n"
           + "expect-text UploadRefusedPrompt \"Speichern Sie zuerst den neu gescannten Raum\" 2\n"
           + "tap UploadRefusedOkButton\n"
           + MenuTop + UploadRoom + MenuUp + MenuUp + UploadPlacement + Reports;

    private static string Reports => string.Concat(Exhibits.Select(id => $"report Objects/{id}\n"));

    private const string Visitor = WorldMapAdmin.FetchPublishedAndRelocaliseScript + """
        wait-until Objects/Amphora:Model.isPlaced true 5

        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task After_an_administrators_rescan_a_visitor_sees_every_exhibit_where_it_was_left_or_not_at_all(bool relocalised)
    {
        await using var host = await DemoHost.StartAsync();
        string settings = GuideRun.HostSettings(host.BaseUrl);
        var placed = relocalised ? Exhibits : ["Amphora"];

        using var admin = new GuideRun { SettingsJson = settings };
        var one = admin.Run(relocalised ? KeptFrameAdmin() : NewFrameAdmin(), scene: "ARKitWorldMap", timeoutSeconds: 150, extra: new[] { "--seed", "5" });
        Assert.True(one.ExitCode == 0, one.Report);
        var left = WorldMapRunsTests.Reports(one.Stdout);
        Assert.Equal(Exhibits.Length, left.Count);

        using var visitor = new GuideRun { SettingsJson = settings };
        var expectations = string.Concat(Exhibits.Select(id => $"expect Objects/{id}:Model.isPlaced {(placed.Contains(id) ? "true" : "false")}\n"));
        var two = visitor.Run(Visitor + expectations + Reports, scene: "ARKitWorldMap", timeoutSeconds: 150, extra: new[] { "--seed", "9" });
        Assert.True(two.ExitCode == 0, two.Report);
        var seen = WorldMapRunsTests.Reports(two.Stdout);

        // Positions are stored to 0.1 m in the administrator's coordinates, which the visitor's relocalisation takes on.
        for (int i = 0; i < Exhibits.Length; i++)
        {
            if (!placed.Contains(Exhibits[i])) continue;
            Assert.True(Vector3.Distance(left[i].Room, seen[i].Room) <= 0.1f, $"{Exhibits[i]}: left at {left[i].Room}, seen at {seen[i].Room}");
        }
    }
}
