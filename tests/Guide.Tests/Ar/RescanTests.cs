using System.Numerics;
using Guide.Ar;
using Guide.Scenes;
using Platform.Ar;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Ar;

/// <summary>
/// The administrator's room scan on a device with a stored world map and placement, as a finger
/// works the side menu: in the coordinates the exhibits were placed in, or in new ones.
/// </summary>
public class RescanTests
{
    private static readonly SessionFrame MapFrame = new(new Vector3(1, 0, 2), 40);

    private const string Placement = """
        {"worldMap": "ZAV-Worldmap.worldmap", "models": [
          {"id": "Amphora", "infoButtonsPosition": "1.2", "position": "(-0.5, 0.0, -3.5)", "rotation": "(0.0, 30.0, 0.0)", "scale": "(1.0, 1.0, 1.0)"},
          {"id": "Globus", "infoButtonsPosition": "1.5", "position": "(0.5, 0.0, -3.0)", "rotation": "(0.0, 0.0, 0.0)", "scale": "(1.0, 1.0, 1.0)"}]}
        """;

    /// <summary>A device holding a world map of the room in <see cref="MapFrame"/> and a placement in it, relocalised by the visitor's button.</summary>
    private static ArStage Relocalised()
    {
        var s = new ArStage();
        s.StoreMap(WorldMapFactory.ForRoom(ArStage.DemoRoom, MapFrame).Serialize());
        File.WriteAllText(s.Save.GetModelJsonSavePath(), Placement);
        s.AimAtFloorNearDoor();
        s.Finger.Tap(WorldMapAdmin.Find("ContentScanButton"));
        s.Until(() => s.Ar.trackingIsActive && Model(s, "Globus").isPlaced, 6);
        Assert.Equal(MapFrame, s.Service.SessionFrame);
        return s;
    }

    private static Guide.Models.Model Model(ArStage s, string id) => s.Models.Single(m => m.id == id);

    private static string PromptText(string name) => WorldMapAdmin.Find(name).GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void Relocalised_the_room_scan_goes_on_in_the_maps_coordinates_and_every_exhibit_keeps_its_place()
    {
        using var s = Relocalised();
        var globus = Model(s, "Globus").Transform.Position;

        s.OpenSettings();
        s.TapInSideMenu("ScanRoomButton");
        Assert.False(WorldMapAdmin.Find("RescanPrompt").ActiveSelf);
        Assert.Equal(ARKitController.KeepsPlaces, s.InfoLabel.Text);
        Assert.Equal(MapFrame, s.Service.SessionFrame);
        Assert.Equal(ARPlaneDetection.Horizontal, s.Service.Configuration!.PlaneDetection);
        Assert.Equal(0, s.Ar.arAnchorManager!.Count);
        Assert.All(s.Models.Where(m => m.id is "Amphora" or "Globus"), m => Assert.True(m.isPlaced));
        Assert.Equal(globus, Model(s, "Globus").Transform.Position);

        // The floor is found again, and the room saved from this scan is in the placement's coordinates.
        s.Until(() => s.Ar.arAnchorManager!.Count > 0, 12, ArStage.Sway);
        s.TapInSideMenu("SaveWorldMapButton");
        s.Until(() => !s.Ar.worldMapIsSaving, 1);
        Assert.Equal("Raum erfolgreich gespeichert!", s.InfoLabel.Text);
        Assert.Equal(MapFrame, ARWorldMap.Load(s.WorldMapPath)!.Frame);
        Assert.Null(s.Ar.RoomUploadRefusal());
        Assert.Null(s.Ar.PlacementUploadRefusal());
    }

    [Fact]
    public void In_new_coordinates_the_room_scan_asks_first_takes_every_exhibit_out_and_no_upload_pairs_a_room_with_a_placement_of_other_coordinates()
    {
        using var s = Relocalised();
        // Tracking lost: out of the room's volume until the session is reset into coordinates of its own.
        s.Until(() => s.Shown("scanSuccessInfo"), 4);
        s.Until(() => !s.Shown("scanSuccessInfo"), 4);
        s.Device.Place(0, 5.5f, -3.6f, 0, 30);
        s.Until(() => s.Shown("unstableTrackingInfo"), 10);
        s.AimAtFloorNearDoor();
        var lostFrame = s.Service.SessionFrame;
        Assert.NotEqual(MapFrame, lostFrame);

        s.OpenSettings();
        var prompt = WorldMapAdmin.Find("RescanPrompt");
        s.TapInSideMenu("ScanRoomButton");
        Assert.True(prompt.ActiveInHierarchy);
        Assert.Equal(WorldMapRoomPrompts.RescanWarning, PromptText("RescanPrompt"));
        s.Finger.Tap(WorldMapAdmin.Find("CancelRescanButton"));
        Assert.False(prompt.ActiveSelf);
        Assert.True(Model(s, "Amphora").isPlaced && Model(s, "Globus").isPlaced);
        Assert.Equal(lostFrame, s.Service.SessionFrame);

        s.TapInSideMenu("ScanRoomButton");
        s.Finger.Tap(WorldMapAdmin.Find("ConfirmRescanButton"));
        Assert.False(prompt.ActiveSelf);
        Assert.NotEqual(lostFrame, s.Service.SessionFrame);
        Assert.All(s.Models, m =>
        {
            Assert.False(m.isPlaced);
            Assert.False(m.GameObject.ActiveSelf);
            Assert.True(m.modelButton!.addButton!.ActiveSelf);
        });

        s.Until(() => s.Ar.arAnchorManager!.Count > 0, 12, ArStage.Sway);
        s.TapInSideMenu("SaveWorldMapButton");
        s.Until(() => !s.Ar.worldMapIsSaving, 1);

        // The stored placement is of the old coordinates: the new room does not go up with it.
        var refused = WorldMapAdmin.Find("UploadRefusedPrompt");
        s.TapInSideMenu("UploadWorldMapButton");
        Assert.True(refused.ActiveInHierarchy);
        Assert.Equal(ARKitController.RoomNotUploaded + "\n" + ARKitController.FromOldScan + "Amphora, Globus\n" + ARKitController.PlaceAnew,
            PromptText("UploadRefusedPrompt"));
        Assert.False(s.Ar.worldMapIsUploading);
        s.Finger.Tap(WorldMapAdmin.Find("UploadRefusedOkButton"));
        Assert.False(refused.ActiveSelf);

        // Placed anew and saved: the placement waits for the new room on the host.
        s.TapInSideMenu("ModelList/Amphora/Buttons/AddButton");
        s.Seconds(0.5f); // adding closes the side menu; it slides out
        s.TapInSideMenu("SaveModelInformationButton");
        Assert.Equal(["Amphora"], s.Save.StoredPlacementIds());
        s.TapInSideMenu("UploadModelInformationButton");
        Assert.True(refused.ActiveInHierarchy);
        Assert.Equal(ARKitController.PlacementNotUploaded + "\n" + ARKitController.UploadRoomFirst, PromptText("UploadRefusedPrompt"));
        Assert.False(s.Parts.Controllers.Upload.isUploading);
        s.Finger.Tap(WorldMapAdmin.Find("UploadRefusedOkButton"));
        Assert.Null(s.Ar.RoomUploadRefusal());
    }
}
