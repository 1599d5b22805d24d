/*
 * Checks that 2D drawing done after the 3D scene, within the same frame, still uses window pixels
 * from the top left; the rectangle is drawn between RenderFrame and EndFrame and read back from a
 * screenshot.
 */
using System.Numerics;
using Platform.Tests.Host;
using Platform.World;

namespace Platform.Tests.World;

[Collection("Window")]
public sealed class TwoDimensionsAfterSceneTests
{
    [WindowFact]
    public void Flat_drawing_after_the_scene_lands_where_it_is_drawn()
    {
        using var t = new TestRuntime();
        using var window = WorldScene.OpenWindow();
        var camera = WorldScene.Camera(new Vector3(0, 1, -5), Vector3.Zero);
        WorldScene.Shape(PrimitiveType.Cube, Vector3.Zero, new Color(0, 0, 1));
        var path = Path.Combine(Path.GetTempPath(), "flat-after-scene.png");
        window.BeginFrame(Color.Black);
        WorldRenderer.RenderFrame();
        Raylib_cs.Raylib.DrawRectangle(10, 10, 60, 40, Color.Red.ToRaylib());
        window.EndFrame();
        window.SaveScreenshot(path);
        var picture = Picture.Load(path);
        // The rectangle covers x 10 to 70 and y 10 to 50, so this is its centre.
        var p = picture[40, 30];
        Assert.True(p.Red > 200 && p.Green < 60 && p.Blue < 60, $"the red rectangle is drawn at the top left, found {p}");
    }
}
