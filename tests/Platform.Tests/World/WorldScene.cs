/*
 * Builds scenes in code and turns them into pictures that tests can inspect. A test opens a
 * window, places a camera, light and shapes, then calls Shoot, which draws one frame, saves it and
 * loads it back. The scene is never passed along: RenderFrame takes no arguments, so the objects
 * must exist before Shoot runs.
 */
using System.Numerics;
using Platform.Host;
using Platform.Scenes;
using Platform.Tests.Host;
using Platform.World;

namespace Platform.Tests.World;

/// <summary>Builds small scenes for the world tests: a camera, a light, coloured primitives.</summary>
internal static class WorldScene
{
    public static Camera Camera(Vector3 position, Vector3? lookAt = null, string name = "Camera")
    {
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.Position = position;
        // The position must already be set, because the direction to the target depends on it;
        // without a target the rotation is left alone.
        if (lookAt is { } target) go.Transform.LookAt(target);
        var camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.White;
        return camera;
    }

    public static Light Sun(Vector3 eulerAngles, LightShadows shadows = LightShadows.None)
    {
        var go = new GameObject("Sun");
        go.Transform.EulerAngles = eulerAngles;
        var light = go.AddComponent<Light>();
        light.Shadows = shadows;
        return light;
    }

    public static GameObject Shape(PrimitiveType type, Vector3 position, Color color, string shader = "Standard")
    {
        var go = Primitives.Create(type);
        go.Transform.Position = position;
        // Each shape gets its own material, so colouring one does not recolour another.
        var material = new Material(Shader.Find(shader)!) { Color = color };
        go.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return go;
    }

    /// <summary>Renders one frame of the world into the window and saves it.</summary>
    public static Picture Shoot(DesktopWindow window, string path)
    {
        window.BeginFrame(Color.Black);
        WorldRenderer.RenderFrame();
        window.EndFrame();
        // Saved only once the frame has ended, then read back from the same path.
        window.SaveScreenshot(path);
        return Picture.Load(path);
    }

    public static DesktopWindow OpenWindow(int width = 320, int height = 240)
        => DesktopWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false, Msaa4x = false, Resizable = false });
}
