/*
 * Drives the settings panel of the world-map scene and checks how it opens, how readable its model
 * list is and where its scrolled controls are cut. Each test builds its own ArStage, whose finger
 * and typed input reach the scene as frames are stepped; all but the first open the menu through
 * OpenSettings. Layout follows a change only in a later frame, so tests step one before they
 * measure or tap what has just changed. The last test also paints the screen into a
 * RecordingPainter and reads the clip rectangles from its commands.
 */
using Guide.App;
using Guide.Ar;
using Guide.Models;
using Guide.Tests.Ar;
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Drawing;

namespace Guide.Tests.App;

/// <summary>The admin settings of the real world-map scene, driven by touches and typing.</summary>
public class SettingsPanelSceneTests
{
    [Fact]
    public void Five_taps_on_the_title_and_the_typed_password_open_the_side_menu_with_its_controls()
    {
        using var s = new ArStage();
        var settings = SettingsController.instance!;
        Assert.False(WorldMapAdmin.Find("SettingsCanvas").ActiveSelf);
        for (int i = 0; i < 5; i++) s.Finger.Tap(WorldMapAdmin.Find("TitleArea"));
        Assert.True(WorldMapAdmin.Find("PasswordMenu").ActiveInHierarchy);
        Assert.False(WorldMapAdmin.Find("VisitorMenu").ActiveSelf);

        // The panel is laid out in the frame after it is shown.
        s.Frames(1);
        s.Finger.Tap(WorldMapAdmin.Find("PasswordInputField"));
        Assert.True(settings.passwordInputField!.IsFocused);
        s.Input.Type("pelvaron");
        s.Frames(1);
        var field = settings.passwordInputField!;
        Assert.Equal("pelvaron", field.Text);
        // The field keeps what was typed in Text, while its TextComponent holds what is displayed,
        // one asterisk for each of the eight characters.
        Assert.Equal("********", field.TextComponent!.Text);
        s.Finger.Tap(WorldMapAdmin.Find("ConfirmButton"));

        Assert.True(WorldMapAdmin.Find("SettingsMenu").ActiveInHierarchy);
        Assert.False(MenuController.instance!.closed);
        // Confirming empties the field, so the password is not left standing in it for whoever
        // opens the menu next.
        Assert.Equal("", field.Text);
        foreach (var name in new[] { "ScanRoomButton", "SaveWorldMapButton", "UploadWorldMapButton", "DeleteWorldMapButton",
                     "ShowPlanesToggle", "UseMultiplePlanesToggle", "TrackingPointsButton", "ModelList",
                     "InfoCanvasHeightSlider", "InfoCanvasHeightLabel", "SaveModelInformationButton",
                     "UploadModelInformationButton", "UpdateContentButton", "CloseSettingsButton" })
            Assert.True(WorldMapAdmin.Find(name).ActiveInHierarchy, name);
        // The controller must hold the very toggle that is shown; a second one of the same name
        // would look right and switch nothing.
        Assert.Same(ARKitController.instance!.showPlanesToggle, WorldMapAdmin.Find("ShowPlanesToggle").GetComponent<Toggle>());
    }

    [Fact]
    public void Every_button_of_the_model_list_stands_out_from_its_row_and_its_caption_reads_on_it()
    {
        using var s = new ArStage();
        s.OpenSettings();

        // Searches inactive objects too, then drops the entries that are themselves switched off.
        // The check for an empty result matters, as the loop below would otherwise pass without
        // testing a button.
        var entries = EngineObject.FindObjectsOfType<ModelButton>(includeInactive: true).Where(b => b.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(entries);
        foreach (var entry in entries)
        {
            var row = entry.GetComponent<Image>()!.Color;
            foreach (var button in new[] { entry.addButton!, entry.removeButton! })
            {
                // The outer edge of the button against the row (non-text contrast), the caption against what lies right behind it.
                var face = (Image)button.GetComponent<Button>()!.TargetGraphic!;
                Assert.True(Contrast(face.Color, row) >= 3f, $"{entry.GameObject.Name}/{button.Name} is {face.Color} on a row of {row}: contrast {Contrast(face.Color, row):F2}");
                var caption = button.GetComponentInChildren<Label>(includeInactive: true)!;
                // Takes the last Image found at or below the button as the one behind the caption,
                // while face is the button's target graphic. In a button made of several images
                // the two can differ in colour.
                var behind = button.GetComponentsInChildren<Image>(includeInactive: true)[^1].Color;
                Assert.True(Contrast(caption.Color, behind) >= 4.5f, $"the caption of {entry.GameObject.Name}/{button.Name} on {behind}: contrast {Contrast(caption.Color, behind):F2}");
            }
        }
    }

    [Theory]
    [InlineData("Säule aus Marmor")]
    [InlineData("Reiseglobus des Kartografen Johann Baptist Homann, Nürnberg 1792")]
    public void A_long_title_in_the_model_list_stays_on_its_line_above_the_id(string title)
    {
        using var s = new ArStage();
        s.OpenSettings();
        var entry = EngineObject.FindObjectsOfType<ModelButton>(includeInactive: true).First(b => b.GameObject.ActiveSelf);
        entry.titleLabel!.Text = title;
        s.Frames(1);
        var label = entry.titleLabel;
        var box = label.RectTransform.Rect;
        var runs = label.ShownRuns();
        // Without any runs the loop would pass on a title that is not drawn at all. Each run must
        // lie within the label's own box, with half a pixel allowed for rounding.
        Assert.NotEmpty(runs);
        foreach (var run in runs)
            Assert.True(run.X >= -0.5f && run.X + run.Width <= box.Width + 0.5f && run.Y >= -0.5f && run.Y + run.Height <= box.Height + 0.5f,
                $"\"{run.Text}\" of \"{title}\" lies at {run.X:F0}, {run.Y:F0} ({run.Width:F0} x {run.Height:F0}) in a box of {box.Width:F0} x {box.Height:F0}");
    }

    [Fact]
    public void The_scrolled_side_menu_cuts_its_controls_inside_the_rounded_card_so_no_half_knob_sits_on_its_outline()
    {
        using var s = new ArStage();
        s.OpenSettings();
        var viewport = WorldMapAdmin.Find("SettingsMenu/SideMenu/ScrollView/Viewport");
        var knob = WorldMapAdmin.Find("InfoCanvasHeightSlider/Handle Slide Area/Handle");
        // Drags along the list's left edge, inside its padding where no control takes them, bring the
        // height slider's knob up to the list's top edge.
        var from = new Vector2(((RectTransform)viewport.Transform).GetWorldCorners()[0].X + 12, Screen.Height * 0.25f);
        // Each drag moves up by 80 pixels at most and aims for 20 above the edge; the loop stops
        // once the knob's top is 8 above it. If the list follows the finger exactly, a knob top
        // 300 below the edge needs four drags: 220, 140 and 60 below, then 20 above. The limit of
        // 20 drags keeps a list that does not move from looping forever.
        for (int i = 0; i < 20 && Top(knob) < Top(viewport) + 8; i++) s.Finger.Drag(from, from + new Vector2(0, MathF.Min(80, Top(viewport) + 20 - Top(knob))), 0.3f);
        var knobCorners = ((RectTransform)knob.Transform).GetWorldCorners();
        // The knob has to straddle the edge, or the clipping checks below would have nothing to
        // show.
        Assert.True(knobCorners[1].Y > Top(viewport) && knobCorners[0].Y < Top(viewport), $"the knob spans {knobCorners[0].Y}..{knobCorners[1].Y}, the list's edge is at {Top(viewport)}");

        var painter = new RecordingPainter();
        UiRenderer.PaintScreen(painter);
        var card = WorldMapAdmin.Find("SettingsMenu/SideMenu");
        var corners = ((RectTransform)card.Transform).GetWorldCorners();
        // Corners are measured from the bottom of the screen and clip rectangles from the top, so
        // the values are flipped: on a screen 1000 high, a corner at 900 becomes 100.
        float cardTop = Screen.Height - corners[1].Y, cardBottom = Screen.Height - corners[0].Y;
        // The corner radius is in canvas units; the scale factor turns it into pixels, the unit of
        // the clips.
        float rim = card.GetComponent<Image>()!.CornerRadius * card.GetComponentInParent<Canvas>()!.RootCanvas.ScaleFactor;
        // What the list paints: everything clipped to a part of the card.
        var listed = painter.Commands.Where(c => c.Clip is { } clip && clip.Height < Screen.Height - 1
            && clip.Top >= cardTop - 1 && clip.Bottom <= cardBottom + 1 && clip.Right <= corners[2].X + 1).ToList();
        // Commands without a clip, or with one as high as the screen, were left out above, since
        // they do not come from the list.
        Assert.NotEmpty(listed);
        Assert.All(listed, c => Assert.True(c.Clip!.Value.Top >= cardTop + rim - 0.5f && c.Clip.Value.Bottom <= cardBottom - rim + 0.5f,
            $"{c.Kind} {c.Text} is clipped to {c.Clip}, within the card's rounded rim ({cardTop}..{cardBottom}, rim {rim})"));
        // The knob is cut at the list's edge, inside the card.
        Assert.Contains(listed, c => c.Kind == "rounded" && c.Bounds.Top < c.Clip!.Value.Top && c.Bounds.Bottom > c.Clip.Value.Top);
    }

    // The top of an object on the screen, in pixels from the screen's bottom.
    private static float Top(GameObject go) => ((RectTransform)go.Transform).GetWorldCorners()[1].Y;

    // The contrast ratio of two opaque colours, from their relative luminance (sRGB).
    private static float Contrast(Platform.Rendering.Color a, Platform.Rendering.Color b)
    {
        // Undoes the sRGB curve, so that the weighted sum below is taken over linear light. The
        // weights add up to 1, which gives white a luminance of 1 and black 0.
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        static float Luminance(Platform.Rendering.Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        // The larger luminance goes on top, so the order of the colours does not matter and the
        // result runs from 1 to 21. Mid grey, 0.5 in each channel, has a luminance of about 0.214
        // and gives 1.05 / 0.264, about 3.98, against white: enough for a button's edge (3), too
        // little for a caption (4.5).
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
