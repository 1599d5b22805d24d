/*
 * Casts rays against a mesh by moving the ray into local space, rejecting it early against the
 * mesh's box, then testing the triangles of every sub-mesh for the nearest hit. The winning normal
 * is taken back to world space and turned towards the ray's origin.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>The triangles of a mesh (by default the object's mesh filter's), hit from either side.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? SharedMesh
    {
        // An assigned mesh wins; assigning null returns to the mesh filter's, looked up on each
        // read.
        get => mesh ?? GetComponent<MeshFilter>()?.SharedMesh;
        set => mesh = value;
    }

    public override Bounds Bounds => SharedMesh is { } m ? m.Bounds.Transformed(LocalToWorld) : new Bounds(Transform.Position, default);

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var m = SharedMesh;
        if (m == null || m.VertexCount == 0) return false;
        var world = LocalToWorld;
        if (!ToLocal(world, ray, out var origin, out var direction, out var inverse)) return false;
        var b = m.Bounds;
        // A miss here skips all triangles, so the mesh's bounds must enclose them; assigning
        // Mesh.Vertices alone does not recalculate them.
        if (!Slab.Intersect(origin, direction, b.Min, b.Max, out _, out _, out _)) return false;
        var vertices = m.VertexSpan;
        float best = float.PositiveInfinity;
        Vector3 bestNormal = default;
        for (int s = 0; s < m.SubMeshCount; s++)
        {
            var indices = m.SubMeshSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                Vector3 v0 = vertices[indices[i]], v1 = vertices[indices[i + 1]], v2 = vertices[indices[i + 2]];
                if (Triangle(origin, direction, v0, v1, v2, out float t) && t < best)
                {
                    // This local t later serves as the world distance, so the local direction must
                    // keep the transform's scaling: at scale 2, a hit 10 away is 5 local units
                    // along a direction of length 0.5.
                    best = t;
                    bestNormal = Vector3.Cross(v1 - v0, v2 - v0);
                }
            }
        }
        // Nothing hit leaves best infinite, which an unlimited cast must not take for a hit.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        var normal = NormalToWorld(bestNormal, inverse);
        if (Vector3.Dot(normal, ray.Direction) > 0) normal = -normal;
        hit = new RaycastHit(ray.GetPoint(best), normal, best, this);
        return true;
    }

    // Möller–Trumbore, both faces.
    private static bool Triangle(Vector3 o, Vector3 d, Vector3 v0, Vector3 v1, Vector3 v2, out float t)
    {
        t = 0;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The ray is parallel to the triangle, or the triangle has no area. The absolute value
        // lets both windings through.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - v0;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        // With u = 0.7 and v = 0.6 the point lies beyond the edge from v1 to v2.
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0;
    }
}
