/*
 * Points a simulated session at known surfaces of the demo room and checks which planes are
 * detected, how soon, how they grow and how they are removed. Scanning poses the device and starts
 * a run with the chosen detection mode; the tests then step frames, usually with Sway as the
 * device's motion, and read Service.PlaneAnchors and the event log. Anchors are given in session
 * coordinates, so they are converted to room coordinates before being compared with known heights
 * and walls.
 */
using System.Numerics;
using Platform.Ar;

namespace Platform.Tests.Ar;

public class PlaneDetectionTests
{
    private static ArScenario Scanning(ARPlaneDetection detection, Vector3 from, Vector3 lookAt)
    {
        var s = new ArScenario();
        s.Device.Aim(from, lookAt);
        s.Run(ArScenario.Config(detection));
        return s;
    }

    private static ArScenario FloorScan(ARPlaneDetection detection = ARPlaneDetection.Horizontal)
        => Scanning(detection, new Vector3(0, 1.5f, -3.8f), new Vector3(0, 0, -2.3f));

    /// <summary>
    /// A position has to be turned and shifted into the room, a normal only turned, which is why
    /// the two take different conversions.
    /// </summary>
    private static Vector3 RoomPosition(ArScenario s, PlaneAnchor a) => s.SessionToRoom(a.Position);
    private static Vector3 RoomNormal(ArScenario s, PlaneAnchor a) => s.Service.SessionFrame.DirectionToRoom(a.Normal);

    [Fact]
    public void Scanning_the_floor_while_moving_a_little_finds_the_floor_plane_which_grows_with_what_is_seen()
    {
        var s = FloorScan();
        int frames = s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        // The frame count starts at the run and so includes initialisation; taking that off leaves
        // the time spent on finding the plane.
        float afterInit = frames * ArScenario.Dt - WorldTrackingService.InitializeSeconds;
        Assert.InRange(afterInit, 1.5f, 3f);

        var floor = Assert.Single(s.Service.PlaneAnchors);
        Assert.Equal(ARPlaneAnchorAlignment.Horizontal, floor.Alignment);
        Assert.Equal("added " + floor.Identifier, Assert.Single(s.Events));
        Assert.True(MathF.Abs(RoomPosition(s, floor).Y) < 1e-3f);
        // A dot product above 0.999 allows a tilt of about 2.5°.
        Assert.True(Vector3.Dot(RoomNormal(s, floor), Vector3.UnitY) > 0.999f);
        Assert.InRange(floor.Extent.X, 0.5f, 8f);
        // The extent lies in the anchor's X and Z with no thickness in Y, hence X × Z as the area
        // below.
        Assert.Equal(0f, floor.Extent.Y);

        s.Frames(200, (d, i) => { ArScenario.Sway(d, i); d.Walk(0.01f, 0); }); // walk on into the room
        var grown = Assert.Single(s.Service.PlaneAnchors);
        Assert.Equal(floor.Identifier, grown.Identifier);
        Assert.Equal(floor.Position, grown.Position); // the anchor stays put; its seen part grows
        Assert.True(grown.Extent.X * grown.Extent.Z > floor.Extent.X * floor.Extent.Z * 1.2f);
        Assert.Contains("updated " + floor.Identifier, s.Events);
        // The seen part may not reach past the floor: for a width of 10 m its centre must lie
        // between -5.001 and 5.001.
        var (min, max) = (-s.Room.Floor.Width / 2 - 1e-3f, s.Room.Floor.Width / 2 + 1e-3f);
        Assert.InRange(s.SessionToRoom(grown.WorldCenter).X, min, max);
    }

    [Fact]
    public void Held_still_the_floor_takes_longer()
    {
        var moving = FloorScan();
        int whileMoving = moving.FramesUntil(() => moving.Service.PlaneAnchors.Count > 0, 300, ArScenario.Sway);
        var still = FloorScan();
        // No motion is passed, so the device stays put; pose and default seed match the other
        // session, leaving movement as the only difference. If moving took 70 frames, still would
        // have to take more than 140.
        int whileStill = still.FramesUntil(() => still.Service.PlaneAnchors.Count > 0, 600);
        Assert.True(whileStill > 2 * whileMoving, $"still {whileStill} frames, moving {whileMoving}");
    }

    /// <summary>
    /// Each row rules out one cause. The ceiling is horizontal and detection allows it, but it
    /// carries no feature points. "Detection off" uses the floor pose that otherwise succeeds, and
    /// the horizontal-only row uses the pose from which vertical detection finds the north wall.
    /// The last row allows vertical planes but aims at bare plaster.
    /// </summary>
    public static TheoryData<string, ARPlaneDetection, Vector3, Vector3> NoPlanes => new()
    {
        { "ceiling", ARPlaneDetection.HorizontalAndVertical, new Vector3(0, 1.5f, 0), new Vector3(0.01f, 3.2f, 0) },
        { "detection off", ARPlaneDetection.None, new Vector3(0, 1.5f, -3.8f), new Vector3(0, 0, -2.3f) },
        { "wall with horizontal detection", ARPlaneDetection.Horizontal, new Vector3(0, 1.6f, 1.8f), new Vector3(0, 1.6f, 4f) },
        { "blank wall", ARPlaneDetection.Vertical, new Vector3(-1.6f, 2.4f, -2.8f), new Vector3(-1.6f, 2.4f, -4f) },
    };

    [Theory]
    [MemberData(nameof(NoPlanes))]
    public void No_plane_is_found_without_detection_or_without_texture(string what, ARPlaneDetection detection, Vector3 from, Vector3 lookAt)
    {
        var s = Scanning(detection, from, lookAt);
        // Runs well past the 200 frames within which the other tests must find their plane.
        s.Frames(300, ArScenario.Sway);
        Assert.True(s.Service.PlaneAnchors.Count == 0, what);
        Assert.Empty(s.Events);
    }

    [Fact]
    public void Vertical_detection_finds_a_wall_with_pictures()
    {
        var s = Scanning(ARPlaneDetection.Vertical, new Vector3(0, 1.6f, 1.8f), new Vector3(0, 1.6f, 4f));
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        var wall = Assert.Single(s.Service.PlaneAnchors);
        Assert.Equal(ARPlaneAnchorAlignment.Vertical, wall.Alignment);
        // The north wall stands at z = 4 and its normal points back into the room, towards -Z.
        Assert.True(MathF.Abs(RoomPosition(s, wall).Z - 4f) < 1e-3f);
        Assert.True(Vector3.Dot(RoomNormal(s, wall), -Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Large_furniture_tops_carry_planes_and_small_pedestal_tops_do_not()
    {
        var bench = Scanning(ARPlaneDetection.Horizontal, new Vector3(0, 1.5f, 2.0f), new Vector3(0, 0.45f, 2.9f));
        bench.Frames(250, ArScenario.Sway);
        // Contains rather than Single, because the floor around the bench may get an anchor as
        // well.
        Assert.Contains(bench.Service.PlaneAnchors, a => MathF.Abs(RoomPosition(bench, a).Y - 0.45f) < 1e-3f);

        var pedestal = Scanning(ARPlaneDetection.Horizontal, new Vector3(1.6f, 1.6f, 2.9f), new Vector3(1.6f, 1.0f, 3.6f));
        pedestal.Frames(300, ArScenario.Sway);
        Assert.NotEmpty(pedestal.Service.PlaneAnchors); // the floor around it
        // The pedestal top aimed at is 1 m high, so an anchor on it would break the zero height.
        // Assert.All passes on an empty list, which is why NotEmpty comes first.
        Assert.All(pedestal.Service.PlaneAnchors, a => Assert.True(MathF.Abs(RoomPosition(pedestal, a).Y) < 1e-3f));
    }

    [Fact]
    public void Removing_anchors_on_a_new_run_reports_them_and_detection_starts_again()
    {
        var s = FloorScan();
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        var old = s.Service.PlaneAnchors[0];
        s.Run(ArScenario.Config());
        // The list is empty as soon as Run returns, before another frame is stepped.
        Assert.Empty(s.Service.PlaneAnchors);
        Assert.Equal("removed " + old.Identifier, s.Events[^1]);
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        Assert.NotEqual(old.Identifier, s.Service.PlaneAnchors[0].Identifier);
    }
}
