/*
 * Follows a world-map load from the file on disk to tracking, failure or time-out. The usual path
 * goes from "Idle" through "Reading world map", "Awaiting relocalisation" and "Relocalising" to
 * "Tracking", and the tests step simulated time to check where each state ends. ArStage supplies
 * the device, files and overlays. Tests about real rooms let the simulated service relocalise,
 * while those built on Scripted feed tracking reasons frame by frame, so a map must be stored and
 * the state reached before the reasons matter.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform.Ar.Room;
using Guide.Scenes;
using Platform.Ar;

namespace Guide.Tests.Ar;

/// <summary>Loading the stored (or packaged) world map and waiting for the service to relocalise.</summary>
public class WorldMapLoadTests
{
    /// <summary>
    /// A room with other measures, pictures and furniture than the demo room, so a map of it is
    /// valid to read but cannot be matched there. It is built on first use and then kept.
    /// </summary>
    private static readonly Lazy<ExhibitionRoom> otherRoom = new(() => new RoomBuilder("Another room", 6f, 5f, 3f)
        .Picture(WallSide.North, 0f, 1.6f, 1.0f, 0.8f)
        .Picture(WallSide.South, 1.0f, 1.6f, 1.0f, 0.8f)
        .Box("Table", FurnitureKind.Bench, 0f, 1f, new Vector3(1.2f, 0.75f, 0.8f), TextureKind.Wood)
        .Build());

    private static byte[] PackagedMap() => WorldMapFactory.ForRoom(ArStage.DemoRoom, SessionFrame.Room).Serialize();

    [Fact]
    public void The_packaged_map_is_copied_byte_for_byte_on_first_load_later_loads_use_the_stored_file_and_delete_brings_it_back()
    {
        using var s = new ArStage();
        var packaged = s.ShipPackagedMap();
        s.AimAtFloorNearDoor();
        // Shipping the packaged map alone writes no stored file; the copy is made by the first
        // Scan.
        Assert.False(File.Exists(s.WorldMapPath));

        s.Ar.Scan();
        Assert.Equal(packaged, File.ReadAllBytes(s.WorldMapPath));
        Assert.Equal(1, s.World.LogSink.Count("Saving worldmap from resources to persitdatapath"));
        Assert.Equal("Reading world map", s.State);
        s.Until(() => s.Ar.trackingIsActive, 6);

        // A stored map of the room in another frame is used as it is, not replaced.
        var stored = WorldMapFactory.ForRoom(ArStage.DemoRoom, new SessionFrame(new Vector3(1, 0, 2), 40)).Serialize();
        // The offset (1, 0, 2) and the turn of 40 set this map apart from the packaged one, so
        // RelocalizedFrame below tells which of the two was loaded.
        s.StoreMap(stored);
        s.Ar.Scan();
        s.Until(() => s.Ar.trackingIsActive, 6);
        Assert.Equal(stored, File.ReadAllBytes(s.WorldMapPath));
        Assert.Equal(new SessionFrame(new Vector3(1, 0, 2), 40), s.Service.RelocalizedFrame);
        // The count is still 1 from the first load, so this load copied nothing.
        Assert.Equal(1, s.World.LogSink.Count("Saving worldmap from resources to persitdatapath"));

        s.Ar.DeleteWorldmap();
        Assert.False(File.Exists(s.WorldMapPath));
        Assert.True(s.World.LogSink.Contains("Worldmap exists"));
        s.Ar.DeleteWorldmap(); // nothing left to delete: nothing happens
        Assert.Equal(1, s.World.LogSink.Count("Worldmap exists"));

        s.Ar.Scan();
        Assert.Equal(packaged, File.ReadAllBytes(s.WorldMapPath));
        // One copy before the delete and one after it: with the stored file gone, Scan takes the
        // packaged map again.
        Assert.Equal(2, s.World.LogSink.Count("Saving worldmap from resources to persitdatapath"));
        s.Until(() => s.Ar.trackingIsActive, 6);
        Assert.Equal(SessionFrame.Room, s.Service.RelocalizedFrame);
    }

    [Fact]
    public void Without_a_stored_or_packaged_map_the_load_does_not_start()
    {
        using var s = new ArStage();
        s.Ar.LoadStoredWorldMap();
        Assert.True(s.World.LogSink.Contains("Could not load worldmap from path: WorldMap/ZAV-Worldmap"));
        Assert.False(File.Exists(s.WorldMapPath));
        Assert.Equal("Idle", s.State);
        Assert.True(s.Shown("contentScan"));
        // Time passes to show that no delayed step raises an overlay or starts the session after
        // the refusal.
        s.Seconds(2);
        Assert.False(s.Shown("canvasFailed"));
        Assert.False(s.Shown("scanFrame"));
        Assert.False(s.Service.IsRunning);
    }

    [Fact]
    public void A_second_load_while_one_runs_does_nothing()
    {
        using var s = new ArStage();
        s.ShipPackagedMap();
        s.AimAtFloorNearDoor();
        s.Ar.LoadStoredWorldMap();
        Assert.True(s.Ar.worldMapIsLoading);
        // Were a second load to start, it would read this file at once and fail.
        File.WriteAllBytes(s.WorldMapPath, []);
        s.Ar.LoadStoredWorldMap();
        s.Frames(1);
        Assert.False(s.Shown("canvasFailed"));
        Assert.Equal(1, s.World.LogSink.Count("Saving worldmap from resources to persitdatapath"));
        s.Until(() => s.Ar.trackingIsActive, 6);
        // The emptied file is still empty after success, so the running load worked from what it
        // had read before the overwrite and did not write the file again.
        Assert.Empty(File.ReadAllBytes(s.WorldMapPath));
    }

    public static TheoryData<string> UnreadableFiles => new() { "empty", "truncated", "other version", "not a world map" };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void A_stored_file_the_service_cannot_load_shows_canvasFailed_and_runs_no_session(string what)
    {
        var good = PackagedMap();
        // The four cases are no bytes at all, the first half of a good map, a good map with the
        // 16-bit value 2 written at byte offset 8, and text that opens like a zip archive.
        byte[] bytes = what switch
        {
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "other version" => WorldMapFiles.Resealed(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), 2)),
            _ => "PK\u0003\u0004 an archive, not a map"u8.ToArray(),
        };
        using var s = new ArStage();
        // The packaged map is there as a possible fallback, so the last assertion can show that a
        // broken stored file is not swapped for it.
        s.ShipPackagedMap();
        s.StoreMap(bytes);
        s.Ar.Scan();
        Assert.True(s.Shown("canvasFailed"));
        Assert.Equal("Idle", s.State);
        Assert.False(s.Shown("contentScan"));
        // Twelve seconds is longer than the ten-second countdown of a load, so a load left running
        // in the background would show itself.
        s.Seconds(12);
        Assert.False(s.Service.IsRunning);
        Assert.False(s.Shown("scanFrame"));
        Assert.Equal(bytes, File.ReadAllBytes(s.WorldMapPath)); // the stored file is not replaced by the packaged one
    }

    [Fact]
    public void A_map_of_another_room_relocalises_for_ever_and_gives_up_after_the_time_out_with_scanFailedInfo()
    {
        using var s = new ArStage();
        s.StoreMap(WorldMapFactory.ForRoom(otherRoom.Value, SessionFrame.Room).Serialize());
        s.AimAtFloorNearDoor();
        // Shown beforehand so that the check after Scan proves that starting a load hides it.
        s.Overlay("unstableTrackingInfo").SetActive(true);
        s.Ar.Scan();
        Assert.Equal("Reading world map", s.State);
        Assert.False(s.Shown("contentScan"));
        Assert.False(s.Shown("unstableTrackingInfo"));
        // Reading lasts about a second: the state still holds at 0.9 and must change within the
        // next 0.2. The feature points appear only with that change, while the scan frame is
        // already up.
        s.Seconds(0.9f);
        Assert.Equal("Reading world map", s.State);
        Assert.True(s.Shown("scanFrame"));
        Assert.False(s.PointCloud.ShowPoints);
        s.Until(() => s.State == "Awaiting relocalisation", 0.2f);
        Assert.True(s.PointCloud.ShowPoints);
        Assert.True(s.Service.ShouldAttemptRelocalization);
        Assert.NotNull(s.Service.Configuration!.WorldMap);
        s.Until(() => s.State == "Relocalising", 1);

        // The time-out is about 30 seconds, counted from the start of relocalising: 29.5 pass
        // here, and the wait below must end after another 0.4 to 0.6, plus one frame of tolerance.
        s.Seconds(29.5f);
        Assert.Equal("Relocalising", s.State);
        Assert.InRange(s.Ar.currentWorldMapLoadingTime, 29.4f, 29.6f);
        float rest = s.Until(() => s.State == "Idle", 1);
        Assert.InRange(rest, 0.4f, 0.6f + ArStage.Dt);
        Assert.True(s.Shown("scanFailedInfo"));
        Assert.False(s.Shown("scanFrame"));
        Assert.False(s.PointCloud.ShowPoints);
        Assert.False(s.Ar.trackingIsActive);
        Assert.Equal(0f, s.Ar.worldMapRelocalizingTime);
        // Giving up leaves a configuration without plane detection on the service, as the other
        // exits do.
        Assert.Equal(ARPlaneDetection.None, s.Service.Configuration!.PlaneDetection);
        Assert.All(s.Models, m => Assert.False(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void Facing_a_blank_ceiling_the_load_gives_up_after_ten_seconds_says_why_and_a_tap_tries_again_at_the_exhibits()
    {
        using var s = new ArStage();
        s.StoreMap(PackagedMap());
        // A pitch of -90 points the camera straight up, where there is nothing to track, so the
        // service stays at Initializing and never begins to relocalise.
        s.Device.Place(0, 1.5f, 0, 0, -90);
        s.Finger.Tap(WorldMapAdmin.Find("ContentScanButton"));
        s.Until(() => s.State == "Awaiting relocalisation", 1.1f);
        // This countdown runs while the state awaits relocalisation and ends at about ten seconds:
        // 9.9 are not enough, and the rest must lie between 0.05 and 0.1 plus two frames.
        s.Seconds(9.9f);
        Assert.Equal("Awaiting relocalisation", s.State);
        Assert.False(s.Shown("scanNotStartedInfo"));
        Assert.Equal(ARTrackingStateReason.Initializing, s.Service.TrackingReason);
        float rest = s.Until(() => s.State == "Idle", 1);
        Assert.InRange(rest, 0.05f, 0.1f + 2 * ArStage.Dt);
        Assert.False(s.Shown("scanFrame"));
        Assert.False(s.PointCloud.ShowPoints);
        // Only scanNotStartedInfo may appear here; scanFailedInfo belongs to the time-out of a
        // relocalisation that did begin.
        Assert.False(s.Shown("scanFailedInfo"));
        Assert.False(s.Shown("unstableTrackingInfo"));
        Assert.False(s.Shown("canvasFailed"));
        Assert.Equal("", s.InfoLabel.Text);
        Assert.Equal(0f, s.Ar.worldMapRelocalizingTime);
        Assert.Equal(ARPlaneDetection.None, s.Service.Configuration!.PlaneDetection);
        Assert.Null(s.Service.Configuration.WorldMap);

        // The visitor reads why and what to do, and has the button to try again.
        var notice = s.Overlay("scanNotStartedInfo");
        Assert.True(notice.ActiveInHierarchy);
        Assert.Contains(notice.GetComponentsInChildren<Platform.Ui.Label>(), l => l.Text == WorldMapScene.NotStarted);
        s.AimAtFloorNearDoor();
        // The button hides the notice and starts a new load in the same tap, so the state has
        // changed before another frame is asked for.
        s.Finger.Tap(WorldMapAdmin.Find("ScanNotStartedInfoButton"));
        Assert.False(notice.ActiveSelf);
        Assert.Equal("Reading world map", s.State);
        s.Until(() => s.Ar.trackingIsActive, 6);
    }

    /// <summary>Starts a world-map load whose camera frames carry scripted reasons.</summary>
    private static (ArStage, ReasonFeeder) Scripted()
    {
        // The caller owns the returned stage and must dispose it. Scripted stops at "Awaiting
        // relocalisation", before the countdown has used up noticeable time.
        var s = new ArStage();
        s.StoreMap(PackagedMap());
        // Turned off before the feeder is added and the scan starts, which leaves feeder.Reason to
        // decide what the frames report.
        s.Glue.Enabled = false;
        var feeder = s.World.Add<ReasonFeeder>("Feeder");
        s.Ar.Scan();
        s.Until(() => s.State == "Awaiting relocalisation", 1.1f);
        return (s, feeder);
    }

    [Theory]
    [InlineData(ARTrackingStateReason.None)]
    [InlineData(ARTrackingStateReason.Initializing)]
    [InlineData(ARTrackingStateReason.ExcessiveMotion)]
    [InlineData(ARTrackingStateReason.InsufficientFeatures)]
    public void Without_a_frame_reporting_relocalizing_the_countdown_cancels_the_load_even_when_the_reason_is_none(ARTrackingStateReason reason)
    {
        // A tuple cannot be declared with using, so the stage gets a second name that disposes it
        // at the end of the test.
        var (s, feeder) = Scripted();
        using var _ = s;
        feeder.Reason = () => reason;
        s.Seconds(9.9f);
        Assert.Equal("Awaiting relocalisation", s.State);
        s.Until(() => s.State == "Idle", 0.3f);
        Assert.False(s.Ar.trackingIsActive);
        Assert.False(s.Shown("scanFrame"));
        Assert.False(s.Shown("scanFailedInfo"));
        Assert.True(s.Shown("scanNotStartedInfo"));
        // With the reason None the frames look like normal tracking, so a few more seconds check
        // that no success message follows the cancelled load.
        s.Seconds(4);
        Assert.False(s.Shown("scanSuccessInfo"));
    }

    [Fact]
    public void After_relocalizing_another_reason_stops_both_timers_and_only_none_ends_the_load()
    {
        var (s, feeder) = Scripted();
        using var _ = s;
        var reason = ARTrackingStateReason.Initializing;
        feeder.Reason = () => reason;
        // Five seconds stay below the ten-second countdown, so the load is still alive when
        // relocalising starts.
        s.Seconds(5);
        reason = ARTrackingStateReason.Relocalizing;
        s.Frames(1);
        Assert.Equal("Relocalising", s.State);
        s.Seconds(20);
        float spent = s.Ar.currentWorldMapLoadingTime;
        Assert.InRange(spent, 19.9f, 20.1f);

        reason = ARTrackingStateReason.InsufficientFeatures;
        // Sixty seconds exceed both limits, the ten of the countdown and the thirty of the
        // time-out. The state holds and the loading time stays exactly at spent, about 20, so
        // neither timer runs.
        s.Seconds(60);
        Assert.Equal("Relocalising", s.State);
        Assert.Equal(spent, s.Ar.currentWorldMapLoadingTime);

        reason = ARTrackingStateReason.None;
        s.Frames(1);
        Assert.Equal("Tracking", s.State);
        Assert.False(s.Ar.worldMapIsLoading);
        Assert.False(s.PointCloud.ShowPoints);
        // The success message comes with a delay after tracking starts, hence the 3.1 seconds
        // before it is checked.
        s.Seconds(3.1f);
        Assert.True(s.Shown("scanSuccessInfo"));
        Assert.False(s.Shown("scanFrame"));
    }

    [Fact]
    public void One_frame_of_relocalizing_then_none_in_a_later_frame_is_success()
    {
        var (s, feeder) = Scripted();
        using var _ = s;
        int frame = 0;
        // The delegate counts its own calls: call 0 returns Relocalizing and later calls return
        // None. That single earlier frame is what lets None count as success; without it the
        // countdown would cancel the load.
        feeder.Reason = () => frame++ == 0 ? ARTrackingStateReason.Relocalizing : ARTrackingStateReason.None;
        s.Frames(1);
        Assert.Equal("Relocalising", s.State);
        s.Frames(1);
        Assert.Equal("Tracking", s.State);
    }
}
