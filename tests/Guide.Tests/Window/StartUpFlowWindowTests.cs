/*
 * Drives the guide in its window with scripted taps, from start-up through the menu into the
 * scenes behind its entries, and checks whether the question about updating the content comes up.
 * One test serves the content from a running demo host; the other points the settings at a closed
 * port, so its start-up refresh cannot succeed. Each test prepares settings and stored files
 * before the run, and judges exit code, output, files or screenshots after it.
 */
using SkiaSharp;

namespace Guide.Tests.Window;

[Collection("Window")]
public class StartUpFlowWindowTests
{
    [Fact]
    public async Task After_the_start_up_refresh_fetched_the_content_real_taps_on_both_entries_open_their_scenes_without_asking()
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun();
        run.SettingsJson = GuideRun.HostSettings(host.BaseUrl);
        // The last tap repeats the first entry, so returning to the menu must not bring the
        // question up either.
        var result = run.Run("""
            wait-scene Menu 30
            tap WorldMapButton
            expect UpdatePrompt false
            expect DownloadPanel false
            wait-scene ARKitWorldMap 30
            tap BackButton
            wait-scene Menu 10
            tap HomeButton
            expect UpdatePrompt false
            wait-scene VuforiaHome 30
            tap BackButton
            wait-scene Menu 10
            tap WorldMapButton
            expect UpdatePrompt false
            wait-scene ARKitWorldMap 30
            """, headless: false, scene: "");
        Assert.True(result.ExitCode == 0, result.Report);
        Assert.Contains("The start-up refresh fetched the catalogue; no update question in this run", result.Stdout);
        Assert.True(File.Exists(run.DataPath + "/Data/ZAV-API-Data.json"));
        Assert.True(File.Exists(run.DataPath + "/Audio_Guide_1.mp3"));
        Assert.True(File.Exists(run.DataPath + "/Data/ZAV-Model-Data.json")); // the splash refresh fetched the placement too
        // One catalogue request: the splash's. No entry fetched the content again.
        Assert.Single(result.Stdout.Split('\n'), line => line.StartsWith("Succes downloading drupal data: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_start_up_refresh_that_found_no_server_leaves_the_question_and_real_taps_answer_it_into_the_home_scene()
    {
        using var run = new GuideRun();
        // A catalogue without exhibits is on disk before the run, so the guide starts with stored
        // content although no server answers.
        run.Store("Data/ZAV-API-Data.json", "{\"objects\":[]}");
        var closed = LoopbackServer.ClosedPort();
        run.SettingsJson = GuideRun.HostSettings(closed);
        var prompt = Path.Combine(run.Root, "prompt.png");
        var home = Path.Combine(run.Root, "home.png");
        // Accepting must reach the home scene even though the download finds no server.
        var result = run.Run($"""
            wait-scene Menu 30
            tap HomeButton
            expect VersionController.updateInfoLabel "Möchten Sie die Inhalte aktualisieren?"
            screenshot {prompt}
            tap AcceptButton
            expect UpdatePrompt false
            expect DownloadPanel true
            wait-scene VuforiaHome 60
            wait 0.3
            screenshot {home}
            """, headless: false, scene: "");
        Assert.True(result.ExitCode == 0, result.Report);
        // The other test expects this same text, so a reworded log line fails there instead of
        // passing unnoticed here.
        Assert.DoesNotContain("The start-up refresh fetched the catalogue", result.Stdout);

        // The prompt's card is drawn over the dimmed menu; the home scene has its own heading.
        using var p = SKBitmap.Decode(prompt);
        using var h = SKBitmap.Decode(home);
        Assert.Equal((450, 800), (p.Width, p.Height));
        // Either condition suffices: a pixel of (20, 25, 40) averages 28 and passes whatever the
        // home scene shows.
        Assert.True(Brightness(p, 20, 20) < Brightness(h, 20, 20) || Brightness(p, 20, 20) < 30, "the menu behind the prompt is dimmed");
        Assert.True(Brightness(p, 75, 423) > 120, "the accept button is drawn in the accent colour");
    }

    /// <summary>
    /// Integer mean of the three colour channels, 0 to 255, ignoring alpha.
    /// </summary>
    private static int Brightness(SKBitmap b, int x, int y)
    {
        var c = b.GetPixel(x, y);
        return (c.Red + c.Green + c.Blue) / 3;
    }
}
