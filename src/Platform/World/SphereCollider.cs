/*
 * Gives a sphere collider its world-space bounds and ray test. Both start from World, which
 * recomputes centre and radius from the transform on each read, and Raycast passes them to the
 * static RaySphere for the distance.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>A sphere; under non-uniform scale its radius follows the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    private (Vector3 Center, float Radius) World
    {
        get
        {
            var s = Transform.LossyScale;
            // The absolute radius keeps the result nonnegative: radius 0.5 under scale (1, 3, 2)
            // gives 1.5.
            return (Transform.TransformPoint(Center), MathF.Abs(Radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
        }
    }

    public override Bounds Bounds
    {
        get { var (c, r) = World; return new Bounds(c, new Vector3(2 * r)); }
    }

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var (c, r) = World;
        // A hit exactly at maxDistance still counts.
        if (!RaySphere(ray.Origin, ray.Direction, c, r, out float t) || t > maxDistance) return false;
        var point = ray.GetPoint(t);
        hit = new RaycastHit(point, Vector3.Normalize(point - c), t, this);
        return true;
    }

    /// <summary>Entry distance of a unit-direction ray into a sphere; false when it misses or starts inside.</summary>
    internal static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float t)
    {
        t = 0;
        var oc = origin - center;
        float b = Vector3.Dot(oc, direction);
        float c = oc.LengthSquared() - radius * radius;
        if (c < 0) return false;
        // With a unit direction the quadratic's leading factor is 1. From (0,0,-5) along +Z to a
        // unit sphere at the origin, b = -5, c = 24, disc = 1 and t = 4.
        float disc = b * b - c;
        if (disc < 0) return false;
        t = -b - MathF.Sqrt(disc);
        // A negative t means the sphere lies behind the origin.
        return t >= 0;
    }
}
