using System.Numerics;

namespace Platform.World;

/// <summary>The six planes of a view-projection, for culling boxes (normals point inside).</summary>
internal readonly struct Frustum
{
    // Held in the struct: a frustum is made for every camera every frame.
    private readonly Planes planes;

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Planes
    {
        private Vector4 first;
    }

    public Frustum(Matrix4x4 viewProjection)
    {
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    public bool Intersects(Bounds b)
    {
        var c = b.Center;
        var e = b.Extents;
        foreach (var p in planes)
        {
            // The box's reach towards the plane, scaled like the distance, so planes need no
            // normalising.
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r < 0) return false;
        }
        return true;
    }
}
