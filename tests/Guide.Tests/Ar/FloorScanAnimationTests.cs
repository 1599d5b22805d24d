using System.Numerics;
using Guide.Ar;
using Guide.Scenes;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Ar;

/// <summary>The floor-scan animation of the real world-map scene leaves the floor it marks visible.</summary>
public class FloorScanAnimationTests
{
    [Fact]
    public void The_floor_scan_shows_thin_blended_rings_that_spread_out_and_cover_little_of_the_floor()
    {
        using var world = new GuideWorld();
        ArSettings.Seed = 1;
        ArSettings.Device = new Platform.Ar.SimulatedDevice();
        world.Runtime.Scenes.Register(WorldMapScene.Name, WorldMapScene.Build);
        SceneManager.LoadScene(WorldMapScene.Name);
        world.Frames(2);
        var scan = EngineObject.FindObjectOfType<ARKitController>()!.scanPlane!;
        scan.Transform.Position = new Vector3(0.3f, 0, 1.5f);
        scan.SetActive(true);

        float smallest = float.MaxValue, largest = 0;
        // Two seconds of frames: more than one round of the pulse.
        for (int frame = 0; frame < 120; frame++)
        {
            world.Frames(1);
            var rings = scan.GetComponentsInChildren<MeshRenderer>().Where(r => r.Enabled && r.GameObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(rings);
            float covered = 0, outermost = 0;
            foreach (var ring in rings)
            {
                var material = ring.SharedMaterial!;
                Assert.True(material.RenderQueue >= 3000 && material.Shader.GetTag("RenderType") == "Transparent",
                    $"{ring.GameObject.Name} is drawn with {material.Shader.Name}, not blended over the room");
                Assert.InRange(material.Color.A, 0f, 0.9f);
                var (inner, outer) = Radii(ring, scan.Transform.Position);
                Assert.True(outer - inner <= 0.1f, $"{ring.GameObject.Name} is a band {outer - inner:F2} m wide");
                covered += MathF.PI * (outer * outer - inner * inner);
                outermost = MathF.Max(outermost, outer);
                smallest = MathF.Min(smallest, outer);
                largest = MathF.Max(largest, outer);
            }
            Assert.True(covered <= 0.25f * MathF.PI * outermost * outermost, $"frame {frame}: the rings cover {covered:F2} m² of a {MathF.PI * outermost * outermost:F2} m² spot");
        }
        // The rings spread from near the spot to about a metre and more around it.
        Assert.InRange(smallest, 0f, 0.3f);
        Assert.InRange(largest, 1f, 1.5f);
    }

    /// <summary>The nearest and farthest points of a flat ring's mesh from its centre, on the floor, in metres.</summary>
    private static (float Inner, float Outer) Radii(MeshRenderer ring, Vector3 centre)
    {
        var mesh = ring.GameObject.GetComponent<MeshFilter>()!.Mesh!;
        var distances = mesh.Vertices.Select(v => ring.Transform.TransformPoint(v) - centre).Select(d => new Vector2(d.X, d.Z).Length()).ToList();
        return (distances.Min(), distances.Max());
    }
}
