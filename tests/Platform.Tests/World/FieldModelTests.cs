using System.Numerics;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

/// <summary>glTF files made by other tools: read whole, with their hierarchies, textures, skins and compressed geometry.</summary>
public sealed class FieldModelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("field-models-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static (Vector3 Min, Vector3 Max) Bounds(GameObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var b = renderers[0].Bounds;
        foreach (var r in renderers) b.Encapsulate(r.Bounds);
        return (b.Min, b.Max);
    }

    [Fact]
    public void The_textured_controller_keeps_its_nodes_meshes_and_texture()
    {
        using var t = new TestRuntime();
        var copy = EngineObject.Instantiate(ModelTemplates.LoadGltf(FieldModels.Controller));
        Assert.Equal(31, copy.GetComponentsInChildren<Transform>(includeInactive: true).Count - 1);
        var renderers = copy.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(6, renderers.Select(r => r.GetComponent<MeshFilter>()!.SharedMesh).Distinct().Count());
        var texture = Assert.IsType<Texture2D>(renderers[0].SharedMaterial!.MainTexture);
        Assert.True(texture.Width >= 256);
        var (min, max) = Bounds(copy);
        var size = max - min;
        // A hand-held controller: about ten centimetres, in metres.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.06f, 0.2f);
    }

    [Fact]
    public void The_skinned_hand_stands_in_the_pose_of_its_joints()
    {
        using var t = new TestRuntime();
        var copy = EngineObject.Instantiate(ModelTemplates.LoadGltf(FieldModels.Hand));
        var renderer = Assert.Single(copy.GetComponentsInChildren<MeshRenderer>());
        var (min, max) = Bounds(copy);
        var size = max - min;
        // A hand, about twenty centimetres long, none of it thrown off by its skin.
        Assert.InRange(MathF.Max(size.X, MathF.Max(size.Y, size.Z)), 0.12f, 0.3f);
        Assert.All(renderer.GetComponent<MeshFilter>()!.SharedMesh!.Vertices, v => Assert.True(float.IsFinite(v.X + v.Y + v.Z)));
    }

    [Fact]
    public void Compressed_geometry_reads_as_the_same_shape_as_the_plain_file()
    {
        using var t = new TestRuntime();
        var meshopt = Path.Combine(folder, "controller-meshopt.glb");
        var draco = Path.Combine(folder, "hand-draco.glb");
        FieldModels.Compress("meshopt", FieldModels.Controller, meshopt);
        FieldModels.Compress("draco", FieldModels.Hand, draco);
        Assert.All(FieldModels.Validate(meshopt, draco, FieldModels.Bunny), r => Assert.Null(r.Value));

        foreach (var (plain, packed) in new[] { (FieldModels.Controller, meshopt), (FieldModels.Hand, draco) })
        {
            var a = Bounds(EngineObject.Instantiate(ModelTemplates.LoadGltf(plain)));
            var b = Bounds(EngineObject.Instantiate(ModelTemplates.LoadGltf(packed)));
            // Quantised on the way, so equal within a millimetre.
            Assert.True(Vector3.Distance(a.Min, b.Min) < 0.001f && Vector3.Distance(a.Max, b.Max) < 0.001f, $"{packed}: {a} against {b}");
        }

        var bunny = EngineObject.Instantiate(ModelTemplates.LoadGltf(FieldModels.Bunny));
        var mesh = Assert.Single(bunny.GetComponentsInChildren<MeshFilter>()).SharedMesh!;
        Assert.True(mesh.Triangles.Length / 3 > 1000);
        var (min, max) = Bounds(bunny);
        Assert.True((max - min).Length() > 0.1f);
    }
}
