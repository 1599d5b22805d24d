using System.Numerics;
using Guide.App;
using Guide.Ar;
using Platform.Ar;

namespace Guide.Tests.Ar;

/// <summary>Resetting tracking when the camera has been outside the room's plausible volume for too long.</summary>
public class DriftResetTests
{
    /// <summary>Tracking on the floor near the door, the success overlay gone again as the scene's own timer would do.</summary>
    private static ArStage Tracking()
    {
        var s = new ArStage();
        s.ScanFloor();
        s.Seconds(3.1f, ArStage.Sway);
        s.Overlay("scanSuccessInfo").SetActive(false);
        s.Objects.useDistanceVisibility = true;
        return s;
    }

    /// <summary>Well above the floor plane (more than 4 m over it).</summary>
    private static void Above(ArStage s) => s.Device.Place(0, 4.8f, -3.8f, 0, 30);

    [Fact]
    public void Two_separate_excursions_of_four_seconds_do_not_add_up_and_one_unbroken_excursion_resets()
    {
        using var s = Tracking();
        Above(s);
        s.Seconds(4);
        Assert.True(s.Ar.trackingIsActive);
        Assert.InRange(s.Ar.currentResetTrackingTime, 3.9f, 4.1f);

        s.AimAtFloorNearDoor();
        s.Frames(1);
        Assert.Equal(0f, s.Ar.currentResetTrackingTime); // cleared on the way back into range
        s.Seconds(3);
        Assert.Equal(0f, s.Ar.currentResetTrackingTime);

        Above(s);
        s.Seconds(4);
        Assert.True(s.Ar.trackingIsActive);
        Assert.InRange(s.Ar.currentResetTrackingTime, 3.9f, 4.1f);
        float taken = s.Until(() => !s.Ar.trackingIsActive, 2.5f);
        Assert.InRange(taken, 1.9f, 2.2f + ArStage.Dt);
        Assert.True(s.Shown("unstableTrackingInfo"));
        Assert.Equal(0f, s.Ar.currentResetTrackingTime);
        Assert.All(s.Models, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.False(s.Objects.useDistanceVisibility);
        Assert.Equal(ARPlaneDetection.None, s.Service.Configuration!.PlaneDetection);
        Assert.Equal("Idle", s.State);
    }

    [Theory]
    [InlineData("below the floor")]
    [InlineData("far away")]
    public void Every_side_of_the_volume_counts(string where)
    {
        using var s = Tracking();
        if (where == "below the floor") s.Device.Place(0, -0.7f, -3.8f, 0, 0);
        else s.Device.Place(600, 1.5f, 0, 0, 0);
        s.Until(() => !s.Ar.trackingIsActive, 6.3f);
        Assert.True(s.Shown("unstableTrackingInfo"));
    }

    [Theory]
    [InlineData("contentScan")]
    [InlineData("scanSuccessInfo")]
    [InlineData("unstableTrackingInfo")]
    [InlineData("scanFailedInfo")]
    [InlineData("scanFrame")]
    public void While_an_overlay_is_shown_the_time_only_adds_up_and_the_reset_comes_in_the_first_frame_after_it(string overlay)
    {
        using var s = Tracking();
        // Kept up for the whole excursion: the success toast would hide itself after 3 s.
        if (s.Overlay(overlay).GetComponent<HideAfter>() is { } timer) timer.Enabled = false;
        s.Overlay(overlay).SetActive(true);
        Above(s);
        s.Seconds(8);
        Assert.True(s.Ar.trackingIsActive);
        Assert.InRange(s.Ar.currentResetTrackingTime, 7.9f, 8.1f);

        s.Overlay(overlay).SetActive(false);
        s.Frames(1);
        Assert.False(s.Ar.trackingIsActive);
        Assert.True(s.Shown("unstableTrackingInfo"));
    }

    [Theory]
    // The floor found at height 1 (a session frame need not put it at 0).
    [InlineData(0, 0.5f, 0, true)]
    [InlineData(0, 0.49f, 0, false)]
    [InlineData(0, 5f, 0, true)]
    [InlineData(0, 5.01f, 0, false)]
    [InlineData(500, 1f, 0, true)]
    [InlineData(400, 1f, 300.1f, false)]
    public void The_room_volume_reaches_half_a_metre_below_the_floor_four_metres_above_it_and_500_metres_from_it(float x, float y, float z, bool inRoom)
        => Assert.Equal(inRoom, DriftWatch.InRoom(new Vector3(x, y, z), new Vector3(0, 1, 0)));
}
