using System.Numerics;
using Platform.Scenes;

namespace Platform.Ar.Room;

/// <summary>What a surface looks like; the renderer picks its texture by this, the tracker its detail.</summary>
public enum TextureKind
{
    Parquet,
    Plaster,
    Ceiling,
    Wood,
    Stone,
    Glass,
    DarkInlay,
    Picture,
    Marker,
    Door,
    Window,
}

public enum SurfaceKind
{
    Floor,
    Wall,
    Ceiling,
    FurnitureTop,
    FurnitureSide,
}

/// <summary>The four walls, named by the direction they face from the middle of the room (north is +z).</summary>
public enum WallSide
{
    North,
    East,
    South,
    West,
}

public enum FurnitureKind
{
    Bench,
    Vitrine,
    Pedestal,
}

/// <summary>
/// A flat rectangle of the room, seen from the side its normal points to. AxisU runs along its
/// width, AxisV (= AxisU × Normal) along its height; for walls AxisU is "to the right" when facing
/// the wall and AxisV is up.
/// </summary>
public sealed record RoomSurface(string Name, SurfaceKind Kind, TextureKind Texture, Vector3 Center, Vector3 Normal, Vector3 AxisU, float Width, float Height)
{
    /// <summary>Furniture tops from this area on are big enough for the tracker to find a plane on them.</summary>
    public const float MinimumPlaneArea = 0.5f;

    public Vector3 AxisV => Vector3.Cross(AxisU, Normal);
    public float Area => Width * Height;

    /// <summary>The surface's orientation: x along AxisU, y along the normal, z along AxisV.</summary>
    public Quaternion Rotation => Rotations.FromBasis(AxisU, Normal, AxisV);

    public bool IsHorizontal => MathF.Abs(Normal.Y) > 0.99f;
    public bool IsVertical => MathF.Abs(Normal.Y) < 0.01f;

    /// <summary>Whether plane detection can find a plane anchor here: floor, walls and large furniture tops.</summary>
    public bool PlaneDetectable => Kind switch
    {
        SurfaceKind.Floor or SurfaceKind.Wall => true,
        SurfaceKind.FurnitureTop => Area >= MinimumPlaneArea,
        _ => false,
    };

    public Vector3 PointAt(float u, float v) => Center + AxisU * u + AxisV * v;
    public Vector3 PointAt(Vector2 uv) => PointAt(uv.X, uv.Y);

    public Vector2 ToSurface(Vector3 point)
    {
        var d = point - Center;
        return new Vector2(Vector3.Dot(d, AxisU), Vector3.Dot(d, AxisV));
    }

    public bool Contains(Vector2 uv, float margin = 0f)
        => MathF.Abs(uv.X) <= Width / 2 + margin && MathF.Abs(uv.Y) <= Height / 2 + margin;

    /// <summary>The four corners, counter-clockwise seen from the front.</summary>
    public Vector3[] Corners() =>
    [
        PointAt(-Width / 2, -Height / 2), PointAt(Width / 2, -Height / 2),
        PointAt(Width / 2, Height / 2), PointAt(-Width / 2, Height / 2),
    ];

    /// <summary>Distance along the ray to the front of this rectangle, or null when the ray misses it.</summary>
    public float? Raycast(Vector3 origin, Vector3 direction, float maxDistance)
    {
        float facing = Vector3.Dot(direction, Normal);
        if (facing >= -1e-6f) return null;
        float t = Vector3.Dot(Center - origin, Normal) / facing;
        if (t <= 1e-4f || t > maxDistance) return null;
        return Contains(ToSurface(origin + direction * t), 1e-4f) ? t : null;
    }
}

/// <summary>
/// A flat detail on a surface: a framed picture, a printed marker, a floor inlay, a door or a window.
/// CenterUv and Size are in the surface's own axes; Center, Right and Up give it in the room.
/// </summary>
public sealed record RoomDecal(string Name, TextureKind Texture, int SurfaceIndex, Vector2 CenterUv, Vector2 Size, Vector3 Center, Vector3 Normal, Vector3 Right, Vector3 Up)
{
    public bool Contains(Vector2 uv) => MathF.Abs(uv.X - CenterUv.X) <= Size.X / 2 && MathF.Abs(uv.Y - CenterUv.Y) <= Size.Y / 2;
}

/// <summary>Furniture as an axis-aligned box standing on the floor; its five visible faces are room surfaces.</summary>
public sealed record RoomBox(string Name, FurnitureKind Kind, Vector3 Center, Vector3 Size, TextureKind Texture, int TopSurface, IReadOnlyList<int> SideSurfaces)
{
    public Vector3 Min => Center - Size / 2;
    public Vector3 Max => Center + Size / 2;

    public bool CoversFloorAt(float x, float z)
        => x >= Min.X && x <= Max.X && z >= Min.Z && z <= Max.Z;
}

/// <summary>A square floor inlay on which an exhibit stands.</summary>
public sealed record ExhibitSpot(string Name, Vector3 Center, float Size);

/// <summary>A point of the room's texture that the tracker can find again; Normal is the side it is seen from.</summary>
public readonly record struct RoomFeature(uint Index, Vector3 Position, Vector3 Normal, int SurfaceIndex);

/// <summary>The nearest surface a ray meets.</summary>
public readonly record struct RoomHit(int SurfaceIndex, float Distance, Vector3 Point);
