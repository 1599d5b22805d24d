/*
 * Drives the side menu with simulated taps on an ArStage and checks the stored map file, the
 * message line and the mapping status pill. The deletion test starts from a stored map and goes
 * through cancel, confirm and a further try with no file left. The scan test follows the pill from
 * before a session runs until the room is mapped, then checks its place on screen, a view of an
 * unseen part and the closing of the settings. Both open the settings before tapping in the side
 * menu.
 */
using System.Numerics;
using Guide.Ar;
using Guide.Scenes;
using Guide.Ui;
using Platform.Ar;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Ar;

/// <summary>The administrator's room controls as a finger works them: deleting the stored room, and how far the scan has mapped it.</summary>
public class RoomAdminTests
{
    private static byte[] PackagedMap() => WorldMapFactory.ForRoom(ArStage.DemoRoom, SessionFrame.Room).Serialize();

    [Fact]
    public void Deleting_the_room_asks_first_does_nothing_when_cancelled_and_says_when_it_is_done_or_there_is_nothing_to_delete()
    {
        using var s = new ArStage();
        s.StoreMap(PackagedMap());
        s.OpenSettings();
        var prompt = WorldMapAdmin.Find("DeleteWorldMapPrompt");

        // The button only opens the prompt; the file stays until the confirm button is tapped.
        s.TapInSideMenu("DeleteWorldMapButton");
        Assert.True(prompt.ActiveInHierarchy);
        Assert.Equal(WorldMapRoomPrompts.DeleteQuestion, prompt.GetComponentInChildren<Label>()!.Text);
        s.Finger.Tap(WorldMapAdmin.Find("CancelDeleteWorldMapButton"));
        Assert.False(prompt.ActiveSelf);
        Assert.True(File.Exists(s.WorldMapPath));
        Assert.Equal("", s.InfoLabel.Text);

        s.TapInSideMenu("DeleteWorldMapButton");
        s.Finger.Tap(WorldMapAdmin.Find("ConfirmDeleteWorldMapButton"));
        Assert.False(prompt.ActiveSelf);
        Assert.False(File.Exists(s.WorldMapPath));
        Assert.True(s.World.LogSink.Contains("Worldmap exists"));
        Assert.Equal(ARKitController.RoomDeleted, s.InfoLabel.Text);
        s.Frames(1);
        Finger.PointOn(WorldMapAdmin.Find("InfoLine/Pill")); // in view, over the side menu's edge

        // Waits until the first message has cleared, so the next one can only come from the new
        // tap.
        s.Seconds(4.1f);
        Assert.Equal("", s.InfoLabel.Text);
        // With no file left there is nothing to confirm: the message comes at once and the prompt
        // stays closed.
        s.TapInSideMenu("DeleteWorldMapButton");
        Assert.False(prompt.ActiveSelf);
        Assert.Equal(ARKitController.NoRoomToDelete, s.InfoLabel.Text);
    }

    [Fact]
    public void The_room_scan_shows_the_services_mapping_status_as_it_grows_and_nothing_when_the_settings_close()
    {
        using var s = new ArStage();
        s.OpenSettings();
        var line = WorldMapAdmin.Find("MappingStatus").GetComponent<TextPill>()!;
        s.Frames(1);
        Assert.False(line.pill!.ActiveSelf); // no session runs yet

        s.AimAtFloorNearDoor();
        s.TapInSideMenu("ScanRoomButton");
        var seen = new List<string>();
        // Checks the label against the service whenever the pill is visible, and adds a text only
        // when it differs from the last one. Many frames of the same status therefore leave one
        // entry, and the list shows the order of changes.
        void Record()
        {
            if (!line.pill.ActiveInHierarchy) return;
            Assert.Equal(MappingStatusDisplay.TextOf(s.Service.WorldMappingStatus), line.label!.Text);
            if (seen.Count == 0 || seen[^1] != line.label.Text) seen.Add(line.label.Text);
        }
        // Record runs before the condition is tested, so the frame that reaches Mapped is captured
        // too.
        s.Until(() => { Record(); return s.Service.WorldMappingStatus == ARWorldMappingStatus.Mapped; }, 3);
        s.Frames(1);
        Record();
        Assert.Equal([MappingStatusDisplay.NotAvailable, MappingStatusDisplay.Limited, MappingStatusDisplay.Mapped], seen);
        // On screen, above the side menu and the message line, so neither covers it.
        var pill = Corners(line.pill);
        Assert.True(pill.Min.X >= 0 && pill.Max.X <= Screen.Width && pill.Max.Y <= Screen.Height, $"{pill} is off the screen");
        // Y grows upwards here, so the pill's lowest edge must lie above the highest edge of both
        // the side menu and the message line.
        Assert.True(pill.Min.Y > Corners(WorldMapAdmin.Find("SideMenu")).Max.Y && pill.Min.Y > Corners(WorldMapAdmin.Find("InfoLine")).Max.Y);

        // A part of the room never seen: the map is being extended there.
        s.Aim(new Vector3(-3f, 1.5f, 2f), new Vector3(-5f, 1.8f, 2f));
        s.Frames(2);
        Assert.Equal(MappingStatusDisplay.Extending, line.label!.Text);

        s.TapInSideMenu("CloseSettingsButton");
        // ActiveInHierarchy is false whether the pill itself or a parent was switched off, so
        // either way of hiding passes.
        Assert.False(line.pill.ActiveInHierarchy);
    }

    /// <summary>
    /// Takes corners 0 and 2 as the opposite lower and upper ends of the rectangle and drops their
    /// depth, for comparison with the screen size. The cast requires an object with a
    /// RectTransform.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(GameObject go)
    {
        var c = ((RectTransform)go.Transform).GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }
}
