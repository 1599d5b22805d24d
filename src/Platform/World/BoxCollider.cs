/*
 * Moves the world ray into the box's local space, where the box is axis-aligned, tests it there
 * with Slab and carries the hit normal back to world space.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>A box around <see cref="Center"/> with <see cref="Size"/>, in local space.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Size).Transformed(LocalToWorld);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = LocalToWorld;
        if (!ToLocal(m, ray, out var origin, out var direction, out var inverse)) return false;
        var half = Vector3.Abs(Size) * 0.5f;
        if (!Slab.Intersect(origin, direction, Center - half, Center + half, out float near, out _, out var normal)) return false;
        // A negative near means the entry lies behind the ray's origin, as when it starts inside
        // the box.
        if (near < 0 || near > maxDistance) return false;
        hit = new RaycastHit(ray.GetPoint(near), NormalToWorld(normal, inverse), near, this);
        return true;
    }
}
