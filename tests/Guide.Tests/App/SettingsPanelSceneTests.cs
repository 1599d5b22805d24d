using Guide.Tests.Ar;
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
        s.Finger.Tap(WorldMapAdmin.Find("PasswordInputField"));
        Assert.True(settings.passwordInputField!.IsFocused);
        s.Input.Type("pelvaron");
        s.Frames(1);
        var field = settings.passwordInputField!;
        Assert.Equal("pelvaron", field.Text);
        Assert.Equal("********", field.TextComponent!.Text);
        s.Finger.Tap(WorldMapAdmin.Find("ConfirmButton"));

        Assert.True(WorldMapAdmin.Find("SettingsMenu").ActiveInHierarchy);
        Assert.False(MenuController.instance!.closed);
        Assert.Equal("", field.Text);
        foreach (var name in new[] { "ScanRoomButton", "SaveWorldMapButton", "UploadWorldMapButton", "DeleteWorldMapButton",
                     "ShowPlanesToggle", "UseMultiplePlanesToggle", "TrackingPointsButton", "ModelList",
                     "InfoCanvasHeightSlider", "InfoCanvasHeightLabel", "SaveModelInformationButton",
                     "UploadModelInformationButton", "UpdateContentButton", "CloseSettingsButton" })
            Assert.True(WorldMapAdmin.Find(name).ActiveInHierarchy, name);
        Assert.Same(ARKitController.instance!.showPlanesToggle, WorldMapAdmin.Find("ShowPlanesToggle").GetComponent<Toggle>());
    }
}
