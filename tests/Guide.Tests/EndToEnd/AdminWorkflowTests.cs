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

    /// <summary>A device that fetches the content at start, relocalises and looks at the Amphora, placed at (-3, 0, -2.5).</summary>
    private const string AtTheAmphora = """
        wait-scene Menu 30
        tap WorldMapButton
        expect UpdatePrompt false
        wait-scene ARKitWorldMap 10
        device 0 1.6 -3.6 0 30
        wait 0.5
        tap ContentScanButton
        wait-until ARKitController.trackingIsActive true 30
        wait 1
        device 0 1.5 -3 -78 25
        wait 0.5
        report Objects/Amphora

        """;

    private const string ZoomInOutAndSave = AtTheAmphora + """
        tap Objects/Amphora/InformationCanvas/Buttons/ZoomButton
        wait 2
        expect Objects/Amphora:Model.zoomed true
        report Objects/Amphora
        {{shot-zoomed}}
        tap Objects/Amphora/InformationCanvas/Buttons/ZoomButton
        wait 2
        expect Objects/Amphora:Model.zoomed false
        report Objects/Amphora
        {{shot-back}}
        """ + "\n" + WorldMapAdmin.UnlockScript + """
        expect SettingsMenu true
        drag 190 700 190 420 0.6
        wait 1
        drag 190 700 190 420 0.6
        wait 1
        tap SaveModelInformationButton
        wait-until ARKitController.infoLabel "Erfolgreich gespeichert" 5
        tap UploadModelInformationButton
        wait-until ARKitController.infoLabel "Objekte erfolgreich hochgeladen" 20
        """;

    /// <summary>
    /// The administrator zooms the stored Amphora in and out with its zoom button, then saves and
    /// uploads the placement; a visitor's device on another seed downloads it and shows the Amphora
    /// where it was placed.
    /// </summary>
    [Fact]
    public async Task An_exhibit_zoomed_in_and_out_is_saved_and_uploaded_where_it_was_placed_and_a_visitor_sees_it_there()
    {
        await using var host = await DemoHost.StartAsync();
        string settings = GuideRun.HostSettings(host.BaseUrl);
        var placed = new Vector3(-3f, 0, -2.5f);

        using var admin = new GuideRun { SettingsJson = settings };
        string Shot(string name) => "screenshot " + Path.Combine(admin.Root, name + ".png");
        var one = admin.Run(ZoomInOutAndSave.Replace("{{shot-zoomed}}", Shot("zoomed")).Replace("{{shot-back}}", Shot("back")),
            headless: false, scene: "", timeoutSeconds: 150, extra: new[] { "--seed", "5" });
        Assert.True(one.ExitCode == 0, one.Report);
        var poses = WorldMapRunsTests.Reports(one.Stdout);
        Assert.Equal(3, poses.Count);
        Assert.True(Vector3.Distance(placed, poses[0].Room) <= 0.05f, $"stored at {poses[0].Room}");
        Assert.True(Vector3.Distance(placed, poses[1].Room) > 1f, $"zoomed to {poses[1].Room}");
        Assert.True(Vector3.Distance(placed, poses[2].Room) <= 0.05f, $"back at {poses[2].Room}, placed at {placed}");
        var served = Directory.GetFiles(host.Server.StateDirectory, "ZAV-Model-Data.json", SearchOption.AllDirectories).Single();
        var amphora = Platform.Json.JsonNode.Parse(File.ReadAllText(served))["models"].Children.Single(e => e["id"].Value == "Amphora");
        Assert.Equal("(-3.0, 0.0, -2.5)", amphora["position"].Value);

        using var visitor = new GuideRun { SettingsJson = settings };
        var two = visitor.Run(AtTheAmphora + "wait 1.5\nscreenshot " + Path.Combine(visitor.Root, "visitor.png") + "\n", headless: false, scene: "", timeoutSeconds: 150, extra: new[] { "--seed", "9" });
        Assert.True(two.ExitCode == 0, two.Report);
        var seen = WorldMapRunsTests.Reports(two.Stdout).Single();
        Assert.True(Vector3.Distance(placed, seen.Room) <= 0.05f, $"placed at {placed}, seen at {seen.Room}");
        Assert.Contains("shown true", two.Stdout);
        foreach (var shot in new[] { Path.Combine(admin.Root, "zoomed.png"), Path.Combine(admin.Root, "back.png"), Path.Combine(visitor.Root, "visitor.png") })
            Assert.True(File.Exists(shot), shot);
    }
}
