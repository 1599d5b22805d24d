using Platform.Json;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// A deployment adds an exhibit without rebuilding the guide: the content host serves its model,
/// the catalogue names it, the placement puts it beside the globe. After a content update and the
/// next start of the room, the new exhibit stands there once the device has relocalised.
/// </summary>
[Collection("Window")]
public class BroughtExhibitWindowTests
{
    internal static readonly SKColor Colour = new(204, 26, 153);

    /// <summary>Serves a magenta column "Saeule" as a new exhibit, placed beside the globe.</summary>
    internal static void AddColumn(string content)
    {
        var models = Directory.CreateDirectory(Path.Combine(content, "ZAV", "Models")).FullName;
        File.WriteAllBytes(Path.Combine(models, "Saeule.glb"), GlbFiles.Block(0.35f, 1.4f, 0.35f, (0.8f, 0.1f, 0.6f)));
        CatalogueEdits.SetModel(content, "Saeule", "Säule aus Marmor", "{host}/ZAV/Models/Saeule.glb", 0.01);
        var placement = Path.Combine(content, "ZAV", "Data", "ModelInformation", "ZAV-Model-Data.json");
        var document = JsonNode.Parse(File.ReadAllText(placement));
        var entry = JsonNode.NewObject();
        entry["id"] = JsonNode.FromString("Saeule");
        entry["infoButtonsPosition"] = JsonNode.FromString("1.7");
        entry["position"] = JsonNode.FromString("(0.75, 0.0, 0.3)");
        entry["rotation"] = JsonNode.FromString("(0.0, 0.0, 0.0)");
        entry["scale"] = JsonNode.FromString("(1.0, 1.0, 1.0)");
        document["models"].Add(entry);
        File.WriteAllText(placement, document.ToJson(indented: true));
    }

    [Fact]
    public async Task A_content_update_brings_a_new_exhibit_that_stands_in_the_room_after_relocalising()
    {
        await using var host = await DemoHost.StartAsync(options => AddColumn(options.ContentDirectory));
        using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
        var keep = Environment.GetEnvironmentVariable("WORLD_TEST_PICTURES") ?? run.Root;
        string Shot(string name) => Path.Combine(keep, name + ".png");
        var result = run.Run($"""
            {VisitorRun.Relocalise}
            screenshot {Shot("brought-exhibit-before")}
            invoke ToolsHandler.loadSceneAsync ARKitWorldMap
            wait-until ToolsHandler.isLoadingScene false 15
            wait 1
            device 0 1.5 -3 0 20
            invoke ARKitController.Scan
            wait-until ARKitController.trackingIsActive true 30
            wait 2.5
            expect Objects/Saeule true
            expect Objects/Saeule:Model.isPlaced true
            wait-until ModelPhotos.done true 10
            wait-until ObjectController.texturesIn true 10
            screenshot {Shot("brought-exhibit-after")}
            {WorldMapAdmin.UnlockScript}
            expect SettingsMenu true
            drag 190 700 190 330 0.6
            wait 1
            drag ModelList/Globus 190 40 0.8
            wait 1
            expect ModelList/Saeule true
            screenshot {Shot("brought-exhibit-list")}
            """, headless: false, scene: "ARKitWorldMap", timeoutSeconds: 150);
        Assert.True(result.ExitCode == 0, result.Report);
        Assert.True(File.Exists(Path.Combine(run.DataPath, "Data", "Models", "Saeule.glb")));
        // The model list's photo of the new exhibit was made in the guide.
        var photo = Assert.Single(Directory.GetFiles(Path.Combine(run.DataPath, "Data", "Previews"), "Saeule-*.png"));
        File.Copy(photo, Shot("brought-exhibit-photo"), overwrite: true);

        // Before the room was built anew the column was nowhere; now it stands right of the globe.
        using var before = SKBitmap.Decode(Shot("brought-exhibit-before"));
        using var after = SKBitmap.Decode(Shot("brought-exhibit-after"));
        Assert.True(Count(before) < 50, "the column showed before the room was built with it");
        Assert.True(Count(after) > 500, "the column does not stand in the room");
    }

    private static int Count(SKBitmap shot)
    {
        int n = 0;
        for (int y = 0; y < shot.Height; y += 2)
            for (int x = shot.Width / 2; x < shot.Width; x += 2)
            {
                var c = shot.GetPixel(x, y);
                // Lit or shaded, the column stays a red-blue with little green.
                if (c.Red > 90 && c.Blue > 60 && c.Green < 0.45 * c.Red && c.Green < 0.6 * c.Blue) n++;
            }
        return n;
    }
}
