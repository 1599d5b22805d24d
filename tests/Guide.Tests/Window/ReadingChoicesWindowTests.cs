using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>
/// The menu's reading choices in the window: a visitor taps the largest text size and high
/// contrast; they are kept in the preferences and the next run starts with them, in the menu and
/// in the world-map scene, where the notice's card is then solid.
/// </summary>
public class ReadingChoicesWindowTests
{
    [Fact]
    public void Text_size_and_high_contrast_chosen_in_the_menu_are_kept_and_shown_in_the_next_run()
    {
        using var run = new GuideRun();
        string Shot(string name) => Path.Combine(run.Root, name + ".png");
        var first = run.Run($"""
            wait-scene Menu 30
            wait 0.3
            screenshot {Shot("before")}
            tap TextSizeVeryLarge
            tap HighContrastButton
            wait 0.3
            screenshot {Shot("chosen")}
            """, headless: false, scene: "Menu");
        Assert.True(first.ExitCode == 0, first.Report);
        var stored = File.ReadAllText(Path.Combine(run.ConfigPath, "preferences.json"));
        Assert.Contains("\"TextSize\": \"1.5\"", stored.Replace("\":\"", "\": \""));
        Assert.Contains("\"HighContrast\": \"true\"", stored.Replace("\":\"", "\": \""));

        var second = run.Run($"""
            wait-scene Menu 30
            wait 0.3
            screenshot {Shot("next")}
            """, headless: false, scene: "Menu");
        Assert.True(second.ExitCode == 0, second.Report);
        var third = run.Run($"""
            wait 1
            expect ContentScan true
            screenshot {Shot("worldmap")}
            """, headless: false, scene: "ARKitWorldMap");
        Assert.True(third.ExitCode == 0, third.Report);

        using var before = SKBitmap.Decode(Shot("before"));
        using var chosen = SKBitmap.Decode(Shot("chosen"));
        using var next = SKBitmap.Decode(Shot("next"));
        // The larger text changes the whole menu; the next run shows it exactly as chosen.
        Assert.True(VisitorRun.Differing(before, chosen, 0, 0, before.Width, before.Height) > 5000);
        Assert.True(VisitorRun.Differing(chosen, next, 0, 0, chosen.Width, chosen.Height) < 50);

        // High contrast: the notice's card over the room is the scrim colour itself, not the room through it.
        using var worldMap = SKBitmap.Decode(Shot("worldmap"));
        int solid = 0, all = 0;
        for (int x = 45; x < 405; x += 5, all++)
        {
            var c = worldMap.GetPixel(x, 762); // the card's lower margin, below its button
            if (c.Red == 8 && c.Green == 10 && c.Blue == 18) solid++;
        }
        Assert.True(solid > all * 0.9, $"{solid} of {all} pixels of the card's margin are the solid scrim");
    }

    /// <summary>The exhibition's info box opens over the whole menu: the reading choices stay beneath it, out of a finger's reach, until it is closed.</summary>
    [Fact]
    public void The_menus_info_box_covers_the_reading_choices_until_it_is_closed()
    {
        using var run = new GuideRun();
        run.Store("Data/ZAV-API-Data.json", File.ReadAllText(Path.Combine(DemoFiles.Directory, "exhibit.json")));
        var open = run.Run("""
            wait-scene Menu 30
            wait-until InfoButton true 30
            tap InfoButton
            wait 0.3
            tap TextSizeLarge
            """, headless: false, scene: "Menu");
        Assert.True(open.ExitCode != 0, open.Report);
        Assert.True(open.Report.Contains("is covered by 'MenuCanvas/MenuInfoBox", StringComparison.Ordinal), open.Report);

        var closed = run.Run("""
            wait-scene Menu 30
            wait-until InfoButton true 30
            tap InfoButton
            wait 0.3
            tap CloseButton
            wait 0.3
            tap TextSizeLarge
            """, headless: false, scene: "Menu");
        Assert.True(closed.ExitCode == 0, closed.Report);
        Assert.Contains("\"TextSize\": \"1.25\"", File.ReadAllText(Path.Combine(run.ConfigPath, "preferences.json")).Replace("\":\"", "\": \""));
    }
}
