using System.Numerics;
using Guide.Content;
using Guide.Models;

namespace Guide.Tests.Ar;

/// <summary>
/// What the world-map scene shows when tracking comes back: a visitor gets the stored placement,
/// an administrator who has opened the settings in this scene keeps the placement made since.
/// </summary>
public class TrackingReturnTests
{
    private const string Amphora = "Amphora";

    /// <summary>
    /// Tracking drops (the camera leaves the room's volume until the drift watch resets tracking,
    /// which hides the models) and comes back with a new floor scan; then the model stands at
    /// expected, placed and shown by distance.
    /// </summary>
    private static void AssertAtAfterTrackingReturns(ArStage s, Model model, Vector3 expected)
    {
        s.Seconds(3.1f, ArStage.Sway);
        s.Overlay("scanSuccessInfo").SetActive(false);
        s.Device.Place(0, 4.8f, -3.8f, 0, 30);
        s.Until(() => !s.Ar.trackingIsActive, 8);
        Assert.All(s.Models, m => Assert.False(m.GameObject.ActiveSelf));

        s.ScanFloor();
        s.Frames(1);
        AssertNear(expected, model.Transform.Position);
        Assert.True(model.isPlaced);
        Assert.True(s.Objects.useDistanceVisibility);
        Assert.True(model.GameObject.ActiveSelf); // within four metres of the camera
    }

    private static Vector2 ScreenOf(ArStage s, Vector3 world)
    {
        var p = s.Objects.myCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    [Fact]
    public void For_a_visitor_tracking_coming_back_places_the_models_of_the_stored_document_again()
    {
        using var s = new ArStage();
        s.ScanFloor();
        var position = PlacementText.Vector(s.Camera.Position + new Vector3(0.4f, -1.5f, 1.2f));
        var stored = SaveLoadController.StringToVector3(position);
        File.WriteAllText(s.Save.GetModelJsonSavePath(), $$"""
            {"worldMap": "ZAV-Worldmap.worldmap", "models": [{"id": "{{Amphora}}", "infoButtonsPosition": "1",
             "position": "{{position}}", "rotation": "(0.0, 0.0, 0.0)", "scale": "(1.0, 1.0, 1.0)"}]}
            """);
        var amphora = s.Models[0];
        amphora.Transform.Position = stored + new Vector3(1, 0, 1);

        AssertAtAfterTrackingReturns(s, amphora, stored);
    }

    [Fact]
    public void After_the_settings_were_open_tracking_coming_back_keeps_the_administrators_unsaved_placement()
    {
        using var s = new ArStage();
        var input = s.Input;
        s.ScanFloor();
        var amphora = s.Models[0];

        // The administrator opens the settings, adds the Amphora from the list and saves the placement.
        s.OpenSettings();
        Assert.True(s.Settings.settingsMenu!.ActiveInHierarchy);
        s.TapInSideMenu("ModelList/" + Amphora + "/Buttons/AddButton");
        Assert.True(amphora.isPlaced);
        s.Seconds(0.4f); // the side menu slides away
        s.Save.SaveModelInformation();
        var saved = amphora.Transform.Position;

        // Then drags it half a metre to the side and closes the settings without saving.
        input.Press(ScreenOf(s, saved + new Vector3(0, 0.25f, 0)));
        s.Frames(1);
        Assert.True(s.Objects.allowMove);
        var grip = s.Objects.hitOffsetVector with { Y = 0 };
        var moved = saved + new Vector3(0.5f, 0, 0);
        input.MoveTo(ScreenOf(s, moved + grip));
        s.Frames(1);
        input.Release();
        s.Frames(1);
        AssertNear(moved, amphora.Transform.Position);
        s.TapInSideMenu("CloseSettingsButton");
        Assert.False(s.Settings.settingsMenu.ActiveInHierarchy);

        AssertAtAfterTrackingReturns(s, amphora, moved);
    }

    [Fact]
    public void On_the_frame_tracking_comes_back_a_model_beyond_the_visibility_distance_is_not_shown()
    {
        using var s = new ArStage();
        s.ScanFloor();
        string near = PlacementText.Vector(s.Camera.Position + new Vector3(0.4f, -1.5f, 1.2f));
        string far = PlacementText.Vector(s.Camera.Position + new Vector3(0, -1.5f, 7f));
        var (nearModel, farModel) = (s.Models[0], s.Models[1]);
        File.WriteAllText(s.Save.GetModelJsonSavePath(), $$"""
            {"worldMap": "ZAV-Worldmap.worldmap", "models": [
             {"id": "{{nearModel.id}}", "infoButtonsPosition": "1", "position": "{{near}}", "rotation": "(0.0, 0.0, 0.0)", "scale": "(1.0, 1.0, 1.0)"},
             {"id": "{{farModel.id}}", "infoButtonsPosition": "1", "position": "{{far}}", "rotation": "(0.0, 0.0, 0.0)", "scale": "(1.0, 1.0, 1.0)"}]}
            """);
        s.Seconds(3.1f, ArStage.Sway);
        s.Overlay("scanSuccessInfo").SetActive(false);
        s.Device.Place(0, 4.8f, -3.8f, 0, 30);
        s.Until(() => !s.Ar.trackingIsActive, 8);

        // Every frame drawn while tracking comes back: the far model is never among them, not even for one.
        s.Ar.useWorldMap = false;
        s.AimAtFloorNearDoor();
        s.Ar.Scan();
        s.Until(() =>
        {
            Assert.False(farModel.GameObject.ActiveSelf, "the model seven metres away was shown");
            return s.Ar.trackingIsActive;
        }, 12, ArStage.Sway);
        Assert.True(farModel.isPlaced);
        Assert.True(nearModel.GameObject.ActiveSelf);
    }
}
