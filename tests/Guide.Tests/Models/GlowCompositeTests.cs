/*
 * Checks that GlowComposite, placed on the main camera, leaves the glow camera's own projection
 * alone for about three seconds and then copies the main camera's once. The two fields of view
 * differ, 40 and 90, so the matrices can be told apart.
 */
using System.Numerics;
using Guide.Models;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Models;

public sealed class GlowCompositeTests
{
    [Fact]
    public void The_glow_camera_keeps_its_own_projection_for_three_seconds_then_takes_the_main_cameras_once()
    {
        using var world = new GuideWorld();
        var main = new GameObject("Main").AddComponent<Camera>();
        main.FieldOfView = 40;
        var glow = new GameObject("GlowCamera").AddComponent<Camera>();
        glow.FieldOfView = 90;
        var own = glow.ProjectionMatrix;
        main.GameObject.AddComponent<GlowComposite>().GlowCamera = glow;

        // The copy has to fall between frame 170 and frame 190.
        world.Frames(170);
        Assert.Equal(own, glow.ProjectionMatrix);
        world.Frames(20);
        Assert.Equal(main.ProjectionMatrix, glow.ProjectionMatrix);

        // Changes of the main camera after the copy are not followed.
        var copied = main.ProjectionMatrix;
        main.FieldOfView = 60;
        world.Frames(200);
        Assert.Equal(copied, glow.ProjectionMatrix);
        Assert.NotEqual(main.ProjectionMatrix, glow.ProjectionMatrix);
    }
}
