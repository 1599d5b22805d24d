using System.Numerics;

namespace Platform.Ar.Room;

/// <summary>
/// Scatters the room's feature points over its textured surfaces: many on parquet, pictures,
/// the marker and along edges and frames, few on plaster, none on the plain ceiling or on glass.
/// Seeded by the room id, so every run of a room sees the same points.
/// </summary>
internal static class RoomFeatures
{
    /// <summary>Points per square metre of a surface or detail.</summary>
    public static float AreaDensity(TextureKind texture) => texture switch
    {
        TextureKind.Parquet => 30f,
        TextureKind.Plaster => 0.6f,
        TextureKind.Wood => 10f,
        TextureKind.Stone => 6f,
        TextureKind.DarkInlay => 4f,
        TextureKind.Picture => 45f,
        TextureKind.Marker => 120f,
        TextureKind.Door => 3f,
        _ => 0f, // ceiling, glass, window panes
    };

    /// <summary>Points per metre along the border of a detail.</summary>
    public static float EdgeDensity(TextureKind texture) => texture switch
    {
        TextureKind.DarkInlay => 25f,
        TextureKind.Picture => 15f,
        TextureKind.Marker => 30f,
        TextureKind.Door or TextureKind.Window => 20f,
        _ => 0f,
    };

    public const float BoxEdgeDensity = 25f;

    public static RoomFeature[] Generate(ExhibitionRoom room)
    {
        var rng = new DeterministicRandom(room.Id);
        var list = new List<RoomFeature>();
        void Add(Vector3 position, Vector3 normal, int surface)
            => list.Add(new RoomFeature((uint)list.Count, position, normal, surface));

        for (int i = 0; i < room.Surfaces.Count; i++)
        {
            var s = room.Surfaces[i];
            var own = room.Decals.Where(d => d.SurfaceIndex == i).ToArray();
            int count = (int)MathF.Round(AreaDensity(s.Texture) * s.Area);
            for (int k = 0; k < count; k++)
            {
                var uv = new Vector2(rng.Range(-s.Width / 2, s.Width / 2), rng.Range(-s.Height / 2, s.Height / 2));
                if (own.Any(d => d.Contains(uv))) continue;
                var p = s.PointAt(uv);
                if (s.Kind == SurfaceKind.Floor && room.Furniture.Any(b => b.CoversFloorAt(p.X, p.Z))) continue;
                Add(p, s.Normal, i);
            }
            foreach (var d in own)
            {
                int inner = (int)MathF.Round(AreaDensity(d.Texture) * d.Size.X * d.Size.Y);
                for (int k = 0; k < inner; k++)
                    Add(s.PointAt(d.CenterUv + new Vector2(rng.Range(-0.5f, 0.5f) * d.Size.X, rng.Range(-0.5f, 0.5f) * d.Size.Y)), s.Normal, i);
                var corners = RectCorners(d.CenterUv, d.Size);
                for (int e = 0; e < 4; e++)
                    AlongEdge(rng, s.PointAt(corners[e]), s.PointAt(corners[(e + 1) % 4]), EdgeDensity(d.Texture), s.Normal, i, Add);
            }
        }
        foreach (var box in room.Furniture) BoxEdges(rng, room, box, Add);
        return list.ToArray();
    }

    private static Vector2[] RectCorners(Vector2 c, Vector2 size)
    {
        var h = size / 2;
        return [c + new Vector2(-h.X, -h.Y), c + new Vector2(h.X, -h.Y), c + new Vector2(h.X, h.Y), c + new Vector2(-h.X, h.Y)];
    }

    private static void AlongEdge(DeterministicRandom rng, Vector3 a, Vector3 b, float density, Vector3 normal, int surface, Action<Vector3, Vector3, int> add)
    {
        int count = (int)MathF.Round(density * Vector3.Distance(a, b));
        // Plain multiply and add rather than Lerp, which may fuse them differently on other processors.
        for (int k = 0; k < count; k++) add(a + (b - a) * rng.NextFloat(), normal, surface);
    }

    /// <summary>Corners catch the eye of a tracker: points along all twelve edges of a box.</summary>
    private static void BoxEdges(DeterministicRandom rng, ExhibitionRoom room, RoomBox box, Action<Vector3, Vector3, int> add)
    {
        var top = room.Surfaces[box.TopSurface];
        foreach (int sideIndex in box.SideSurfaces)
        {
            var side = room.Surfaces[sideIndex];
            var c = side.Corners(); // bottom-left, bottom-right, top-right, top-left seen from the front
            // Top edge: seen from above and from the side's front.
            AlongEdge(rng, c[3], c[2], BoxEdgeDensity, Vector3.Normalize(top.Normal + side.Normal), box.TopSurface, add);
            // Bottom edge, where the box meets the floor.
            AlongEdge(rng, c[0], c[1], BoxEdgeDensity, side.Normal, sideIndex, add);
            // The vertical edge at the side's right; the four sides cover the four corners once each.
            var right = Vector3.Normalize(side.Normal + side.AxisU);
            AlongEdge(rng, c[1], c[2], BoxEdgeDensity, right, sideIndex, add);
        }
    }
}
