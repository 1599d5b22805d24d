/*
 * Tests the tracking controller of the image-target scene in two ways: by passing chosen statuses
 * to OnTrackableStateChanged, and by moving the simulated device so that the kit reports the
 * markers itself. Once tracking is enabled, by EnableTracking or a tap on StartPromptButton,
 * either apollRoot or scanFrame is active: the content while at least one marker counts as
 * tracked, the overlay otherwise. Before that, isTracking already follows the markers but both
 * objects stay hidden. The tests let simulated time pass before they look at the two objects.
 */
using Guide.Ar;
using Guide.Scenes;
using Guide.Tests.Ar;
using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Tests.Kit;

/// <summary>The image-target scene: the content while a marker is tracked, the scanning overlay while none is, the two contents switched.</summary>
public class ImageTargetModeTests
{
    /// <summary>
    /// Detected already counts as tracked, while Limited counts as lost.
    /// </summary>
    [Theory]
    [InlineData(TrackingStatus.NoPose, false)]
    [InlineData(TrackingStatus.Limited, false)]
    [InlineData(TrackingStatus.Detected, true)]
    [InlineData(TrackingStatus.Tracked, true)]
    [InlineData(TrackingStatus.ExtendedTracked, true)]
    public void A_reported_status_shows_the_content_or_the_scanning_overlay_once_tracking_is_enabled(TrackingStatus status, bool shown)
    {
        using var s = new KitStage(ImageTargetScene.Name);
        var t = s.Tracking;
        // The opposite state first, so the report must change what is shown.
        var marker = t.trackableBehaviours[0];
        // With shown true this reports NoPose, so the overlay comes first; with shown false it
        // reports Tracked, so the content does. The report precedes EnableTracking, so the
        // controller has to remember it.
        t.OnTrackableStateChanged(marker, TrackingStatus.NoPose, shown ? TrackingStatus.NoPose : TrackingStatus.Tracked);
        t.EnableTracking();
        s.Seconds(0.1f);
        Assert.Equal(!shown, t.apollRoot!.ActiveSelf);
        // The previous status is passed as Tracked in each case, even where the report above was
        // NoPose; the log and m_PreviousStatus are expected to repeat what was passed.
        t.OnTrackableStateChanged(marker, TrackingStatus.Tracked, status);
        // Read before more simulated time passes, so that the report's two lines are still the
        // last ones in the log.
        var lines = s.World.LogSink.Lines;
        // The line, then the name of the previous status.
        Assert.EndsWith("OnTrackableStateChanged", lines[^2]);
        Assert.EndsWith(nameof(TrackingStatus.Tracked), lines[^1]);
        s.Seconds(0.1f);
        Assert.Equal(shown, t.isTracking);
        Assert.Equal(shown, t.apollRoot.ActiveSelf);
        Assert.Equal(!shown, t.scanFrame!.ActiveSelf);
        Assert.Equal((TrackingStatus.Tracked, status), (t.m_PreviousStatus, t.m_NewStatus));
    }

    /// <summary>
    /// In the numbers 0 is NoPose, 1 Limited, 3 Tracked and 4 ExtendedTracked. For example 0, 0, 3,
    /// 1, 3, 0 takes marker 0 from NoPose to Tracked and then marker 1 from Tracked to NoPose;
    /// marker 0 still holds the content.
    /// </summary>
    [Theory]
    // (marker, previous, new) reports in order; the content shows while any marker is tracked.
    [InlineData("A tracked, B lost after", new[] { 0, 0, 3, 1, 3, 0 }, true)]
    [InlineData("B lost, A tracked after", new[] { 1, 3, 0, 0, 0, 3 }, true)]
    [InlineData("A tracked, B limited after", new[] { 0, 0, 3, 1, 0, 1 }, true)]
    [InlineData("A tracked, B extended after", new[] { 0, 0, 3, 1, 3, 4 }, true)]
    [InlineData("both tracked, A lost", new[] { 0, 0, 3, 1, 0, 3, 0, 3, 0 }, true)]
    [InlineData("both tracked, both lost", new[] { 0, 0, 3, 1, 0, 3, 0, 3, 0, 1, 3, 1 }, false)]
    [InlineData("A tracked, then lost", new[] { 0, 0, 3, 0, 3, 0 }, false)]
    public void Each_marker_keeps_its_own_status_and_the_content_shows_while_any_is_tracked(string order, int[] reports, bool shown)
    {
        using var s = new KitStage(ImageTargetScene.Name);
        var t = s.Tracking;
        t.EnableTracking();
        // Three numbers make one report, so the array length must be a multiple of three. No
        // simulated time passes between the reports, so only their combined outcome is checked.
        for (int i = 0; i < reports.Length; i += 3)
            t.OnTrackableStateChanged(t.trackableBehaviours[reports[i]], (TrackingStatus)reports[i + 1], (TrackingStatus)reports[i + 2]);
        s.Seconds(0.1f);
        Assert.True(shown == t.apollRoot!.ActiveSelf, order);
        Assert.Equal(!shown, t.scanFrame!.ActiveSelf);
    }

    /// <summary>The scene's two markers side by side on the north wall, a metre apart.</summary>
    private static Platform.Ar.Room.ExhibitionRoom TwoMarkerRoom()
        => new Platform.Ar.Room.RoomBuilder("Marker wall", 10f, 8f, 3.2f)
            .Marker(ImageTargetScene.Markers[0], Platform.Ar.Room.WallSide.North, 0.5f, 1.4f, 0.4f, 0.4f)
            .Marker(ImageTargetScene.Markers[1], Platform.Ar.Room.WallSide.North, 1.5f, 1.4f, 0.4f, 0.4f)
            .Build();

    [Fact]
    public void Losing_one_of_two_tracked_markers_keeps_the_content_while_the_other_is_tracked()
    {
        using var s = new KitStage(ImageTargetScene.Name, room: TwoMarkerRoom());
        var t = s.Tracking;
        var (a, b) = (t.trackableBehaviours[0], t.trackableBehaviours[1]);
        // x 1.0 lies midway between the markers at 0.5 and 1.5.
        s.Device.Place(1.0f, 1.4f, 1.6f, 0, 0); // both markers in view
        s.Finger.Tap(s.Named("StartPromptButton"));
        s.Until(() => a.CurrentStatus == TrackingStatus.Tracked && b.CurrentStatus == TrackingStatus.Tracked, 2f, "both markers tracked");
        s.Seconds(0.1f);
        Assert.True(t.apollRoot!.ActiveSelf);

        // Right in front of the marker at x 1.5 and closer to the wall, so the one at 0.5 drops
        // out of the picture.
        s.Device.Place(1.5f, 1.4f, 2.2f, 0, 0); // only the second marker in view
        // Steps one frame at a time, so that content hidden for a single frame while the first
        // marker is being lost is caught as well.
        for (int frame = 0; frame < 30; frame++)
        {
            s.Seconds(KitStage.Dt);
            Assert.True(TrackingController.IsTracked(b.CurrentStatus), $"frame {frame}: the second marker is {b.CurrentStatus}");
            Assert.True(t.apollRoot.ActiveSelf, $"frame {frame}: the content is hidden while the second marker is {b.CurrentStatus}");
            Assert.False(t.scanFrame!.ActiveSelf);
        }
        // Proves that the first marker really was lost; otherwise the loop above would have shown
        // nothing.
        Assert.False(TrackingController.IsTracked(a.CurrentStatus));

        s.Device.Place(0, 1.5f, 0, 180, 0); // the south wall: no marker
        s.Until(() => t.scanFrame!.ActiveSelf, 0.5f, "the scanning overlay");
        Assert.False(t.apollRoot.ActiveSelf);
    }

    [Fact]
    public void Before_tracking_is_enabled_the_objects_stay_as_the_scene_set_them()
    {
        using var s = new KitStage(ImageTargetScene.Name);
        var t = s.Tracking;
        s.LookAtFirstMarker();
        s.Seconds(1f);
        // The marker is tracked, yet neither object is switched on, because nothing has enabled
        // tracking.
        Assert.True(t.isTracking);
        Assert.False(t.apollRoot!.ActiveSelf);
        Assert.False(t.scanFrame!.ActiveSelf);
    }

    [Fact]
    public void The_marker_in_view_shows_the_content_in_front_of_it_the_control_switches_it_and_turning_away_brings_the_scan_back()
    {
        using var s = new KitStage(ImageTargetScene.Name);
        var t = s.Tracking;
        s.Device.Place(0, 1.5f, 0, 180, 0); // looking at the south wall: no marker
        s.Finger.Tap(s.Named("StartPromptButton"));
        s.Seconds(0.3f);
        Assert.True(t.scanFrame!.ActiveSelf);
        Assert.False(t.apollRoot!.ActiveSelf);

        s.LookAtFirstMarker();
        s.Until(() => t.apollRoot.ActiveSelf, 1f, "the content");
        Assert.False(t.scanFrame.ActiveSelf);
        Assert.True(t.apoll1!.ActiveSelf);
        Assert.False(t.apoll2!.ActiveSelf);
        var marker = s.Kit.FindImageTarget("ZAV-Marker")!;
        // The marker hangs on the north wall and the room lies on its lower z side, so a negative
        // difference means in front of it.
        var before = t.apollRoot.Transform.Position - marker.Position;
        Assert.True(before.Z < -0.2f, $"the content stands {before} from the marker, not in front of it");

        s.Finger.Tap(s.Named("SwitchButton"));
        Assert.False(t.apoll1.ActiveSelf);
        Assert.True(t.apoll2.ActiveSelf);
        // The second tap must lead back to the first content, so the button toggles between the
        // two.
        s.Finger.Tap(s.Named("SwitchButton"));
        Assert.True(t.apoll1.ActiveSelf);
        Assert.False(t.apoll2.ActiveSelf);

        s.Device.Turn(150);
        s.Until(() => t.scanFrame.ActiveSelf, 0.5f, "the scanning overlay");
        Assert.False(t.apollRoot.ActiveSelf);
    }

    [Fact]
    public void A_marker_lost_while_it_is_being_detected_leaves_the_scanning_overlay_shown()
    {
        using var s = new KitStage(ImageTargetScene.Name);
        var t = s.Tracking;
        t.EnableTracking();
        s.LookAtFirstMarker();
        // Stops in the short stage before Tracked, so that the turn makes the marker go missing
        // straight from Detected.
        s.Until(() => t.m_NewStatus == TrackingStatus.Detected, 1f, "the detection");
        s.Device.Turn(150);
        s.Seconds(0.5f);
        // Detected counts as tracked, so a status left standing there would keep the content up
        // with no marker in view.
        Assert.Equal(TrackingStatus.NoPose, t.m_NewStatus);
        Assert.True(t.scanFrame!.ActiveSelf);
        Assert.False(t.apollRoot!.ActiveSelf);
    }
}
