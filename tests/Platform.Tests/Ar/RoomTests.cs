/*
 * Checks the demo room that the other tests track in: its layout, its feature points, its identity
 * and its ray casts. The expected numbers are in metres in room coordinates, with the origin on
 * the floor in the middle of the room, x across its width and z along its depth. Layout tests read
 * the shared room, while those on identity and on refused details build rooms of their own. A
 * change to the demo room's layout has to be carried over to the numbers here.
 */
using System.Numerics;
using Platform.Ar.Room;
using Platform.Ar;

namespace Platform.Tests.Ar;

public class RoomTests
{
    /// <summary>
    /// Shared with other tests, so it is only read here.
    /// </summary>
    private static readonly ExhibitionRoom Room = ArScenario.DemoRoom;

    [Fact]
    public void The_demo_room_has_its_exhibit_inlays_where_the_placement_document_puts_the_models()
    {
        Assert.Equal((10f, 8f, 3.2f), (Room.Width, Room.Depth, Room.WallHeight));
        // Compared in order, so the spots must also be listed in this sequence.
        var expected = new[] { new Vector3(-3.0f, 0, -2.5f), new Vector3(2.5f, 0, -2.5f), Vector3.Zero, new Vector3(-3.5f, 0, 2.0f), new Vector3(3.0f, 0, 2.5f) };
        Assert.Equal(expected, Room.ExhibitSpots.Select(s => s.Center));
        Assert.All(Room.ExhibitSpots, s => Assert.Equal(1.2f, s.Size));
        // Each inlay is a dark decal flush with the floor, and no furniture stands on it.
        foreach (var spot in Room.ExhibitSpots)
        {
            var inlay = Assert.Single(Room.Decals, d => d.Texture == TextureKind.DarkInlay && d.Center == spot.Center);
            Assert.Equal(RoomBuilder.FloorSurface, inlay.SurfaceIndex);
            // Two upright rectangles overlap when their centres are closer than half the sum of
            // their sizes on both axes. A box 1 m wide and a spot of 1.2 m overlap in x below 1.1
            // m. Height plays no part.
            Assert.DoesNotContain(Room.Furniture, b => MathF.Abs(b.Center.X - spot.Center.X) < (b.Size.X + spot.Size) / 2
                && MathF.Abs(b.Center.Z - spot.Center.Z) < (b.Size.Z + spot.Size) / 2);
        }
        // The first marker hangs on the north wall, 1.4 m high and 1.5 m right of the middle; the second on the west wall.
        Assert.Equal(new[] { "ZAV-Marker", "ZAV-Marker-2" }, Room.Markers.Select(m => m.Name));
        var marker = Room.Markers.First();
        Assert.Equal(RoomBuilder.WallSurface(WallSide.North), marker.SurfaceIndex);
        Assert.Equal(new Vector3(1.5f, 1.4f, 4f), marker.Center);
        Assert.Equal(RoomBuilder.WallSurface(WallSide.West), Room.Markers.Last().SurfaceIndex);
        Assert.Contains(Room.Decals, d => d.Texture == TextureKind.Door);
        Assert.Equal(2, Room.Decals.Count(d => d.Texture == TextureKind.Window));
        // Order sorts by the enum's numeric values, so the expected kinds stand in that order and
        // not in the order of building.
        Assert.Equal(new[] { FurnitureKind.Bench, FurnitureKind.Vitrine, FurnitureKind.Pedestal }, Room.Furniture.Select(f => f.Kind).Distinct().Order());
    }

    [Fact]
    public void Feature_points_lie_on_textured_surfaces_densest_where_there_is_detail()
    {
        Assert.All(Room.Features, f =>
        {
            var s = Room.Surfaces[f.SurfaceIndex];
            // The offset from the surface's centre, projected on its normal, is the distance from
            // its plane: 1 mm at the most.
            Assert.True(MathF.Abs(Vector3.Dot(f.Position - s.Center, s.Normal)) < 1e-3f, $"{f} is off its surface {s.Name}");
            Assert.True(s.Contains(s.ToSurface(f.Position), 1e-3f), $"{f} is outside {s.Name}");
            // For unit normals this allows up to 60 degrees between the two, so a point can't face
            // into its surface.
            Assert.True(Vector3.Dot(f.Normal, s.Normal) > 0.5f);
        });
        // A point's index is its place in the list, without gaps, so an index can be used to look
        // the point up.
        Assert.Equal(Enumerable.Range(0, Room.Features.Count).Select(i => (uint)i), Room.Features.Select(f => f.Index));
        Assert.DoesNotContain(Room.Features, f => Room.Surfaces[f.SurfaceIndex].Kind == SurfaceKind.Ceiling);
        Assert.DoesNotContain(Room.Features, f => f.SurfaceIndex == RoomBuilder.FloorSurface && Room.Furniture.Any(b => b.CoversFloorAt(f.Position.X, f.Position.Z)));

        var north = RoomBuilder.WallSurface(WallSide.North);
        var wall = Room.Surfaces[north];
        // Decals are tested in the wall's own two coordinates, so the points are converted first.
        var onNorth = Room.Features.Where(f => f.SurfaceIndex == north).Select(f => wall.ToSurface(f.Position)).ToList();
        var pictures = Room.Decals.Where(d => d.SurfaceIndex == north && d.Texture == TextureKind.Picture).ToList();
        float pictureArea = pictures.Sum(p => p.Size.X * p.Size.Y);
        int onPictures = onNorth.Count(uv => pictures.Any(p => p.Contains(uv)));
        // Every decal is taken off the wall, not only the pictures, to match the count below,
        // which leaves out points on any decal.
        float plasterArea = wall.Area - Room.Decals.Where(d => d.SurfaceIndex == north).Sum(d => d.Size.X * d.Size.Y);
        int onPlaster = onNorth.Count(uv => !Room.Decals.Any(d => d.SurfaceIndex == north && d.Contains(uv)));
        // Points per square metre are compared, because the areas differ: with 2 on plaster,
        // pictures need more than 40.
        Assert.True(onPictures / pictureArea > 20 * (onPlaster / plasterArea), $"pictures {onPictures / pictureArea}/m², plaster {onPlaster / plasterArea}/m²");
    }

    [Fact]
    public void A_room_is_the_same_every_time_and_another_room_has_another_id_and_other_points()
    {
        // Built afresh, since comparing the shared room with itself would prove nothing.
        var again = ExhibitionRoom.Demo();
        Assert.Equal(Room.Id, again.Id);
        Assert.Equal(Room.Features, again.Features);

        var moved = new RoomBuilder("ZAV exhibition room", 10f, 8f, 3.2f).Picture(WallSide.North, 0.5f, 1.6f, 1f, 0.8f).Build();
        // Only the picture's place differs, by 0.1 m. Name and size are the same, so the id has to
        // depend on the details.
        var other = new RoomBuilder("ZAV exhibition room", 10f, 8f, 3.2f).Picture(WallSide.North, 0.6f, 1.6f, 1f, 0.8f).Build();
        Assert.NotEqual(moved.Id, other.Id);
        Assert.NotEqual(Room.Id, moved.Id);
        Assert.NotEqual(moved.Features.Select(f => f.Position), other.Features.Select(f => f.Position));
    }

    [Fact]
    public void A_detail_that_does_not_fit_on_its_wall_is_refused()
    {
        var builder = new RoomBuilder("small", 4f, 4f, 2.5f);
        // A wall 4 m long runs from -2 to 2 about its middle, and this picture would reach from
        // 1.3 to 2.3.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.Picture(WallSide.East, 1.8f, 1.5f, 1f, 1f));
        // The floor has the same limit: a spot of 1 m at z = 1.9 would end at 2.4.
        Assert.Throws<ArgumentOutOfRangeException>(() => builder.ExhibitSpot(0f, 1.9f, 1f));
    }

    /// <summary>
    /// Each row gives the ray's origin, its direction, the surface expected and the point met.
    /// Directions are not unit length. In the third row the ray drops 1.05 m to the bench top and
    /// goes 1.05 × 1.9 = 1.995 m forward, to z = 2.995. The floor would only be met at z = 3.85.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.5f, -3.8f, 0f, -1f, 1f, "Floor", 0f, 0f, -2.3f)] // 45° down from the door
    [InlineData(0f, 1.5f, 2.0f, 0f, 0f, 1f, "North wall", 0f, 1.5f, 4f)]
    [InlineData(0f, 1.5f, 1.0f, 0f, -1f, 1.9f, "Bench 1 top", 0f, 0.45f, 2.995f)] // the bench top is met before the floor
    [InlineData(0f, 1.5f, 0f, 0f, 1f, 0f, "Ceiling", 0f, 3.2f, 0f)]
    [InlineData(0f, 1.5f, 3.0f, 0f, -1f, 0f, "Bench 1 top", 0f, 0.45f, 3.0f)]
    public void A_ray_meets_the_nearest_surface(float x, float y, float z, float dx, float dy, float dz, string surface, float px, float py, float pz)
    {
        var hit = Room.Raycast(new Vector3(x, y, z), new Vector3(dx, dy, dz));
        Assert.NotNull(hit);
        Assert.Equal(surface, Room.Surfaces[hit.Value.SurfaceIndex].Name);
        Assert.True(Vector3.Distance(new Vector3(px, py, pz), hit.Value.Point) < 0.01f, hit.Value.Point.ToString());
    }
}
