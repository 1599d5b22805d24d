/*
 * Checks the built-in shapes and the mesh data behind them by measuring geometry instead of
 * comparing stored vertex lists. The primitive tests look at sizes, colliders and face directions,
 * and the ring test measures a mesh made through MeshBuilder. The last two tests drive Mesh
 * directly: when its bounds change, and which index lists it refuses. AssertNear is the shared
 * vector comparison, and RaycastTests calls it too.
 */
using System.Numerics;
using Platform.World;

namespace Platform.Tests.World;

public sealed class MeshAndPrimitiveTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_the_runtime_sizes_and_a_matching_collider(PrimitiveType type, float x, float y, float z)
    {
        using var t = new TestRuntime();
        var go = Primitives.Create(type);
        var mesh = go.GetComponent<MeshFilter>()!.SharedMesh!;
        AssertNear(new Vector3(x, y, z), mesh.Bounds.Size, 0.01f);
        AssertNear(Vector3.Zero, mesh.Bounds.Center, 0.01f);
        Assert.NotNull(go.GetComponent<MeshRenderer>()!.SharedMaterial);
        // A cylinder is expected to carry a capsule collider, while plane and quad fall to the
        // default arm. The null-forgiving marks only quiet the compiler, so a missing collider
        // still reaches the NotNull check as null.
        Collider collider = type switch
        {
            PrimitiveType.Cube => go.GetComponent<BoxCollider>()!,
            PrimitiveType.Sphere => go.GetComponent<SphereCollider>()!,
            PrimitiveType.Cylinder or PrimitiveType.Capsule => go.GetComponent<CapsuleCollider>()!,
            _ => go.GetComponent<MeshCollider>()!,
        };
        Assert.NotNull(collider);
        AssertNear(mesh.Bounds.Size, collider.Bounds.Size, 0.02f);
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Capsule)]
    public void Closed_primitives_are_wound_with_every_face_looking_outward(PrimitiveType type)
    {
        using var t = new TestRuntime();
        var mesh = Primitives.SharedMesh(type);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var a = v[tris[i]]; var b = v[tris[i + 1]]; var c = v[tris[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            // The cross product's length is twice the triangle's area, so this skips slivers below
            // about 5e-7 in area, whose direction would be rounding noise.
            if (normal.LengthSquared() < 1e-12f) continue;
            var centre = (a + b + c) / 3;
            // A cylinder cap lies at y 1 or -1 and must look straight up or down. A capsule face
            // centred at y 0.8 gives y 0.3, measured from the cap's centre at 0.5.
            var outward = type == PrimitiveType.Cylinder && MathF.Abs(centre.Y) > 0.999f ? new Vector3(0, centre.Y, 0) : centre with { Y = ClampY(type, centre.Y) };
            Assert.True(Vector3.Dot(normal, outward) > 0, $"triangle {i / 3} of the {type} faces inward");
        }
    }

    [Theory]
    [InlineData(0.9f, 1f, true)]
    [InlineData(0.2f, 0.5f, false)]
    public void A_ring_covers_only_the_band_between_its_radii_and_faces_its_side(float inner, float outer, bool up)
    {
        var b = new MeshBuilder();
        b.Ring(inner, outer, 0.01f, up, segments: 96);
        var mesh = b.ToMesh("ring");
        var v = mesh.Vertices;
        foreach (var p in v)
        {
            float r = new Vector2(p.X, p.Z).Length();
            Assert.True(MathF.Abs(r - inner) < 1e-4f || MathF.Abs(r - outer) < 1e-4f, $"a vertex at radius {r}");
            Assert.Equal(0.01f, p.Y);
        }
        var tris = mesh.Triangles;
        float area = 0;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var n = Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]);
            Assert.True(n.Y * (up ? 1 : -1) > 0, $"triangle {i / 3} faces the wrong side");
            area += n.Length() / 2;
        }
        float expected = MathF.PI * (outer * outer - inner * inner);
        // With 96 segments the flat-sided ring has sin(x)/x of the true area, x = 2π/96, or about
        // 0.9993. Missing triangles would drop the sum below the range and doubled ones would push
        // it above.
        Assert.InRange(area, expected * 0.99f, expected * 1.001f);
        // Swapped radii and an inner radius of 0 are both refused, so Ring does not make a full
        // disc.
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Ring(outer, inner, 0, up, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => b.Ring(0, outer, 0, up, 8));
    }

    // Points on the side wall of a cylinder or capsule look outward from the axis, not from the centre.
    private static float ClampY(PrimitiveType type, float y) => type switch
    {
        PrimitiveType.Cylinder => 0,
        PrimitiveType.Capsule => MathF.Abs(y) > 0.5f ? y - MathF.Sign(y) * 0.5f : 0,
        _ => y,
    };

    [Fact]
    public void Bounds_follow_the_vertices_and_the_renderer_bounds_follow_the_transform()
    {
        using var t = new TestRuntime();
        var mesh = new Mesh();
        mesh.SetData([new(0, 0, 0), new(2, 1, 0), new(0, 3, -1)], null, null, [0, 1, 2]);
        Assert.Equal(Bounds.FromMinMax(new(0, 0, -1), new(2, 3, 0)), mesh.Bounds);
        Assert.Equal(3, mesh.Normals.Length);

        // Assigning Vertices leaves the old bounds in place, so the height still reads 3 until
        // RecalculateBounds brings it to 5.
        mesh.Vertices = [new(-1, 0, 0), new(1, 0, 0), new(0, 5, 0)];
        Assert.Equal(3f, mesh.Bounds.Size.Y);
        mesh.RecalculateBounds();
        Assert.Equal(5f, mesh.Bounds.Size.Y);

        var go = new Platform.Scenes.GameObject("m");
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.SharedMesh(PrimitiveType.Cube);
        var renderer = go.AddComponent<MeshRenderer>();
        go.Transform.Position = new Vector3(1, 2, 3);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        // A quarter turn about y swaps the x and z extents, so the scaled size (2, 1, 1) becomes
        // (1, 1, 2) in world space.
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        AssertNear(new Vector3(1, 2, 3), renderer.Bounds.Center, 1e-4f);
        AssertNear(new Vector3(1, 1, 2), renderer.Bounds.Size, 1e-4f);
    }

    [Fact]
    public void Indices_outside_the_vertices_or_not_in_threes_are_refused()
    {
        var mesh = new Mesh();
        mesh.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1, 3]);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = [0, 1]);
        // Filling sub-mesh 1 raises the count to 2 and leaves sub-mesh 0 empty, which also shows
        // that neither refused list was kept.
        mesh.SetTriangles([0, 1, 2], 1);
        Assert.Equal(2, mesh.SubMeshCount);
        Assert.Equal([0, 1, 2], mesh.GetTriangles(1));
        Assert.Empty(mesh.GetTriangles(0));
    }

    /// <summary>
    /// Compares by straight-line distance, not per component, so errors on several axes count
    /// together against one tolerance.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
