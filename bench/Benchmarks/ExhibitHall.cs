/*
 * Builds the scene that GlowRenderBench renders, from the glTF models in a directory. Build makes
 * the templates, then camera, sun and floor, and last places copies of the templates in a grid.
 * The copies are returned in placement order, which lets the caller pick models by index.
 */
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

    public static (Camera Camera, Light Sun, List<GameObject> Models) Build(string models, Color background)
    {
        var templates = Directory.GetFiles(models, "*.glb").Order().Select(ModelTemplates.LoadGltf).ToList();
        // Without this check, an empty directory would end in a division by zero at the modulo
        // below.
        if (templates.Count == 0) throw new InvalidOperationException("No models in " + models);
        var cameraObject = new GameObject("Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0, 6, -9);
        cameraObject.Transform.LookAt(new Vector3(0, 0, 3));
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = background;
        var sunObject = new GameObject("Sun");
        sunObject.Transform.EulerAngles = new Vector3(50, -30, 0);
        var sun = sunObject.AddComponent<Light>();
        var floor = Primitives.Plane();
        floor.Transform.Position = new Vector3(0, 0, 3);
        floor.Transform.LocalScale = new Vector3(1.6f, 1, 1.2f);
        var placed = new List<GameObject>();
        for (int i = 0; i < Count; i++)
        {
            var model = EngineObject.Instantiate(templates[i % templates.Count]);
            // Columns are centred on x = 0 and run from -6.3 to 6.3; the integer division gives
            // the row. Model 37 is in column 7 and row 3, so it stands at x = 3.5, z = 4.8.
            model.Transform.Position = new Vector3((i % 10 - 4.5f) * 1.4f, 0, (i / 10) * 1.6f);
            model.Transform.EulerAngles = new Vector3(0, i * 37, 0);
            placed.Add(model);
        }
        return (camera, sun, placed);
    }
}
