/*
 * Checks how catalogue info points become buttons, player panels and info boxes, in the world-map
 * scene and in the menu scene. The world-map tests write a catalogue as JSON, start an InfoStage
 * with it and call PlaceAll, which gives the buttons their state. They then open a box by Toggle,
 * a tap or ActivateInfoPoint and let the manual clock run, because a box is built over several
 * frames. Child 0 of a box's element holder is its placeholder, so built blocks are counted from
 * child 1. The menu tests use a bare GuideWorld and let MenuHelper build its box while the scene
 * starts.
 */
using System.Drawing;
using System.Numerics;
using Guide.App;
using Guide.Content;
using Guide.Scenes;
using Guide.Ui;
using Platform.Scenes;
using Platform.Input;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.Ui.Layout;

namespace Guide.Tests.Content;

public class InfoBoxTests
{
    private static void Pictures(string folder)
    {
        InfoStage.Picture(folder, "wide.png", 800, 600);
        InfoStage.Picture(folder, "square.png", 800, 800);
        InfoStage.Picture(folder, "tall.png", 600, 800);
    }

    [Fact]
    public void Each_model_shows_the_buttons_of_its_catalogue_kinds_and_its_player_panels_get_file_address_and_title()
    {
        var catalogue = InfoStage.Catalogue(
            InfoStage.Box("{\"text\": \"a\"}") + ", {\"type\": \"audio\", \"url\": \"http://h/media/Audio Guide 1.mp3\", \"title\": null},"
                + " {\"type\": \"video\", \"url\": \"http://h/media/film.mp4\", \"title\": \"Der Film\"}",
            "{\"type\": \"Audio\", \"url\": \"http://h/media/x.mp3\"}, {\"type\": \"video\", \"url\": \"http://h/media/remote.mp4\"}");
        // M2 has no catalogue object.
        using var stage = new InfoStage(catalogue, models: 3, files: d => File.WriteAllText(d + "/film.mp4", "film"));
        // Before placement no button shows, so the states checked below are the work of PlaceAll.
        foreach (var m in stage.Objects.models) Assert.False(m.infoButton!.ActiveSelf || m.audioButton!.ActiveSelf || m.videoButton!.ActiveSelf);
        stage.PlaceAll();

        var (m0, m1, m2) = (stage.Model(0), stage.Model(1), stage.Model(2));
        Assert.Equal((true, true, true), (m0.infoButton!.ActiveSelf, m0.audioButton!.ActiveSelf, m0.videoButton!.ActiveSelf));
        // The spaces of the address become underscores: "Audio Guide 1.mp3" is expected as
        // "Audio_Guide_1.mp3".
        Assert.Equal("Audio_Guide_1.mp3", m0.audioTarget!.fileName);
        // A title given as null hides the title's parent object. The video of M1 below has no
        // title key at all and keeps that parent visible with an empty text.
        Assert.False(m0.audioTarget.title!.Transform.Parent!.GameObject.ActiveSelf);
        // film.mp4 was written into the data folder, so the panel gets the local path instead of
        // the catalogue's address.
        Assert.Equal(stage.World.DataPath + "/film.mp4", m0.videoTarget!.videoURL);
        Assert.Equal("Der Film", m0.videoTarget.title!.Text);
        // "Audio" with a capital A is no kind; a video not stored is streamed from its address, with an empty title.
        Assert.Equal((false, false, true), (m1.infoButton!.ActiveSelf, m1.audioButton!.ActiveSelf, m1.videoButton!.ActiveSelf));
        Assert.Equal("http://h/media/remote.mp4", m1.videoTarget!.videoURL);
        Assert.Equal("", m1.videoTarget.title!.Text);
        Assert.True(m1.videoTarget.title.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal((false, false, false), (m2.infoButton!.ActiveSelf, m2.audioButton!.ActiveSelf, m2.videoButton!.ActiveSelf));
    }

    [Fact]
    public void An_info_box_lists_the_heading_and_the_blocks_of_its_last_info_box_entry_in_order_and_skips_empty_elements()
    {
        // The first box, "alt", must lose to the second. Of the second box's elements, the empty
        // text and the unknown key give no block, and the element with both "image" and "text"
        // gives a slider alone.
        var catalogue = InfoStage.Catalogue(
            InfoStage.Box("{\"text\": \"alt\"}") + ", "
            + InfoStage.Box("{\"title\": \"Kapitel\"}", "{\"text\": \"\"}", "{\"other\": 1}", "{\"text\": \"Absatz\"}",
                "{\"image\": [{\"url\": \"http://h/media/wide.png\", \"title\": \"Bild\"}], \"text\": \"nicht gezeigt\"}"));
        using var stage = new InfoStage(catalogue, models: 1, files: Pictures);
        stage.PlaceAll();
        var model = stage.Model(0);
        var panel = stage.Point(model.infoButton!).infoPanel!;

        stage.Toggle(model);

        Assert.True(panel.ActiveInHierarchy);
        Assert.True(model.infoBoxInstantiated);
        // The first heading is the title of the catalogue object, the second comes from the box's
        // own elements. Blocks leaves the text after "ImageSlider" blank, so the caption is
        // checked separately below.
        Assert.Equal(new[] { "TitleBlock: Titel 0", "TitleBlock: Kapitel", "TextBlock: Absatz", "ImageSlider: " }, stage.Blocks(model));
        // The placeholder stays in the holder as child 0 and is hidden once the blocks are built.
        Assert.False(model.infoElementsHolder!.Transform.GetChild(0).GameObject.ActiveSelf);
        var page = InfoStage.Slider(model)!.imageSliderContentHolder!.Transform.GetChild(0);
        Assert.Equal("Bild", page.GameObject.GetComponentInChildren<Label>()!.Text);
        Assert.NotNull(page.GameObject.GetComponentInChildren<Image>()!.Sprite);
        Assert.Contains(stage.Save.loadedInfoBoxModels, m => m == model);
    }

    /// <summary>
    /// Each row gives the pictures, the slider's height and the height of its pages. A square
    /// picture does not count as portrait: wide (800 by 600) with square (800 by 800) stays at 400
    /// and 350, while tall (600 by 800) raises both.
    /// </summary>
    public static TheoryData<string[], float, float> SliderSizes => new()
    {
        { new[] { "wide.png", "square.png" }, 400f, 350f },
        { new[] { "wide.png", "tall.png" }, 800f, 700f },
        { new[] { "tall.png" }, 800f, 700f },
        // A missing picture counts as landscape.
        { new[] { "missing.png" }, 400f, 350f },
    };

    [Theory]
    [MemberData(nameof(SliderSizes))]
    public void One_portrait_picture_makes_the_whole_slider_800_high_with_700_high_pages(string[] pictures, float height, float page)
    {
        using var stage = new InfoStage(InfoStage.Catalogue(InfoStage.Box(InfoStage.Images(pictures))), models: 1, files: Pictures);
        stage.PlaceAll();
        stage.Toggle(stage.Model(0));
        var slider = InfoStage.Slider(stage.Model(0))!;
        Assert.Equal(height, slider.GameObject.GetComponent<LayoutElement>()!.PreferredHeight);
        // The page width is the same for both slider heights; only the page height changes.
        Assert.Equal(new Vector2(896.6f, page), slider.imageSliderContentHolder!.GetComponent<GridLayoutGroup>()!.CellSize);
        Assert.Equal(pictures.Length, slider.imageSliderContentHolder.Transform.ChildCount);
        // The preferred height must also arrive in the laid-out rectangle, compared to one decimal
        // place.
        Assert.Equal(height, ((RectTransform)slider.Transform).Rect.Height, 1);
    }

    /// <summary>
    /// Covers a null title, the word "null" as a string, an empty title and, in the "size" row, a
    /// picture without a title key. The last row shows that a real title does replace the
    /// template's caption.
    /// </summary>
    [Theory]
    [InlineData("\"title\": null", "")]
    [InlineData("\"title\": \"null\"", "")]
    [InlineData("\"title\": \"\"", "")]
    [InlineData("\"size\": 0.2", "")]
    [InlineData("\"title\": \"Lageplan\"", "Lageplan")]
    public void A_caption_given_as_null_keeps_the_page_templates_caption_instead_of_showing_null(string caption, string shown)
    {
        var element = $"{{\"image\": [{{\"url\": \"http://h/media/wide.png\", {caption}}}]}}";
        using var stage = new InfoStage(InfoStage.Catalogue(InfoStage.Box(element)), models: 1, files: Pictures);
        stage.PlaceAll();
        stage.Finger.Tap(stage.Model(0).infoButton!);
        stage.Seconds(0.3f);
        var page = InfoStage.Slider(stage.Model(0))!.imageSliderContentHolder!.Transform.GetChild(0).GameObject;
        Assert.Equal(shown, page.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Elements_of_a_shape_the_catalogue_does_not_allow_are_skipped_one_by_one_with_a_log_line_and_the_rest_is_built()
    {
        // Elements are numbered from 0 in log lines: 0 to 3 are wrong as a whole, 4 is an image
        // list with one wrong entry, and 5 is a good paragraph that must still appear.
        var catalogue = InfoStage.Catalogue(InfoStage.Box(
            "{\"text\": 12}", "{\"title\": {\"a\": 1}}", "{\"image\": \"wide.png\"}", "\"nur Text\"",
            "{\"image\": [5, {\"url\": \"http://h/media/wide.png\", \"title\": [1]}, {\"url\": \"http://h/media/broken.png\"}]}",
            "{\"text\": \"Letzter Absatz\"}"));
        using var stage = new InfoStage(catalogue, models: 1, files: d =>
        {
            Pictures(d);
            File.WriteAllText(d + "/broken.png", "this is no picture");
        });
        stage.PlaceAll();
        stage.Toggle(stage.Model(0));

        Assert.Equal(new[] { "TitleBlock: Titel 0", "ImageSlider: ", "TextBlock: Letzter Absatz" }, stage.Blocks(stage.Model(0)));
        var skipped = stage.World.LogSink.Lines.Where(l => l.Contains("is skipped")).ToList();
        // Five lines are elements 0, 1, 2 and 3 and picture 0 of element 4. The caption that is a
        // list and the undecodable file are not counted here, since their page is still built.
        Assert.Equal(5, skipped.Count);
        Assert.Contains(skipped, l => l.Contains("Element 0") && l.Contains("\"text\" is not a text"));
        Assert.Contains(skipped, l => l.Contains("Element 2") && l.Contains("\"image\" is not a list"));
        Assert.Contains(skipped, l => l.Contains("Picture 0 of element 4"));
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("broken.png could not be decoded"));

        // The page of the broken file shows no picture, least of all the one of the page before it.
        var pages = InfoStage.Slider(stage.Model(0))!.imageSliderContentHolder!.Transform;
        // Three list entries give two pages: the number 5 gets none, while the undecodable file
        // keeps its page without a picture.
        Assert.Equal(2, pages.ChildCount);
        var first = pages.GetChild(0).GameObject.GetComponentInChildren<Image>()!;
        var broken = pages.GetChild(1).GameObject.GetComponentInChildren<Image>()!;
        Assert.NotNull(first.Sprite);
        Assert.Equal(Platform.Rendering.Color.White, first.Color);
        Assert.Null(broken.Sprite);
        Assert.Equal(InfoBoxUi.NoPicture, broken.Color);
        // A caption that is no text leaves the template's (empty) caption.
        Assert.Equal("", pages.GetChild(0).GameObject.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void A_tap_opens_one_info_point_at_a_time_a_second_tap_closes_it_and_taps_during_the_build_are_ignored()
    {
        using var stage = new InfoStage(InfoStage.Catalogue(InfoStage.Box("{\"text\": \"a\"}"), InfoStage.Box("{\"text\": \"b\"}")), files: Pictures);
        stage.PlaceAll();
        var (a, b) = (stage.Point(stage.Model(0).infoButton!), stage.Point(stage.Model(1).infoButton!));
        var info = stage.Info;

        // Called directly rather than through Toggle, which would run the clock until the build is
        // over. No frame passes before the next checks, so the box is still being built and its
        // placeholder shows.
        info.ActivateInfoPoint(a);
        Assert.True(info.isActivatingInfoBox);
        Assert.True(stage.Model(0).infoElementsHolder!.Transform.GetChild(0).GameObject.ActiveSelf);
        stage.Step();
        // Both calls fall into the running build: the first must not open b, the second must not
        // close a.
        info.ActivateInfoPoint(b);
        info.ActivateInfoPoint(a);
        Assert.False(b.infoPanel!.ActiveSelf);
        Assert.True(a.infoPanel!.ActiveSelf);
        Assert.Equal(info.infoPointActiveColor, a.infoPointImage!.Color);
        // 0.2 seconds are six frames of 1/30 second, enough here for the build to end and for taps
        // to count again.
        stage.Seconds(0.2f);
        Assert.False(info.isActivatingInfoBox);
        Assert.Equal(new[] { "TitleBlock: Titel 0", "TextBlock: a" }, stage.Blocks(stage.Model(0)));

        // Opening b also closes a and gives its button the inactive colour, with no separate call
        // for a.
        info.ActivateInfoPoint(b);
        Assert.False(a.infoPanel.ActiveSelf);
        Assert.True(b.infoPanel.ActiveSelf);
        Assert.Equal(info.infoPointInactiveColor, a.infoPointImage.Color);
        stage.Seconds(0.2f);
        info.ActivateInfoPoint(b);
        Assert.False(b.infoPanel.ActiveSelf);
        Assert.Equal(info.infoPointInactiveColor, b.infoPointImage!.Color);
        // The closed point remains the current one, so a value in this field does not mean that a
        // box is open.
        Assert.Same(b, info.currentActiveInfoPoint);
        // With equal colours the checks above could not tell an open point from a closed one.
        Assert.NotEqual(info.infoPointActiveColor, info.infoPointInactiveColor);
    }

    [Fact]
    public void Closing_an_info_point_with_nine_built_boxes_unbuilds_the_first_and_reopening_it_builds_it_again()
    {
        // Ten models, of which nine are opened; the tenth box stays unbuilt.
        var boxes = Enumerable.Range(0, 10).Select(i => InfoStage.Box($"{{\"text\": \"Text {i}\"}}")).ToArray();
        using var stage = new InfoStage(InfoStage.Catalogue(boxes), models: 10);
        stage.Info.unloadModelInfoBox = true;
        stage.PlaceAll();
        // Each opening closes the box before it, yet all nine remain built: opening the ninth
        // closes the eighth without unbuilding anything.
        for (int i = 0; i < 9; i++) stage.Toggle(stage.Model(i));
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(stage.Model(i).infoBoxInstantiated));
        Assert.Equal(9, stage.Save.loadedInfoBoxModels.Count);

        // The second toggle of model 8 closes it. This closing, with nine boxes built, is what
        // unbuilds the first.
        stage.Toggle(stage.Model(8));

        Assert.False(stage.Model(8).infoElementsHolder!.ActiveInHierarchy);
        Assert.False(stage.Model(0).infoBoxInstantiated);
        // One child is left, the placeholder; the built blocks are gone.
        Assert.Equal(1, stage.Model(0).infoElementsHolder!.Transform.ChildCount);
        Assert.True(stage.Model(1).infoBoxInstantiated);
        // Nine less one gives eight. The list keeps the order of opening, so model 1 has moved to
        // the front.
        Assert.Equal(8, stage.Save.loadedInfoBoxModels.Count);
        Assert.Same(stage.Model(1), stage.Save.loadedInfoBoxModels[0]);

        stage.Toggle(stage.Model(0));
        Assert.Equal(new[] { "TitleBlock: Titel 0", "TextBlock: Text 0" }, stage.Blocks(stage.Model(0)));
        // A rebuilt box joins the end of the list, so model 0 is now the last entry and no longer
        // the first.
        Assert.Same(stage.Model(0), stage.Save.loadedInfoBoxModels[^1]);
    }

    [Fact]
    public void The_toggle_for_all_info_buttons_shows_all_three_and_switched_off_again_only_what_the_catalogue_holds()
    {
        // M0 has audio alone and M1 has no catalogue object, so the toggle must add buttons to
        // both.
        using var stage = new InfoStage(InfoStage.Catalogue("{\"type\": \"audio\", \"url\": \"http://h/media/a.mp3\"}"), models: 2);
        stage.PlaceAll();
        static (bool, bool, bool) Shown(Guide.Models.Model m) => (m.infoButton!.ActiveSelf, m.audioButton!.ActiveSelf, m.videoButton!.ActiveSelf);
        Assert.Equal((false, true, false), Shown(stage.Model(0)));

        // The side menu must be open before its toggle can be tapped.
        stage.Finger.OpenSettings(stage.Parts);
        stage.Finger.TapInSideMenu(stage.Parts, "SwitchButtonsToggle");
        Assert.True(stage.Parts.Controllers.Settings.switchButtonsToggle!.IsOn);
        Assert.Equal((true, true, true), Shown(stage.Model(0)));
        Assert.Equal((true, true, true), Shown(stage.Model(1)));

        // The info box of a model without one shows its placeholder, and every opening lists the model again.
        stage.Toggle(stage.Model(0));
        Assert.True(stage.Model(0).infoElementsHolder!.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        stage.Toggle(stage.Model(0));
        stage.Toggle(stage.Model(0));
        // Three toggles so far are open, close and open: two openings, hence two entries for the
        // same model.
        Assert.Equal(2, stage.Save.loadedInfoBoxModels.Count);
        // Closes the box, so the side menu is used again with no info box open.
        stage.Toggle(stage.Model(0));

        stage.Finger.TapInSideMenu(stage.Parts, "SwitchButtonsToggle");
        Assert.False(stage.Parts.Controllers.Settings.switchButtonsToggle.IsOn);
        Assert.Equal((false, true, false), Shown(stage.Model(0)));
        Assert.Equal((false, false, false), Shown(stage.Model(1)));
    }

    [Fact]
    public void The_header_of_an_info_box_is_a_solid_band_and_the_scrolled_list_is_cut_at_its_lower_edge()
    {
        // Eight long paragraphs make the list taller than its view, otherwise the drag below could
        // not scroll it.
        var paragraphs = Enumerable.Range(0, 8).Select(i => $"{{\"text\": \"Absatz {i}: Ein längerer Text, der über mehrere Zeilen läuft und die Liste wachsen lässt.\"}}").ToArray();
        using var stage = new InfoStage(InfoStage.Catalogue(InfoStage.Box(paragraphs)), models: 1);
        stage.PlaceAll();
        var model = stage.Model(0);
        stage.Finger.Tap(model.infoButton!);
        stage.Seconds(0.3f);
        var panel = stage.Point(model.infoButton!).infoPanel!;
        var list = InfoStage.Panel(model);
        var from = Finger.PointOn(list.Viewport!.GameObject);
        stage.Finger.Drag(from, from + new Vector2(0, 160));
        stage.Seconds(0.5f);
        // Position 1 is the top of the list. If the drag had not moved it, the last check could
        // not find a line cut at the band.
        Assert.True(list.VerticalNormalizedPosition < 0.99f, $"the list stands at {list.VerticalNormalizedPosition}");

        // The painter records the drawing commands with their bounds, colours and clips, so the
        // test can reason about the layout without comparing pixels.
        var painter = new RecordingPainter();
        UiRenderer.PaintScreen(painter);
        // World corners run from the lower left (0) over the upper left (1) to the upper right
        // (2), with y growing upwards, while the painter's y grows downwards. On a screen 1920
        // high, a corner at y 1800 thus becomes 120.
        RectangleF OnScreen(GameObject go)
        {
            var c = ((RectTransform)go.Transform).GetWorldCorners();
            return RectangleF.FromLTRB(c[0].X, Screen.Height - c[1].Y, c[2].X, Screen.Height - c[0].Y);
        }
        var card = OnScreen(panel);
        // With y growing downwards, the greatest Bottom belongs to the button that reaches lowest;
        // the band must extend at least 4 beyond it.
        float buttons = new[] { "CloseButton", "ViewerArea" }.Max(n => OnScreen(panel.Transform.Find(n)!.GameObject).Bottom);
        var cardColour = panel.GetComponent<Image>()!.Color;
        // Opaque fills of another colour than the card's that span the card's width down past the buttons.
        var band = painter.Commands.Where(c => c.Kind is "rect" or "rounded" && c.Color.A >= 1 && c.Color != cardColour
            && c.Bounds.Left <= card.Left + 1 && c.Bounds.Right >= card.Right - 1 && c.Bounds.Top <= buttons && c.Bounds.Bottom >= buttons + 4).ToList();
        Assert.NotEmpty(band);
        float bandBottom = band.Max(c => c.Bounds.Bottom);
        // The list's lines, clipped by its view inside the card.
        var texts = painter.Texts.Where(t => t.Clip is { } clip && clip.Top > card.Top + 1).ToList();
        Assert.NotEmpty(texts);
        // The clip may start up to half a unit above the band's edge, which allows for rounding.
        Assert.All(texts, t => Assert.True(t.Clip!.Value.Top >= bandBottom - 0.5f, $"'{t.Text}' is clipped from {t.Clip!.Value.Top}, above the band's lower edge at {bandBottom}"));
        // The list has scrolled past the band: a line is cut at its edge.
        Assert.Contains(texts, t => t.Bounds.Top < bandBottom);
    }

    /// <summary>
    /// The object is looked up as "VR-" and the plain number: 7 finds "VR-7" but not "VR-07", as no
    /// zero is put in front.
    /// </summary>
    [Theory]
    [InlineData(12, "VR-12", true)]
    [InlineData(7, "VR-7", true)]
    [InlineData(7, "VR-07", false)]
    public void The_menu_builds_the_box_of_its_own_catalogue_object_with_pages_as_wide_as_the_canvas_inside_the_padding(int id, string objectId, bool found)
    {
        using var world = new GuideWorld();
        // The id is set through the deployment's component values, and this must happen before the
        // scene is loaded; the check of helper.id below proves that it arrived.
        world.Deployment.Components["MenuHelper"] = new() { ["id"] = Platform.Json.JsonNode.FromNumber(id) };
        Directory.CreateDirectory(world.DataPath + "/Data");
        Pictures(world.DataPath);
        // With two dollar signs, double braces insert values and single braces are plain JSON. The
        // audio entry stands first to show that the box is found behind another kind.
        File.WriteAllText(world.DataPath + "/Data/ZAV-API-Data.json", $$"""
            {"objects": [{"id": "{{objectId}}", "title": "Kein Titel im Menü", "infoPoints": [
              {"type": "audio", "url": "x"},
              {{InfoStage.Box("{\"text\": \"Über uns\"}", InfoStage.Images("wide.png"))}}]}]}
            """);
        GuideScenes.RegisterAll(world.Runtime.Scenes);
        SceneManager.LoadScene(MenuScene.Name);
        world.Frames(3);
        var helper = EngineObject.FindObjectOfType<MenuHelper>()!;
        Assert.Equal(id, helper.id);
        Assert.Equal(found, helper.infoButton!.ActiveSelf);
        var list = helper.infoElementsHolder!.Transform;
        if (!found)
        {
            // For an object that is not found, the list holds just its placeholder.
            Assert.Equal(1, list.ChildCount);
            return;
        }
        Assert.Equal(1080f, ((RectTransform)helper.canvas!.Transform).Rect.Width, 1);
        Assert.Equal(40, list.GetComponent<VerticalLayoutGroup>()!.Padding.Left);
        // Unlike a model's box, the menu's box has no heading block: the object's title is absent
        // from the list.
        Assert.Equal(new[] { "TextBlock", "ImageSlider" }, Enumerable.Range(1, list.ChildCount - 1).Select(i => list.GetChild(i).GameObject.Name));
        Assert.Equal("Über uns", list.GetChild(1).GameObject.GetComponent<Label>()!.Text);
        var slider = list.GetChild(2).GameObject.GetComponent<ImageSlider>()!;
        // The picture is landscape, yet the menu's slider is 800 high with pages of 700; in a
        // model's box the same picture gives 400 and 350.
        Assert.Equal(800f, slider.GameObject.GetComponent<LayoutElement>()!.PreferredHeight);
        // The page width is the canvas less the padding on both sides: 1080 - 2 × 40 = 1000.
        Assert.Equal(new Vector2(1000, 700), slider.imageSliderContentHolder!.GetComponent<GridLayoutGroup>()!.CellSize);
    }

    [Fact]
    public void Without_a_cached_catalogue_the_menu_hides_its_info_button_and_builds_nothing()
    {
        // No catalogue file is written here, unlike the "VR-07" case above, where the file exists
        // but lacks the object.
        using var world = new GuideWorld();
        GuideScenes.RegisterAll(world.Runtime.Scenes);
        SceneManager.LoadScene(MenuScene.Name);
        world.Frames(3);
        var helper = EngineObject.FindObjectOfType<MenuHelper>()!;
        Assert.False(helper.infoButton!.ActiveSelf);
        // The single child is the placeholder, so no block was built.
        Assert.Equal(1, helper.infoElementsHolder!.Transform.ChildCount);
    }
}
