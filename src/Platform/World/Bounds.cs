/*
 * Keeps an axis-aligned box as centre and half size and answers union, overlap and ray questions
 * about it. Min, Max and Size are computed from those two values on each read, and changes made
 * through corners go back to them through FromMinMax. The changing methods alter the struct in
 * place, so calling one on a copy leaves the source as it was. IntersectRay hands the corners to
 * Slab, which narrows one interval along the line axis by axis.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Extents = Vector3.Abs(size) * 0.5f;
    }

    public Vector3 Center { get; set; }
    public Vector3 Extents { get; set; }

    public Vector3 Size { readonly get => Extents * 2f; set => Extents = Vector3.Abs(value) * 0.5f; }
    public readonly Vector3 Min => Center - Extents;
    public readonly Vector3 Max => Center + Extents;

    /// <summary>
    /// The constructor takes the absolute size, so swapped corners give the same box.
    /// </summary>
    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>
    /// A default box is a point at the origin and stays enclosed, so a union should start from a
    /// box at its first point.
    /// </summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    public void Encapsulate(Bounds other)
    {
        var min = Vector3.Min(Min, other.Min);
        var max = Vector3.Max(Max, other.Max);
        SetMinMax(min, max);
    }

    /// <summary>
    /// The amount is added to the whole size: Expand(1) takes a size of 2 to 3. A negative amount
    /// beyond the size puts Min above Max, and Contains is then false for every point.
    /// </summary>
    public void Expand(float amount) => Extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public readonly bool Intersects(Bounds o)
        => Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    /// <summary>Distance along the ray to the box (0 when the origin is inside), or false.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        bool hit = Slab.Intersect(ray.Origin, ray.Direction, Min, Max, out float near, out _, out _);
        // From inside, the entry lies behind the origin: for a box from -1 to 1 and an origin at
        // 0, near is -1 and becomes 0.
        distance = hit ? MathF.Max(near, 0f) : 0f;
        return hit;
    }

    /// <summary>The box enclosing this box after a transform (row-vector matrix).</summary>
    public readonly Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values give the farthest reach of any corner: a 45° turn about Z takes half
        // sizes of 1 to about 1.41 on X and Y.
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ext * 2f);
    }

    public readonly bool Equals(Bounds other) => Center == other.Center && Extents == other.Extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(Center, Extents);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public override readonly string ToString() => $"Bounds(center {Center}, size {Size})";
}

/// <summary>The slab test of a line against an axis-aligned box.</summary>
internal static class Slab
{
    /// <summary>Entry and exit parameters along origin + t·direction, and the axis of entry (0..2, sign in entrySign).</summary>
    public static bool Intersect(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, out float near, out float far, out Vector3 entryNormal)
    {
        near = float.NegativeInfinity;
        far = float.PositiveInfinity;
        entryNormal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = origin[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            // A line parallel to this pair of faces misses if it starts outside them; otherwise
            // the axis sets no limit, and the division by almost zero is avoided.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t1 = (lo - o) / d, t2 = (hi - o) / d;
            float sign = -1f;
            // Moving up the axis enters at lo, with normal -1; moving down, the swap makes hi the
            // entry, with normal +1.
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > near)
            {
                near = t1;
                entryNormal = Vector3.Zero;
                entryNormal[axis] = sign;
            }
            far = MathF.Min(far, t2);
            if (near > far) return false;
        }
        // A negative exit means the whole box lies behind the origin.
        return far >= 0f;
    }
}
