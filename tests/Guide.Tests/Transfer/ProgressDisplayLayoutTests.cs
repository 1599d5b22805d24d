using System.Numerics;
using Guide.App;
using Guide.Scenes;
using Guide.Transfer;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Text;

namespace Guide.Tests.Transfer;

/// <summary>
/// The download panel of the real scenes, laid out with the real fonts: whatever its title says,
/// the text stays inside its card and the bar sits clear below it.
/// </summary>
public class ProgressDisplayLayoutTests
{
    private const string Offline = "Die benötigten Daten für diesen Bereich konnten nicht geladen werden. Bitte stellen Sie sicher, dass eine Internetverbindung besteht und versuchen Sie es nochmal.";

    /// <summary>Space kept between the text and the bar, in reference units.</summary>
    private const float MinGap = 24;

    public static TheoryData<string, string, int, int> Cases => new()
    {
        { MenuScene.Name, Offline, 450, 800 },
        { MenuScene.Name, DownloadTexts.Updating, 450, 800 },
        { MenuScene.Name, Offline, 1080, 1920 },
        { MenuScene.Name, "Inhalte werden aktualisiert...\n<size=55>0,3 von 12,5 MB geladen</size>", 450, 800 },
        { "Splash", "Inhalte werden aktualisiert...\n<size=55>0,3 von 0,8 MB geladen</size>", 450, 800 },
        { "Splash", Offline, 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_title_fits_in_its_card_and_the_bar_lies_below_it(string scene, string text, int width, int height)
    {
        using var world = new GuideWorld();
        UiSystem.For(world.Runtime).TextMeasurer = new FontTextMeasurer();
        var screen = DeviceScreen.For(world.Runtime);
        (screen.Width, screen.Height) = (width, height);
        world.Runtime.Scenes.Register(scene, s =>
        {
            (scene == MenuScene.Name ? (Action<Scene>)MenuScene.Build : SplashScene.Build)(s);
            // The splash's start-up refresh would leave the scene; only its layout is looked at here.
            var refresh = EngineObject.FindObjectOfType<UpdateController>();
            if (refresh != null) refresh.updateApiJsonOnStart = false;
        });
        SceneManager.LoadScene(scene);
        world.Frames(1);
        var download = EngineObject.FindObjectOfType<DownloadController>()!;
        var title = download.downloadProgressInfoLabel!;
        (scene == MenuScene.Name ? EngineObject.FindObjectOfType<VersionController>()!.downloadContainer! : title.GameObject).SetActive(true);
        title.Text = text;
        world.Frames(2);

        // The card: the framed panel of the menu, the progress area of the splash.
        var card = Ancestor(title.Transform, scene == MenuScene.Name ? "Card" : "Progress");
        var bar = ScreenBox.Of(download.imageProgress!.Transform.Parent!);
        var label = ScreenBox.Of(title.Transform);
        var block = title.TextLayout;
        float scale = label.Height / ((RectTransform)title.Transform).Rect.Height;

        // The whole text in the label's rect, the label in the card.
        Assert.True(block.Height <= ((RectTransform)title.Transform).Rect.Height + 0.5f, $"text {block.Height} high in a label {((RectTransform)title.Transform).Rect.Height} high");
        Assert.All(block.Lines, line => Assert.True(line.Width <= ((RectTransform)title.Transform).Rect.Width + 0.5f, "a line wider than its label"));
        ScreenBox.AssertInside(label, ScreenBox.Of(card), "the title");
        ScreenBox.AssertInside(bar, ScreenBox.Of(card), "the bar");
        Assert.True(label.Bottom - bar.Top >= MinGap * scale - 0.5f, $"the bar's top {bar.Top} is within {MinGap} units of the text's bottom {label.Bottom}");
        Assert.True(ScreenBox.Of(card).Bottom >= 0 && ScreenBox.Of(card).Top <= height, "the card stays on the screen");

        // The title line is the largest text of the panel: the megabyte line is smaller.
        var runs = title.ShownRuns();
        float titleSize = runs.Where(r => r.Line == 0).Max(r => r.Size);
        Assert.All(runs.Where(r => r.Text.Contains("MB")), r => Assert.True(r.Size < titleSize, $"'{r.Text}' at {r.Size} is not smaller than the title at {titleSize}"));
        Assert.True(download.percentageProgressInfoLabel!.FontSize < titleSize);
    }

    private static Transform Ancestor(Transform t, string name)
    {
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.Name == name) return p;
        throw new InvalidOperationException($"{t.GameObject.Name} has no ancestor {name}.");
    }
}
