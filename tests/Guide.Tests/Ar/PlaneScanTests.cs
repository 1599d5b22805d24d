/*
 * Follows a plane scan from the call that starts it to the overlays, anchors and plane objects it
 * leaves behind. With useWorldMap off, the first floor found switches tracking on, and the success
 * overlay follows three seconds later; with it on, the floor only moves the prefab position and
 * plays the animation. Tests start a scan with Scan or ScanRoom, let simulated time run until a
 * condition holds, then compare the controller's registry of planes with the service's own
 * anchors. The remaining tests cover what a new scan resets and which session settings a run may
 * change.
 */
using Platform.Ar;
using Platform.Scenes;

namespace Guide.Tests.Ar;

/// <summary>Plane scans: the first floor ends a visitor's scan; in world-map mode it only animates.</summary>
public class PlaneScanTests
{
    [Fact]
    public void A_scan_without_world_map_tracks_at_the_first_floor_and_shows_success_three_seconds_later()
    {
        using var s = new ArStage();
        Assert.False(s.Shown("scanPlane")); // hidden on creation
        // Without the world map, Scan goes straight to looking for planes, which is why the state
        // is still Idle right after the call.
        s.Ar.useWorldMap = false;
        // Switched on by hand so that the scan hiding it can be observed.
        s.Overlay("unstableTrackingInfo").SetActive(true);
        s.AimAtFloorNearDoor();
        s.Ar.Scan();
        Assert.Equal("Idle", s.State);
        Assert.False(s.Shown("contentScan"));
        Assert.False(s.Shown("unstableTrackingInfo"));
        Assert.True(s.Shown("scanFrame"));
        Assert.True(s.PointCloud.ShowPoints);
        Assert.Equal(ARPlaneDetection.Horizontal, s.Service.Configuration!.PlaneDetection);
        Assert.True(s.Service.IsRunning);

        s.Until(() => s.Ar.trackingIsActive, 12, ArStage.Sway);
        Assert.True(s.Ar.IsTrackingActive());
        var plane = Assert.Single(s.Ar.arAnchorManager!.GetCurrentPlaneAnchors());
        Assert.Equal(plane.Position, s.Ar.planePrefabPosition);
        // Plane positions are in session coordinates. Only after conversion to the room does a
        // height near zero mean the floor.
        Assert.True(MathF.Abs(s.Service.SessionFrame.ToRoom(plane.Position).Y) < 1e-3f); // on the floor
        Assert.False(s.PointCloud.ShowPoints);
        Assert.True(s.Shown("scanPlane"));
        Assert.Equal(plane.Position, s.Overlay("scanPlane").Transform.Position);

        // The two waits bracket the three-second delay: nothing has changed at 2.9 s, and by 3.1 s
        // success has replaced the scan frame and the plane animation.
        s.Seconds(2.9f);
        Assert.True(s.Shown("scanFrame"));
        Assert.False(s.Shown("scanSuccessInfo"));
        Assert.True(s.Shown("scanPlane"));
        s.Seconds(0.2f);
        Assert.False(s.Shown("scanFrame"));
        Assert.True(s.Shown("scanSuccessInfo"));
        Assert.False(s.Shown("scanPlane"));
        Assert.Equal("Tracking", s.State);
    }

    [Fact]
    public void In_world_map_mode_a_found_floor_only_plays_the_animation()
    {
        using var s = new ArStage();
        Assert.True(s.Ar.useWorldMap);
        s.AimAtFloorNearDoor();
        s.Ar.ScanRoom();
        s.Until(() => s.Ar.arAnchorManager!.Count > 0, 12, ArStage.Sway);
        Assert.True(s.Shown("scanPlane"));
        Assert.Equal(s.Ar.arAnchorManager!.GetCurrentPlaneAnchors()[0].Position, s.Ar.planePrefabPosition);
        // Four seconds is longer than the three-second success delay, so a success wrongly started
        // by the found floor would have shown by now.
        s.Seconds(4, ArStage.Sway);
        Assert.False(s.Ar.trackingIsActive);
        Assert.False(s.Shown("scanPlane"));
        Assert.False(s.Shown("scanSuccessInfo"));
        Assert.True(s.PointCloud.ShowPoints);
        Assert.Equal("Idle", s.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_second_plane_gets_an_object_without_animation_or_none_at_all_with_only_one_plane(bool onlyOne)
    {
        using var s = new ArStage();
        // The toggle and the controller's flag are opposites: onlyOne true turns the toggle off,
        // and ToggleUseMultiplePlanes then sets useOnlyOnePlane to true.
        s.UseMultiplePlanes.IsOn = !onlyOne;
        s.Ar.ToggleUseMultiplePlanes();
        Assert.Equal(onlyOne, s.Ar.useOnlyOnePlane);
        s.Ar.useWorldMap = false;
        // Over the bench by the north wall: the floor and the bench top both become planes.
        s.Aim(new(0, 1.5f, 2.0f), new(0, 0.45f, 2.9f));
        s.Ar.Scan();
        s.Until(() => s.Ar.arAnchorManager!.Count > 0, 12, ArStage.Sway);
        var first = s.Ar.planePrefabPosition;
        // Waits on the service's count, not the registry's, because with only one plane the
        // registry stays at 1 however many planes the service finds.
        s.Until(() => s.Service.PlaneAnchors.Count >= 2, 15, ArStage.Sway);
        s.Frames(1);

        Assert.Equal(first, s.Ar.planePrefabPosition);
        var registry = s.Ar.arAnchorManager!;
        Assert.Equal(onlyOne ? 1 : s.Service.PlaneAnchors.Count, registry.Count);
        var grounds = GameObject.FindGameObjectsWithTag("Ground");
        Assert.Equal(registry.Count, grounds.Count);
        // With only one plane, at least one service anchor has no plane object, so Any gives true.
        // With several, each anchor must have one, so it gives false.
        Assert.Equal(onlyOne, s.Service.PlaneAnchors.Any(a => registry.GetPlaneObject(a.Identifier) == null));
    }

    [Fact]
    public void ScanRoom_closes_the_side_menu_and_starts_a_plane_scan_leaving_tracking_and_overlays_as_they_are()
    {
        using var s = new ArStage();
        s.ScanFloor();
        // Runs past the three-second success step so that the overlays have settled before the
        // snapshot below. A step still pending could change them for reasons unrelated to
        // ScanRoom.
        s.Seconds(3.1f, ArStage.Sway);
        var oldRegistry = s.Ar.arAnchorManager;
        s.Menu.closed = false;
        s.Menu.sideMenuAnimator!.Play("Open");
        // Records the visibility of the overlays by name; the comparison at the end fails if
        // ScanRoom changes a single one.
        var overlays = ArStage.OverlayNames.ToDictionary(n => n, s.Shown);

        s.Ar.ScanRoom();
        Assert.True(s.Menu.closed);
        Assert.True(s.Menu.sideMenuAnimator.IsInState("Close"));
        Assert.Equal(180f, s.Menu.sideMenuArrow!.Transform.LocalEulerAngles.Z, 3);
        Assert.True(s.Ar.trackingIsActive);
        Assert.True(s.PointCloud.ShowPoints);
        Assert.NotSame(oldRegistry, s.Ar.arAnchorManager);
        Assert.Equal(0, s.Ar.arAnchorManager!.Count);
        Assert.Empty(s.Service.PlaneAnchors);
        // The new registry and the empty anchor list are checked right after the call, but the
        // tagged scene objects only once a frame has run.
        s.Frames(1);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Ground")); // the old plane objects are gone
        Assert.Equal(ARPlaneDetection.Horizontal, s.Service.Configuration!.PlaneDetection);
        Assert.Equal(overlays, ArStage.OverlayNames.ToDictionary(n => n, s.Shown));
    }

    [Fact]
    public void Scan_while_tracking_resets_the_session_and_hides_the_models_before_scanning_again()
    {
        using var s = new ArStage();
        s.ScanFloor();
        // Set to true beforehand, like the models' visibility, so that the reset has something to
        // undo.
        s.Objects.useDistanceVisibility = true;
        // Hidden by the controller at start; shown as placing them would.
        foreach (var m in s.Models) m.GameObject.SetActive(true);
        // The frame is kept to tell a real session reset from a mere new scan: after a reset the
        // session's coordinates start from a different frame.
        var frameBefore = s.Service.SessionFrame;

        s.Ar.Scan();
        Assert.False(s.Ar.trackingIsActive);
        Assert.All(s.Models, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.False(s.Objects.useDistanceVisibility);
        Assert.NotEqual(frameBefore, s.Service.SessionFrame);
        Assert.True(s.Shown("scanFrame"));
        Assert.Equal(ARPlaneDetection.Horizontal, s.Service.Configuration!.PlaneDetection);
        s.Until(() => s.Ar.trackingIsActive, 12, ArStage.Sway);
    }

    [Fact]
    public void Runs_copy_the_configured_settings_and_change_only_plane_detection_and_world_map()
    {
        using var s = new ArStage();
        var configured = s.CameraManager.Configuration;
        configured.Alignment = ARWorldAlignment.GravityAndHeading;
        configured.GetPointCloudData = false;
        configured.MaximumNumberOfTrackedImages = 3;
        configured.ReferenceImagesGroupName = "Markers";
        // Vertical differs both from the Horizontal that a scan asks for and from the None left by
        // a reset, so a run that passed the configured value through, or wrote back into the
        // settings, would be noticed.
        configured.PlaneDetection = ARPlaneDetection.Vertical;
        s.Ar.useWorldMap = false;
        s.Ar.Scan();
        var run = s.Service.Configuration!;
        Assert.Equal(ARPlaneDetection.Horizontal, run.PlaneDetection);
        Assert.Equal((ARWorldAlignment.GravityAndHeading, false, 3, "Markers"),
            (run.Alignment, run.GetPointCloudData, run.MaximumNumberOfTrackedImages, run.ReferenceImagesGroupName));
        Assert.Equal(ARPlaneDetection.Vertical, configured.PlaneDetection); // the settings themselves are untouched

        // A reset runs the session too, and must keep the configured alignment while turning plane
        // detection off.
        s.Ar.ResetTracking();
        Assert.Equal(ARPlaneDetection.None, s.Service.Configuration!.PlaneDetection);
        Assert.Equal(ARWorldAlignment.GravityAndHeading, s.Service.Configuration.Alignment);
    }
}
