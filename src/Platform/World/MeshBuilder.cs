using System.Numerics;

namespace Platform.World;

/// <summary>
/// Collects vertices and triangles for generated meshes (the primitives, procedural models). Every
/// face is added so that it looks along the outward direction it is given.
/// </summary>
public sealed class MeshBuilder
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Vector2> Uvs = [];
    public readonly List<int> Indices = [];

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>A triangle; the corners are ordered so that the face looks along the outward normal.</summary>
    public void Triangle(int a, int b, int c) { Indices.Add(a); Indices.Add(b); Indices.Add(c); }

    /// <summary>A flat quad with corners in order around it; the face looks along normal.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        int a = Add(p0, normal, new Vector2(0, 0));
        int b = Add(p1, normal, new Vector2(1, 0));
        int c = Add(p2, normal, new Vector2(1, 1));
        int d = Add(p3, normal, new Vector2(0, 1));
        Facing(a, b, c, normal);
        Facing(a, c, d, normal);
    }

    /// <summary>Adds the triangle in whichever order makes it face along the given direction.</summary>
    public void Facing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(n, outward) >= 0) Triangle(a, b, c); else Triangle(a, c, b);
    }

    /// <summary>
    /// A surface of revolution about the y axis: profile points (radius, height) from bottom to top,
    /// smooth normals along the profile. Radius-zero points close the ends.
    /// </summary>
    public void Lathe(IReadOnlyList<Vector2> profile, int segments, Vector3 offset = default)
    {
        int start = Positions.Count;
        float length = 0;
        var along = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++) along[i] = length += Vector2.Distance(profile[i], profile[i - 1]);
        for (int i = 0; i < profile.Count; i++)
        {
            var tangent = profile[Math.Min(i + 1, profile.Count - 1)] - profile[Math.Max(i - 1, 0)];
            var n2 = Vector2.Normalize(new Vector2(tangent.Y, -tangent.X));
            for (int s = 0; s <= segments; s++)
            {
                float angle = s * MathF.Tau / segments;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                var p = new Vector3(profile[i].X * cos, profile[i].Y, profile[i].X * sin) + offset;
                var n = Vector3.Normalize(new Vector3(n2.X * cos, n2.Y, n2.X * sin));
                Add(p, n, new Vector2((float)s / segments, length > 0 ? along[i] / length : 0));
            }
        }
        int ring = segments + 1;
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + i * ring + s, b = a + 1, c = a + ring, d = c + 1;
                var outward = Normals[a] + Normals[d];
                if (profile[i].X > 1e-6f) Facing(a, b, d, outward);
                if (profile[i + 1].X > 1e-6f) Facing(a, d, c, outward);
            }
    }

    /// <summary>A flat disc at height y facing up (or down).</summary>
    public void Disc(float radius, float y, bool up, int segments, Vector3 offset = default)
    {
        var normal = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = Add(new Vector3(0, y, 0) + offset, normal, new Vector2(0.5f, 0.5f));
        int first = Positions.Count;
        for (int s = 0; s <= segments; s++)
        {
            float angle = s * MathF.Tau / segments;
            Add(new Vector3(radius * MathF.Cos(angle), y, radius * MathF.Sin(angle)) + offset, normal,
                new Vector2(0.5f + 0.5f * MathF.Cos(angle), 0.5f + 0.5f * MathF.Sin(angle)));
        }
        for (int s = 0; s < segments; s++) Facing(center, first + s, first + s + 1, normal);
    }

    /// <summary>A flat ring (a disc with a hole) at height y facing up (or down): a lathe of the band between the radii.</summary>
    public void Ring(float innerRadius, float outerRadius, float y, bool up, int segments, Vector3 offset = default)
    {
        if (innerRadius <= 0 || outerRadius <= innerRadius) throw new ArgumentOutOfRangeException(nameof(innerRadius), "A ring needs 0 < inner radius < outer radius; a disc has no hole.");
        // A profile that runs inwards faces up in the lathe, one that runs outwards faces down.
        Vector2 inner = new(innerRadius, y), outer = new(outerRadius, y);
        Lathe(up ? [outer, inner] : [inner, outer], segments, offset);
    }

    /// <summary>An axis-aligned box with flat faces.</summary>
    public void Box(Vector3 center, Vector3 size) => TaperedBox(center - new Vector3(0, size.Y / 2, 0), size.Y, new Vector2(size.X, size.Z) / 2, new Vector2(size.X, size.Z) / 2);

    /// <summary>A box whose top (half sizes topHalf) may be smaller than its bottom: an obelisk's shaft, a roof.</summary>
    public void TaperedBox(Vector3 bottomCenter, float height, Vector2 bottomHalf, Vector2 topHalf)
    {
        Vector3 B(float sx, float sz) => bottomCenter + new Vector3(sx * bottomHalf.X, 0, sz * bottomHalf.Y);
        Vector3 T(float sx, float sz) => bottomCenter + new Vector3(sx * topHalf.X, height, sz * topHalf.Y);
        var centre = bottomCenter + new Vector3(0, height / 2, 0);
        void Side(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Cross(b - a, d - a);
            if (Vector3.Dot(n, (a + c) / 2 - centre) < 0) n = -n;
            if (n.LengthSquared() > 1e-12f) Quad(a, b, c, d, Vector3.Normalize(n));
        }
        Side(B(-1, -1), B(1, -1), T(1, -1), T(-1, -1));
        Side(B(1, -1), B(1, 1), T(1, 1), T(1, -1));
        Side(B(1, 1), B(-1, 1), T(-1, 1), T(1, 1));
        Side(B(-1, 1), B(-1, -1), T(-1, -1), T(-1, 1));
        if (topHalf.X > 0 && topHalf.Y > 0) Quad(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1), Vector3.UnitY);
        Quad(B(-1, -1), B(1, -1), B(1, 1), B(-1, 1), -Vector3.UnitY);
    }

    /// <summary>A tube of radius tube along an arc of radius radius in the plane spanned by axisA and axisB.</summary>
    public void Arc(Vector3 center, Vector3 axisA, Vector3 axisB, float radius, float tube, float fromDegrees, float toDegrees, int segments, int sides = 8)
    {
        int start = Positions.Count;
        var normalAxis = Vector3.Normalize(Vector3.Cross(axisA, axisB));
        for (int i = 0; i <= segments; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / segments) * MathF.PI / 180f;
            var outward = axisA * MathF.Cos(a) + axisB * MathF.Sin(a);
            var ring = center + outward * radius;
            for (int s = 0; s <= sides; s++)
            {
                float b = s * MathF.Tau / sides;
                var n = outward * MathF.Cos(b) + normalAxis * MathF.Sin(b);
                Add(ring + n * tube, n, new Vector2((float)i / segments, (float)s / sides));
            }
        }
        int stride = sides + 1;
        for (int i = 0; i < segments; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = start + i * stride + s, b = a + 1, c = a + stride, d = c + 1;
                Facing(a, b, d, Normals[a] + Normals[d]);
                Facing(a, d, c, Normals[a] + Normals[d]);
            }
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData(Positions.ToArray(), Normals.ToArray(), Uvs.ToArray(), Indices.ToArray());
        return mesh;
    }
}
