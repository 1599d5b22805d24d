/*
 * Reduces the capsule to a world-space segment and a radius, from which both the bounds and the
 * ray cast are worked out. The cast tests a sphere at each end and the cylinder wall between them,
 * and keeps the nearest hit. As scale is applied beforehand, hit distances are already world
 * distances.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>A capsule along a local axis (0 = x, 1 = y, 2 = z) of total <see cref="Height"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public int Direction { get; set; } = 1;

    private (Vector3 A, Vector3 B, float Radius) World
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
            float axisScale = Direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
            // The larger of the two cross-axis scales is used, so the section stays round under
            // uneven scale.
            float radiusScale = Direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
            float r = MathF.Abs(Radius) * radiusScale;
            // Height includes both caps: height 2 and radius 0.5 at scale 1 give half = 0.5. A
            // height below the diameter gives 0, which leaves a sphere.
            float half = MathF.Max(MathF.Abs(Height) * axisScale / 2 - r, 0);
            var c = Transform.TransformPoint(Center);
            var dir = Vector3.Normalize(Transform.TransformDirection(axis));
            return (c - dir * half, c + dir * half, r);
        }
    }

    public override Bounds Bounds
    {
        get
        {
            var (a, b, r) = World;
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (a, b, r) = World;
        // Without this, a ray starting in the middle could hit the far end's sphere from within
        // the capsule.
        if (Inside(ray.Origin, a, b, r)) return false;
        float best = float.PositiveInfinity;
        Vector3 normal = default;
        foreach (var end in new[] { a, b })
            if (SphereCollider.RaySphere(ray.Origin, ray.Direction, end, r, out float t) && t < best)
            {
                best = t;
                normal = Vector3.Normalize(ray.GetPoint(t) - end);
            }
        if (Cylinder(ray, a, b, r, out float tc, out var nc) && tc < best) { best = tc; normal = nc; }
        // Nothing hit leaves best infinite, which an unlimited cast must not take for a hit.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        hit = new RaycastHit(ray.GetPoint(best), normal, best, this);
        return true;
    }

    private static bool Inside(Vector3 p, Vector3 a, Vector3 b, float r)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector3.DistanceSquared(p, a + ab * t) < r * r;
    }

    private static bool Cylinder(Ray ray, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        var axis = b - a;
        float length = axis.Length();
        // Both ends coincide, so the spheres cover the shape and the division below would fail.
        if (length < 1e-6f) return false;
        axis /= length;
        // Dropping the parts along the axis leaves a ray against a circle, a quadratic in t.
        var d = ray.Direction - axis * Vector3.Dot(ray.Direction, axis);
        var o = ray.Origin - a;
        var oPerp = o - axis * Vector3.Dot(o, axis);
        float qa = d.LengthSquared(), qb = 2 * Vector3.Dot(d, oPerp), qc = oPerp.LengthSquared() - r * r;
        // A ray parallel to the axis can enter only through an end sphere.
        if (qa < 1e-12f) return false;
        float disc = qb * qb - 4 * qa * qc;
        if (disc < 0) return false;
        // The smaller root is where the ray enters the endless cylinder.
        t = (-qb - MathF.Sqrt(disc)) / (2 * qa);
        if (t < 0) return false;
        var p = ray.GetPoint(t);
        float along = Vector3.Dot(p - a, axis);
        if (along < 0 || along > length) return false;
        normal = Vector3.Normalize(p - (a + axis * along));
        return true;
    }
}
