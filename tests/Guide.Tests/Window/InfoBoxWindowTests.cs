using System.Globalization;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// A visitor in the built guide's window, with taps and drags where a finger reaches: fetch the
/// demo content, relocalise, open an exhibit's info box, page its slider, scroll the box, close it,
/// open another exhibit's box, zoom a model and let it return.
/// </summary>
[Collection("Window")]
public class InfoBoxWindowTests
{
    private const string Box = "InfoBoxGlobus/Body/Scroll/Viewport/Content";
    private const string Slider = Box + "/ImageSlider";

    [Fact]
    public async Task A_visitor_reads_pages_scrolls_and_closes_info_boxes_and_a_zoomed_model_returns_by_itself()
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
        string Shot(string name) => Path.Combine(run.Root, name + ".png");
        var result = run.Run($"""
            {VisitorRun.Relocalise}
            # Each model shows the buttons its catalogue object supports.
            expect Objects/Globus:Model.infoButton true
            expect Objects/Globus:Model.audioButton true
            expect Objects/Globus:Model.videoButton true
            expect Objects/Amphora:Model.audioButton true
            expect Objects/Amphora:Model.videoButton false
            screenshot {Shot("buttons")}
            tap Objects/Globus:Model.infoButton
            wait 0.4
            expect InfoBoxGlobus true
            expect-text {Box} "Globus des Kartografen"
            expect-text {Box} "Der Globus auf seinem Gestell"
            screenshot {Shot("box")}
            report {Box}/TitleBlock
            drag {Slider}/ScrollView 70 675 0.3
            wait 1.2
            expect {Slider}:ImageSlider.scrollPos 1
            screenshot {Shot("swiped")}
            tap {Slider}/LeftArrow
            wait 1.2
            expect {Slider}:ImageSlider.scrollPos 0
            drag {Slider}/ScrollView 225 420 0.5
            wait 0.5
            expect {Slider}:ImageSlider.scrollPos 0
            report {Box}/TitleBlock
            screenshot {Shot("scrolled")}
            tap Objects/Globus:Model.infoButton
            wait 0.3
            expect InfoBoxGlobus false
            device 0 1.5 -3 -78 25
            wait 0.5
            tap Objects/Amphora:Model.infoButton
            wait 0.4
            expect InfoBoxAmphora true
            expect-text InfoBoxAmphora "Amphora aus Attika"
            screenshot {Shot("amphora")}
            tap Objects/Amphora:Model.infoButton
            wait 0.3
            expect InfoBoxAmphora false
            device 0 1.5 -3 0 20
            wait 0.5
            report Objects/Globus
            tap Objects/Globus/InformationCanvas/Buttons/ZoomButton
            wait 2
            expect Objects/Globus:Model.zoomed true
            report Objects/Globus
            screenshot {Shot("zoomed")}
            device 0 1.5 -3 180 20
            wait 2
            expect Objects/Globus:Model.zoomed true
            wait 3
            expect Objects/Globus:Model.zoomed false
            report Objects/Globus
            """, headless: false, scene: "ARKitWorldMap", timeoutSeconds: 150);
        Assert.True(result.ExitCode == 0, result.Report);

        var reports = Reports(result.Stdout);
        // A vertical drag that began on the slider scrolled the box: its heading went up the screen.
        var headings = reports.Where(r => r.Name.EndsWith("TitleBlock", StringComparison.Ordinal)).Select(r => r.Y).ToList();
        Assert.Equal(2, headings.Count);
        Assert.True(headings[1] - headings[0] > 80, $"the heading moved from {headings[0]} to {headings[1]}");
        // Zoomed, the globe stood two metres in front of the camera, one metre nearer; unseen, it went back.
        var globe = reports.Where(r => r.Name == "Objects/Globus").Select(r => r.Session).ToList();
        Assert.Equal(3, globe.Count);
        Assert.Equal(-1f, globe[1].Z - globe[0].Z, 2);
        Assert.Equal(globe[0], globe[2]);

        // The open box is drawn as an opaque card over the lower part of the room, and gone once closed.
        using var box = SKBitmap.Decode(Shot("box"));
        using var swiped = SKBitmap.Decode(Shot("swiped"));
        using var zoomed = SKBitmap.Decode(Shot("zoomed"));
        Assert.Equal((450, 800), (box.Width, box.Height));
        Assert.True(IsCard(box.GetPixel(30, 560)), $"no card under the text at (30, 560): {box.GetPixel(30, 560)}");
        Assert.False(IsCard(zoomed.GetPixel(30, 560)));
        // The swipe showed another picture in the slider.
        Assert.True(VisitorRun.Differing(box, swiped, 60, 600, 390, 710) > 2000, "the slider shows the same picture after the swipe");
    }

    private static bool IsCard(SKColor c) => Math.Abs(c.Red - 32) + Math.Abs(c.Green - 42) + Math.Abs(c.Blue - 62) < 30;

    private static List<(string Name, float Y, System.Numerics.Vector3 Session)> Reports(string stdout)
    {
        var list = new List<(string, float, System.Numerics.Vector3)>();
        foreach (var line in stdout.Split('\n'))
        {
            var w = line.Trim().Split(' ');
            if (w.Length < 11 || w[0] != "report") continue;
            float F(int i) => float.Parse(w[i], CultureInfo.InvariantCulture);
            list.Add((w[1], F(8), new System.Numerics.Vector3(F(7), F(8), F(9))));
        }
        return list;
    }
}
