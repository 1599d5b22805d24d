/*
 * Exercises the admin-facing side of the AR controller on a simulated stage: plane visuals,
 * feature points, the objects holder and the AR camera's pose. Each test builds its own ArStage,
 * acts through the settings toggles or the controller's methods, and reads the outcome from the
 * scene and the AR service. Where planes that already exist must react, a test sets the toggle's
 * IsOn and then calls the controller method itself. Closing the settings must switch displays off
 * without running the session again.
 */
using Platform.Ar;
using Platform.Scenes;

namespace Guide.Tests.Ar;

/// <summary>The admin's plane display, the feature points and the objects holder.</summary>
public class PlaneDisplayTests
{
    /// <summary>
    /// The tag search runs at each call, so an assertion sees the ground objects present at that
    /// moment. A ground object without a PlaneVisual would give null here and fail when Enabled is
    /// read.
    /// </summary>
    private static IEnumerable<PlaneVisual> Visuals()
        => GameObject.FindGameObjectsWithTag("Ground").Select(g => g.GetComponentInChildren<PlaneVisual>(true)!);

    /// <summary>
    /// Drawn is the logical and of the two flags, so either one being false is enough to hide the
    /// plane. The toggle is set before the scan so that the plane appears with the setting already
    /// in place.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_new_plane_is_drawn_only_while_the_settings_menu_is_open_with_show_planes_on(bool menuOpen, bool showPlanes, bool drawn)
    {
        using var s = new ArStage();
        if (menuOpen) s.OpenSettings();
        s.ShowPlanes.IsOn = showPlanes;
        s.ScanFloor();
        var visual = Assert.Single(Visuals());
        Assert.Equal(drawn, visual.Enabled);
    }

    [Fact]
    public void The_show_planes_toggle_switches_every_plane_and_closing_the_settings_hides_them_and_stops_the_scan_displays()
    {
        using var s = new ArStage();
        s.ScanFloor();
        s.ShowPlanes.IsOn = true;
        s.Ar.ToggleShowPlanes();
        Assert.True(s.Ar.debugPlanesEnabled);
        Assert.All(Visuals(), v => Assert.True(v.Enabled));
        s.ShowPlanes.IsOn = false;
        s.Ar.ShowHideDebugPlanes();
        Assert.False(s.Ar.debugPlanesEnabled);
        Assert.All(Visuals(), v => Assert.False(v.Enabled));

        // Planes and points are switched on again so that CloseSettings has something to turn off;
        // otherwise the checks below would pass on displays that were already hidden.
        s.ShowPlanes.IsOn = true;
        s.Ar.ToggleShowPlanes();
        s.Ar.EnableDisableTrackingPoints();
        Assert.True(s.PointCloud.ShowPoints);
        Assert.NotEmpty(s.PointCloud.PointsToDraw);
        var config = s.Service.Configuration;
        s.Ar.CloseSettings();
        Assert.All(Visuals(), v => Assert.False(v.Enabled));
        Assert.False(s.PointCloud.ShowPoints);
        Assert.Empty(s.PointCloud.PointsToDraw);
        Assert.False(s.Shown("scanFrame"));
        Assert.Equal(0f, s.Ar.worldMapRelocalizingTime);
        Assert.True(s.Ar.trackingIsActive); // tracking and the session stay as they are
        Assert.Same(config, s.Service.Configuration);
    }

    [Fact]
    public void CloseSettings_during_a_load_clears_the_world_map_flags_without_a_session_run()
    {
        using var s = new ArStage();
        s.ShipPackagedMap();
        // Facing the west wall keeps the load in Relocalising, so that CloseSettings interrupts it
        // half-way.
        s.Device.Place(-3f, 1.5f, 2f, 270, 0);
        s.Ar.Scan();
        s.Until(() => s.State == "Relocalising", 3);
        var config = s.Service.Configuration;
        s.Ar.CloseSettings();
        Assert.Equal("Idle", s.State);
        Assert.Same(config, s.Service.Configuration);
        // Turning to the floor lets the service relocalise after all. The frame check below proves
        // that it did, so tracking stays off because the controller dropped the load.
        s.AimAtFloorNearDoor();
        s.Seconds(3);
        Assert.False(s.Ar.trackingIsActive); // nobody waits for the relocalisation any more
        Assert.Equal(SessionFrame.Room, s.Service.RelocalizedFrame);
    }

    [Fact]
    public void EnableObjects_moves_the_holder_to_the_found_floor_and_shows_its_children()
    {
        using var s = new ArStage();
        s.ScanFloor();
        foreach (var m in s.Models) m.GameObject.SetActive(false);
        s.Ar.EnableObjects();
        Assert.True(s.World.LogSink.Contains("EnableObjects"));
        Assert.Equal(s.Ar.planePrefabPosition, s.Ar.objectsHolder!.Transform.Position);
        Assert.All(s.Models, m => Assert.True(m.GameObject.ActiveSelf));
    }

    [Fact]
    public void The_AR_camera_follows_the_device_in_session_coordinates_every_frame()
    {
        using var s = new ArStage();
        s.Ar.useWorldMap = false;
        s.AimAtFloorNearDoor();
        s.Ar.Scan();
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1, ArStage.Sway);
            var camera = s.Service.CurrentCamera!;
            Assert.Equal(camera.Position, s.Camera.Position);
            Assert.True(Rotations.Angle(camera.Rotation, s.Camera.Rotation) < 0.01f);
            // The camera holds session coordinates, so its position is converted to room
            // coordinates before it is compared with the device.
            Assert.True(System.Numerics.Vector3.Distance(s.Device.Position, s.Service.SessionFrame.ToRoom(s.Camera.Position)) < 1e-4f);
        }
    }
}
