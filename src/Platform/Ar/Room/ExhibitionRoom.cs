using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Ar.Room;

/// <summary>
/// The virtual exhibition room as data, in room coordinates: origin in the middle of the floor,
/// y = 0 the floor, x to the right, z forward, y up (metres). The tracker finds its way by the
/// room's feature points; the renderer draws its surfaces, details and furniture.
/// </summary>
public sealed class ExhibitionRoom
{
    private RoomFeature[]? features;

    internal ExhibitionRoom(string name, float width, float depth, float wallHeight,
        RoomSurface[] surfaces, RoomDecal[] decals, RoomBox[] furniture, ExhibitSpot[] spots)
    {
        Name = name;
        Width = width;
        Depth = depth;
        WallHeight = wallHeight;
        Surfaces = surfaces;
        Decals = decals;
        Furniture = furniture;
        ExhibitSpots = spots;
        Description = Describe();
        Id = BitConverter.ToUInt64(SHA256.HashData(Encoding.UTF8.GetBytes(Description)), 0);
    }

    public string Name { get; }
    public float Width { get; }
    public float Depth { get; }
    public float WallHeight { get; }
    public IReadOnlyList<RoomSurface> Surfaces { get; }
    public IReadOnlyList<RoomDecal> Decals { get; }
    public IReadOnlyList<RoomBox> Furniture { get; }
    public IReadOnlyList<ExhibitSpot> ExhibitSpots { get; }

    /// <summary>How much of its usual light the room has now, 0 (dark) to 1; not part of what the room is, so not of its id.</summary>
    public float LightLevel
    {
        get => lightLevel;
        set => lightLevel = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    private float lightLevel = 1f;

    public IEnumerable<RoomDecal> Markers => Decals.Where(d => d.Texture == TextureKind.Marker);
    public IEnumerable<RoomDecal> Pictures => Decals.Where(d => d.Texture == TextureKind.Picture);
    public RoomSurface Floor => Surfaces[RoomBuilder.FloorSurface];

    /// <summary>A canonical text of everything the room consists of; the id is its hash.</summary>
    public string Description { get; }

    /// <summary>Tells rooms apart: two rooms with the same description have the same id.</summary>
    public ulong Id { get; }

    /// <summary>The texture points the tracker sees, the same for every run of the same room.</summary>
    public IReadOnlyList<RoomFeature> Features => features ??= RoomFeatures.Generate(this);

    public RoomFeature Feature(uint index) => Features[(int)index];

    /// <summary>The nearest surface in front of the ray within maxDistance, if any.</summary>
    public RoomHit? Raycast(Vector3 origin, Vector3 direction, float maxDistance = 100f)
    {
        direction = Vector3.Normalize(direction);
        RoomHit? best = null;
        for (int i = 0; i < Surfaces.Count; i++)
        {
            var t = Surfaces[i].Raycast(origin, direction, maxDistance);
            if (t is float d && (best == null || d < best.Value.Distance))
                best = new RoomHit(i, d, origin + direction * d);
        }
        return best;
    }

    public static ExhibitionRoom Demo() => DemoRoom.Build();

    private string Describe()
    {
        var b = new StringBuilder();
        b.Append("room|").Append(Name).Append('|').Append(F(Width)).Append('|').Append(F(Depth)).Append('|').Append(F(WallHeight)).Append('\n');
        foreach (var s in Surfaces)
            b.Append("surface|").Append(s.Name).Append('|').Append(s.Kind).Append('|').Append(s.Texture).Append('|')
                .Append(V(s.Center)).Append('|').Append(V(s.Normal)).Append('|').Append(V(s.AxisU)).Append('|')
                .Append(F(s.Width)).Append('|').Append(F(s.Height)).Append('\n');
        foreach (var d in Decals)
            b.Append("decal|").Append(d.Name).Append('|').Append(d.Texture).Append('|').Append(d.SurfaceIndex).Append('|')
                .Append(F(d.CenterUv.X)).Append(',').Append(F(d.CenterUv.Y)).Append('|').Append(F(d.Size.X)).Append(',').Append(F(d.Size.Y)).Append('\n');
        foreach (var f in Furniture)
            b.Append("box|").Append(f.Name).Append('|').Append(f.Kind).Append('|').Append(V(f.Center)).Append('|').Append(V(f.Size)).Append('|').Append(f.Texture).Append('\n');
        return b.ToString();
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
    private static string V(Vector3 v) => F(v.X) + "," + F(v.Y) + "," + F(v.Z);
}
