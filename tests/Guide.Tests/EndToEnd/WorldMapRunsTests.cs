using System.Globalization;
using System.Numerics;

namespace Guide.Tests.EndToEnd;

/// <summary>
/// Two runs of the built guide against the content host: the first scans the room, saves and
/// uploads its world map; the second, on another seed with a fresh data folder, downloads it and
/// relocalises, so both runs share one frame.
/// </summary>
public class WorldMapRunsTests
{
    public const string ScanSaveUpload = """
        wait 0.3
        invoke ARKitController.ScanRoom
        device 0 1.5 -3.5 0 35
        wait 0.6
        device 0.2 1.5 -3.4 4 35
        wait 0.6
        device 0.4 1.5 -3.3 8 35
        wait 0.6
        device 0.2 1.5 -3.2 4 35
        wait 0.6
        device 0 1.5 -3.1 0 35
        wait-until ScanPlane true 15
        device 0 1.5 -3 0 20
        wait 1
        invoke ARKitController.SaveWorldMap
        wait-until ARKitController.infoLabel "Raum erfolgreich gespeichert!" 10
        invoke ARKitController.UploadWorldMap
        wait-until ARKitController.infoLabel "Raum erfolgreich hochgeladen" 20

        """;

    public const string DownloadAndRelocalise = """
        wait 0.3
        invoke DownloadController.LoadWorldMapCoroutine
        wait-log "Success downloading file" 20
        device 0 1.5 -3 0 20
        invoke ARKitController.Scan
        wait-until ARKitController.trackingIsActive true 30

        """;

    public const string ReportTwoPoses = """
        device 0 1.5 -3 0 20
        wait 0.3
        report ARCamera
        device 1 1.5 -2 30 20
        wait 0.3
        report ARCamera
        """;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_world_map_saved_and_uploaded_in_one_run_relocalises_the_next_run_onto_the_same_frame(bool headless)
    {
        await using var host = await DemoHost.StartAsync();
        // The demo's own map would do too; the test must use the one run 1 uploads.
        File.Delete(Path.Combine(host.ContentDirectory, "ZAV", "Data", "WorldMap", "ZAV-Worldmap.worldmap"));
        string settings = GuideRun.HostSettings(host.BaseUrl);

        using var first = new GuideRun { SettingsJson = settings };
        var one = first.Run(ScanSaveUpload + ReportTwoPoses, headless, scene: "ARKitWorldMap", extra: new[] { "--seed", "11" });
        Assert.True(one.ExitCode == 0, one.Report);
        var stored = Directory.GetFiles(host.Server.StateDirectory, "ZAV-Worldmap.worldmap", SearchOption.AllDirectories).Single();
        Assert.Equal(File.ReadAllBytes(first.DataPath + "/Data/ZAV-Worldmap.worldmap"), File.ReadAllBytes(stored));

        using var second = new GuideRun { SettingsJson = settings };
        var two = second.Run(DownloadAndRelocalise + ReportTwoPoses, headless, scene: "ARKitWorldMap", extra: new[] { "--seed", "22" });
        Assert.True(two.ExitCode == 0, two.Report);

        var a = Reports(one.Stdout);
        var b = Reports(two.Stdout);
        Assert.Equal(2, a.Count);
        Assert.Equal(2, b.Count);
        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(a[i].Room, b[i].Room);
            Assert.True(Vector3.Distance(a[i].Session, b[i].Session) < 0.01f, $"pose {i}: run 1 {a[i].Session}, run 2 {b[i].Session}");
        }
        // The same two room points give the same direction in both frames: the frames agree in turn.
        var d1 = Vector3.Normalize(a[1].Session - a[0].Session);
        var d2 = Vector3.Normalize(b[1].Session - b[0].Session);
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(d1, d2), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < 0.5f, $"the frames differ by {degrees} degrees");
        // Another seed really started in another frame: the session coordinates are not the room's.
        Assert.True(Vector3.Distance(a[0].Session, a[0].Room) > 0.05f);
    }

    public static List<(Vector3 Room, Vector3 Session)> Reports(string stdout)
    {
        var list = new List<(Vector3, Vector3)>();
        foreach (var line in stdout.Split('\n'))
        {
            var w = line.Trim().Split(' ');
            if (w.Length < 11 || w[0] != "report") continue;
            Vector3 V(int i) => new(float.Parse(w[i], CultureInfo.InvariantCulture), float.Parse(w[i + 1], CultureInfo.InvariantCulture), float.Parse(w[i + 2], CultureInfo.InvariantCulture));
            list.Add((V(3), V(7)));
        }
        return list;
    }
}
