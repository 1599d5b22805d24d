using System.Numerics;
using Guide.Content;
using Guide.Tests.Content;
using Guide.Ui;
using Platform.Scenes;
using Platform.Ui.EventSystems;

namespace Guide.Tests.Ui;

/// <summary>The exhibit viewer opened from an exhibit's info box in the world-map scene: while it is open, only the viewer takes touches.</summary>
public class ObjectViewerTests
{
    private const string Catalogue = """
        {"objects": [{"id": "Globus", "title": "Globus", "infoPoints": [
          {"type": "infoBox", "elements": [{"text": "Ein Globus"}]},
          {"type": "audio", "url": "http://127.0.0.1:9/media/globus.mp3"}]}]}
        """;

    private static float DegreesBetween(Quaternion a, Quaternion b)
        => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0, 1)) * 180 / MathF.PI;

    [Fact]
    public void Taps_and_drags_where_the_hidden_world_buttons_lie_reach_only_the_viewer_and_after_closing_the_buttons_work_again()
    {
        using var stage = new InfoStage(Catalogue, ids: ["Globus"]);
        stage.PlaceAll();
        var model = stage.Model(0);
        var box = model.infoButton!.GetComponent<InfoPoint>()!.infoPanel!;
        // Where a finger works the globe's audio button in the room, in the band of its three buttons.
        var onAudio = Finger.PointOn(model.audioButton!);

        stage.Finger.Tap(model.infoButton);
        stage.Seconds(0.3f);
        Assert.True(box.ActiveInHierarchy);
        stage.Finger.Tap(box.Transform.Find("ViewerArea/ViewerButton")!.GameObject);
        var viewer = EngineObject.FindObjectOfType<ObjectViewer>()!;
        Assert.NotNull(viewer);
        var spin = viewer.rotateHandler!;
        Assert.True(spin.automaticRotationEnabled);
        //Assert.DoesNotContain(EventSystem.Current!.RaycastAll(onAudio), hit => hit.GameObject.Transform.IsChildOf(model.informationCanvas!.Transform));

        // A tap on the backdrop there: the viewer takes it (the spin stops), the hidden audio panel stays shut.
        stage.Finger.Drag(onAudio, onAudio, 0.05f);
        Assert.False(model.audioTarget!.GameObject.ActiveSelf, "the tap opened the audio panel behind the viewer");
        Assert.NotSame(model.audioButton!.GetComponent<InfoPoint>(), stage.Info.currentActiveInfoPoint);
        Assert.False(spin.automaticRotationEnabled);

        // Once spinning again, a drag across the buttons' band turns the exhibit by the drag alone.
        stage.Finger.Wait(spin.continueAutomaticRotationTime + 0.5f);
        Assert.True(spin.automaticRotationEnabled);
        var before = viewer.Pivot!.Rotation;
        stage.Finger.Drag(onAudio, onAudio + new Vector2(0.25f * Platform.Input.Screen.Width, 0));
        Assert.False(spin.automaticRotationEnabled);
        float turned = DegreesBetween(before, viewer.Pivot.Rotation);
        Assert.True(MathF.Abs(turned - 0.25f * spin.rotateSpeed) < 1, $"the drag across the buttons' band turned the exhibit by {turned}°");
        Assert.False(model.audioTarget.GameObject.ActiveSelf);

        stage.Finger.Tap(viewer.canvas!.Transform.Find("CloseArea/CloseButton")!.GameObject);
        stage.Seconds(0.2f);
        Assert.Null(EngineObject.FindObjectOfType<ObjectViewer>());
        Assert.True(box.ActiveInHierarchy);
        // The room's buttons take touches again: with the box closed, the info button opens it.
        stage.Finger.Tap(box.Transform.Find("CloseButton")!.GameObject);
        stage.Seconds(0.2f);
        Assert.False(box.ActiveInHierarchy);
        stage.Finger.Tap(model.infoButton);
        stage.Seconds(0.3f);
        Assert.True(box.ActiveInHierarchy);
    }
}
