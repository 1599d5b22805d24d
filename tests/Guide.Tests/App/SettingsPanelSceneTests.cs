/*
 * Checks the admin settings in the full world-map scene, using touches and typed keys instead of
 * direct calls. The first test goes the admin's whole way from the title taps through the password
 * to the opened menu. The second opens the settings with a helper and measures whether the model
 * list's buttons and captions stand out. Objects are looked up by name, so renaming one in the
 * scene breaks these tests.
 */
using Guide.App;
using Guide.Ar;
using Guide.Models;
using Guide.Tests.Ar;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;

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
        // The tap gives the field the focus, without which the typed characters would have no
        // target.
        s.Finger.Tap(WorldMapAdmin.Find("PasswordInputField"));
        Assert.True(settings.passwordInputField!.IsFocused);
        s.Input.Type("pelvaron");
        s.Frames(1);
        var field = settings.passwordInputField!;
        Assert.Equal("pelvaron", field.Text);
        // The label shows one asterisk for each of the eight characters, while Text keeps what was
        // typed.
        Assert.Equal("********", field.TextComponent!.Text);
        s.Finger.Tap(WorldMapAdmin.Find("ConfirmButton"));

        Assert.True(WorldMapAdmin.Find("SettingsMenu").ActiveInHierarchy);
        Assert.False(MenuController.instance!.closed);
        Assert.Equal("", field.Text);
        // ActiveInHierarchy also requires every parent to be shown, so a control inside a closed
        // panel would fail, and the message names it.
        foreach (var name in new[] { "ScanRoomButton", "SaveWorldMapButton", "UploadWorldMapButton", "DeleteWorldMapButton",
                     "ShowPlanesToggle", "UseMultiplePlanesToggle", "TrackingPointsButton", "ModelList",
                     "InfoCanvasHeightSlider", "InfoCanvasHeightLabel", "SaveModelInformationButton",
                     "UploadModelInformationButton", "UpdateContentButton", "CloseSettingsButton" })
            Assert.True(WorldMapAdmin.Find(name).ActiveInHierarchy, name);
        // The toggle on screen must be the one the AR controller reads, or switching it would
        // change nothing.
        Assert.Same(ARKitController.instance!.showPlanesToggle, WorldMapAdmin.Find("ShowPlanesToggle").GetComponent<Toggle>());
    }

    [Fact]
    public void Every_button_of_the_model_list_stands_out_from_its_row_and_its_caption_reads_on_it()
    {
        using var s = new ArStage();
        s.OpenSettings();

        // Includes entries below a hidden parent but drops those that are switched off themselves.
        var entries = EngineObject.FindObjectsOfType<ModelButton>(includeInactive: true).Where(b => b.GameObject.ActiveSelf).ToList();
        // Without this check an empty list would pass, since the loop would have nothing to test.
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
                // The search starts at the button itself and goes down, so the last image is the
                // innermost one, on which the caption is taken to lie.
                var behind = button.GetComponentsInChildren<Image>(includeInactive: true).Last().Color;
                Assert.True(Contrast(caption.Color, behind) >= 4.5f, $"the caption of {entry.GameObject.Name}/{button.Name} on {behind}: contrast {Contrast(caption.Color, behind):F2}");
            }
        }
    }

    // The contrast ratio of two opaque colours, from their relative luminance (sRGB).
    private static float Contrast(Platform.Rendering.Color a, Platform.Rendering.Color b)
    {
        static float Channel(float c) => c <= 0.03928f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
        // The three weights add up to 1, so white has luminance 1 and black 0.
        static float Luminance(Platform.Rendering.Color c) => 0.2126f * Channel(c.R) + 0.7152f * Channel(c.G) + 0.0722f * Channel(c.B);
        float la = Luminance(a), lb = Luminance(b);
        // The lighter colour always goes on top, so the order of the arguments does not matter.
        // White and black give 1.05 / 0.05 = 21, equal colours give 1, and the 0.05 keeps black
        // from causing a division by zero.
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
