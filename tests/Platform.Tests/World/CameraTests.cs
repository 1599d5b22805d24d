/*
 * Checks the camera's mapping between world, screen and viewport, and the lists by which cameras,
 * lights, outlines and mesh renderers are found. Each test opens a TestRuntime before it makes its
 * objects and disposes it at the end. The camera tests compare against values worked out by hand
 * for an 800 by 600 target. The list tests switch objects on and off among 2000 fillers, compare
 * what is found, then repeat the lookups and demand that they allocate nothing.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

public sealed class CameraTests
{
    /// <summary>
    /// Angles are in degrees. Without a target the camera draws to an 800 by 600 texture, so the
    /// aspect of 4/3 and the pixel numbers expected below do not hang on a window.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 euler, RenderTexture? target = null)
    {
        var go = new GameObject("cam");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.TargetTexture = target ?? new RenderTexture(800, 600);
        return camera;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_and_rays_are_inverse_of_each_other(bool orthographic)
    {
        using var t = new TestRuntime();
        var camera = MakeCamera(new Vector3(1, 2, -3), new Vector3(20, 30, 5));
        camera.Orthographic = orthographic;
        foreach (var world in new[] { new Vector3(1, 2, 5), new Vector3(-2, 0.5f, 4), new Vector3(3, 3, 1) })
        {
            var screen = camera.WorldToScreenPoint(world);
            var ray = camera.ScreenPointToRay(screen);
            var toPoint = world - ray.Origin;
            // Projects the point onto the ray, which needs a Direction of unit length: at length 2
            // the offset would come out four times too long. If the ray passes through the point,
            // the projection is the point itself.
            var closest = ray.Origin + ray.Direction * Vector3.Dot(toPoint, ray.Direction);
            MeshAndPrimitiveTests.AssertNear(world, closest, 1e-3f);
            MeshAndPrimitiveTests.AssertNear(world, camera.ScreenToWorldPoint(screen), 2e-3f);
            // Z is the depth along the camera's forward axis, not the straight distance to the
            // point, and ScreenToWorldPoint needs it to find the way back.
            Assert.Equal(Vector3.Dot(world - camera.Transform.Position, camera.Transform.Forward), screen.Z, 3);
        }
    }

    [Fact]
    public void The_view_is_left_handed_x_right_y_up_z_forward()
    {
        using var t = new TestRuntime();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        // X and Y run from 0 to 1 over the picture with 0.5 in the middle, while Z stays in world
        // units, so a point behind the camera shows as a negative Z.
        var centre = camera.WorldToViewportPoint(new Vector3(0, 0, 5));
        Assert.Equal((0.5f, 0.5f, 5f), (centre.X, centre.Y, centre.Z));
        Assert.True(camera.WorldToViewportPoint(new Vector3(1, 0, 5)).X > 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 1, 5)).Y > 0.5f);
        Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, -5)).Z < 0);

        // Turned 90° about y the camera looks along +x, and +z is then on its left.
        camera.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.Equal(0.5f, camera.WorldToViewportPoint(new Vector3(5, 0, 0)).X, 4);
        Assert.True(camera.WorldToViewportPoint(new Vector3(5, 0, 1)).X < 0.5f);

        var ray = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        MeshAndPrimitiveTests.AssertNear(Vector3.UnitX, ray.Direction, 1e-4f);
        // The ray starts 0.3 ahead of the camera, not at its position. MakeCamera sets no near
        // distance, so this rests on the camera's default.
        MeshAndPrimitiveTests.AssertNear(new Vector3(0.3f, 0, 0), ray.Origin, 1e-3f);
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_picture_height()
    {
        using var t = new TestRuntime();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 90;
        // At 90 degrees half the picture's height at distance 5 is 5 · tan 45° = 5, so this point
        // lies on the upper edge.
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, 5, 5)).Y, 4);
        // Half the width at distance 5 is 5 · 4/3 = 6.67, so x = 5 lies three quarters of the way
        // out: 0.5 + 0.375 = 0.875.
        Assert.Equal(0.5f + 0.5f * 3f / 4f, camera.WorldToViewportPoint(new Vector3(5, 0, 5)).X, 4);
        Assert.Equal(600f, camera.WorldToScreenPoint(new Vector3(0, 5, 5)).Y, 2);
        // A matrix set by hand replaces the one made from FieldOfView until it is reset; the 90
        // degrees then count again.
        camera.ProjectionMatrix = Projection.Perspective(30, 2, 0.1f, 10);
        Assert.NotEqual(1f, camera.WorldToViewportPoint(new Vector3(0, 5, 5)).Y, 2);
        camera.ResetProjectionMatrix();
        Assert.Equal(1f, camera.WorldToViewportPoint(new Vector3(0, 5, 5)).Y, 4);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_camera()
    {
        using var t = new TestRuntime();
        var other = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Null(Camera.Main);
        var main = MakeCamera(Vector3.One, Vector3.Zero);
        main.GameObject.Tag = "MainCamera";
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        main.Enabled = true;
        // AllCameras is sorted by rising depth, so -1 puts main ahead of the camera created before
        // it.
        main.Depth = -1;
        Assert.Equal([main, other], Camera.AllCameras);
    }
}

/// <summary>The renderer finds cameras, lights and outlines from lists kept as they are enabled, not by walking the scene.</summary>
public sealed class EnabledListTests
{
    [Fact]
    public void Cameras_lights_and_outlines_follow_enabling_and_deactivation_and_are_found_without_a_walk()
    {
        using var t = new TestRuntime();
        // A scene of many objects: a walk over it allocates its list of matches.
        var fillers = Enumerable.Range(0, 2000).Select(i => new GameObject("filler" + i)).ToList();
        var back = new GameObject("back") { Tag = "MainCamera" }.AddComponent<Camera>();
        back.Depth = 1;
        var front = new GameObject("front").AddComponent<Camera>();
        var holder = new GameObject("holder");
        var main = new GameObject("main", holder.Transform) { Tag = "MainCamera" }.AddComponent<Camera>();
        var sun = new GameObject("sun").AddComponent<Light>();
        var point = new GameObject("point").AddComponent<Light>();
        point.Type = LightType.Point;
        var outline = new GameObject("outlined").AddComponent<HighlightEffect>();
        t.Frames(1);

        // Two enabled cameras carry the tag. The choice does not follow the order of enabling:
        // back is chosen again below, after being enabled last.
        Assert.Same(back, Camera.Main);
        // front and main share depth 0 and keep their order of creation; back follows with depth
        // 1.
        Assert.Equal(["front", "main", "back"], Camera.AllCameras.Select(c => c.Name));
        back.Enabled = false;
        Assert.Same(main, Camera.Main);
        // Switching off the parent takes main out of the lists although its own Enabled stays
        // true.
        holder.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.Equal(["front"], Camera.AllCameras.Select(c => c.Name));
        holder.SetActive(true);
        back.Enabled = true;
        Assert.Same(back, Camera.Main);

        Assert.Same(sun, Light.ActiveDirectional());
        var points = new Light?[4];
        Assert.Equal(1, Light.ActivePoints(points));
        Assert.Same(point, points[0]);
        sun.GameObject.SetActive(false);
        Assert.Null(Light.ActiveDirectional());
        Assert.Equal([outline], EnabledComponents<HighlightEffect>.Of(t.Runtime));
        outline.Enabled = false;
        Assert.Empty(EnabledComponents<HighlightEffect>.Of(t.Runtime));

        // The three lookups have already run above, so what they set up once is not counted. A
        // single list or boxed enumerator per call would show here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _ = Camera.Main;
            _ = Light.ActiveDirectional();
            _ = Light.ActivePoints(points);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(fillers, f => Assert.True(f.ActiveInHierarchy));
    }

    [Fact]
    public void The_mesh_renderers_drawn_follow_enabling_deactivation_copies_and_destruction_and_are_found_without_a_walk()
    {
        using var t = new TestRuntime();
        var fillers = Enumerable.Range(0, 2000).Select(i => new GameObject("filler" + i)).ToList();
        var shown = Primitives.Cube();
        shown.Name = "shown";
        var holder = new GameObject("holder");
        var held = Primitives.Cube(holder.Transform);
        held.Name = "held";
        var switchedOff = Primitives.Cube();
        switchedOff.Name = "off";
        switchedOff.GetComponent<MeshRenderer>()!.Enabled = false;
        var meshless = new GameObject("meshless");
        meshless.AddComponent<MeshRenderer>();
        var template = GameObject.CreateTemplate("template");
        // A renderer inside a template must not be drawn, but the one in its instantiated copy
        // must.
        Primitives.Cube(template.Transform).Name = "in template";
        var copy = EngineObject.Instantiate(template);
        copy.Transform.GetChild(0).GameObject.Name = "in copy";
        t.Frames(1);
        var drawn = new List<MeshRenderer>();
        string[] Drawn()
        {
            drawn.Clear();
            MeshRenderers.CollectDrawn(t.Runtime, drawn);
            return drawn.Select(r => r.Name).ToArray();
        }

        Assert.Equal(["shown", "held", "in copy"], Drawn());
        holder.SetActive(false);
        switchedOff.GetComponent<MeshRenderer>()!.Enabled = true;
        // The destroyed copy is looked for after a frame has run, not straight after this call.
        EngineObject.Destroy(copy);
        t.Frames(1);
        Assert.Equal(["shown", "off"], Drawn());

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Fills the list directly, because Drawn() builds an array of names and would spoil
            // the count.
            drawn.Clear();
            MeshRenderers.CollectDrawn(t.Runtime, drawn);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(fillers, f => Assert.True(f.ActiveInHierarchy));
    }
}
