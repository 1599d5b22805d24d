using Guide.Tests.EndToEnd;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// Help while relocalising, in the window, over two runs against the content host: the
/// administrator's run keeps a camera picture as it saves the world map and uploads it with the
/// map; the visitor's run downloads both and, while the room is being recognised, shows the
/// picture in a corner and a hint from the tracking state, which goes once the room is found.
/// </summary>
public class RelocalisationHelpWindowTests
{
    public const string Visit = """
        wait 0.3
        invoke DownloadController.LoadWorldMapCoroutine
        wait-log "Success downloading file" 20
        device 0 1.5 -3 0 -75
        invoke ARKitController.Scan
        wait-until RelocalisationHelp.trouble FacingCeiling 10
        expect RoomPicture true
        expect-text RoomPicture "Richten Sie das Gerät auf diese Stelle"
        expect-text ScanFrame "Sie zeigen an die Decke. Senken Sie das Gerät zu den Exponaten." 3
        screenshot {0}/ceiling.png
        device 0 1.5 -3 0 20
        set ARSessionGlue.roomLight 0.1
        wait-until RelocalisationHelp.trouble TooDark 5
        expect-text ScanFrame "Es ist zu dunkel. Sorgen Sie für mehr Licht." 3
        screenshot {0}/dark.png
        set ARSessionGlue.roomLight 1
        device 0 1.5 -3 90 15
        wait-until ARKitController.worldMapRelocalizingStarted true 8
        expect-text ScanFrame "Bewegen Sie das Gerät langsam und gehen Sie näher an die Exponate heran." 14
        screenshot {0}/improve.png
        device 0 1.5 -3 0 20
        wait-until ARKitController.trackingIsActive true 30
        wait-until ScanFrame/Hint/Pill false 2
        expect RoomPicture false
        screenshot {0}/found.png
        quit
        """;

    [Fact]
    public async Task The_picture_kept_at_saving_travels_with_the_map_and_guides_the_visitor_until_the_room_is_found()
    {
        await using var host = await DemoHost.StartAsync();
        File.Delete(Path.Combine(host.ContentDirectory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.worldmap"));
        string settings = GuideRun.HostSettings(host.BaseUrl);

        using var admin = new GuideRun { SettingsJson = settings };
        var one = admin.Run(WorldMapRunsTests.ScanSaveUpload + "quit\n", headless: false, scene: "ARKitWorldMap", timeoutSeconds: 120, extra: ["--seed", "11"]);
        Assert.True(one.ExitCode == 0, one.Report);
        var kept = File.ReadAllBytes(admin.DataPath + "/Data/ZAV-Worldmap.png");
        Assert.Equal(kept, File.ReadAllBytes(Path.Combine(host.StateDirectory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.png")));
        using (var picture = SKBitmap.Decode(kept))
        {
            // Half the window's size, of the room: the floor's warm brown fills its lower part.
            Assert.Equal((225, 400), (picture.Width, picture.Height));
            Assert.True(Warm(picture, 0, picture.Height * 2 / 3, picture.Width, picture.Height) > 0.5, "the kept picture does not show the room's floor");
        }

        using var visitor = new GuideRun { SettingsJson = settings };
        var shots = Path.Combine(visitor.Root, "shots");
        Directory.CreateDirectory(shots);
        var two = visitor.Run(Visit.Replace("{0}", shots), headless: false, scene: "ARKitWorldMap", timeoutSeconds: 150, extra: ["--seed", "22"]);
        Assert.True(two.ExitCode == 0, two.Report);
        Assert.Equal(kept, File.ReadAllBytes(visitor.DataPath + "/Data/ZAV-Worldmap.png"));

        // Looking at the bare ceiling, the card's right part shows the floor of the kept picture.
        using var ceiling = SKBitmap.Decode(Path.Combine(shots, "ceiling.png"));
        Assert.True(Warm(ceiling, 330, 150, 410, 185) > 0.3, "the corner card shows no picture of the room");
        Assert.True(Warm(ceiling, 0, 250, 450, 550) < 0.01, "the ceiling view is expected to hold no floor");
    }

    /// <summary>The share of the rectangle's pixels in the warm brown of the room's wooden floor.</summary>
    private static double Warm(SKBitmap b, int x0, int y0, int x1, int y1)
    {
        int n = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var c = b.GetPixel(x, y);
                if (c.Red > 120 && c.Red > c.Green + 25 && c.Green > c.Blue + 15) n++;
            }
        return (double)n / all;
    }
}
