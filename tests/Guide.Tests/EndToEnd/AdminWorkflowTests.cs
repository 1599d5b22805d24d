using System.Numerics;

namespace Guide.Tests.EndToEnd;

/// <summary>
/// The administrator's whole workflow with real taps and drags where a finger could make them —
/// the hidden gesture, the password, scanning, saving and uploading the world map from the side
/// menu (opened by its arrow tab and scrolled), adding a model from the list, dragging and
/// twisting it, saving and uploading the placement — then a visitor's device on another seed that
/// downloads both at start, relocalises and shows the model on the same spot.
/// </summary>
public class AdminWorkflowTests
{
    private const string Admin = "wait 0.5\n" + WorldMapAdmin.UnlockScript + """
        expect SettingsMenu true
        expect MenuController.closed false
        tap ScanRoomButton

        """ + WorldMapAdmin.ScanFloorScript + """
        {{open-menu}}
        tap SaveWorldMapButton
        wait-until ARKitController.infoLabel "Raum erfolgreich gespeichert!" 10
        tap UploadWorldMapButton
        wait-until ARKitController.infoLabel "Raum erfolgreich hochgeladen" 20
        # Up the menu's list, so the model list shows.
        drag 190 700 190 420 0.6
        wait 1
        tap ModelList/Amphora/Buttons/AddButton
        wait 0.8
        # To see the model, as a finger would, should adding have left the menu open over it.
        {{close-menu}}
        expect MenuController.closed true
        wait 0.8
        drag Objects/Amphora 330 560 1.0
        wait 0.3
        drag twist Objects/Amphora 70 0.8
        wait 0.3
        {{shot}}
        {{open-menu}}
        # Further up, to the placement buttons.
        drag 190 700 190 420 0.6
        wait 1
        tap SaveModelInformationButton
        wait-until ARKitController.infoLabel "Erfolgreich gespeichert" 5
        tap UploadModelInformationButton
        wait-until ARKitController.infoLabel "Objekte erfolgreich hochgeladen" 20
        report Objects/Amphora
        """;

    // The side menu as a finger works it: its arrow tab opens a closed menu and closes an open one; it slides for 0.3 s.
    private const string OpenMenu = "if MenuController.closed true tap ArrowTab\nwait 0.5";
    private const string CloseMenu = "if MenuController.closed false tap ArrowTab\nwait 0.5";

    private const string Visitor = """
        wait-scene Menu 30
        tap WorldMapButton
        expect UpdatePrompt false
        wait-scene ARKitWorldMap 10
        device 0 1.6 -3.6 0 30
        wait 0.5
        tap ContentScanButton
        wait-until ARKitController.trackingIsActive true 30
        wait 1
        report Objects/Amphora
        {{shot}}
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_model_placed_by_the_administrator_stands_on_the_same_spot_on_a_visitors_device(bool headless)
    {
        await using var host = await DemoHost.StartAsync();
        string settings = GuideRun.HostSettings(host.BaseUrl);

        using var admin = new GuideRun { SettingsJson = settings };
        var shotAdmin = headless ? "" : "screenshot " + Path.Combine(admin.Root, "admin.png") + "\n";
        var adminScript = Admin.Replace("{{shot}}", shotAdmin).Replace("{{open-menu}}", OpenMenu).Replace("{{close-menu}}", CloseMenu);
        var one = admin.Run(adminScript, headless, scene: "ARKitWorldMap", timeoutSeconds: 150, extra: new[] { "--seed", "5" });
        Assert.True(one.ExitCode == 0, one.Report);
        var placed = WorldMapRunsTests.Reports(one.Stdout).Single();
        // The document on the device and on the host is the one the administrator saved.
        var document = File.ReadAllText(admin.DataPath + "/Data/ZAV-Model-Data.json");
        Assert.Contains("\"id\": \"Amphora\"", document);
        var served = Directory.GetFiles(host.Server.StateDirectory, "ZAV-Model-Data.json", SearchOption.AllDirectories).Single();
        Assert.Equal(document, File.ReadAllText(served));

        using var visitor = new GuideRun { SettingsJson = settings };
        var shotVisitor = headless ? "" : "screenshot " + Path.Combine(visitor.Root, "visitor.png") + "\n";
        var two = visitor.Run(Visitor.Replace("{{shot}}", shotVisitor), headless, scene: "", timeoutSeconds: 150, extra: new[] { "--seed", "9" });
        Assert.True(two.ExitCode == 0, two.Report);
        var seen = WorldMapRunsTests.Reports(two.Stdout).Single();

        // Positions are stored to 0.1 m in the administrator's frame, which the visitor shares.
        Assert.True(Vector3.Distance(placed.Room, seen.Room) <= 0.1f, $"placed at {placed.Room}, seen at {seen.Room}");
        Assert.Contains("shown true", two.Stdout);
        if (!headless)
        {
            Assert.True(File.Exists(Path.Combine(admin.Root, "admin.png")));
            Assert.True(File.Exists(Path.Combine(visitor.Root, "visitor.png")));
        }
    }
}
