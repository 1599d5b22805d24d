using SkiaSharp;

namespace Guide.Tests.Window;

[Collection("Window")]
public class StartUpFlowWindowTests
{
    [Fact]
    public async Task The_first_start_refreshes_on_the_splash_and_real_taps_answer_the_prompt_into_the_home_scene()
    {
        await using var host = await DemoHost.StartAsync();
        using var run = new GuideRun();
        run.SettingsJson = GuideRun.HostSettings(host.BaseUrl);
        var prompt = Path.Combine(run.Root, "prompt.png");
        var home = Path.Combine(run.Root, "home.png");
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
        Assert.True(File.Exists(run.DataPath + "/Data/ZAV-API-Data.json"));
        Assert.True(File.Exists(run.DataPath + "/Audio_Guide_1.mp3"));
        Assert.True(File.Exists(run.DataPath + "/Data/ZAV-Model-Data.json")); // the splash refresh fetched the placement too

        // The prompt's card is drawn over the dimmed menu; the home scene has its own heading.
        using var p = SKBitmap.Decode(prompt);
        using var h = SKBitmap.Decode(home);
        Assert.Equal((450, 800), (p.Width, p.Height));
        Assert.True(Brightness(p, 20, 20) < Brightness(h, 20, 20) || Brightness(p, 20, 20) < 30, "the menu behind the prompt is dimmed");
        Assert.True(Brightness(p, 75, 423) > 120, "the accept button is drawn in the accent colour");
    }

    private static int Brightness(SKBitmap b, int x, int y)
    {
        var c = b.GetPixel(x, y);
        return (c.Red + c.Green + c.Blue) / 3;
    }
}
