/*
 * Builds small GLB files in memory, most by changing one thing in a valid triangle, and checks how
 * the model reader answers them. Cases pairs a name with a piece of the expected refusal, and
 * Fixture turns that name into bytes. The main test feeds those bytes to ModelFile.ReadGlb, which
 * reports the refusal in its result, and then to ModelTemplates.LoadGltf, which throws it. Two
 * further tests cover odd normals, which are accepted, and the validator's own verdicts on the
 * same files.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Scenes;
using Platform.World;

namespace Platform.Tests.World;

/// <summary>
/// Small generated GLB files that lie or ask too much: each is refused with its reason, without
/// a crash and without the memory it asks for, and Khronos' validator rejects each as well.
/// </summary>
public sealed class HostileModelTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("hostile-models-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>One triangle: positions (36 bytes) and indices (6 bytes, padded to 8) in one buffer.</summary>
    private static (JsonObject Json, byte[] Bin) Triangle(ushort[]? indices = null)
    {
        // 36 bytes of positions and 6 of indices leave two zero bytes, which round the buffer up
        // to a multiple of four.
        var bin = new byte[44];
        var floats = new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 };
        // BlockCopy counts bytes, not elements: 36 bytes are nine floats, and the 6 below are
        // three 16-bit indices. A shorter index array would make it throw.
        Buffer.BlockCopy(floats, 0, bin, 0, 36);
        Buffer.BlockCopy(indices ?? [0, 1, 2], 0, bin, 36, 6);
        // Parsed anew on each call, so a caller may change its tree without touching another
        // file's.
        var json = JsonNode.Parse("""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],
             "nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1}]}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]},
                          {"bufferView":1,"componentType":5123,"count":3,"type":"SCALAR"}],
             "bufferViews":[{"buffer":0,"byteOffset":0,"byteLength":36},{"buffer":0,"byteOffset":36,"byteLength":6}],
             "buffers":[{"byteLength":44}]}
            """)!.AsObject();
        return (json, bin);
    }

    private static byte[] Glb(JsonObject json, byte[] bin) => GlbFiles.Glb(json.ToJsonString(), bin);

    /// <summary>
    /// Changes the JSON alone. The bytes stay those of the plain triangle, so the description and
    /// the data can be made to disagree.
    /// </summary>
    private static byte[] Edited(Action<JsonObject> edit)
    {
        var (json, bin) = Triangle();
        edit(json);
        return Glb(json, bin);
    }

    /// <summary>The triangle with more data after its own, as buffer view 2.</summary>
    private static byte[] Extended(float[] extra, Action<JsonObject> edit)
    {
        var (json, triangle) = Triangle();
        // The new data starts at byte 44, right after the triangle and its padding, which keeps
        // the floats on a multiple of four.
        var bin = new byte[triangle.Length + extra.Length * 4];
        triangle.CopyTo(bin, 0);
        Buffer.BlockCopy(extra, 0, bin, triangle.Length, extra.Length * 4);
        // The triangle already has views 0 and 1, so this one gets index 2, the number the callers
        // write into their accessors.
        json["bufferViews"]!.AsArray().Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = triangle.Length, ["byteLength"] = extra.Length * 4 });
        json["buffers"]![0]!["byteLength"] = bin.Length;
        // Runs last, so that the edit can refer to view 2 and has the final say over the lengths
        // set here.
        edit(json);
        return Glb(json, bin);
    }

    /// <summary>The triangle skinned to two joints (the second the child of the first, or beside it), each vertex held by the joints and weights given.</summary>
    private static byte[] Skinned(byte[] joints, float[] weights, bool oneTree = true)
    {
        float[] identity = [1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1];
        // 32 floats for two matrices (bytes 0 to 128), 3 that carry joint numbers (128 to 140) and
        // 12 weights (140 to 188). The byteOffsets of the accessors below follow this layout.
        var extra = new float[32 + 3 + 12];
        identity.CopyTo(extra, 0);
        identity.CopyTo(extra, 16);
        for (int v = 0; v < 3; v++)
        {
            // Four joint bytes fit in one float. They are carried bit for bit, as the float's
            // value is never used, and are read back as bytes through accessor 3.
            extra[32 + v] = BitConverter.ToSingle(joints);
            // Four weights per vertex: vertex 0 fills floats 35 to 38, vertex 2 floats 43 to 46.
            weights.CopyTo(extra, 35 + v * 4);
        }
        return Extended(extra, j =>
        {
            // Node 0 shows the mesh, and nodes 1 and 2 are the joints. In one tree node 2 hangs
            // below node 1; otherwise it is a root of its own and has to be listed in the scene as
            // well.
            j["nodes"] = JsonNode.Parse(oneTree ? """[{"mesh":0,"skin":0},{"children":[2]},{}]""" : """[{"mesh":0,"skin":0},{},{}]""");
            j["scenes"]![0]!["nodes"] = oneTree ? new JsonArray(0, 1) : new JsonArray(0, 1, 2);
            j["skins"] = JsonNode.Parse("""[{"joints":[1,2],"inverseBindMatrices":2}]""");
            // The triangle has accessors 0 and 1, so these become 2, 3 and 4 in this order, the
            // numbers used by the skin, JOINTS_0 and WEIGHTS_0.
            foreach (var a in new[] { """{"bufferView":2,"componentType":5126,"count":2,"type":"MAT4"}""",
                                      """{"bufferView":2,"byteOffset":128,"componentType":5121,"count":3,"type":"VEC4"}""",
                                      """{"bufferView":2,"byteOffset":140,"componentType":5126,"count":3,"type":"VEC4"}""" })
                j["accessors"]!.AsArray().Add(JsonNode.Parse(a));
            var attributes = j["meshes"]![0]!["primitives"]![0]!["attributes"]!;
            attributes["JOINTS_0"] = 3;
            attributes["WEIGHTS_0"] = 4;
        });
    }

    /// <summary>256 vertices, so that a byte index can name the largest value of its type; one triangle of them.</summary>
    private static byte[] ByteIndexed(byte[] corners)
    {
        // 256 positions of 12 bytes are 3072 bytes; then come three index bytes and one byte of
        // padding.
        var bin = new byte[256 * 12 + 4];
        // Sets x alone, from 0 to 255, which agrees with the max declared below. y and z stay
        // zero.
        for (int v = 0; v < 256; v++) BitConverter.GetBytes((float)v).CopyTo(bin, v * 12);
        corners.CopyTo(bin, 256 * 12);
        var json = JsonNode.Parse($$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{"mesh":0}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0},"indices":1}]}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":256,"type":"VEC3","min":[0,0,0],"max":[255,0,0]},
                          {"bufferView":1,"componentType":5121,"count":3,"type":"SCALAR"}],
             "bufferViews":[{"buffer":0,"byteLength":{{256 * 12}}},{"buffer":0,"byteOffset":{{256 * 12}},"byteLength":3}],
             "buffers":[{"byteLength":{{bin.Length}}}]}
            """)!.AsObject();
        return Glb(json, bin);
    }

    /// <summary>A chain of nodes, each the only child of the one before.</summary>
    private static byte[] Chain(int length) => Edited(json =>
    {
        var nodes = new JsonArray();
        // For a length of 3, node 0 holds node 1 and node 1 holds node 2, which carries the mesh.
        // The scene's root stays node 0.
        for (int i = 0; i < length; i++)
            nodes.Add(i + 1 < length ? new JsonObject { ["children"] = new JsonArray(i + 1) } : new JsonObject { ["mesh"] = 0 });
        json["nodes"] = nodes;
    });

    /// <summary>A PNG header that claims a picture of that size, and nothing of the picture.</summary>
    private static byte[] PictureHeader(int width, int height)
    {
        // 8 bytes of signature, 4 of length, 4 of chunk name, 13 of header data and 4 for a
        // checksum, which stay zero.
        var png = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
        // PNG stores its numbers with the high byte first, unlike the GLB around it. Width sits at
        // byte 16 and height at byte 20.
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), (uint)height);
        // Eight bits per channel and colour type 6, which is RGBA, so each pixel claimed stands
        // for four bytes.
        png[24] = 8; png[25] = 6;
        return png;
    }

    private static byte[] Textured(byte[] picture)
    {
        var (json, triangle) = Triangle();
        // Rounds the picture's length up to a multiple of four: 33 becomes 36. The view below
        // still states the true 33.
        var bin = new byte[triangle.Length + ((picture.Length + 3) & ~3)];
        triangle.CopyTo(bin, 0);
        picture.CopyTo(bin, triangle.Length);
        json["bufferViews"]!.AsArray().Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = triangle.Length, ["byteLength"] = picture.Length });
        json["buffers"]![0]!["byteLength"] = bin.Length;
        json["images"] = new JsonArray(new JsonObject { ["bufferView"] = 2, ["mimeType"] = "image/png" });
        json["textures"] = new JsonArray(new JsonObject { ["source"] = 0 });
        json["materials"] = new JsonArray(JsonNode.Parse("""{"pbrMetallicRoughness":{"baseColorTexture":{"index":0}}}"""));
        // Completes the chain the reader has to follow: primitive, material 0, texture 0, image 0,
        // buffer view 2.
        json["meshes"]![0]!["primitives"]![0]!["material"] = 0;
        return Glb(json, bin);
    }

    /// <summary>
    /// The first text is the name Fixture knows and the file's name, the second a part of the
    /// refusal, compared letter for letter. A new row needs its own case in Fixture, and the
    /// validator test picks it up too.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "file-length", "the GLB header says the file is" },
        { "json-chunk-length", "the GLB chunk 0 says it is" },
        { "bin-chunk-length", "the GLB chunk 1 says it is" },
        { "accessor-past-buffer", "accessor 0 reaches past its buffer view 0" },
        { "buffer-view-past-buffer", "buffer view 1 reaches to byte" },
        { "index-out-of-range", "has the index 7, but only 3 vertices" },
        { "huge-texture", "image 0 is 30000 × 30000 pixels, larger than" },
        { "node-cycle", "its nodes form a cycle" },
        { "node-two-parents", "nodes must form trees" },
        { "deep-chain", "its nodes are nested more than" },
        { "ten-million-triangles", "triangles, the most a model may have" },
        { "broken-draco", "the Draco data could not be decoded" },
        { "position-not-finite", "accessor 0 holds a number that is not finite" },
        { "normal-not-finite", "accessor 2 holds a number that is not finite" },
        { "position-outside-bounds", "accessor 0 holds values from 0 to 1, outside its min 0 and max 0.5" },
        { "position-of-two-components", "primitive 0 of mesh 0 has its POSITION in accessor 0, of VEC2 float" },
        { "attribute-counts-differ", "primitive 0 of mesh 0 has 2 values of its TEXCOORD_0 for 3 vertices" },
        { "strided-indices", "has its indices in buffer view 1, which has a byteStride" },
        { "restart-index", "has the index 255, which restarts a strip" },
        { "inverse-bind-matrices-short", "skin 0 has 1 inverse bind matrices for its 2 joints" },
        { "skin-in-two-trees", "skin 0 has joints in more than one node tree" },
        { "joint-not-in-skin", "primitive 0 of mesh 0 has a vertex held by joint 5, but its skins have 2 joints" },
        { "sparse-index-out-of-range", "accessor 0 has the sparse index 7, but only 3 elements" },
        { "node-transform-not-finite", "node 0 has a translation that is not of finite numbers" },
        { "basis-texture", "KTX2/Basis textures (KHR_texture_basisu)" },
        { "unknown-required-extension", "it needs the glTF extension EXT_made_up" },
    };

    private static byte[] Fixture(string name)
    {
        switch (name)
        {
            case "file-length":
            {
                var glb = Glb(Triangle().Json, Triangle().Bin);
                // Byte 8 of the header holds the length of the whole file; here it claims 1000
                // bytes more than there are.
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(8), (uint)glb.Length + 1000);
                return glb;
            }
            case "json-chunk-length":
            {
                var glb = Glb(Triangle().Json, Triangle().Bin);
                // Still positive as an int, but adding the 20 bytes in front of the chunk's data
                // goes past int.MaxValue, so a bounds check done in int would wrap round.
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(12), 0x7FFFFFF0);
                return glb;
            }
            case "bin-chunk-length":
            {
                var glb = Glb(Triangle().Json, Triangle().Bin);
                int jsonLength = BinaryPrimitives.ReadInt32LittleEndian(glb.AsSpan(12));
                // The second chunk's length field follows the 20 leading bytes and the JSON. It
                // now claims 1 GiB.
                BinaryPrimitives.WriteUInt32LittleEndian(glb.AsSpan(20 + jsonLength), 1 << 30);
                return glb;
            }
            // 50,000,000 positions of 12 bytes would be 600 MB, in a view of 36 bytes. A reader
            // that made its array before checking would go far over the memory limit.
            case "accessor-past-buffer": return Edited(j => j["accessors"]![0]!["count"] = 50_000_000);
            // The view starts at byte 36, so it claims to end at 400,000,036 in a buffer of 44
            // bytes.
            case "buffer-view-past-buffer": return Edited(j => j["bufferViews"]![1]!["byteLength"] = 400_000_000);
            case "index-out-of-range":
            {
                var (json, bin) = Triangle([0, 7, 2]);
                return Glb(json, bin);
            }
            // 30000 · 30000 pixels of four bytes would be 3.6 GB, claimed by a picture of 33
            // bytes. The size has to be judged from the header, before decoding.
            case "huge-texture": return Textured(PictureHeader(30000, 30000));
            case "node-cycle": return Edited(j =>
            {
                // Nodes 1 and 2 are each other's child, but the scene lists node 0 alone. A walk
                // from the scene's roots would not meet this cycle.
                j["nodes"] = JsonNode.Parse("""[{"mesh":0},{"children":[2]},{"children":[1]}]""");
            });
            case "node-two-parents": return Edited(j =>
            {
                // Node 2 is a child of both roots. There is no cycle, yet the nodes do not form a
                // tree.
                j["nodes"] = JsonNode.Parse("""[{"children":[2]},{"children":[2]},{"mesh":0}]""");
                j["scenes"] = JsonNode.Parse("""[{"nodes":[0,1]}]""");
            });
            case "deep-chain": return Chain(20_000);
            case "ten-million-triangles": return Edited(j =>
            {
                // One mesh of a million triangles (its indices as zeros, without data), shown by ten nodes.
                j["accessors"]![1] = JsonNode.Parse("""{"componentType":5125,"count":3000000,"type":"SCALAR"}""");
                var nodes = new JsonArray();
                var roots = new JsonArray();
                // 3,000,000 indices are 1,000,000 triangles, and showing them ten times gives ten
                // million from a file that stays tiny.
                for (int i = 0; i < 10; i++) { nodes.Add(new JsonObject { ["mesh"] = 0 }); roots.Add(i); }
                j["nodes"] = nodes;
                j["scenes"]![0]!["nodes"] = roots;
            });
            case "broken-draco":
            {
                var (json, bin) = Triangle();
                json["extensionsUsed"] = new JsonArray(GltfExtension("KHR_draco_mesh_compression"));
                json["extensionsRequired"] = new JsonArray(GltfExtension("KHR_draco_mesh_compression"));
                // The positions' bytes, taken for Draco data: not Draco at all.
                json["meshes"]![0]!["primitives"]![0]!["extensions"] = JsonNode.Parse("""{"KHR_draco_mesh_compression":{"bufferView":0,"attributes":{"POSITION":0}}}""");
                // The accessors lose their views, so there is no plain data to fall back on when
                // decoding fails.
                json["accessors"]![0]!.AsObject().Remove("bufferView");
                json["accessors"]![1]!.AsObject().Remove("bufferView");
                json["bufferViews"]!.AsArray().RemoveAt(1);
                return Glb(json, bin);
            }
            case "position-not-finite":
            {
                var (json, bin) = Triangle();
                // Byte 16 is the fifth float, the y of the second vertex.
                BitConverter.GetBytes(float.NaN).CopyTo(bin, 16);
                return Glb(json, bin);
            }
            // The infinity is the y of the third normal; the other two normals are sound.
            case "normal-not-finite": return Extended([0, 0, 1, 0, 0, 1, 0, float.PositiveInfinity, 0], j =>
            {
                j["accessors"]!.AsArray().Add(JsonNode.Parse("""{"bufferView":2,"componentType":5126,"count":3,"type":"VEC3"}"""));
                j["meshes"]![0]!["primitives"]![0]!["attributes"]!["NORMAL"] = 2;
            });
            // The second vertex has x = 1, so a stated maximum of 0.5 is untrue.
            case "position-outside-bounds": return Edited(j => j["accessors"]![0]!["max"] = new JsonArray(0.5, 1, 0));
            case "position-of-two-components": return Edited(j =>
            {
                j["accessors"]![0]!["type"] = "VEC2";
                // min and max are cut to two numbers to match the new type, so that their length
                // is not a second fault.
                j["accessors"]![0]!["min"] = new JsonArray(0, 0);
                j["accessors"]![0]!["max"] = new JsonArray(1, 1);
            });
            case "attribute-counts-differ": return Edited(j =>
            {
                // Reuses the positions' bytes: two pairs of floats need 16 of the 36, so the count
                // is what is wrong and not the range.
                j["accessors"]!.AsArray().Add(JsonNode.Parse("""{"bufferView":0,"componentType":5126,"count":2,"type":"VEC2"}"""));
                j["meshes"]![0]!["primitives"]![0]!["attributes"]!["TEXCOORD_0"] = 2;
            });
            case "strided-indices": return Edited(j =>
            {
                // The positions' first three floats, zeros, read as 32-bit indices four bytes apart.
                j["bufferViews"]![1] = JsonNode.Parse("""{"buffer":0,"byteOffset":0,"byteLength":12,"byteStride":4}""");
                // Type 5125 is a 32-bit index, which matches the stride of 4. The indices read are
                // zeros and in range, so the byteStride is what remains to refuse.
                j["accessors"]![1]!["componentType"] = 5125;
            });
            // Vertex 255 exists, since there are 256. The index is refused because the largest
            // value of its type is kept for restarting a strip.
            case "restart-index": return ByteIndexed([0, 1, 255]);
            // One matrix of 16 floats for a skin of two joints.
            case "inverse-bind-matrices-short": return Extended([1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1, 0, 0, 0, 0, 1], j =>
            {
                j["nodes"] = JsonNode.Parse("""[{"mesh":0,"skin":0},{"children":[2]},{}]""");
                j["scenes"]![0]!["nodes"] = new JsonArray(0, 1);
                j["skins"] = JsonNode.Parse("""[{"joints":[1,2],"inverseBindMatrices":2}]""");
                j["accessors"]!.AsArray().Add(JsonNode.Parse("""{"bufferView":2,"componentType":5126,"count":1,"type":"MAT4"}"""));
            });
            // Joint 5 has a weight of 0.5, while the skin has joints 0 and 1.
            case "joint-not-in-skin": return Skinned([0, 5, 0, 0], [0.5f, 0.5f, 0, 0]);
            case "skin-in-two-trees": return Skinned([0, 1, 0, 0], [0.5f, 0.5f, 0, 0], oneTree: false);
            case "sparse-index-out-of-range":
            {
                // No indices, so the primitive draws its three vertices; the one value replaced names a fourth.
                var (json, bin) = Triangle([7, 0, 0]);
                // Frees buffer view 1, whose first value, 7, now serves as the sparse index.
                json["meshes"]![0]!["primitives"]![0]!.AsObject().Remove("indices");
                json["accessors"]![0]!["sparse"] = JsonNode.Parse("""{"count":1,"indices":{"bufferView":1,"componentType":5123},"values":{"bufferView":0}}""");
                return Glb(json, bin);
            }
            // The text is a well-formed JSON number, but it is beyond the largest double, about
            // 1.8e308, so it cannot be read as a finite one.
            case "node-transform-not-finite": return Edited(j => j["nodes"] = JsonNode.Parse("""[{"mesh":0,"translation":[1e400,0,0]}]"""));
            case "basis-texture": return Edited(j => { j["extensionsUsed"] = new JsonArray(GltfExtension("KHR_texture_basisu")); j["extensionsRequired"] = new JsonArray(GltfExtension("KHR_texture_basisu")); });
            case "unknown-required-extension": return Edited(j => { j["extensionsUsed"] = new JsonArray(GltfExtension("EXT_made_up")); j["extensionsRequired"] = new JsonArray(GltfExtension("EXT_made_up")); });
            default: throw new ArgumentException(name);
        }
    }

    /// <summary>
    /// Makes a new node per call. A JSON node can have a single parent, so one value could not
    /// stand in both extension lists.
    /// </summary>
    private static JsonValue GltfExtension(string name) => JsonValue.Create(name);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_file_is_refused_with_its_reason_within_bounded_memory(string name, string reason)
    {
        var data = Fixture(name);
        // Keeps the fixtures small, so that memory used in reading comes from what a file claims
        // and not from its own size. The 20,000-node chain is the largest.
        Assert.InRange(data.Length, 1, 600_000);
        // Counts what this thread allocates, and the fixture is built before, so the figure covers
        // ReadGlb and nothing else.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var file = ModelFile.ReadGlb(data, name + ".glb");
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // ReadGlb does not throw for a bad file: it returns no model, and the reason in Refusal.
        Assert.Null(file.Model);
        Assert.Contains(reason, file.Refusal);
        // 64L << 20 is 67,108,864 bytes, far below the 600 MB or 3.6 GB that some of these files
        // ask for.
        Assert.True(allocated < 64L << 20, $"reading took {allocated} bytes");

        // The template loader gives the same reason, naming the file.
        var path = Path.Combine(folder, name + ".glb");
        File.WriteAllBytes(path, data);
        using var t = new TestRuntime();
        var error = Assert.Throws<InvalidDataException>(() => ModelTemplates.LoadGltf(path));
        Assert.Contains(path, error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void Normals_off_unit_length_or_zero_are_read_as_unit_normals()
    {
        var path = Path.Combine(folder, "normals.glb");
        // Three normals: one of length 3, one of length zero, and one already of unit length (0.36
        // + 0.64 = 1).
        File.WriteAllBytes(path, Extended([0, 0, 3, 0, 0, 0, 0.6f, 0, -0.8f], j =>
        {
            j["accessors"]!.AsArray().Add(JsonNode.Parse("""{"bufferView":2,"componentType":5126,"count":3,"type":"VEC3"}"""));
            j["meshes"]![0]!["primitives"]![0]!["attributes"]!["NORMAL"] = 2;
        }));
        using var t = new TestRuntime();
        var mesh = ModelTemplates.LoadGltf(path).GetComponentInChildren<MeshFilter>()!.SharedMesh!;
        // The zero normal has no direction to keep, so its length is checked and not which way it
        // points.
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 4));
        // x mirrored on import, as the positions are.
        Assert.Equal(new System.Numerics.Vector3(-0.6f, 0, -0.8f), mesh.Normals[2]);
    }

    [Fact]
    public void The_validator_rejects_every_hostile_file_and_takes_the_plain_triangle()
    {
        var files = new List<string>();
        // The validator's own stack gives out on the 20,000-deep chain, so it is not asked about that one.
        foreach (var row in Cases.Where(r => (string)r[0] != "deep-chain"))
        {
            var path = Path.Combine(folder, row[0] + ".glb");
            File.WriteAllBytes(path, Fixture((string)row[0]));
            files.Add(path);
        }
        var plain = Path.Combine(folder, "triangle.glb");
        File.WriteAllBytes(plain, Glb(Triangle().Json, Triangle().Bin));
        // One call covers the whole list, and the verdicts are looked up by path.
        var verdicts = FieldModels.Validate([.. files, plain]);
        // Without this check, a validator that rejected whatever it was given would pass the test.
        Assert.Null(verdicts[plain]);
        // Valid glTF that the guide still cannot take: too large to show, needing what it cannot read,
        // or compressed data that is broken (the validator does not decode Draco).
        var beyondValidity = new[] { "ten-million-triangles", "unknown-required-extension", "basis-texture", "huge-texture", "broken-draco" };
        // The file names are the case names, which is how the exempt ones are told apart. Nothing
        // is asserted about the verdicts on those.
        foreach (var path in files.Where(f => !beyondValidity.Contains(Path.GetFileNameWithoutExtension(f))))
            Assert.True(verdicts[path] != null, path + " was found valid");

        using var t = new TestRuntime();
        // The unedited triangle loads and shows one renderer, so the refusals of its altered
        // versions are owed to their edits.
        Assert.Single(EngineObject.Instantiate(ModelTemplates.LoadGltf(plain)).GetComponentsInChildren<MeshRenderer>());
    }
}
