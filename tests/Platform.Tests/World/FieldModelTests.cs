/*
 * Loads glTF models into a scene and compares the resulting objects, meshes, materials and
 * textures with what the files hold. The models come from FieldModels, are compressed from those,
 * or are written here as JSON with their data inside. ModelTemplates.LoadGltf returns a template
 * at once and its textures arrive later, so tests that look at pictures first run frames until
 * ModelTextures.AllInBelow holds. The last test takes the opposite path: the model goes away while
 * its picture is still being decoded.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

/// <summary>glTF files made by other tools: read whole, with their hierarchies, textures, skins and compressed geometry.</summary>
public sealed class FieldModelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the cases do not share this folder and may
    /// reuse file names.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("field-models-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Joins the world boxes of the renderers below the object, inactive ones too. It starts from
    /// the first renderer's box, because starting from an empty box at the origin would pull the
    /// origin in. At least one renderer must exist, or the index fails.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) Bounds(GameObject go)
    {
        var renderers = go.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var b = renderers[0].Bounds;
        foreach (var r in renderers) b.Encapsulate(r.Bounds);
        return (b.Min, b.Max);
    }

    /// <summary>
    /// Reads the list straight from the file, without the loader under test. It throws if the file
    /// requires no extension.
    /// </summary>
    private static List<string> RequiredExtensions(string glb)
    {
        var data = File.ReadAllBytes(glb);
        // A GLB opens with a 12-byte header; then come the first chunk's length at byte 12, its
        // type at 16 and its JSON from 20 on.
        var json = System.Text.Json.Nodes.JsonNode.Parse(data.AsSpan(20, BitConverter.ToInt32(data, 12)))!;
        return json["extensionsRequired"]!.AsArray().Select(n => (string)n!).ToList();
    }

    [Fact]
    public void The_textured_controller_keeps_its_nodes_meshes_and_texture()
    {
        using var t = new TestRuntime();
        var copy = EngineObject.Instantiate(ModelTemplates.LoadGltf(FieldModels.Controller));
        t.FramesUntil(() => ModelTextures.AllInBelow(copy), "the controller's texture");
        // The search includes the copy's own Transform, so one is taken off to count the 31 nodes
        // below it.
        Assert.Equal(31, copy.GetComponentsInChildren<Transform>(includeInactive: true).Count - 1);
        var renderers = copy.GetComponentsInChildren<MeshRenderer>();
        // Counts different mesh objects, so a mesh shown by several renderers counts once.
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
        // One infinite or NaN coordinate makes the sum infinite or NaN, so a single check covers
        // the three.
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
        // The validator answers per path, and null means it has no complaint. Checking the
        // compressed files first makes sure that a difference found below does not come from a
        // broken input.
        Assert.All(FieldModels.Validate(meshopt, draco, FieldModels.Bunny), r => Assert.Null(r.Value));
        // Shows that the tool really did compress the file; otherwise the comparison below would
        // set plain data against plain data. The names are sorted because their order in the file
        // does not matter.
        Assert.Equal(["EXT_meshopt_compression", "KHR_mesh_quantization"], RequiredExtensions(meshopt).Order());
        Assert.Equal(["KHR_draco_mesh_compression"], RequiredExtensions(draco));

        foreach (var (plain, packed) in new[] { (FieldModels.Controller, meshopt), (FieldModels.Hand, draco) })
        {
            var a = Bounds(EngineObject.Instantiate(ModelTemplates.LoadGltf(plain)));
            var b = Bounds(EngineObject.Instantiate(ModelTemplates.LoadGltf(packed)));
            // Quantised on the way, so equal within a millimetre.
            Assert.True(Vector3.Distance(a.Min, b.Min) < 0.001f && Vector3.Distance(a.Max, b.Max) < 0.001f, $"{packed}: {a} against {b}");
        }

        var bunny = EngineObject.Instantiate(ModelTemplates.LoadGltf(FieldModels.Bunny));
        var mesh = Assert.Single(bunny.GetComponentsInChildren<MeshFilter>()).SharedMesh!;
        // Triangles holds three corner indices per triangle, hence the division.
        Assert.True(mesh.Triangles.Length / 3 > 1000);
        var (min, max) = Bounds(bunny);
        Assert.True((max - min).Length() > 0.1f);
        // Its material is "BLEND" at full opacity: drawn opaque, so its far side never shows through.
        var material = bunny.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        Assert.False(material.IsKeywordEnabled("_ALPHABLEND_ON"));
        Assert.Equal(2000, material.RenderQueue);
    }

    /// <summary>A PNG of one colour, made by the platform's own encoder.</summary>
    private static byte[] Png(Color color, int size = 4)
    {
        var t = new Texture2D(size, size);
        // SetPixels gets one colour per pixel, 16 for the default size of 4.
        t.SetPixels(Enumerable.Repeat(color, size * size).ToArray());
        return t.EncodeToPNG();
    }

    [Fact]
    public void What_gltf_files_carry_is_read_maps_samplers_texture_transform_unlit_vertex_colours_and_primitives_without_indices()
    {
        using var t = new TestRuntime();
        // Two primitives: an indexed triangle, and one without indices whose corners carry colours.
        var bin = new List<byte>();
        // Appends each number as four bytes. The offsets noted beside the calls must agree with
        // the bufferViews in the JSON below, so a changed line moves those after it.
        void Floats(params float[] f) { foreach (var x in f) bin.AddRange(BitConverter.GetBytes(x)); }
        Floats(0, 0, 0, 1, 0, 0, 0, 1, 0);            // positions 0..36
        Floats(0, 0, 1, 0, 0, 1);                     // uvs 36..60
        // Three 16-bit indices, 0, 1 and 2, take six bytes. Two zeros follow because glTF wants
        // float data to start at a multiple of four: 68, not 66.
        bin.AddRange(new byte[] { 0, 0, 1, 0, 2, 0, 0, 0 }); // indices 60..66 (+2)
        Floats(0, 0, 1, 1, 0, 1, 0, 1, 1);            // positions 68..104
        Floats(1, 0, 0, 1, 0, 1, 0, 1, 0, 0, 1, 1);   // colours 104..152
        var data = bin.ToArray();
        // The order matters: base colour, normal, metallic-roughness and emission are named by
        // index 0 to 3 in the textures and images below.
        var pictures = new[] { Png(Color.White), Png(new Color(0.5f, 0.5f, 1f, 1f)), Png(new Color(0, 0.5f, 1f, 1f)), Png(Color.Red) };
        string Uri(byte[] b, string type) => $"data:{type};base64,{Convert.ToBase64String(b)}";
        // With four dollar signs a value needs four braces, so the runs of up to three braces that
        // the nested JSON ends with stay plain text.
        var json = $$$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "extensionsUsed":["KHR_texture_transform","KHR_materials_unlit"],
             "nodes":[{"name":"Parts","mesh":0}],
             "meshes":[{"primitives":[
                {"attributes":{"POSITION":0,"TEXCOORD_0":1},"indices":2,"material":0},
                {"attributes":{"POSITION":3,"COLOR_0":4},"material":1}]}],
             "materials":[
                {"name":"Mapped","pbrMetallicRoughness":{"baseColorTexture":{"index":0,"extensions":{"KHR_texture_transform":{"offset":[0.5,0],"scale":[2,2]}}},
                   "metallicRoughnessTexture":{"index":2},"metallicFactor":1,"roughnessFactor":0.5},
                 "normalTexture":{"index":1,"scale":0.8},"emissiveTexture":{"index":3},"emissiveFactor":[1,1,1]},
                {"name":"Flat","extensions":{"KHR_materials_unlit":{}}}],
             "textures":[{"source":0,"sampler":0},{"source":1},{"source":2},{"source":3}],
             "samplers":[{"magFilter":9728,"wrapS":33071,"wrapT":33071}],
             "images":[{"uri":"{{{{Uri(pictures[0], "image/png")}}}}"},{"uri":"{{{{Uri(pictures[1], "image/png")}}}}"},{"uri":"{{{{Uri(pictures[2], "image/png")}}}}"},{"uri":"{{{{Uri(pictures[3], "image/png")}}}}"}],
             "accessors":[
                {"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                {"bufferView":1,"componentType":5126,"count":3,"type":"VEC2"},
                {"bufferView":2,"componentType":5123,"count":3,"type":"SCALAR"},
                {"bufferView":3,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,1],"max":[1,1,1]},
                {"bufferView":4,"componentType":5126,"count":3,"type":"VEC4"}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":24},{"buffer":0,"byteOffset":60,"byteLength":6},
                            {"buffer":0,"byteOffset":68,"byteLength":36},{"buffer":0,"byteOffset":104,"byteLength":48}],
             "buffers":[{"byteLength":{{{{data.Length}}}},"uri":"{{{{Uri(data, "application/octet-stream")}}}}"}]}
            """;
        var path = Path.Combine(folder, "features.gltf");
        File.WriteAllText(path, json);
        // Once the validator accepts the file, a failure further down points at the reader and not
        // at this hand-written JSON.
        Assert.Null(FieldModels.Validate(path)[path]);

        var copy = EngineObject.Instantiate(ModelTemplates.LoadGltf(path));
        t.FramesUntil(() => ModelTextures.AllInBelow(copy), "the maps");
        var renderer = copy.GetComponentInChildren<MeshRenderer>()!;
        var mesh = renderer.GetComponent<MeshFilter>()!.SharedMesh!;
        // The two primitives of the one mesh become two submeshes, with their materials in the
        // same order.
        Assert.Equal(2, mesh.SubMeshCount);
        // This primitive has no indices in the file, so its three are made up from the order of
        // its vertices.
        Assert.Equal(3, mesh.GetTriangles(1).Length);
        // Looks for the red first corner of the second primitive. The first primitive has no
        // colours, so the test does not fix what its vertices get.
        Assert.Contains(mesh.Colors!, c => c.R > 0.99f && c.G < 0.01f);

        var mapped = renderer.SharedMaterials[0]!;
        var main = Assert.IsType<Texture2D>(mapped.MainTexture);
        // The sampler's magFilter 9728 arrives as Point, and 33071 in both wrap directions as
        // Clamp.
        Assert.Equal(FilterMode.Point, main.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, main.WrapMode);
        Assert.NotNull(mapped.GetTexture("_BumpMap"));
        Assert.True(mapped.IsKeywordEnabled("_NORMALMAP"));
        Assert.Equal(0.8f, mapped.GetFloat("_BumpScale"), 4);
        Assert.NotNull(mapped.GetTexture("_MetallicGlossMap"));
        Assert.NotNull(mapped.GetTexture("_EmissionMap"));
        // glTF's (u, v) = (0.5 + 2u', 2v') read on the mesh's flipped v: (0.5 + 2u, 2v − 1).
        Assert.Equal(new System.Numerics.Vector4(2, 0, 0, 2), mapped.GetVector("_UvMatrix"));
        // With v' = 1 − v, the file's 2v' turns into 1 − 2(1 − v) = 2v − 1, which gives the offset
        // -1. The factor 2 sits in _UvMatrix, so the scale here stays 1.
        Assert.Equal(new System.Numerics.Vector4(1, 1, 0.5f, -1), mapped.GetVector("_MainTex_ST"));
        Assert.True(renderer.SharedMaterials[1]!.IsKeywordEnabled("_UNLIT"));
    }
    [Fact]
    public void One_picture_shown_by_two_textures_arrives_the_right_way_up_in_each_and_each_keeps_its_own_pixels()
    {
        using var t = new TestRuntime();
        var picture = new Texture2D(2, 2);
        // Four different corners reveal a picture that is upside down or mirrored, and the
        // half-transparent one shows that alpha survives as well.
        Color[] corners = [Color.Red, Color.Green, Color.Blue, new Color(1, 1, 0, 0.5f)];
        // i % 2 is the column and i / 2 the row: 0 to 3 give (0,0), (1,0), (0,1) and (1,1).
        for (int i = 0; i < 4; i++) picture.SetPixel(i % 2, i / 2, corners[i]);
        var png = picture.EncodeToPNG();
        var positions = new List<byte>();
        foreach (var f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }) positions.AddRange(BitConverter.GetBytes(f));
        // Both textures name source 0 but differ in their sampler, so one picture has to serve two
        // texture objects.
        var json = $$$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"material":0}]}],
             "materials":[{"pbrMetallicRoughness":{"baseColorTexture":{"index":0}},"emissiveTexture":{"index":1},"emissiveFactor":[1,1,1]}],
             "textures":[{"source":0,"sampler":0},{"source":0,"sampler":1}],
             "samplers":[{"magFilter":9728},{"magFilter":9729}],
             "images":[{"uri":"data:image/png;base64,{{{{Convert.ToBase64String(png)}}}}"}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]}],
             "bufferViews":[{"buffer":0,"byteLength":36}],
             "buffers":[{"byteLength":36,"uri":"data:application/octet-stream;base64,{{{{Convert.ToBase64String(positions.ToArray())}}}}"}]}
            """;
        var path = Path.Combine(folder, "shared-picture.gltf");
        File.WriteAllText(path, json);
        var template = ModelTemplates.LoadGltf(path);
        // Waits on the template itself; no copy is made in this test.
        t.FramesUntil(() => ModelTextures.AllInBelow(template), "the two textures");
        var material = template.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        var main = Assert.IsType<Texture2D>(material.MainTexture);
        var emission = Assert.IsType<Texture2D>(material.GetTexture("_EmissionMap"));
        Assert.NotSame(main, emission);
        // Turning the rows over once per texture on pixels held in common would leave a picture
        // the wrong way up, so both are compared. The comparison is in bytes, because an alpha of
        // 0.5 does not come back from eight bits exactly.
        foreach (var texture in new[] { main, emission })
            for (int i = 0; i < 4; i++) Assert.Equal((Color32)corners[i], (Color32)texture.GetPixel(i % 2, i / 2));
        // Writing to one texture must leave the other alone: its corner stays red.
        main.SetPixel(0, 0, Color.White);
        Assert.Equal((Color32)Color.Red, (Color32)emission.GetPixel(0, 0));
    }

    /// <summary>A triangle whose base colour is a large picture of one colour (small as a PNG, 16 MB decoded).</summary>
    private string LargePictureTriangle()
    {
        // 2048 · 2048 pixels of four bytes are 16,777,216 bytes, large enough that decoding takes
        // a while and a leak matters.
        var png = new Texture2D(2048, 2048).EncodeToPNG();
        var positions = new List<byte>();
        // Sixteen floats make the 64 bytes the buffer declares. The first nine are positions (36
        // bytes), and the texture coordinates are read from the six after them.
        foreach (var f in new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1, 0, 0, 0, 1 }) positions.AddRange(BitConverter.GetBytes(f));
        var json = $$$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0,"TEXCOORD_0":1},"material":0}]}],
             "materials":[{"pbrMetallicRoughness":{"baseColorTexture":{"index":0}}}],
             "textures":[{"source":0}],
             "images":[{"uri":"data:image/png;base64,{{{{Convert.ToBase64String(png)}}}}"}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5126,"count":3,"type":"VEC2"}],
             "bufferViews":[{"buffer":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":24}],
             "buffers":[{"byteLength":64,"uri":"data:application/octet-stream;base64,{{{{Convert.ToBase64String(positions.ToArray())}}}}"}]}
            """;
        var path = Path.Combine(folder, "large-picture.gltf");
        File.WriteAllText(path, json);
        return path;
    }

    // Apart, so that no local of the test holds the decodes.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (List<WeakReference> Decodes, TextureArrival Arrival) Watch(GameObject template)
    {
        // The decodes are handed back as weak references, so that the test does not keep them
        // alive. The arrival is returned strongly, because its counters are read after the
        // template is gone.
        var arrival = template.GetComponent<ModelTextures>()!.arrival!;
        return (arrival.Decodings.Select(d => new WeakReference(d)).ToList(), arrival);
    }

    [Theory]
    [InlineData("its template is destroyed")]
    [InlineData("its runtime ends")]
    public void A_model_gone_before_its_textures_arrive_lets_go_of_its_pictures_and_gets_none(string gone)
    {
        // Not a using declaration, because one case disposes the runtime midway. The finally block
        // then disposes it a second time, which Dispose has to bear.
        var t = new TestRuntime();
        try
        {
            var template = ModelTemplates.LoadGltf(LargePictureTriangle());
            // Fetched while the template still exists, so that it can be shown later that no
            // texture was put into it.
            var material = template.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
            var (decodes, arrival) = Watch(template);
            Assert.Single(decodes);
            if (gone == "its runtime ends") t.Dispose();
            else
            {
                EngineObject.DestroyImmediate(template);
                t.Frames(1);
            }
            // A decode that has begun runs on in its worker, which holds the picture meanwhile, so
            // collecting earlier would prove nothing. The limit keeps a stuck worker from hanging
            // the test.
            Assert.True(SpinWait.SpinUntil(() => arrival.Working == 0, TimeSpan.FromSeconds(60)), "the worker is still decoding");
            Assert.Empty(arrival.Decodings);
            GC.Collect();
            // An object with a finalizer outlives the first collection. It is freed by the second,
            // once its finalizer has run.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            Assert.False(decodes[0].IsAlive, "the decoded picture is still held");
            Assert.Null(material.MainTexture);
            // With the decoding over, the model must still not count as complete, since no texture
            // was delivered.
            Assert.False(arrival.AllIn);
        }
        finally { t.Dispose(); }
    }
}
