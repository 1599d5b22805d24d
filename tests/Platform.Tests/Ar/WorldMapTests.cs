/*
 * Checks that a world map taken from one simulated AR session can be saved, read back and used by
 * a later session to recover the same coordinates. Scanned brings a scenario to the state in which
 * a map can be had, and RequestMap asks the service for one and steps frames until the callback
 * has run. Tests that need no first session take a ready map from WorldMapFactory instead.
 * Scenarios advance by stepped frames, so a pose set on the device shows in the tracking state
 * after the next frames, not at once. Files go to a temporary folder that belongs to the test
 * instance.
 */
using System.Buffers.Binary;
using System.Numerics;
using Platform.Ar.Room;
using Platform.Ar;
using Platform.Scenes;
using Platform.Tests.Storage;

namespace Platform.Tests.Ar;

public sealed class WorldMapTests : IDisposable
{
    /// <summary>
    /// The middle of the view, in coordinates from 0 to 1. A hit test through it meets the point
    /// the device was last aimed at, which lets the tests compare hits with a known target.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    /// <summary>
    /// With FloorNearDoor this gives a view 45 degrees downwards: the floor point lies 1.5 below
    /// the eye and 1.5 further along z (-3.8 to -2.3).
    /// </summary>
    private static readonly Vector3 DoorEye = new(0, 1.5f, -3.8f);
    private static readonly Vector3 FloorNearDoor = new(0, 0, -2.3f);
    private readonly TempDir temp = new();

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Hides System.IO.File inside this class, so real file calls have to be written with their
    /// full name.
    /// </summary>
    private string File(string name) => Path.Combine(temp.Path, name);

    /// <summary>A session that has scanned the floor near the door.</summary>
    private static ArScenario Scanned(int seed)
    {
        var s = new ArScenario(seed);
        // Aimed before the run starts, so that the first frames already look at the floor that is
        // to be found.
        s.Device.Aim(DoorEye, FloorNearDoor);
        s.Run(ArScenario.Config());
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        // Scanning goes on after the first plane turns up, so the map does not rest on the very
        // first frame that had one.
        s.Frames(60, ArScenario.Sway);
        return s;
    }

    /// <summary>Asks for the current map and steps frames until it arrives; it never arrives in the same call.</summary>
    private static ARWorldMap? RequestMap(ArScenario s, Action<SimulatedDevice, int>? move = null)
    {
        // A flag of its own is needed because null is a valid answer: the map alone could not tell
        // a refusal from a callback still to come.
        bool done = false;
        ARWorldMap? map = null;
        s.Service.GetCurrentWorldMapAsync(m => { map = m; done = true; });
        Assert.False(done);
        // The limit is one frame more than the service's own delay, so it follows that constant if
        // it changes.
        s.FramesUntil(() => done, WorldTrackingService.WorldMapDelayFrames + 1, move);
        return map;
    }

    /// <summary>
    /// Null is expected in three states: before the session runs, while it initialises, and when
    /// the view has too few features. Between them a scanned session must give a map that agrees
    /// with the live service.
    /// </summary>
    [Fact]
    public void The_current_world_map_arrives_frames_later_and_only_while_tracking_is_normal_with_something_mapped()
    {
        var s = new ArScenario();
        Assert.Null(RequestMap(s)); // not running
        s.Run(ArScenario.Config());
        Assert.Null(RequestMap(s)); // initialising

        s = Scanned(3);
        var map = RequestMap(s, ArScenario.Sway);
        Assert.NotNull(map);
        Assert.Equal(s.Room.Id, map.RoomId);
        // RequestMap stops stepping once the map has arrived, so the service still holds the state
        // the map was made from and the two can be compared exactly.
        Assert.Equal(s.Service.SessionFrame, map.Frame);
        Assert.Equal(s.Service.MappedPointCount, map.Points.Count);
        Assert.Equal(s.Service.PlaneAnchors, map.Planes);
        // Points are stored in session coordinates. Frame.ToRoom carries them back to the room,
        // where Index names the feature they must coincide with.
        Assert.All(map.Points, p => Assert.True(Vector3.Distance(map.Frame.ToRoom(p.Position), s.Room.Feature(p.Index).Position) < 1e-3f));

        // A pitch of -90 points the device straight up, away from the mapped floor.
        s.Device.Place(0, 1.5f, 0, 0, -90);
        Assert.Null(RequestMap(s)); // insufficient features
    }

    [Fact]
    public void A_saved_map_loads_back_the_same()
    {
        var map = RequestMap(Scanned(4), ArScenario.Sway)!;
        Assert.True(map.Save(File("room.worldmap")));
        var loaded = ARWorldMap.Load(File("room.worldmap"));
        Assert.NotNull(loaded);
        // Equal bytes cover whatever Serialize writes; the comparisons below also look at the
        // loaded objects themselves.
        Assert.Equal(map.Serialize(), loaded.Serialize());
        Assert.Equal(map.Frame, loaded.Frame);
        Assert.Equal(map.Points, loaded.Points);
        Assert.Equal(map.Planes, loaded.Planes);

        // The parent of this path is an ordinary file, so the save cannot succeed. It must report
        // false instead of throwing, and leave the file already there unchanged.
        Assert.False(map.Save(Path.Combine(File("room.worldmap"), "inside-a-file")));
        Assert.Equal(map.Serialize(), System.IO.File.ReadAllBytes(File("room.worldmap")));
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. The last one has no arm of its own
    /// and takes the default, so a new name needs its own arm or it repeats that case.
    /// </summary>
    public static TheoryData<string> BadFiles => new()
    {
        "missing", "empty", "truncated", "one byte short", "one byte more", "other version", "corrupt payload",
        "corrupt checksum", "not a world map", "bad content with a good checksum",
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_no_readable_world_map_loads_as_null(string what)
    {
        var good = WorldMapFactory.ForRoom(ArScenario.DemoRoom, SessionFrame.Room).Serialize();
        Assert.NotNull(ARWorldMap.Deserialize(good));
        // Resealing without an edit must still load. This shows that a null in the resealed cases
        // comes from the edit and not from the resealing.
        Assert.NotNull(ARWorldMap.Deserialize(WorldMapFiles.Resealed(good, _ => { })));
        // The single-bit and wrong-length cases leave the checksum as it was, while the resealed
        // ones get a matching checksum and must be refused for their content. The last case
        // overwrites four bytes that start 32 + 24 + 16 = 72 bytes before the end.
        byte[]? bytes = what switch
        {
            "missing" => null,
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "one byte short" => good[..^1],
            "one byte more" => [.. good, 0],
            "other version" => WorldMapFiles.Resealed(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(8), 2)),
            "corrupt payload" => Flipped(good, 1000),
            "corrupt checksum" => Flipped(good, good.Length - 1),
            "not a world map" => "\u0089PNG\r\n\u001a\n not a map at all, just some bytes of another file"u8.ToArray(),
            // A plane with a rotation that is no rotation: the checksum is right, the content is not.
            _ => WorldMapFiles.Resealed(good, b => BinaryPrimitives.WriteSingleLittleEndian(b.AsSpan(b.Length - 32 - 6 * 4 - 4 * 4), 7f)),
        };
        // The missing case writes nothing. xUnit makes a new instance, and with it a new folder,
        // for each case, so no earlier file can stand in.
        if (bytes != null) System.IO.File.WriteAllBytes(File("map.worldmap"), bytes);
        Assert.Null(ARWorldMap.Load(File("map.worldmap")));
    }

    /// <summary>
    /// Works on a copy, so the good bytes stay intact. XOR with 0x40 toggles one bit and therefore
    /// changes the byte whatever it held: 0x00 becomes 0x40, 0x41 becomes 0x01.
    /// </summary>
    private static byte[] Flipped(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x40;
        return copy;
    }

    [Fact]
    public void A_second_run_with_the_saved_map_relocalises_so_that_first_run_positions_are_the_same_room_points()
    {
        // Run 1: scan, note a floor point and a camera orientation in the session's coordinates, save the map.
        var run1 = Scanned(11);
        var target = new Vector3(0.4f, 0, -1.9f);
        var eyeA = new Vector3(0.5f, 1.4f, -3.2f);
        run1.Device.Aim(eyeA, target);
        run1.Frames(1);
        var p1 = Assert.Single(run1.Service.HitTest(Centre, ARHitTestResultType.ExistingPlane)).Position;
        var r1 = run1.Last.Rotation;
        // Confirms the hit within the first session, so that a later mismatch can be put down to
        // relocalising.
        Assert.True(Vector3.Distance(target, run1.SessionToRoom(p1)) < 0.01f);
        var map = RequestMap(run1)!;
        Assert.True(map.Save(File("run1.worldmap")));

        // Run 2: another seed, a fresh service, the device first facing the unmapped west wall.
        var run2 = new ArScenario(22);
        run2.Device.Aim(new Vector3(-3f, 1.5f, 2f), new Vector3(-5f, 1.8f, 2f));
        var loaded = ARWorldMap.Load(File("run1.worldmap"))!;
        run2.Run(ArScenario.Config(map: loaded));
        run2.Frames(60);
        Assert.Equal(ARTrackingStateReason.Relocalizing, run2.Last.TrackingReason);
        // The second session must start with a different frame; otherwise the matching coordinates
        // further down would prove nothing about relocalising.
        Assert.NotEqual(map.Frame, run2.Service.SessionFrame);
        Assert.Null(run2.Service.RelocalizedFrame);
        Assert.Empty(run2.Service.PlaneAnchors);

        // Facing the mapped floor it relocalises after about a second of steady view.
        run2.Device.Aim(DoorEye + new Vector3(0.3f, 0, 0.2f), FloorNearDoor);
        int frames = run2.FramesUntil(() => run2.Service.TrackingReason == ARTrackingStateReason.None, 60);
        // Tracking advances in whole frames, so the time may fall one frame short of the constant
        // or run two frames over it.
        Assert.InRange(frames * ArScenario.Dt, WorldTrackingService.RelocalizeSeconds - ArScenario.Dt, WorldTrackingService.RelocalizeSeconds + 2 * ArScenario.Dt);
        Assert.Equal(ARTrackingState.Normal, run2.Last.TrackingState);
        Assert.Equal(map.Frame, run2.Service.RelocalizedFrame);

        // The point of run 1 is the same room point now, and the same room pose gives the same session pose.
        Assert.True(Vector3.Distance(target, run2.SessionToRoom(p1)) < 0.01f);
        // The pose noted in run 1 is taken up again, so position and rotation can be compared
        // directly in session coordinates.
        run2.Device.Aim(eyeA, target);
        run2.Frames(1);
        Assert.True(Vector3.Distance(p1, run2.Service.HitTest(Centre, ARHitTestResultType.ExistingPlane)[0].Position) < 0.01f);
        Assert.True(Rotations.Angle(r1, run2.Last.Rotation) < 0.5f);
        // The map's planes are back, under their identifiers.
        Assert.Equal(map.Planes.Select(p => p.Identifier), run2.Service.PlaneAnchors.Select(p => p.Identifier));
        Assert.Contains("added " + map.Planes[0].Identifier, run2.Events);
    }

    [Fact]
    public void A_map_of_another_room_never_relocalises()
    {
        var other = new RoomBuilder("Seminar room", 6f, 5f, 2.8f)
            .Picture(WallSide.North, 0f, 1.6f, 1f, 0.8f)
            .ExhibitSpot(0f, 0f, 1.2f)
            .Build();
        // The map's frame is shifted and turned against its room, so it is not simply the room's
        // own coordinates.
        var map = WorldMapFactory.ForRoom(other, new SessionFrame(new Vector3(0.2f, 0, -0.4f), 30f));
        var s = new ArScenario(5);
        s.Device.Aim(DoorEye, FloorNearDoor);
        s.Run(ArScenario.Config(map: map));
        s.Frames(600, ArScenario.Sway);
        Assert.Equal(ARTrackingStateReason.Relocalizing, s.Last.TrackingReason);
        // Looks through the recorded cameras, not just the last, so even one frame of normal
        // tracking would fail the test.
        Assert.DoesNotContain(s.Cameras, c => c.TrackingReason == ARTrackingStateReason.None);
        Assert.Null(s.Service.RelocalizedFrame);
        Assert.Empty(s.Service.PlaneAnchors);
    }

    [Fact]
    public void Relocalising_is_interrupted_by_excessive_motion_and_insufficient_features_and_starts_its_second_anew()
    {
        var map = WorldMapFactory.ForRoom(ArScenario.DemoRoom, SessionFrame.Room);
        var s = new ArScenario(6);
        s.Device.Aim(DoorEye, FloorNearDoor);
        s.Run(ArScenario.Config(map: map));
        s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.Relocalizing, 30);
        // Lets part of the relocalising time pass, so there is progress for the interruptions to
        // discard.
        s.Frames(20);

        // The turns cancel in pairs, so six of them leave the heading where it was; it is the
        // speed of the motion that counts here.
        s.Frames(6, (d, i) => d.Turn(i % 2 == 0 ? 12f : -12f)); // shaking the phone
        Assert.Equal(ARTrackingStateReason.ExcessiveMotion, s.Last.TrackingReason);
        s.Device.Place(0, 1.5f, 0, 0, -90);
        s.Frames(1);
        Assert.Equal(ARTrackingStateReason.InsufficientFeatures, s.Last.TrackingReason);

        s.Device.Aim(DoorEye, FloorNearDoor);
        int frames = s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.None, 60);
        // The count starts at the new aim. Had the earlier 20 frames been credited, fewer would be
        // enough and this lower bound would fail.
        Assert.True(frames * ArScenario.Dt >= WorldTrackingService.RelocalizeSeconds - ArScenario.Dt);
        // The packaged kind of map is in room coordinates: the session's coordinates are the room's now.
        Assert.Equal(SessionFrame.Room, s.Service.SessionFrame);
        Assert.True(Vector3.Distance(s.Device.Position, s.Last.Position) < 1e-4f);
    }
}
