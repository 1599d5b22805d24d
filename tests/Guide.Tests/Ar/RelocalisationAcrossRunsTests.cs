using System.Numerics;
using Platform.Ar;
using Platform.Scenes;

namespace Guide.Tests.Ar;

public class RelocalisationAcrossRunsTests
{
    private static readonly Vector3 Target = new(0.4f, 0, -1.9f);
    private static readonly Quaternion TargetTurn = Rotations.Euler(0, 30, 0);

    [Fact]
    public void A_map_saved_in_one_run_puts_the_next_runs_session_onto_the_same_room_points()
    {
        // Run 1 (seed A): scan the floor, place a point on it through a hit test, save the world map.
        byte[] map;
        Vector3 placed;
        Quaternion placedTurn;
        SessionFrame run1Frame;
        using (var run1 = new ArStage(seed: 101))
        {
            run1.ScanFloor();
            run1.Seconds(2, ArStage.Sway);
            run1.Aim(new(0.5f, 1.4f, -3.2f), Target);
            run1.Frames(1);
            var hit = run1.Service.HitTest(new Vector2(0.5f, 0.5f), ARHitTestResultType.ExistingPlane);
            placed = Assert.Single(hit).Position;
            placedTurn = run1.Service.SessionFrame.FromRoom(TargetTurn);
            Assert.True(Vector3.Distance(Target, Vector3.Transform(placed, run1.Service.SessionToRoom)) < 0.01f);
            run1Frame = run1.Service.SessionFrame;

            run1.Ar.SaveWorldMap();
            Assert.Equal("Raum wird gespeichert...", run1.InfoLabel.Text);
            run1.Until(() => !run1.Ar.worldMapIsSaving, 1);
            Assert.Equal("Raum erfolgreich gespeichert!", run1.InfoLabel.Text);
            map = File.ReadAllBytes(run1.WorldMapPath);
        }

        // Run 2 (seed B): a fresh data folder holding that map; the visitor's scan loads it.
        using var run2 = new ArStage(seed: 202);
        run2.StoreMap(map);
        run2.ShipPackagedMap();
        Assert.True(run2.Ar.useWorldMap);
        run2.Aim(new(-3f, 1.5f, 2f), new(-5f, 1.8f, 2f)); // the west wall, which run 1 never saw
        var states = new List<string>();
        void Record() { if (states.Count == 0 || states[^1] != run2.State) states.Add(run2.State); }

        run2.Ar.Scan();
        Record();
        Assert.Equal(map, File.ReadAllBytes(run2.WorldMapPath));
        for (int i = 0; i < 90; i++) { run2.Frames(1); Record(); }
        Assert.Equal("Relocalising", run2.State);
        Assert.NotEqual(run1Frame, run2.Service.SessionFrame);

        run2.AimAtFloorNearDoor();
        run2.Until(() => { Record(); return run2.Ar.trackingIsActive; }, 3);
        Assert.Equal(["Reading world map", "Awaiting relocalisation", "Relocalising", "Tracking"], states);
        Assert.True(run2.Ar.IsTrackingActive());
        Assert.Equal(run1Frame, run2.Service.RelocalizedFrame);

        var room = Vector3.Transform(placed, run2.Service.SessionToRoom);
        Assert.True(Vector3.Distance(Target, room) < 0.01f, $"{room} is not {Target}");
        Assert.True(Rotations.Angle(TargetTurn, run2.Service.SessionFrame.ToRoom(placedTurn)) < 0.5f);
        // The AR camera stands where the device is, in the shared session coordinates.
        Assert.True(Vector3.Distance(run2.Device.Position, run2.Service.SessionFrame.ToRoom(run2.Camera.Position)) < 0.01f);

        // The map's floor came back as a plane: it plays the floor animation, and success shows 3 s later.
        Assert.True(run2.Ar.arAnchorManager!.Count > 0);
        Assert.True(run2.Shown("scanPlane"));
        run2.Seconds(3.1f);
        Assert.True(run2.Shown("scanSuccessInfo"));
        Assert.False(run2.Shown("scanFrame"));
    }
}
