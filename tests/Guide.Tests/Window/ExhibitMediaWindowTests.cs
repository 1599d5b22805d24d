/*
 * Plays scripted visits through the guide with sound and film, and judges them by the script's
 * exit code and by pixels in its screenshots. Each test starts a DemoHost, points the guide at it
 * with FilmSettings and hands GuideRun.Run one text script of taps, waits and expectations. The
 * first test then decodes the pictures its script took and measures them with VisitorRun.Differing
 * and Dark; the second takes none and rests on the exit code alone.
 */
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// A visitor looks at an exhibit on its own from its info box, hears its audio guide and watches its
/// film from the model's own buttons in the world-map scene: the downloaded demo content, real taps, real libvlc playback.
/// </summary>
[Collection("Window")]
public class ExhibitMediaWindowTests
{
    /// <summary>
    /// Scene paths spliced into the scripts. Video is also the front part of the full-screen
    /// button's path, so both must follow the scene's object names.
    /// </summary>
    private const string Audio = "AudioHolderGlobus/AudioPanel";
    private const string Video = "VideoHolderGlobus/VideoPanel";

    /// <summary>The run against the host, whose placement document stands in for the web the film's reachability probe asks.</summary>
    private static string FilmSettings(string host)
        => "{\"contentHost\": \"" + host + "\", \"catalogueHost\": \"" + host + "\", "
           + "\"components\": {\"VideoController\": {\"connectivityProbeURL\": \"" + host + "/ZAV/Data/ModelInformation/ZAV-Model-Data.json\"}}}";

    [Fact]
    public async Task The_info_box_opens_the_exhibit_viewer_Hoeren_plays_the_audio_guide_until_its_info_point_closes_and_Film_plays_the_film_in_its_panel_and_full_screen()
    {
        // The run is declared after the host and so disposed before it: the content stays served
        // for as long as the run lives.
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun { SettingsJson = FilmSettings(host.BaseUrl) };
        string Shot(string name) => Path.Combine(run.Root, name + ".png");
        var result = run.Run($"""
            {VisitorRun.Relocalise}
            # The info box leads to the exhibit on its own and back.
            tap Objects/Globus:Model.infoButton
            wait 0.4
            screenshot {Shot("box")}
            tap InfoBoxGlobus/ViewerArea/ViewerButton
            wait 0.5
            expect ObjectViewerCanvas true
            expect InfoCanvas false
            screenshot {Shot("viewer")}
            tap ObjectViewerCanvas/CloseArea/CloseButton
            wait 0.3
            expect InfoBoxGlobus true
            tap Objects/Globus:Model.audioButton
            wait-until AudioController.isLoadingAudio false 10
            expect {Audio} true
            expect-text {Audio} "0:02" 6
            screenshot {Shot("audio")}
            # The guide ends by itself and closes its info point.
            wait 12
            expect {Audio} false
            tap Objects/Globus:Model.videoButton
            wait 0.2
            wait-until VideoController.videoStarting false 15
            expect VideoController.isError false
            expect {Video} true
            wait 0.5
            screenshot {Shot("film1")}
            wait 1.5
            screenshot {Shot("film2")}
            tap {Video}/Stage/VideoContainer/Header/FullscreenArea/FullscreenButton
            wait 1.5
            expect VideoController.isFullscreen true
            screenshot {Shot("fullscreen")}
            tap LeaveFullscreenButton
            wait 1.5
            expect VideoController.isFullscreen false
            tap Objects/Globus:Model.videoButton
            wait 0.5
            expect {Video} false
            screenshot {Shot("closed")}
            """, headless: false, scene: "ARKitWorldMap", timeoutSeconds: 150);
        Assert.True(result.ExitCode == 0, result.Report);

        using var film1 = SKBitmap.Decode(Shot("film1"));
        using var film2 = SKBitmap.Decode(Shot("film2"));
        using var fullscreen = SKBitmap.Decode(Shot("fullscreen"));
        using var closed = SKBitmap.Decode(Shot("closed"));
        // The film moves in its panel, fills the screen in full screen and is gone once closed.
        Assert.True(VisitorRun.Differing(film1, film2, 40, 450, 410, 640) > 500, "the film shows the same picture after 1.5 s");
        // The strip is 450 by 180 pixels, 81,000 in all, so fewer than 4,050 of them may be
        // brighter than Dark's limit.
        Assert.True(Dark(fullscreen, 0, 80, 450, 260) > 0.95, "full screen leaves the room visible above the film");
        // The script took "closed" after leaving full screen and tapping the model's video button
        // a second time, which shuts the panel.
        Assert.True(VisitorRun.Differing(film2, closed, 40, 450, 410, 640) > 500, "the panel is still drawn after closing");
    }

    /// <summary>
    /// No step taps the way out of full screen: the film's own end has to close the panel, and the
    /// tap on BackButton leads to the menu scene only if nothing left over catches it.
    /// </summary>
    [Fact]
    public async Task A_film_that_ends_in_full_screen_leaves_it_and_Zurueck_takes_the_visitor_back()
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun { SettingsJson = FilmSettings(host.BaseUrl) };
        var result = run.Run($"""
            {VisitorRun.Relocalise}
            tap Objects/Globus:Model.videoButton
            wait-until VideoController.videoStarting false 15
            tap {Video}/Stage/VideoContainer/Header/FullscreenArea/FullscreenButton
            wait-until VideoController.isFullscreen true 5
            # The film runs to its end, which closes its info point.
            wait-until {Video} false 30
            # Nothing of the film is left over the scene: the way back is free.
            tap VisitorMenu/BackArea/BackButton
            wait-scene Menu 10
            """, headless: false, scene: "ARKitWorldMap", timeoutSeconds: 120);
        Assert.True(result.ExitCode == 0, result.Report);
    }

    /// <summary>
    /// Share of near-black pixels in a rectangle that includes x0 and y0 but not x1 and y1. A pixel
    /// counts when its three channels sum to less than 120: (30, 30, 30) gives 90 and counts, (40,
    /// 40, 40) gives 120 and does not. An empty rectangle divides zero by zero and yields NaN,
    /// which fails a greater-than assertion.
    /// </summary>
    private static double Dark(SKBitmap a, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = a.GetPixel(x, y);
                if (p.Red + p.Green + p.Blue < 120) n++;
            }
        return n / (double)((x1 - x0) * (y1 - y0));
    }
}
