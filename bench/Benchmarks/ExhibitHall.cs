using System.Numerics;
using Platform.Scenes;
using Platform.World;
using Color = Platform.Rendering.Color;

namespace Benchmarks;

/// <summary>The rendering benchmarks' scene: 50 exhibit models in ten rows on a floor, seen from above and behind, lit by a sun.</summary>
internal static class ExhibitHall
{
    /// <summary>
    /// At ten models a row this fills five rows. A larger count would lengthen the grid along z,
    /// while floor and camera stay where they are.
    /// </summary>
    public const int Count = 50;

    public static (Camera Camera, Light Sun, List<GameObject> Models) Build(string models, Color background) => Build(models, background, Count);

    /// <summary>The hall with that many models: ten to a row up to 50, a square grid beyond, the camera drawn back to see them all.</summary>
    public static (Camera Camera, Light Sun, List<GameObject> Models) Build(string models, Color background, int count)
    {
        int columns = count <= Count ? 10 : (int)MathF.Ceiling(MathF.Sqrt(count));
        float reach = MathF.Max(1f, columns / 10f);
        var templates = Directory.GetFiles(models, "*.glb").Order().Select(ModelTemplates.LoadGltf).ToList();
        if (templates.Count == 0) throw new InvalidOperationException("No models in " + models);
        var cameraObject = new GameObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 6 * reach, -9 * reach);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 3 * reach));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        var sunObject = new GameObject("Sun");
        sunObject.Transform.EulerAngles = new Vector3(50, -30, 0);
        var sun = sunObject.AddComponent<Light>();
        var floor = Primitives.Plane();
        floor.Transform.Position = new Vector3(0, 0, 3 * reach);
        floor.Transform.LocalScale = new Vector3(1.6f * reach, 1, 1.2f * reach);
        var placed = new List<GameObject>();
        for (int i = 0; i < count; i++)
        {
            var model = EngineObject.Instantiate(templates[i % templates.Count]);
            model.Transform.Position = new Vector3((i % columns - (columns - 1) / 2f) * 1.4f, 0, (i / columns) * 1.6f);
            model.Transform.EulerAngles = new Vector3(0, i * 37, 0);
            placed.Add(model);
        }
        return (camera, sun, placed);
    }
}
