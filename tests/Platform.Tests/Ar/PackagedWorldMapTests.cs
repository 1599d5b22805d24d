using System.Numerics;
using Platform.Ar.Room;
using Platform.Ar;

namespace Platform.Tests.Ar;

/// <summary>
/// The world map shipped with the app and served by the demo host is a full scan of the demo room
/// in room coordinates. To regenerate both copies after a change of the room or the format, run
///   WORLD_MAP_REGENERATE=1 dotnet test tests/Platform.Tests --filter PackagedWorldMap
/// </summary>
public class PackagedWorldMapTests
{
    private static readonly string[] Copies =
    [
        "assets/Resources/WorldMap/ZAV-Worldmap.bytes",
        "demo/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap",
    ];

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ExhibitionGuide.sln"))) return dir.FullName;
        throw new InvalidOperationException("Repository root not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_packaged_map_is_what_the_factory_makes_of_the_demo_room()
    {
        var bytes = WorldMapFactory.ForRoom(ExhibitionRoom.Demo(), SessionFrame.Room).Serialize();
        Assert.Equal(bytes, WorldMapFactory.ForRoom(ExhibitionRoom.Demo(), SessionFrame.Room).Serialize());
        Assert.InRange(bytes.Length, 1, 300 * 1024);
        var root = RepositoryRoot();
        if (Environment.GetEnvironmentVariable("WORLD_MAP_REGENERATE") == "1")
            foreach (var copy in Copies)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, copy))!);
                File.WriteAllBytes(Path.Combine(root, copy), bytes);
            }
        foreach (var copy in Copies)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(root, copy))), copy + " differs from a fresh map; see this test's summary to regenerate it.");
    }

    [Fact]
    public void The_packaged_map_relocalises_in_the_demo_room_onto_room_coordinates()
    {
        var root = RepositoryRoot();
        var map = ARWorldMap.Load(Path.Combine(root, Copies[0]));
        Assert.NotNull(map);
        var room = ArScenario.DemoRoom;
        Assert.Equal(room.Id, map.RoomId);
        Assert.Equal(SessionFrame.Room, map.Frame);
        Assert.Equal(room.Features.Count, map.Points.Count);

        var s = new ArScenario(seed: 42);
        s.Service.ShouldAttemptRelocalization = true;
        s.Run(ArScenario.Config(map: map));
        s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.Relocalizing, 60);
        Assert.NotEqual(SessionFrame.Room, s.Service.SessionFrame);
        s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.None, 60);

        // Session coordinates are room coordinates: the exhibit inlays are where the placement document puts the models.
        Assert.Equal(SessionFrame.Room, s.Service.SessionFrame);
        var floor = Assert.Single(s.Service.PlaneAnchors, a => a.Extent.X == room.Width);
        foreach (var spot in room.ExhibitSpots)
        {
            s.Device.Aim(new Vector3(spot.Center.X, 1.5f, spot.Center.Z - 1.5f), spot.Center);
            var hit = s.Service.HitTest(new Vector2(0.5f, 0.5f), ARHitTestResultType.ExistingPlaneUsingExtent);
            Assert.Contains(hit, h => h.AnchorIdentifier == floor.Identifier && Vector3.Distance(h.Position, spot.Center) < 0.01f);
        }
    }
}
