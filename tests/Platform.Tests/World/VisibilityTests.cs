/*
 * Tests when a renderer counts as visible and which events its object receives. CubeInView sets up
 * a camera, a cube and a VisibilityRecorder, which lists the callbacks in order. The tests alter
 * the camera, object or renderer, call WorldRenderer.UpdateVisibility, and only then look at the
 * state and the events.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

public sealed class VisibilityRecorder : Behaviour, IVisibilityHandler
{
    public List<string> Events = [];
    public void OnBecameVisible() => Events.Add("visible");
    public void OnBecameInvisible() => Events.Add("invisible");
}

public sealed class VisibilityTests
{
    // A camera with its own target and a cube 5 m in front of it.
    private static (Camera, GameObject, VisibilityRecorder, MeshRenderer) CubeInView()
    {
        var camera = new GameObject("cam").AddComponent<Camera>();
        // A square target makes the horizontal view angle equal to the vertical one, which the
        // turn angles in the tests depend on.
        camera.TargetTexture = new RenderTexture(100, 100);
        var cube = Primitives.Cube();
        cube.Transform.Position = new Vector3(0, 0, 5);
        return (camera, cube, cube.AddComponent<VisibilityRecorder>(), cube.GetComponent<MeshRenderer>()!);
    }

    [Fact]
    public void A_renderer_becomes_invisible_when_the_camera_turns_away_and_visible_again()
    {
        using var t = new TestRuntime();
        var (camera, cube, recorder, renderer) = CubeInView();

        WorldRenderer.UpdateVisibility();
        Assert.True(renderer.IsVisible);
        // A second update without a change must not repeat the event.
        WorldRenderer.UpdateVisibility();
        Assert.Equal(["visible"], recorder.Events);

        camera.Transform.EulerAngles = new Vector3(0, 180, 0);
        WorldRenderer.UpdateVisibility();
        Assert.False(renderer.IsVisible);

        // Just outside the left edge of a 60° view the cube is still unseen; a little more turn brings it in.
        camera.Transform.EulerAngles = new Vector3(0, 38, 0);
        // At 38° the cube's nearest corner is still about 31.7° off the axis, past the 30° half
        // angle, so no event is expected here.
        WorldRenderer.UpdateVisibility();
        camera.Transform.EulerAngles = new Vector3(0, 20, 0);
        WorldRenderer.UpdateVisibility();
        Assert.Equal(["visible", "invisible", "visible"], recorder.Events);
    }

    [Fact]
    public void Hiding_the_object_disabling_the_renderer_or_another_culling_mask_makes_it_invisible()
    {
        using var t = new TestRuntime();
        var (camera, cube, recorder, renderer) = CubeInView();

        WorldRenderer.UpdateVisibility();
        cube.SetActive(false);
        WorldRenderer.UpdateVisibility();
        cube.SetActive(true);
        WorldRenderer.UpdateVisibility();
        renderer.Enabled = false;
        WorldRenderer.UpdateVisibility();
        renderer.Enabled = true;
        // The renderer is enabled and the mask changed between two updates, so no visible event is
        // expected in between.
        camera.CullingMask = LayerMask.GetMask("UI");
        WorldRenderer.UpdateVisibility();
        Assert.Equal(["visible", "invisible", "visible", "invisible"], recorder.Events);
        camera.CullingMask = -1;
        // The mask is back to all bits, so only the disabled camera can keep the renderer
        // invisible.
        camera.Enabled = false;
        WorldRenderer.UpdateVisibility();
        Assert.False(renderer.IsVisible);
    }
}
