/*
 * Tests loading glTF models as templates and copying them into the scene. The usual path is that
 * LoadGltf reads a file into a template, Instantiate makes a live copy, and the assertions walk
 * the copy's nodes, renderers and materials. Two tests use the .glb models beside the test
 * binaries; the others write small files into a temporary folder that belongs to one test instance
 * and is deleted in Dispose.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

public sealed class ModelTemplateTests : IDisposable
{
    private static readonly string Models = Path.Combine(AppContext.BaseDirectory, "assets", "Models");
    private readonly string folder = Directory.CreateTempSubdirectory("gltf-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("Amphora", 0.8f, 1.0f, new[] { "Plinth", "Body", "Band", "Handles" })]
    [InlineData("Bueste", 1.6f, 1.9f, new[] { "Column", "Shoulders", "Neck", "Head" })]
    [InlineData("Globus", 1.1f, 1.4f, new[] { "Stand", "Meridian", "Earth" })]
    [InlineData("Laterne", 0.4f, 0.7f, new[] { "Frame", "Glass", "Candle" })]
    [InlineData("Obelisk", 2.2f, 2.5f, new[] { "Steps", "Shaft", "Pyramidion" })]
    public void The_exhibit_models_stand_on_the_floor_and_copies_keep_parts_and_materials(string name, float minHeight, float maxHeight, string[] parts)
    {
        using var t = new TestRuntime();
        var path = Path.Combine(Models, name + ".glb");
        Assert.InRange(new FileInfo(path).Length, 1_000, 80_000);
        var template = ModelTemplates.LoadGltf(path);
        Assert.True(template.IsTemplate);
        // Loading alone must put nothing in the scene, so the template's own renderers may not
        // turn up in the object search.
        Assert.Empty(EngineObject.FindObjectsOfType<MeshRenderer>());

        var copy = EngineObject.Instantiate(template);
        copy.Transform.Position = new Vector3(5, 0, 5);

        Assert.False(copy.IsTemplate);
        Assert.Equal(name, copy.Name);
        var node = Assert.Single(copy.Transform.Children);
        Assert.Equal(name, node.Name);
        Assert.Equal(parts, node.Children.Select(c => c.Name));
        var renderers = copy.GetComponentsInChildren<MeshRenderer>();
        Assert.Equal(parts.Length, renderers.Count);
        // Growing from the first renderer's box keeps the world origin out; a box begun at zero
        // would stretch from there to the copy at (5, 0, 5) and spoil the centre check.
        var bounds = renderers[0].Bounds;
        foreach (var r in renderers) bounds.Encapsulate(r.Bounds);
        Assert.Equal(0f, bounds.Min.Y, 3);
        Assert.InRange(bounds.Max.Y, minHeight, maxHeight);
        Assert.InRange(bounds.Center.X, 4.9f, 5.1f);
        foreach (var r in renderers)
        {
            var m = r.SharedMaterial!;
            Assert.Equal("Standard", m.Shader.Name);
            Assert.Equal(r.Name, m.Name);
            // Copies share material instances with the template, so a change made through
            // SharedMaterial on one shows on the others.
            Assert.Same(m, template.GetComponentsInChildren<MeshRenderer>(true).Single(x => x.Name == r.Name).SharedMaterial);
        }
    }

    [Fact]
    public void Glass_is_blended_and_the_candle_glows()
    {
        using var t = new TestRuntime();
        var lantern = EngineObject.Instantiate(ModelTemplates.LoadGltf(Path.Combine(Models, "Laterne.glb")));
        // Single throws when a part is missing or its name occurs twice, so each check below is
        // about exactly one renderer.
        Material Of(string part) => lantern.GetComponentsInChildren<MeshRenderer>().Single(r => r.Name == part).SharedMaterial!;
        Assert.True(Of("Glass").IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(3000, Of("Glass").RenderQueue);
        Assert.Equal(0.3f, Of("Glass").Color.A, 3);
        Assert.Equal(2000, Of("Frame").RenderQueue);
        Assert.Empty(Of("Frame").ShaderKeywords);
        Assert.True(Of("Candle").GetColor("_EmissionColor").R > 0.5f);
        Assert.True(Of("Frame").GetFloat("_Metallic") > 0.5f);
    }

    [Fact]
    public void Right_handed_gltf_is_mirrored_in_x_and_keeps_faces_and_hierarchy()
    {
        using var t = new TestRuntime();
        // One triangle facing +z (counter-clockwise seen from +z), in a child node moved to glTF x = 2.
        var data = new byte[36 + 6 + 2];
        // Nine floats take 36 bytes and three 16-bit indices 6 more; the last 2 bytes stay zero
        // and bring the buffer to 44, a multiple of 4.
        var floats = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 };
        Buffer.BlockCopy(floats, 0, data, 0, 36);
        Buffer.BlockCopy(new ushort[] { 0, 1, 2 }, 0, data, 36, 6);
        // Three dollar signs make triple braces the insertion marks, so the JSON's own braces stay
        // literal. The Base rotation is the quaternion (0, sin 22.5°, 0, cos 22.5°), a turn of 45°
        // about y.
        var json = $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"name":"Base","children":[1],"rotation":[0,0.3826834,0,0.9238795]},{"name":"Tri","mesh":0,"translation":[2,0,0]}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1,"material":0}]}],
             "materials":[{"name":"Red","alphaMode":"MASK","alphaCutoff":0.3,"doubleSided":true,"pbrMetallicRoughness":{"baseColorFactor":[1,0,0,1]}}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6}],
             "buffers":[{"byteLength":{{{data.Length}}},"uri":"data:application/octet-stream;base64,{{{Convert.ToBase64String(data)}}}"}]}
            """;
        var path = Path.Combine(folder, "tri.gltf");
        File.WriteAllText(path, json);

        var copy = EngineObject.Instantiate(ModelTemplates.LoadGltf(path));

        var tri = copy.Transform.Find("Base/Tri")!;
        Assert.Equal(new Vector3(-2, 0, 0), tri.LocalPosition);
        // 45° about glTF's y is -45° about ours, once x is mirrored.
        Assert.Equal(315f, tri.Parent!.EulerAngles.Y, 2);
        var mesh = tri.GetComponent<MeshFilter>()!.SharedMesh!;
        var v = mesh.Vertices;
        var i = mesh.Triangles;
        Assert.Equal(new Vector3(-1, 0, 0), v[1]);
        // Mirroring x alone would turn the face round: (0,0,0), (-1,0,0), (0,1,0) taken in the
        // order 0, 1, 2 has a cross product with z -1. The check goes through the index list, so
        // it passes only if the winding was reversed as well.
        Assert.True(Vector3.Cross(v[i[1]] - v[i[0]], v[i[2]] - v[i[0]]).Z > 0, "the face still looks along +z");
        // The file gives no normals, so these have to be derived, and they must agree with the
        // mirrored faces.
        Assert.All(mesh.Normals, n => Assert.True(n.Z > 0.99f));
        var m = tri.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(Color.Red, m.Color);
        // alphaMode MASK becomes this keyword and alphaCutoff the _Cutoff value, while doubleSided
        // turns into _Cull 0.
        Assert.True(m.IsKeywordEnabled("_ALPHATEST_ON"));
        Assert.Equal(0.3f, m.GetFloat("_Cutoff"), 4);
        Assert.Equal(0, m.GetInt("_Cull"));
    }

    [Fact]
    public void A_file_that_is_no_model_is_reported_with_its_path()
    {
        var path = Path.Combine(folder, "broken.glb");
        File.WriteAllBytes(path, [1, 2, 3, 4, 5]);
        var error = Assert.Throws<InvalidDataException>(() => ModelTemplates.LoadGltf(path));
        Assert.Contains(path, error.Message);
        // A missing file must surface as the same exception type; Assert.Throws accepts no other
        // type, not even a derived one.
        Assert.Throws<InvalidDataException>(() => ModelTemplates.LoadGltf(Path.Combine(folder, "missing.glb")));
    }
}
