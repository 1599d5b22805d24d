/*
 * Collects surfaces, decals, boxes and exhibit spots in lists through chained calls, then hands
 * them to an ExhibitionRoom. The constructor lays down the floor, ceiling and walls first, so
 * those can be decorated straight away, while each box appends its own surfaces behind them.
 * Decals and boxes refer to surfaces by list index, so surfaces may only ever be appended. Call
 * order also matters beyond the lists: it enters the room's description, hence its id and the seed
 * of its feature points.
 */
using System.Numerics;

namespace Platform.Ar.Room;

/// <summary>
/// Builds a rectangular room: floor with its origin in the middle, four walls, a ceiling, and the
/// details and furniture added in the order of the calls. Wall positions are given as an offset
/// from the wall's middle along the wall (to the right when facing it) and a height above the floor.
/// </summary>
public sealed class RoomBuilder
{
    private readonly string name;
    private readonly float width, depth, height;
    private readonly List<RoomSurface> surfaces = new();
    private readonly List<RoomDecal> decals = new();
    private readonly List<RoomBox> boxes = new();
    private readonly List<ExhibitSpot> spots = new();

    /// <summary>
    /// These indices hold only while the constructor adds the floor first and the ceiling second;
    /// ExhibitionRoom.Floor relies on it too.
    /// </summary>
    public const int FloorSurface = 0;
    public const int CeilingSurface = 1;

    /// <param name="width">along x (metres)</param>
    /// <param name="depth">along z (metres)</param>
    /// <param name="wallHeight">floor to ceiling (metres)</param>
    public RoomBuilder(string name, float width, float depth, float wallHeight)
    {
        if (width <= 0 || depth <= 0 || wallHeight <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Room sizes must be positive.");
        this.name = name;
        this.width = width;
        this.depth = depth;
        height = wallHeight;
        surfaces.Add(new RoomSurface("Floor", SurfaceKind.Floor, TextureKind.Parquet, Vector3.Zero, Vector3.UnitY, Vector3.UnitX, width, depth));
        surfaces.Add(new RoomSurface("Ceiling", SurfaceKind.Ceiling, TextureKind.Ceiling, new Vector3(0, height, 0), -Vector3.UnitY, Vector3.UnitX, width, depth));
        // Walls are added in ascending enum value, which is the order WallSurface counts on.
        foreach (var side in Enum.GetValues<WallSide>())
        {
            var (center, normal, length) = WallGeometry(side);
            // Normal cross up gives the direction to the right when facing the wall: the north
            // wall's normal -z yields +x. Floor and ceiling normals are parallel to up, where this
            // product is zero, so they name their axis outright.
            surfaces.Add(new RoomSurface(side + " wall", SurfaceKind.Wall, TextureKind.Plaster, center, normal,
                Vector3.Cross(normal, Vector3.UnitY), length, height));
        }
    }

    /// <summary>
    /// Skips floor and ceiling; correct only while the WallSide values run from 0 without gaps.
    /// </summary>
    public static int WallSurface(WallSide side) => 2 + (int)side;

    /// <summary>
    /// Centres lie at half height and normals point into the room. North and south walls span the
    /// width, east and west the depth.
    /// </summary>
    private (Vector3 center, Vector3 normal, float length) WallGeometry(WallSide side) => side switch
    {
        WallSide.North => (new Vector3(0, height / 2, depth / 2), -Vector3.UnitZ, width),
        WallSide.East => (new Vector3(width / 2, height / 2, 0), -Vector3.UnitX, depth),
        WallSide.South => (new Vector3(0, height / 2, -depth / 2), Vector3.UnitZ, width),
        _ => (new Vector3(-width / 2, height / 2, 0), Vector3.UnitX, depth),
    };

    public RoomBuilder Door(WallSide wall, float offset, float doorWidth, float doorHeight)
        => WallDecal(wall, "Door", TextureKind.Door, offset, doorHeight / 2, doorWidth, doorHeight);

    /// <summary>
    /// The number counts windows on all walls so far. A sill of 0.9 with height 1.4 puts the centre
    /// at 1.6.
    /// </summary>
    public RoomBuilder Window(WallSide wall, float offset, float sill, float windowWidth, float windowHeight)
        => WallDecal(wall, "Window " + (decals.Count(d => d.Texture == TextureKind.Window) + 1), TextureKind.Window, offset, sill + windowHeight / 2, windowWidth, windowHeight);

    public RoomBuilder Picture(WallSide wall, float offset, float centerHeight, float pictureWidth, float pictureHeight)
        => WallDecal(wall, "Picture " + (decals.Count(d => d.Texture == TextureKind.Picture) + 1), TextureKind.Picture, offset, centerHeight, pictureWidth, pictureHeight);

    public RoomBuilder Marker(string markerName, WallSide wall, float offset, float centerHeight, float markerWidth, float markerHeight)
        => WallDecal(wall, markerName, TextureKind.Marker, offset, centerHeight, markerWidth, markerHeight);

    /// <summary>A square dark inlay flush with the floor, centred at (x, 0, z).</summary>
    public RoomBuilder ExhibitSpot(float x, float z, float size)
    {
        var spotName = "Inlay " + (spots.Count + 1);
        spots.Add(new ExhibitSpot(spotName, new Vector3(x, 0, z), size));
        // The floor's middle is the room's origin, so x and z serve directly as surface
        // coordinates.
        AddDecal(FloorSurface, spotName, TextureKind.DarkInlay, new Vector2(x, z), new Vector2(size, size));
        return this;
    }

    /// <summary>A box standing on the floor with its footprint centred at (x, z).</summary>
    public RoomBuilder Box(string boxName, FurnitureKind kind, float x, float z, Vector3 size, TextureKind texture)
    {
        var center = new Vector3(x, size.Y / 2, z);
        // Taken before the top is added, so it is the index the top is about to get.
        int top = surfaces.Count;
        surfaces.Add(new RoomSurface(boxName + " top", SurfaceKind.FurnitureTop, texture, center + new Vector3(0, size.Y / 2, 0), Vector3.UnitY, Vector3.UnitX, size.X, size.Z));
        var sides = new List<int>();
        // Each side has its outward normal, its distance from the centre and its horizontal
        // length, which is the box's size along the other axis.
        foreach (var (normal, half, across) in new[]
        {
            (Vector3.UnitX, size.X / 2, size.Z), (-Vector3.UnitX, size.X / 2, size.Z),
            (Vector3.UnitZ, size.Z / 2, size.X), (-Vector3.UnitZ, size.Z / 2, size.X),
        })
        {
            sides.Add(surfaces.Count);
            surfaces.Add(new RoomSurface(boxName + " side", SurfaceKind.FurnitureSide, texture, center + normal * half, normal,
                Vector3.Cross(normal, Vector3.UnitY), across, size.Y));
        }
        boxes.Add(new RoomBox(boxName, kind, center, size, texture, top, sides));
        return this;
    }

    private RoomBuilder WallDecal(WallSide wall, string decalName, TextureKind texture, float offset, float centerHeight, float w, float h)
    {
        // Surface coordinates start at the wall's middle: in a 3.2 m high room, a centre height of
        // 1.1 becomes -0.5.
        AddDecal(WallSurface(wall), decalName, texture, new Vector2(offset, centerHeight - height / 2), new Vector2(w, h));
        return this;
    }

    private void AddDecal(int surfaceIndex, string decalName, TextureKind texture, Vector2 uv, Vector2 size)
    {
        var s = surfaces[surfaceIndex];
        // The whole rectangle must lie on the surface. The tolerance absorbs float rounding for
        // details that touch an edge, such as a 2.2 m door on a 3.2 m wall: 0.5 + 1.1 against 1.6.
        if (MathF.Abs(uv.X) + size.X / 2 > s.Width / 2 + 1e-4f || MathF.Abs(uv.Y) + size.Y / 2 > s.Height / 2 + 1e-4f)
            throw new ArgumentOutOfRangeException(nameof(uv), $"{decalName} does not fit on the {s.Name}.");
        decals.Add(new RoomDecal(decalName, texture, surfaceIndex, uv, size, s.PointAt(uv), s.Normal, s.AxisU, s.AxisV));
    }

    /// <summary>
    /// The lists are copied into arrays, so further calls on the builder leave a built room's lists
    /// unchanged.
    /// </summary>
    public ExhibitionRoom Build() => new(name, width, depth, height, surfaces.ToArray(), decals.ToArray(), boxes.ToArray(), spots.ToArray());
}
