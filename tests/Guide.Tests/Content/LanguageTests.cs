/*
 * Checks how a definition text becomes the text on screen, through the static LanguageController
 * for lookups and the TextOptions component on labels. Most tests first set a DeviceCulture, then
 * build a GuideWorld with World, which puts the translations file in place before the first
 * lookup. Labels come from LabelWithOptions or GuideUi and change only when frames run or a test
 * calls the translating method itself. The last tests leave translation for font scaling, which
 * depends on DeviceScreen, and for links, which need a real clock and a loopback web server.
 */
using Guide.App;
using Guide.Content;
using Guide.Ui;
using Platform.Host;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Content;

/// <summary>
/// The translations: the device language from the culture, lookups in a translations file written
/// into the world's resources, labels translated by <see cref="TextOptions"/>, and font sizes
/// scaled to the screen's height in inches.
/// </summary>
public class LanguageTests
{
    /// <summary>
    /// The entries are picked for their gaps: one lacks "en", one has it empty, one lacks "def",
    /// and one "def" occurs twice. The entry ending in a colon and a space serves as a message
    /// prefix, so that trailing space is part of the key.
    /// </summary>
    private const string File = """
        {"translations": [
          {"def": "Zurück", "de": "Zurück", "en": "Back", "fr": "Retour", "Unknown": "返回"},
          {"def": "Raum erkennen", "de": "Raum jetzt erkennen", "en": "Recognise room"},
          {"def": "Nur Deutsch", "de": "Nur Deutsch"},
          {"def": "Leer", "de": "Leer", "en": ""},
          {"de": "Ohne Definition", "en": "Without a definition"},
          {"def": "Zweimal", "en": "First entry"},
          {"def": "Zweimal", "en": "Second entry"},
          {"def": "Fehler beim Hochladen: ", "en": "Upload failed: "},
          {"def": "Eine Zeile", "en": "One line"}
        ]}
        """;

    /// <summary>
    /// Passing null for the translations writes no file at all, which is how the missing-file case
    /// is made.
    /// </summary>
    private static GuideWorld World(string culture, string? translations = File)
    {
        var w = new GuideWorld();
        if (translations != null)
        {
            Directory.CreateDirectory(Path.Combine(w.AssetsPath, "Resources"));
            // The namespace is spelled out because the constant File hides the System.IO class of
            // that name inside this class.
            System.IO.File.WriteAllText(Path.Combine(w.AssetsPath, "Resources", "lang.json"), translations);
        }
        return w;
    }

    /// <summary>
    /// Most cultures give their two-letter language, but some are mapped: nb becomes no, and hr
    /// becomes sr. Bare zh stays zh while every zh case with a region or script gives "Unknown",
    /// the key that holds the Chinese text in the file. Irish, the empty name and an unrecognised
    /// name all end at zz.
    /// </summary>
    [Theory]
    [InlineData("de-DE", "de")]
    [InlineData("de-AT", "de")]
    [InlineData("en-US", "en")]
    [InlineData("en-GB", "en")]
    [InlineData("fr-FR", "fr")]
    [InlineData("pt-BR", "pt")]
    [InlineData("he-IL", "he")]
    [InlineData("nb-NO", "no")]
    [InlineData("hr-HR", "sr")]
    [InlineData("zh", "zh")]
    [InlineData("zh-CN", "Unknown")]
    [InlineData("zh-Hans", "Unknown")]
    [InlineData("zh-TW", "Unknown")]
    [InlineData("zh-Hant-HK", "Unknown")]
    [InlineData("ga-IE", "zz")]
    [InlineData("", "zz")]
    [InlineData("unknown", "zz")]
    public void The_language_code_comes_from_the_device_language(string culture, string code)
    {
        using var device = new DeviceCulture(culture);
        using var w = World(culture);
        Assert.Equal(code, LanguageController.GetCountryCode());
        Assert.Equal(code, LanguageController.lang);
    }

    /// <summary>
    /// The definition itself is the fallback whenever no usable translation is found: no entry, no
    /// key for the language, an empty value, or an entry without "def". German is looked up like
    /// the other languages, so "Raum erkennen" shows its differing "de" text. Of two entries with
    /// one definition the first wins.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Zurück", "Back")]
    [InlineData("fr-FR", "Zurück", "Retour")]
    [InlineData("zh-TW", "Zurück", "返回")]
    [InlineData("de-DE", "Raum erkennen", "Raum jetzt erkennen")]
    [InlineData("en-US", "Nur Deutsch", "Nur Deutsch")]
    [InlineData("en-US", "Leer", "Leer")]
    [InlineData("en-US", "Ohne Definition", "Ohne Definition")]
    [InlineData("en-US", "Zweimal", "First entry")]
    [InlineData("en-US", "Nicht in der Datei", "Nicht in der Datei")]
    [InlineData("ga-IE", "Zurück", "Zurück")]
    public void A_definition_shows_its_translation_or_itself(string culture, string definition, string shown)
    {
        using var device = new DeviceCulture(culture);
        using var w = World(culture);
        Assert.Equal(shown, LanguageController.GetTranslation(definition));
    }

    /// <summary>
    /// The second case is JSON cut off before its closing brackets, so it exists but cannot be
    /// parsed. Each case expects its own log text.
    /// </summary>
    [Theory]
    [InlineData(null, "missing")]
    [InlineData("{\"translations\": [{\"def\": \"Zurück\", \"en\": \"Back\"}", "could not be read")]
    public void A_missing_or_broken_file_leaves_the_texts_as_designed_and_is_logged_once(string? translations, string logged)
    {
        using var device = new DeviceCulture("en-US");
        using var w = World("en-US", translations);
        var label = LabelWithOptions("Zurück");
        w.Frames(2);
        Assert.Equal("Zurück", label.Text);
        Assert.Equal("Zurück", LanguageController.GetTranslation("Zurück"));
        // Both the label and the direct call have asked for a translation by now, so a count of
        // one shows that the failure is not logged again on each lookup.
        Assert.Equal(1, w.LogSink.Count(logged));
    }

    /// <summary>
    /// The configure callback runs before any frame does, so the options are already set when the
    /// component starts and translates. Each call makes its own canvas, and the label has its
    /// TextOptions from GuideUi.Label.
    /// </summary>
    private static Label LabelWithOptions(string text, Action<TextOptions>? configure = null)
    {
        var canvas = GuideUi.Canvas("Canvas");
        var label = GuideUi.Label(canvas.Transform, "Label", text, 50, GuideUi.Text);
        configure?.Invoke(label.GetComponent<TextOptions>()!);
        return label;
    }

    [Fact]
    public void Labels_are_translated_at_start_once_and_in_upper_case_when_asked()
    {
        using var device = new DeviceCulture("en-US");
        using var w = World("en-US");
        var back = LabelWithOptions("Zurück");
        var upper = LabelWithOptions("Zurück", o => o.toUpper = true);
        var unknown = LabelWithOptions("Kein Eintrag");
        var off = LabelWithOptions("Zurück", o => o.useLanguage = false);
        // This label is made with translated: false, so it must keep its text just like the one
        // whose useLanguage is switched off.
        var untranslated = GuideUi.Label(GuideUi.Canvas("Other").Transform, "Value", "Zurück", 50, GuideUi.Text, translated: false);
        w.Frames(1);

        Assert.Equal(["Back", "BACK", "Kein Eintrag", "Zurück", "Zurück"], new[] { back, upper, unknown, off, untranslated }.Select(l => l.Text));
        // The definition is remembered as it was written, not as "BACK". Translating again
        // therefore looks up "Zurück" once more and gives the same result, where a lookup of the
        // shown text would find no entry.
        Assert.Equal("Zurück", upper.GetComponent<TextOptions>()!.languageTextDefinition);
        upper.GetComponent<TextOptions>()!.TranslateText();
        back.GetComponent<TextOptions>()!.TranslateText();
        Assert.Equal(["Back", "BACK"], new[] { back, upper }.Select(l => l.Text));
    }

    [Fact]
    public void A_text_that_code_sets_later_is_shown_translated_whole_by_line_or_after_a_message_prefix()
    {
        using var device = new DeviceCulture("en-US");
        using var w = World("en-US");
        var label = LabelWithOptions("");
        w.Frames(1);
        Assert.Equal("", label.Text);

        // The cases run in turn on one label, so each new text replaces one that was already
        // translated. A text is matched whole, then by line, then by a known prefix. "Fehler beim
        // Hochladen: Raum erkennen" has both halves translated, while an HTTP message after the
        // prefix stays as it is, and so does a text with an unknown prefix.
        var cases = new (string Set, string Shown)[]
        {
            ("Zurück", "Back"),
            ("Eine Zeile\n<size=55>12 MB</size>", "One line\n<size=55>12 MB</size>"),
            ("Fehler beim Hochladen: HTTP/1.1 400 Bad Request", "Upload failed: HTTP/1.1 400 Bad Request"),
            ("Fehler beim Hochladen: Raum erkennen", "Upload failed: Recognise room"),
            ("Irgendetwas: anderes", "Irgendetwas: anderes"),
            ("", ""),
        };
        foreach (var (set, shown) in cases)
        {
            label.Text = set;
            // The component picks up a changed text during a frame, so the label must not be read
            // before one has run.
            w.Frames(1);
            Assert.Equal(shown, label.Text);
        }
    }

    /// <summary>
    /// The label's object is inactive, so its component has not started when the text is first
    /// translated. The test guards against the start using the definition remembered from that
    /// early call instead of the text set afterwards.
    /// </summary>
    [Fact]
    public void A_label_fitted_while_hidden_and_given_a_new_text_before_it_shows_starts_with_the_new_text()
    {
        using var device = new DeviceCulture("en-US");
        using var w = World("en-US");
        var canvas = GuideUi.Canvas("Canvas");
        var hidden = UiFactory.CreateObject("Hidden", canvas.Transform);
        hidden.SetActive(false);
        var label = GuideUi.Label(hidden.Transform, "Label", "", 50, GuideUi.Text);
        var options = label.GetComponent<TextOptions>()!;
        label.Text = "Zurück";
        // As a pill measures its label before showing it.
        options.FollowText();
        Assert.Equal("Back", label.Text);

        label.Text = "Eine Zeile";
        hidden.SetActive(true);
        w.Frames(1);
        Assert.Equal("One line", label.Text);
        // Both calls translate again from the remembered definition. Had "Zurück" been kept from
        // the measuring step, the label would fall back to "Back" here.
        options.TranslateText();
        LanguageController.ChangeAllLabels();
        Assert.Equal("One line", label.Text);
    }

    [Fact]
    public void A_message_of_several_lines_on_a_label_hidden_until_then_is_shown_translated_line_by_line()
    {
        using var device = new DeviceCulture("en-US");
        using var w = World("en-US");
        var hidden = UiFactory.CreateObject("Hidden", GuideUi.Canvas("Canvas").Transform);
        hidden.SetActive(false);
        var label = GuideUi.Label(hidden.Transform, "Label", "", 50, GuideUi.Text);
        // The second line combines both rules: its prefix is translated, and the names after it
        // have no entry and stay unchanged.
        label.Text = "Eine Zeile\nFehler beim Hochladen: Amphora, Büste";
        hidden.SetActive(true);
        w.Frames(1);
        Assert.Equal("One line\nUpload failed: Amphora, Büste", label.Text);
    }

    [Fact]
    public void Changing_all_labels_reaches_hidden_ones()
    {
        using var device = new DeviceCulture("en-US");
        using var w = World("en-US");
        var hidden = LabelWithOptions("Zurück");
        hidden.GameObject.SetActive(false);
        // A frame does not translate an inactive label, so the text is still German until
        // ChangeAllLabels is called.
        w.Frames(1);
        Assert.Equal("Zurück", hidden.Text);
        LanguageController.ChangeAllLabels();
        Assert.Equal("Back", hidden.Text);
    }

    /// <summary>
    /// The size falls in a straight line from 36 at 2.91 inches to 24 at 7.76 and is held at those
    /// ends beyond them. At 4 inches it is 36 - 12 * (4 - 2.91) / (7.76 - 2.91) = 33.303. The label
    /// with rich text keeps the fraction, and the plain one gets the whole number 33.
    /// </summary>
    [Theory]
    [InlineData(2.91f, 36f, 36f)]
    [InlineData(7.76f, 24f, 24f)]
    [InlineData(5.335f, 30f, 30f)]
    [InlineData(1.5f, 36f, 36f)]
    [InlineData(12f, 24f, 24f)]
    [InlineData(4f, 33.3030930f, 33f)]
    public void The_font_size_follows_the_screen_height_in_inches(float inches, float richSize, float plainSize)
    {
        using var w = World("de-DE");
        DeviceScreen.Current.Height = 800;
        // Height divided by density gives back the inches of the case: for 4 inches the density is
        // 200, and 800 / 200 = 4.
        DeviceScreen.Current.Dpi = 800 / inches;
        var rich = LabelWithOptions("Zurück", o => o.useFontScaler = true);
        var plain = UiFactory.Create<Label>("Plain", GuideUi.Canvas("Other").Transform);
        plain.RichText = false;
        plain.Text = "Zurück";
        plain.GameObject.AddComponent<TextOptions>().useFontScaler = true;
        w.Frames(1);

        Assert.Equal(richSize, rich.FontSize, 3);
        Assert.Equal(richSize, rich.FontSizeMax, 3);
        Assert.Equal(plainSize, plain.FontSize);
    }

    [Fact]
    public void A_screen_without_a_density_keeps_the_designed_size_and_the_phone_screen_has_one()
    {
        using var w = World("de-DE");
        Assert.True(Screen.Dpi > 0);
        // With a density of zero the height in inches cannot be worked out, so scaling is left out
        // and the label keeps the 50 it was created with. The density must be cleared before the
        // frame in which the label starts.
        DeviceScreen.Current.Dpi = 0;
        var label = LabelWithOptions("Zurück", o => o.useFontScaler = true);
        w.Frames(1);
        Assert.Equal(50f, label.FontSize);
    }

    /// <summary>
    /// The hint has sizes of its own: 46 on the small screen and 38 on the large one. Zero inches
    /// stands for a screen without density, where the size is 44.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 46f)]
    [InlineData(9f, 38f)]
    [InlineData(0f, 44f)]
    public void The_marker_hint_of_the_home_scene_is_scaled_to_the_screen(float inches, float size)
    {
        using var device = new DeviceCulture("de-DE");
        using var w = World("de-DE");
        DeviceScreen.Current.Height = 800;
        DeviceScreen.Current.Dpi = inches > 0 ? 800 / inches : 0;
        w.Runtime.Scenes.Register(Guide.Scenes.HomeScene.Name, Guide.Scenes.HomeScene.Build);
        SceneManager.LoadScene(Guide.Scenes.HomeScene.Name);
        w.Frames(1);
        // The click handler is invoked directly, without a simulated touch. The frame after it
        // lets the hint's options start before its size is read.
        GameObject.Find("MarkerButton")!.GetComponent<Platform.Ui.Controls.Button>()!.OnClick.Invoke();
        w.Frames(1);
        Assert.Equal(size, GameObject.Find("Hint")!.GetComponent<Label>()!.FontSize, 3);
    }

    [Fact]
    public async Task A_tap_on_a_link_in_a_text_opens_the_page_in_the_browser_panel_and_a_tap_beside_links_does_nothing()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("<html><body><p>Öffnungszeiten: täglich</p></body></html>"));
        using var device = new DeviceCulture("de-DE");
        // The page arrives over a real connection, so the world runs on the real clock and the
        // pacer holds the finger's frames to 60 a second.
        using var w = new GuideWorld(realClock: true);
        var pacer = new FramePacer(60);
        var finger = new Finger(new ScriptedInputSource(), () => { w.Runtime.RunFrame(); pacer.WaitForNextFrame(); }, 1f / 60f);
        InputState.For(w.Runtime).Source = finger.Input;
        w.Add<ToolsHandler>();
        UiFactory.CreateEventSystem();
        var canvas = GuideUi.Canvas("Canvas");
        Label Linked(string name, string text, float bottom)
        {
            var area = GuideUi.Area(canvas.Transform, name, 0.1f, bottom, 0.9f, bottom + 0.1f);
            var label = GuideUi.Label(area.Transform, "Label", text, 50, GuideUi.Text);
            // Text with links takes touches, so that a tap reaches it.
            label.RaycastTarget = true;
            label.GetComponent<TextOptions>()!.useLinks = true;
            return label;
        }
        // This label has useLinks switched on too, so the test shows that a tap needs an actual
        // link under it to open the panel.
        var plain = Linked("Plain", "Kein Verweis in diesem Text", 0.3f);
        var linked = Linked("Linked", $"<link={server.BaseUrl}/zeiten>Öffnungszeiten</link>", 0.6f);
        finger.Wait(0.1f);

        finger.Tap(plain.GameObject);
        finger.Wait(0.2f);
        // Inactive objects are searched as well, so a panel that was created but left hidden would
        // also fail the test.
        Assert.Null(EngineObject.FindObjectOfType<WebViewPanel>(includeInactive: true));

        finger.Tap(linked.GameObject);
        var panel = EngineObject.FindObjectOfType<WebViewPanel>();
        Assert.NotNull(panel);
        Assert.Equal(server.BaseUrl + "/zeiten", panel.url);
        Assert.Equal("ZURÜCK", panel.backLabel!.Text);
        // The page loads while frames run, so the test keeps running them until the text appears.
        // After that exactly one request must have reached the server.
        Assert.True(w.RunUntil(() => panel.pageLabel!.Text == "Öffnungszeiten: täglich"));
        Assert.Equal("/zeiten", Assert.Single(server.Received).Path);
    }
}
