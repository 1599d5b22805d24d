/*
 * Checks how the controller saves the current world map to disk and what it tells the
 * administrator meanwhile. SaveWorldMap refuses without a found plane; otherwise it raises
 * worldMapIsSaving, and the answer arrives in a later frame, so tests wait for the flag to drop
 * before reading the file or the label. Success, refusal and failure share one info label, whose
 * text is replaced by a newer message and cleared when its time is up.
 */
using Platform.Ar;

namespace Guide.Tests.Ar;

public class SaveWorldMapTests
{
    [Fact]
    public void Saving_before_any_plane_asks_for_a_scan_for_four_seconds_and_requests_nothing()
    {
        using var s = new ArStage();
        s.Ar.SaveWorldMap();
        Assert.Equal("Scannen Sie zuerst den Raum", s.InfoLabel.Text);
        Assert.False(s.Ar.worldMapIsSaving);

        // A scan under way that has not found a plane yet is no better.
        s.Ar.useWorldMap = false;
        s.AimAtFloorNearDoor();
        s.Ar.Scan();
        s.Seconds(0.5f);
        s.Ar.SaveWorldMap();
        Assert.Equal(0, s.Ar.arAnchorManager!.Count);
        Assert.False(s.Ar.worldMapIsSaving);
        // The refusal is shown again half a second into the scan. At 3.9 s after that, the first
        // message's four seconds have already passed, so the text still being there shows that the
        // time began anew.
        s.Seconds(3.9f);
        Assert.Equal("Scannen Sie zuerst den Raum", s.InfoLabel.Text);
        s.Seconds(0.2f);
        Assert.Equal("", s.InfoLabel.Text);
        Assert.False(File.Exists(s.WorldMapPath));
    }

    [Fact]
    public void A_saved_map_replaces_the_file_and_a_second_request_meanwhile_is_ignored()
    {
        using var s = new ArStage();
        s.StoreMap("an older map"u8.ToArray());
        s.ScanFloor();
        s.Ar.SaveWorldMap();
        Assert.True(s.Ar.worldMapIsSaving);
        Assert.Equal("Raum wird gespeichert...", s.InfoLabel.Text);
        // A marker text: if the second request were not ignored, it would write its own message
        // over it.
        s.InfoLabel.Text = "untouched";
        s.Ar.SaveWorldMap();
        Assert.Equal("untouched", s.InfoLabel.Text);

        s.Until(() => !s.Ar.worldMapIsSaving, 1, ArStage.Sway);
        Assert.Equal("Raum erfolgreich gespeichert!", s.InfoLabel.Text);
        var saved = ARWorldMap.Load(s.WorldMapPath);
        Assert.NotNull(saved);
        Assert.Equal(ArStage.DemoRoom.Id, saved.RoomId);
        Assert.Equal(s.Service.SessionFrame, saved.Frame);
        // Compares the identifiers as sequences, so the saved planes must match the service's
        // anchors in order as well as in content.
        Assert.Equal(s.Service.PlaneAnchors.Select(p => p.Identifier), saved.Planes.Select(p => p.Identifier));
        s.Frames(3);
        Assert.Equal("Raum erfolgreich gespeichert!", s.InfoLabel.Text); // only one answer came
        s.Seconds(4);
        Assert.Equal("", s.InfoLabel.Text);
    }

    [Theory]
    [InlineData("no map from the service")]
    [InlineData("file cannot be written")]
    public void When_no_map_is_written_the_failure_shows_for_six_seconds(string what)
    {
        using var s = new ArStage();
        s.ScanFloor();
        // A directory standing at the map's path makes writing a file there fail. The other case
        // stores a file instead, to show below that a failed save leaves its bytes alone.
        if (what == "file cannot be written") Directory.CreateDirectory(s.WorldMapPath);
        else s.StoreMap("kept"u8.ToArray());
        if (what == "no map from the service") s.Device.Place(0, 1.5f, 0, 0, -90); // nothing to track
        s.Ar.SaveWorldMap();
        s.Until(() => !s.Ar.worldMapIsSaving, 1);
        const string failure = "Raum konnte nicht gespeichert werden. Scannen Sie den Raum und versuchen Sie es erneut.";
        Assert.Equal(failure, s.InfoLabel.Text);
        if (what == "no map from the service") Assert.Equal("kept"u8.ToArray(), File.ReadAllBytes(s.WorldMapPath));
        s.Seconds(5.9f);
        Assert.Equal(failure, s.InfoLabel.Text);
        s.Seconds(0.2f);
        Assert.Equal("", s.InfoLabel.Text);

        // The guard is clear again: the next request is made.
        if (what == "file cannot be written") Directory.Delete(s.WorldMapPath);
        s.AimAtFloorNearDoor();
        s.Seconds(1);
        s.Ar.SaveWorldMap();
        s.Until(() => !s.Ar.worldMapIsSaving, 1);
        Assert.Equal("Raum erfolgreich gespeichert!", s.InfoLabel.Text);
    }

    [Fact]
    public void A_newer_message_replaces_an_older_one_at_once_and_keeps_its_full_time()
    {
        using var s = new ArStage();
        s.Ar.ShowInfo("Erste Nachricht", 4);
        Assert.Equal("Erste Nachricht", s.InfoLabel.Text);
        s.Seconds(2);
        s.Ar.ShowInfo("Zweite Nachricht", 3);
        Assert.Equal("Zweite Nachricht", s.InfoLabel.Text);
        Assert.Equal(("Zweite Nachricht", 3f), (s.Ar.currentInfoText, s.Ar.currentInfoTime));
        // The first message would end at 4 s. The second, shown at 2 s for 3 s, ends at 5 s, so it
        // is checked at 4.9 s and again at 5.1 s.
        s.Seconds(2.9f); // past the first message's end
        Assert.Equal("Zweite Nachricht", s.InfoLabel.Text);
        s.Seconds(0.2f);
        Assert.Equal("", s.InfoLabel.Text);
    }
}
