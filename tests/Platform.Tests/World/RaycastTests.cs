/*
 * Tests what Physics.Raycast and RaycastAll report for boxes, spheres, capsules and meshes,
 * against distances worked out by hand. The tests place objects so that it is known which of them
 * a ray can meet, then check order, distance, point or normal. Box supplies named cubes on the z
 * axis, the path of the shared ray AlongZ.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

public sealed class RaycastTests
{
    /// <summary>
    /// Starting at z -10, the ray reaches a surface at z after a distance of z + 10, the sum behind
    /// the expected distances along it.
    /// </summary>
    private static readonly Ray AlongZ = new(new Vector3(0, 0, -10), Vector3.UnitZ);

    private static GameObject Box(string name, float z, Vector3? scale = null, Vector3? euler = null)
    {
        var go = Primitives.Cube();
        go.Name = name;
        go.Transform.Position = new Vector3(0, 0, z);
        if (scale != null) go.Transform.LocalScale = scale.Value;
        if (euler != null) go.Transform.EulerAngles = euler.Value;
        return go;
    }

    [Fact]
    public void All_hits_come_nearest_first_with_point_normal_distance_and_object()
    {
        using var t = new TestRuntime();
        // The far box is made before the near one, so creation order cannot pass for distance
        // order.
        Box("far", 4);
        var near = Box("near", 0);
        near.Tag = "Ground";
        var sphere = Primitives.Sphere();
        sphere.Name = "ball";
        sphere.Transform.Position = new Vector3(0, 0, 2);

        var hits = Physics.RaycastAll(AlongZ);

        Assert.Equal(["near", "ball", "far"], hits.Select(h => h.GameObject.Name));
        Assert.Equal(9.5f, hits[0].Distance, 4);
        MeshAndPrimitiveTests.AssertNear(new Vector3(0, 0, -0.5f), hits[0].Point, 1e-4f);
        MeshAndPrimitiveTests.AssertNear(-Vector3.UnitZ, hits[0].Normal, 1e-4f);
        Assert.Equal("Ground", hits[0].Transform.GameObject.Tag);
        Assert.Equal(11.5f, hits[1].Distance, 4);
        Assert.True(Physics.Raycast(AlongZ, out var nearest));
        Assert.Equal("near", nearest.GameObject.Name);
        // The far box's front face is at z 3.5, which is 13.5 along the ray, so a limit of 12
        // keeps only the near box and the ball.
        Assert.Equal(2, Physics.RaycastAll(AlongZ, 12f).Length);
    }

    [Fact]
    public void Layer_masks_inactive_objects_disabled_colliders_and_rays_from_inside_are_left_out()
    {
        using var t = new TestRuntime();
        var model = Box("model", 0);
        model.Layer = LayerMask.NameToLayer("Model");
        var hidden = Box("hidden", 2);
        hidden.SetActive(false);
        var off = Box("off", 3);
        off.GetComponent<BoxCollider>()!.Enabled = false;
        var ignored = Box("ignored", 4);
        ignored.Layer = LayerMask.NameToLayer("Ignore Raycast");
        Box("plain", 5);

        Assert.Equal(["model", "plain"], Physics.RaycastAll(AlongZ).Select(h => h.GameObject.Name));
        Assert.Equal(["model"], Physics.RaycastAll(AlongZ, 100, LayerMask.GetMask("Model")).Select(h => h.GameObject.Name));
        // The default mask above passes over the Ignore Raycast layer, but a mask that sets its
        // bit, number 2, still hits it.
        Assert.Equal(["ignored"], Physics.RaycastAll(AlongZ, 100, 1 << 2).Select(h => h.GameObject.Name));
        Assert.Empty(Physics.RaycastAll(AlongZ, 100, LayerMask.GetMask("Ground")));
        // This ray starts at the centre of the model box, and a collider that encloses the ray's
        // origin gives no hit.
        Assert.Equal(["plain"], Physics.RaycastAll(new Ray(new Vector3(0, 0, 0), Vector3.UnitZ)).Select(h => h.GameObject.Name));
        Assert.Equal(8, LayerMask.NameToLayer("Model"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        // The unknown name adds nothing to the mask, although NameToLayer gives -1 for it: 256 +
        // 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Model", "Ground", "Nope"));
    }

    [Fact]
    public void Boxes_follow_their_scale_rotation_centre_and_parents()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 5);
        parent.Transform.LocalScale = new Vector3(1, 1, 2);
        var box = Box("box", 0);
        // With false the local position (0, 0, 0) is kept, so the box moves to the parent's z 5
        // and takes on its scale.
        box.Transform.SetParent(parent.Transform, false);
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Center = new Vector3(0, 0, -0.5f);

        // Parent scale 2 along z: the box spans z 5 + 2 * (-1 .. 0) = 3 .. 5.
        var hit = Physics.RaycastAll(AlongZ).Single();
        Assert.Equal(13f, hit.Distance, 3);

        // Turned 45° about y, a unit cube's corner points at the ray: hit at sqrt(0.5) before its centre.
        var turned = Box("turned", 0, euler: new Vector3(0, 45, 0));
        turned.Transform.Position = new Vector3(3, 0, 0);
        var side = new Ray(new Vector3(-10, 0, 0), Vector3.UnitX);
        var h = Physics.RaycastAll(side).Single();
        Assert.Equal(13f - MathF.Sqrt(0.5f), h.Distance, 3);
        // The ray at z 0 meets the edge between two faces, and the expected normal is that of the
        // (-1, 0, 1) side; the ray at z -0.2 meets the other face clear of the edge.
        MeshAndPrimitiveTests.AssertNear(Vector3.Normalize(new Vector3(-1, 0, 1)), h.Normal, 1e-3f);
        MeshAndPrimitiveTests.AssertNear(Vector3.Normalize(new Vector3(-1, 0, -1)),
            Physics.RaycastAll(new Ray(new Vector3(-10, 0, -0.2f), Vector3.UnitX)).Single().Normal, 1e-3f);

        // Scaled flat, the box is missed just above its new top.
        var flat = Box("flat", 0, scale: new Vector3(4, 0.2f, 4));
        flat.Transform.Position = new Vector3(0, -5, 0);
        Assert.Single(Physics.RaycastAll(new Ray(new Vector3(1.9f, 0, 1.9f), -Vector3.UnitY)), x => x.GameObject == flat);
        Assert.Equal(4.9f, Physics.RaycastAll(new Ray(new Vector3(1.9f, 0, 1.9f), -Vector3.UnitY)).Single(x => x.GameObject == flat).Distance, 3);
        // Half the width is 4 / 2 = 2, so x 1.9 hits and 2.1 misses. The distance above comes from
        // the top at -5 + 0.1 = -4.9.
        Assert.DoesNotContain(Physics.RaycastAll(new Ray(new Vector3(2.1f, 0, 0), -Vector3.UnitY)), x => x.GameObject == flat);
    }

    [Fact]
    public void Spheres_capsules_and_meshes_are_hit_on_their_surfaces()
    {
        using var t = new TestRuntime();
        // The shapes stand at x 0, 5 and 10, far enough apart for each ray to meet no more than
        // one of them, as Single demands.
        var sphere = Primitives.Sphere();
        sphere.Transform.LocalScale = new Vector3(2, 4, 2);
        var capsule = Primitives.Capsule();
        capsule.Transform.Position = new Vector3(5, 0, 0);
        var plane = Primitives.Plane();
        plane.Transform.Position = new Vector3(10, -1, 0);
        plane.Transform.EulerAngles = new Vector3(0, 0, 30);

        // The sphere's radius follows its largest scale (4 × 0.5).
        Assert.Equal(8f, Physics.RaycastAll(AlongZ).Single().Distance, 3); 
        // Capsule: radius 0.5 around the segment y -0.5 .. 0.5; the ray at y 0.9 meets the upper cap.
        var cap = Physics.RaycastAll(new Ray(new Vector3(5, 0.9f, -10), Vector3.UnitZ)).Single();
        // The ray passes 0.4 above the cap's centre, so it enters sqrt(0.25 - 0.16) = 0.3 before
        // the axis, at 9.7. The capsule ends at y 1, so the next ray misses.
        Assert.Equal(10f - MathF.Sqrt(0.25f - 0.16f), cap.Distance, 3);
        Assert.Empty(Physics.RaycastAll(new Ray(new Vector3(5, 1.1f, -10), Vector3.UnitZ)));
        // A tilted plane: straight down onto it at x = 10 + 1 lands tan(30°) above its centre height.
        var onPlane = Physics.RaycastAll(new Ray(new Vector3(11, 5, 0), -Vector3.UnitY)).Single();
        Assert.Equal(-1f + MathF.Tan(MathF.PI / 6), onPlane.Point.Y, 3);
        // A tilt of 30° leaves the normal's y at cos 30°, about 0.866, or its negative seen from
        // below.
        Assert.True(onPlane.Normal.Y > 0.8f);
        // From below, the mesh is hit from its back, and the normal faces the ray.
        var below = Physics.RaycastAll(new Ray(new Vector3(11, -5, 0), Vector3.UnitY)).Single();
        Assert.True(below.Normal.Y < -0.8f);
    }
}
