/*
 * Checks that PlaneAnchorRegistry keeps a tagged ground object in step with a plane anchor from
 * its creation through growth to removal. The tests open a TestRuntime, take a session that is
 * already aimed at the floor, attach a registry to its Service and then step frames until an
 * anchor turns up. Two clocks run side by side: s.Frames and s.FramesUntil advance the simulated
 * tracking, while t.Frames advances the runtime that owns scenes and game objects.
 */
using System.Numerics;
using Platform.Ar;
using Platform.Scenes;

namespace Platform.Tests.Ar;

public class PlaneAnchorRegistryTests
{
    /// <summary>
    /// Looks 45° down at the floor 1.5 m ahead. The session is running but no frame has been
    /// stepped, so a registry attached afterwards is there before the first anchor.
    /// </summary>
    private static ArScenario Scanning()
    {
        var s = new ArScenario();
        s.Device.Aim(new Vector3(0, 1.5f, -3.8f), new Vector3(0, 0, -2.3f));
        s.Run(ArScenario.Config());
        return s;
    }

    [Fact]
    public void Each_new_anchor_gets_a_ground_object_kept_across_scene_loads_that_follows_the_anchor()
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("Next", _ => { });
        var s = Scanning();
        var created = new List<Transform>();
        using var registry = new PlaneAnchorRegistry(s.Service, onPlaneCreated: created.Add);

        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        var anchor = s.Service.PlaneAnchors[0];
        var plane = Assert.Single(created).GameObject;
        Assert.Same(plane, registry.GetPlaneObject(anchor.Identifier));
        Assert.Equal(anchor, Assert.Single(registry.GetCurrentPlaneAnchors()));
        Assert.Equal(PlaneAnchorRegistry.GroundTag, plane.Tag);
        Assert.Equal(anchor.Position, plane.Transform.Position);
        var visual = plane.GetComponentInChildren<PlaneVisual>();
        Assert.NotNull(visual);
        Assert.False(visual.Enabled);
        Assert.Equal(anchor.Extent, visual.Extent);

        // Walks 150 × 0.01 = 1.5 m so that more floor is seen. The variable anchor keeps the
        // values from before, which is what makes the comparison of extents meaningful.
        s.Frames(150, (d, i) => { ArScenario.Sway(d, i); d.Walk(0.01f, 0); });
        var grown = s.Service.PlaneAnchors[0];
        Assert.NotEqual(anchor.Extent, grown.Extent);
        Assert.Equal(grown.Extent, visual.Extent);
        // Growth shifts the middle of the seen part while the anchor's own position stays, so the
        // visual is measured against WorldCenter.
        Assert.True(Vector3.Distance(grown.WorldCenter, visual.Transform.Position) < 1e-4f);
        Assert.Equal(grown, registry.GetCurrentPlaneAnchors()[0]);

        SceneManager.LoadScene("Next");
        t.Frames(2);
        Assert.True(plane != null);
        Assert.Same(t.Runtime.Scenes.Persistent, plane.Scene);
        Assert.Single(GameObject.FindGameObjectsWithTag(PlaneAnchorRegistry.GroundTag));
    }

    [Fact]
    public void The_hook_can_turn_down_an_anchor_and_a_removed_anchor_takes_its_object_with_it()
    {
        using var t = new TestRuntime();
        var s = Scanning();
        PlaneAnchorRegistry? registry = null;
        // The hook reads the variable being assigned here, so it must not run inside the
        // constructor; no anchor exists yet, so it does not. With Count 0 the first anchor is
        // accepted, with Count 1 the next is refused.
        registry = new PlaneAnchorRegistry(s.Service, shouldCreate: _ => registry!.Count == 0);
        s.FramesUntil(() => registry.Count > 0, 200, ArScenario.Sway);
        var plane = registry.GetPlaneObject(s.Service.PlaneAnchors[0].Identifier)!;

        // A second anchor (the bench top) is turned down by the hook: no object, not listed.
        s.Device.Aim(new Vector3(0, 1.5f, 2.0f), new Vector3(0, 0.45f, 2.9f));
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 1, 300, ArScenario.Sway);
        Assert.Equal(1, registry.Count);
        Assert.Null(registry.GetPlaneObject(s.Service.PlaneAnchors[1].Identifier));
        Assert.Single(GameObject.FindGameObjectsWithTag(PlaneAnchorRegistry.GroundTag));

        s.Run(ArScenario.Config()); // removes the anchors
        t.Frames(1);
        Assert.Equal(0, registry.Count);
        // The local still holds its reference, so this is true only because GameObject's == treats
        // a destroyed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(plane == null);
        registry.Dispose();
    }

    [Fact]
    public void Disposing_removes_the_plane_objects_and_listens_no_more()
    {
        using var t = new TestRuntime();
        var s = Scanning();
        var registry = new PlaneAnchorRegistry(s.Service);
        s.FramesUntil(() => registry.Count > 0, 200, ArScenario.Sway);
        var plane = registry.GetPlaneObject(s.Service.PlaneAnchors[0].Identifier)!;

        registry.Dispose();
        t.Frames(1);
        Assert.True(plane == null);
        Assert.Equal(0, registry.Count);

        // A new run produces a fresh anchor after disposal; a registry still subscribed would make
        // a ground object for it.
        s.Run(ArScenario.Config());
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        Assert.Empty(GameObject.FindGameObjectsWithTag(PlaneAnchorRegistry.GroundTag));
    }
}
