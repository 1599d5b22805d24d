using System.Numerics;
using Platform.Ar;

namespace Platform.Tests.Ar;

/// <summary>The mapping status follows what the device has seen, as a world-tracking service reports it.</summary>
public class MappingStatusTests
{
    private static readonly Vector3 DoorEye = new(0, 1.5f, -3.8f), FloorNearDoor = new(0, 0, -2.3f);
    private static readonly Vector3 WestEye = new(-3f, 1.5f, 2f), WestWall = new(-5f, 1.8f, 2f);

    private static ARWorldMappingStatus Status(ArScenario s) => s.Service.WorldMappingStatus;

    /// <summary>Frames until the status is reached; answers the seconds taken.</summary>
    private static float Until(ArScenario s, ARWorldMappingStatus status, float maxSeconds)
        => s.FramesUntil(() => Status(s) == status, (int)(maxSeconds / ArScenario.Dt)) * ArScenario.Dt;

    [Fact]
    public void A_session_maps_what_it_looks_at_limited_first_mapped_once_seen_and_extending_in_new_space()
    {
        var s = new ArScenario();
        Assert.Equal(ARWorldMappingStatus.NotAvailable, Status(s));
        s.Device.Aim(DoorEye, FloorNearDoor);
        s.Run(ArScenario.Config());
        s.Frames(1);
        Assert.Equal(ARWorldMappingStatus.NotAvailable, Status(s)); // initialising
        s.FramesUntil(() => s.Service.TrackingState == ARTrackingState.Normal, 60);
        Assert.Equal(ARWorldMappingStatus.Limited, Status(s));

        // Held on one view, its points become well mapped after about a second.
        float taken = Until(s, ARWorldMappingStatus.Mapped, 3);
        Assert.InRange(taken, WorldTrackingService.WellMappedSeconds - 0.1f, WorldTrackingService.WellMappedSeconds + 0.2f);

        // Space never seen: the map grows there, and is mapped there after a while.
        s.Device.Aim(WestEye, WestWall);
        s.Frames(1);
        Assert.Equal(ARWorldMappingStatus.Extending, Status(s));
        Until(s, ARWorldMappingStatus.Mapped, 2);

        // Tracking limited by a blank ceiling: limited; back in the mapped space: mapped at once.
        s.Device.Place(0, 1.5f, 0, 0, -90);
        s.Frames(1);
        Assert.Equal(ARTrackingStateReason.InsufficientFeatures, s.Service.TrackingReason);
        Assert.Equal(ARWorldMappingStatus.Limited, Status(s));
        s.Device.Aim(DoorEye, FloorNearDoor);
        s.Frames(1);
        Assert.Equal(ARWorldMappingStatus.Mapped, Status(s));

        // A run that resets tracking forgets the map.
        s.Run(ArScenario.Config());
        s.Frames(1);
        Assert.Equal(ARWorldMappingStatus.NotAvailable, Status(s));
        s.FramesUntil(() => s.Service.TrackingState == ARTrackingState.Normal, 60);
        Assert.Equal(ARWorldMappingStatus.Limited, Status(s));
    }

    [Fact]
    public void A_session_relocalised_onto_a_map_has_the_maps_space_mapped_and_pausing_makes_it_unavailable()
    {
        var first = new ArScenario(seed: 3);
        first.Device.Aim(DoorEye, FloorNearDoor);
        first.Run(ArScenario.Config());
        Until(first, ARWorldMappingStatus.Mapped, 3);
        ARWorldMap? map = null;
        first.Service.GetCurrentWorldMapAsync(m => map = m);
        first.Frames(WorldTrackingService.WorldMapDelayFrames);
        Assert.NotNull(map);

        var second = new ArScenario(seed: 4);
        second.Device.Aim(DoorEye, FloorNearDoor);
        second.Run(ArScenario.Config(map: map));
        second.FramesUntil(() => second.Service.TrackingReason == ARTrackingStateReason.Relocalizing, 60);
        Assert.Equal(ARWorldMappingStatus.NotAvailable, Status(second)); // nothing of its own mapped yet
        second.FramesUntil(() => second.Service.RelocalizedFrame != null, 90);
        second.Frames(1);
        Assert.Equal(ARWorldMappingStatus.Mapped, Status(second));

        second.Service.Pause();
        Assert.Equal(ARWorldMappingStatus.NotAvailable, Status(second));
    }
}
