/*
 * Generates the vertices and triangles of the basic shapes in code. Each method fills a
 * MeshBuilder with positions, normals, texture coordinates and indices, then turns it into a named
 * mesh with ToMesh. Sphere and capsule spin a profile of (radius, height) points around the y
 * axis; the others place their faces directly. Any correction to the builder's lists has to come
 * before ToMesh.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>
/// The built-in shapes, sized like a device runtime's primitives: unit cube, sphere of diameter 1,
/// cylinder and capsule 2 tall with radius 0.5, plane 10 × 10 facing up, quad 1 × 1 facing -z.
/// Each call makes a new mesh.
/// </summary>
public static class PrimitiveMeshes
{
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        const float h = 0.5f;
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero; faces along y therefore use x. For the +x face, u is +y, v is +z and the first
            // corner is (0.5, -0.5, -0.5).
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * h;
            b.Quad(c - u * h - v * h, c + u * h - v * h, c + u * h + v * h, c - u * h + v * h, n);
        }
        return b.ToMesh("Cube");
    }

    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        const int cells = 10;
        // Ten cells need 11 vertices along each side, 121 in all. Both texture coordinates run
        // backwards, from 1 at -5 to 0 at +5.
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new Vector3(x - 5f, 0, z - 5f), Vector3.UnitY, new Vector2(1f - x / (float)cells, 1f - z / (float)cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // A row holds 11 vertices, so c lies one row beyond a. For x = 2 and z = 1, a is
                // 13 and c is 24, giving triangles 13, 14, 25 and 13, 25, 24.
                int a = z * (cells + 1) + x, c = a + cells + 1;
                b.Facing(a, a + 1, c + 1, Vector3.UnitY);
                b.Facing(a, c + 1, c, Vector3.UnitY);
            }
        return b.ToMesh("Plane");
    }

    public static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(0.5f, 0.5f, 0), new(-0.5f, 0.5f, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        var profile = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            // Runs from -90 to 90 degrees, bottom to top; 16 rings give 17 points, 11.25 degrees
            // apart.
            float a = -MathF.PI / 2 + MathF.PI * r / rings;
            profile.Add(new Vector2(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a)));
        }
        // The cosine of a rounded quarter turn is not exactly zero, so the poles are set by hand
        // to lie on the axis.
        profile[0] = new Vector2(0, -0.5f);
        profile[^1] = new Vector2(0, 0.5f);
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        FixPoleNormals(b, 0.5f);
        return b.ToMesh("Sphere");
    }

    public static Mesh Cylinder(int segments = 24)
    {
        var b = new MeshBuilder();
        var side = new MeshBuilder();
        // The last column repeats the first one's place with u = 1 instead of 0, so the texture
        // does not run backwards across the seam.
        for (int s = 0; s <= segments; s++)
        {
            float angle = s * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
            side.Add(n * 0.5f - Vector3.UnitY, n, new Vector2((float)s / segments, 0));
            side.Add(n * 0.5f + Vector3.UnitY, n, new Vector2((float)s / segments, 1));
        }
        for (int s = 0; s < segments; s++)
        {
            // Each column stores its bottom vertex, then its top. For s = 1, a is 2 and c is 4,
            // giving triangles 2, 4, 5 and 2, 5, 3; the sum of both columns' normals points
            // outwards between them.
            int a = s * 2, c = a + 2;
            side.Facing(a, c, c + 1, side.Normals[a] + side.Normals[c]);
            side.Facing(a, c + 1, a + 1, side.Normals[a] + side.Normals[c]);
        }
        Append(b, side);
        b.Disc(0.5f, 1f, true, segments);
        b.Disc(0.5f, -1f, false, segments);
        return b.ToMesh("Cylinder");
    }

    public static Mesh Capsule(int segments = 24, int capRings = 8)
    {
        var profile = new List<Vector2>();
        for (int r = 0; r <= capRings; r++)
        {
            float a = -MathF.PI / 2 + MathF.PI / 2 * r / capRings;
            profile.Add(new Vector2(0.5f * MathF.Cos(a), -0.5f + 0.5f * MathF.Sin(a)));
        }
        // The upper arc starts again at the full radius, at y = 0.5. The lower arc ended at y =
        // -0.5, so the step between the two forms the straight side.
        for (int r = 0; r <= capRings; r++)
        {
            float a = MathF.PI / 2 * r / capRings;
            profile.Add(new Vector2(0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
        }
        profile[0] = new Vector2(0, -1f);
        profile[^1] = new Vector2(0, 1f);
        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("Capsule");
    }

    // At the poles the profile tangent is horizontal, which the lathe turns into a sideways normal.
    private static void FixPoleNormals(MeshBuilder b, float radius)
    {
        // Replaces all normals, not just those at the poles, with the direction from the origin;
        // this holds only for a sphere centred there.
        for (int i = 0; i < b.Positions.Count; i++)
            b.Normals[i] = Vector3.Normalize(b.Positions[i] / radius);
    }

    private static void Append(MeshBuilder to, MeshBuilder from)
    {
        // Taken before the positions are added, because the incoming indices count from 0: with 10
        // vertices present, index 3 becomes 13.
        int offset = to.Positions.Count;
        to.Positions.AddRange(from.Positions);
        to.Normals.AddRange(from.Normals);
        to.Uvs.AddRange(from.Uvs);
        to.Indices.AddRange(from.Indices.Select(i => i + offset));
    }
}
