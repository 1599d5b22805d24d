using System.Numerics;
using Guide.Ar;
using Guide.Scenes;
using Platform.Ar;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Kit;

/// <summary>The ground-plane scene on the simulated kit: the settling time, the floor marker, the content on the floor and the rescan.</summary>
public class GroundPlaneModeTests
{
    private static bool Shown(GameObject? go) => go != null && go.ActiveSelf;

    [Fact]
    public void A_scan_takes_the_first_floor_hit_after_the_settling_time_shows_the_content_there_and_rescans()
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        s.LookAtFloor();
        s.Seconds(0.5f);
        Assert.NotNull(gp.deviceTracker); // the kit has started and handed over its device tracker
        int invalid = s.Warnings("Hit test is invalid");
        Assert.True(Shown(gp.contentScan));
        Assert.False(Shown(gp.scanFrame));

        s.Finger.Tap(s.Named("ContentScanButton"));
        Assert.False(Shown(gp.contentScan));
        Assert.True(Shown(gp.scanFrame));
        // The floor is in view all along, yet no hit is taken while the kit settles.
        s.Seconds(GroundPlaneController.SettleSeconds - 0.2f);
        Assert.False(gp.scanning);
        Assert.False(Shown(gp.scanPlane));
        float taken = s.Until(() => Shown(gp.scanPlane), 0.5f, "the floor marker");
        Assert.False(gp.scanning); // one hit per scan
        // The floor was in view all along: every hit had a result, and none was warned about.
        Assert.Equal(invalid, s.Warnings("Hit test is invalid"));
        var spot = gp.scanPlane!.Transform.Position;
        Assert.Equal(0f, spot.Y, 3);
        Assert.Equal(-1.8f, spot.Z, 1); // where the middle of the picture meets the floor

        // Later hits are ignored: the marker stays where it was although the device looks elsewhere on the floor.
        s.Device.Aim(KitStage.DoorEye, new Vector3(0.8f, 0, -2.2f));
        s.Seconds(1f);
        Assert.Equal(spot, gp.scanPlane.Transform.Position);
        s.Until(() => Shown(gp.scanSuccessInfo), GroundPlaneController.AnimationSeconds, "the success message");
        Assert.False(Shown(gp.scanPlane));
        Assert.False(Shown(gp.scanFrame));

        s.Finger.Tap(s.Named("ScanSuccessInfoButton"));
        Assert.False(Shown(gp.scanSuccessInfo));
        var holder = gp.objectsHolder!.Transform;
        Assert.Equal(spot, holder.Position);
        Assert.Equal(2, holder.ChildCount);
        Assert.All(holder.Children, c => Assert.True(c.GameObject.ActiveSelf, c.GameObject.Name + " is shown"));
        Assert.True(Shown(gp.rescanButton));

        s.Finger.Tap(s.Named("RescanButton"));
        Assert.All(holder.Children, c => Assert.False(c.GameObject.ActiveSelf, c.GameObject.Name + " is hidden"));
        Assert.False(Shown(gp.rescanButton));
        Assert.True(Shown(gp.scanFrame));
        // The new scan settles again and then takes the spot now in the middle of the picture.
        s.Seconds(GroundPlaneController.SettleSeconds - 0.2f);
        Assert.False(Shown(gp.scanPlane));
        s.Until(() => Shown(gp.scanPlane), 0.5f, "the second floor marker");
        Assert.Equal(0.8f, gp.scanPlane.Transform.Position.X, 1);
        Assert.False(Shown(gp.scanFailedInfo));
    }

    [Theory]
    [InlineData("the ceiling", 15f, 0f, 3f, 2f)]
    [InlineData("the floor too far away, a shorter time-out", 6f, 1.0f, 0f, 1.4f)]
    public void A_scan_that_finds_no_floor_gives_up_after_its_time_out_says_so_and_Neu_scannen_scans_anew(string seen, float timeout, float x, float y, float z)
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        Assert.Equal(15f, gp.scanTimeout);
        gp.scanTimeout = timeout;
        s.Device.Aim(KitStage.DoorEye, new Vector3(x, y, z));
        s.Seconds(0.2f);
        s.Finger.Tap(s.Named("ContentScanButton"));
        s.Seconds(timeout - 0.4f);
        Assert.True(gp.scanning, seen);
        Assert.True(Shown(gp.scanFrame));
        Assert.False(Shown(gp.scanFailedInfo));

        s.Until(() => Shown(gp.scanFailedInfo), 0.8f, "the notice that no floor was found");
        Assert.False(gp.scanning);
        Assert.False(Shown(gp.scanFrame));
        Assert.False(Shown(gp.scanPlane));
        var texts = gp.scanFailedInfo!.GetComponentsInChildren<Label>().Select(l => l.Text).ToList();
        Assert.Contains(GroundPlaneScene.Failed, texts);
        Assert.Contains(GroundPlaneScene.RescanButton, texts);
        Assert.Equal(1, s.Warnings("No floor found within " + timeout + " s"));
        // The scan has ended: the floor coming into view now places nothing.
        s.LookAtFloor();
        s.Seconds(1f);
        Assert.False(Shown(gp.scanPlane));

        s.Finger.Tap(s.Named("ScanFailedInfoButton"));
        Assert.False(Shown(gp.scanFailedInfo));
        Assert.True(Shown(gp.scanFrame));
        s.Until(() => Shown(gp.scanPlane), GroundPlaneController.SettleSeconds + 0.5f, "the floor marker of the new scan");
        // A scan that has taken its floor does not give up later.
        s.Seconds(timeout + 1f);
        Assert.False(Shown(gp.scanFailedInfo));
        Assert.True(Shown(gp.scanSuccessInfo));
        Assert.Equal(1, s.Warnings("No floor found"));
    }

    [Fact]
    public void Starting_the_scan_again_while_it_settles_restarts_the_wait()
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        s.LookAtFloor();
        gp.StartScan();
        s.Seconds(1.5f);
        gp.StartScan();
        s.Seconds(1.8f); // 3.3 s after the first start, 1.8 s after the second
        Assert.False(Shown(gp.scanPlane));
        s.Until(() => Shown(gp.scanPlane), 0.5f, "the floor marker");
    }

    [Fact]
    public void A_rescan_during_the_floor_scan_animation_leaves_no_overlay_stuck()
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        s.LookAtFloor();
        gp.StartScan();
        s.Until(() => Shown(gp.scanPlane), 3f, "the floor marker");
        s.Seconds(1f);
        gp.ReScan();
        Assert.True(Shown(gp.scanFrame));
        // The first animation runs out, the new scan takes the next hit and plays its own.
        s.Seconds(2 * GroundPlaneController.AnimationSeconds + 1f);
        Assert.False(gp.scanning);
        Assert.False(Shown(gp.scanPlane));
        Assert.False(Shown(gp.scanFrame));
        Assert.True(Shown(gp.scanSuccessInfo));
        s.Finger.Tap(s.Named("ScanSuccessInfoButton"));
        Assert.All(gp.objectsHolder!.Transform.Children, c => Assert.True(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_second_plane_found_within_the_animation_restarts_it_and_delays_the_success_message()
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        gp.OnPlaneFound();
        s.Seconds(2f);
        gp.OnPlaneFound();
        s.Seconds(2f);
        Assert.True(Shown(gp.scanPlane));
        Assert.False(Shown(gp.scanSuccessInfo));
        s.Until(() => Shown(gp.scanSuccessInfo), 1.2f, "the success message");
        Assert.False(Shown(gp.scanPlane));
    }

    [Fact]
    public void Showing_the_content_before_any_hit_puts_it_where_the_floor_marker_stands_in_the_scene()
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        var rotation = gp.objectsHolder!.Transform.Rotation;
        gp.scanPlane!.Transform.SetPositionAndRotation(new Vector3(1.2f, 0, 0.5f), Rotations.Euler(0, 70, 0));
        gp.EnableObjects();
        Assert.Equal(new Vector3(1.2f, 0, 0.5f), gp.objectsHolder.Transform.Position);
        Assert.Equal(rotation, gp.objectsHolder.Transform.Rotation); // only moved, not turned
        Assert.True(Shown(gp.rescanButton));
    }

    [Fact]
    public void Hit_tests_without_a_result_are_only_logged_and_a_tap_places_nothing()
    {
        using var s = new KitStage(GroundPlaneScene.Name);
        var gp = s.GroundPlane;
        // The floor seen from too far: the plane finder reports, but without a spot.
        s.Device.Aim(KitStage.DoorEye, new Vector3(1.0f, 0, 1.4f));
        gp.StartScan();
        s.Seconds(GroundPlaneController.SettleSeconds + 1f);
        var (o, d) = s.Device.ViewportRay(new Vector2(0.5f, 0.5f));
        Assert.True(s.Warnings("Hit test is invalid") > 10, $"the middle of the picture meets {s.Kit.Room.Raycast(o, d)}");
        Assert.True(gp.scanning);
        Assert.False(Shown(gp.scanPlane));
        Assert.True(Shown(gp.scanFrame));

        // A tap on the wall: both handlers of the interactive hit test log it.
        s.Device.Aim(KitStage.DoorEye, new Vector3(0, 1.6f, 4f));
        s.Seconds(0.2f);
        int before = s.Warnings("Hit test is invalid or content is not set");
        var middle = new Vector2(Platform.Input.Screen.Width / 2f, Platform.Input.Screen.Height / 2f);
        s.Finger.Drag(middle, middle, 0.05f);
        Assert.Equal(before + 1, s.Warnings("Hit test is invalid or content is not set"));

        // A tap on the floor near by finds a spot but places nothing; the automatic hit test then does.
        s.LookAtFloor();
        var result = s.Kit.PlaneFinder.PerformInteractiveHitTest(new Vector2(0.5f, 0.5f));
        Assert.NotNull(result);
        Assert.True(gp.scanning);
        Assert.False(Shown(gp.scanPlane));
        s.Seconds(0.1f);
        Assert.True(Shown(gp.scanPlane));
        Assert.Equal(result!.Position.Z, gp.scanPlane!.Transform.Position.Z, 1);
    }
}
