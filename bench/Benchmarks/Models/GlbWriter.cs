/*
 * Turns a list of coloured mesh parts into the bytes of one binary glTF file, built wholly in
 * memory. Write goes through the parts in order, appends their vertex and index data to one shared
 * buffer, and collects the JSON entries that describe it. These entries refer to each other by
 * array position, so each must be added before its index is used, and the order of the parts fixes
 * the order of the nodes. Pack then joins the finished JSON and the buffer into the container.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Platform.Rendering;
using Platform.World;

namespace Benchmarks.Models;

/// <summary>One coloured part of a model: geometry in the scene's space and a material.</summary>
public sealed record ModelPart(string Name, MeshBuilder Geometry, Color Color, float Metallic = 0f, float Roughness = 0.6f,
    string AlphaMode = "OPAQUE", Color Emission = default, Func<Vector3, Color>? VertexColor = null);

/// <summary>
/// Writes a binary glTF file: a root node named after the model with one child node (one mesh,
/// one material) per part. The scene is left-handed and glTF right-handed, so x is mirrored and
/// each triangle's corners swapped on the way out.
/// </summary>
public static class GlbWriter
{
    public static byte[] Write(string name, IReadOnlyList<ModelPart> parts)
    {
        var bin = new MemoryStream();
        var accessors = new JsonArray();
        var views = new JsonArray();
        var meshes = new JsonArray();
        var materials = new JsonArray();
        // Node 0 is the root and part i becomes node i + 1, so three parts give the children 1, 2,
        // 3. This holds because the loop below adds exactly one node per part, in the same order.
        var nodes = new JsonArray { new JsonObject { ["name"] = name, ["children"] = new JsonArray(parts.Select((_, i) => (JsonNode)(i + 1)).ToArray()) } };

        // Pads to a multiple of four before the offset is recorded, because glTF wants 4-byte
        // components aligned: at length 10, two zero bytes are added and the view starts at 12.
        // Returns the index of the new view.
        int View(byte[] data, int target)
        {
            while (bin.Length % 4 != 0) bin.WriteByte(0);
            views.Add(new JsonObject { ["buffer"] = 0, ["byteOffset"] = bin.Length, ["byteLength"] = data.Length, ["target"] = target });
            bin.Write(data);
            return views.Count - 1;
        }
        // Describes how a view is read and returns the accessor's index. The bounds are passed for
        // positions, where glTF requires them; min and max must be given together.
        int Accessor(int view, int componentType, int count, string type, JsonArray? min = null, JsonArray? max = null)
        {
            var a = new JsonObject { ["bufferView"] = view, ["componentType"] = componentType, ["count"] = count, ["type"] = type };
            if (min != null) { a["min"] = min; a["max"] = max; }
            accessors.Add(a);
            return accessors.Count - 1;
        }

        foreach (var part in parts)
        {
            var g = part.Geometry;
            var positions = g.Positions.Select(p => new Vector3(-p.X, p.Y, p.Z)).ToArray();
            var normals = g.Normals.Select(n => new Vector3(-n.X, n.Y, n.Z)).ToArray();
            var indices = new List<uint>();
            // Mirroring x turns each triangle inside out, so corners 0, 1, 2 are written as 0, 2,
            // 1 to keep the front face outside. The index count must be a multiple of three, or
            // the reads run past the end.
            for (int i = 0; i < g.Indices.Count; i += 3) { indices.Add((uint)g.Indices[i]); indices.Add((uint)g.Indices[i + 2]); indices.Add((uint)g.Indices[i + 1]); }
            // Starting from the float extremes lets the first position replace both bounds.
            var min = positions.Aggregate(new Vector3(float.MaxValue), Vector3.Min);
            var max = positions.Aggregate(new Vector3(float.MinValue), Vector3.Max);
            // The inner call stores the data and yields the view that the outer call describes.
            // glTF expects the same count for all attributes of a primitive, so the geometry needs
            // one normal per position.
            var attributes = new JsonObject
            {
                ["POSITION"] = Accessor(View(Bytes(positions), 34962), 5126, positions.Length, "VEC3",
                    new JsonArray(min.X, min.Y, min.Z), new JsonArray(max.X, max.Y, max.Z)),
                ["NORMAL"] = Accessor(View(Bytes(normals), 34962), 5126, normals.Length, "VEC3"),
            };
            if (part.VertexColor != null)
            {
                // The colour function gets the position before mirroring, in the scene's own
                // space.
                var colors = g.Positions.Select(p => { var c = part.VertexColor(p); return new Vector4(c.R, c.G, c.B, c.A); }).ToArray();
                attributes["COLOR_0"] = Accessor(View(Bytes(colors), 34962), 5126, colors.Length, "VEC4");
            }
            int indexAccessor = Accessor(View(Bytes(indices.ToArray()), 34963), 5125, indices.Count, "SCALAR");
            var material = new JsonObject
            {
                ["name"] = part.Name,
                ["pbrMetallicRoughness"] = new JsonObject
                {
                    ["baseColorFactor"] = new JsonArray(part.Color.R, part.Color.G, part.Color.B, part.Color.A),
                    ["metallicFactor"] = part.Metallic,
                    ["roughnessFactor"] = part.Roughness,
                },
            };
            // Opaque and no emission are glTF's defaults, so they are left out.
            if (part.AlphaMode != "OPAQUE") material["alphaMode"] = part.AlphaMode;
            if (part.Emission != default) material["emissiveFactor"] = new JsonArray(part.Emission.R, part.Emission.G, part.Emission.B);
            materials.Add(material);
            meshes.Add(new JsonObject
            {
                ["name"] = part.Name,
                ["primitives"] = new JsonArray(new JsonObject { ["attributes"] = attributes, ["indices"] = indexAccessor, ["material"] = materials.Count - 1 }),
            });
            nodes.Add(new JsonObject { ["name"] = part.Name, ["mesh"] = meshes.Count - 1 });
        }
        while (bin.Length % 4 != 0) bin.WriteByte(0);
        // The buffer has no URI, which in a binary glTF means the container's own binary chunk.
        // Its length is read after the last padding, so it equals that chunk's length.
        var root = new JsonObject
        {
            ["asset"] = new JsonObject { ["version"] = "2.0", ["generator"] = "exhibition guide model generator" },
            ["scene"] = 0,
            ["scenes"] = new JsonArray(new JsonObject { ["nodes"] = new JsonArray(0) }),
            ["nodes"] = nodes,
            ["meshes"] = meshes,
            ["materials"] = materials,
            ["accessors"] = accessors,
            ["bufferViews"] = views,
            ["buffers"] = new JsonArray(new JsonObject { ["byteLength"] = bin.Length }),
        };
        return Pack(Encoding.UTF8.GetBytes(root.ToJsonString()), bin.ToArray());
    }

    /// <summary>The binary glTF container of that JSON (padded with spaces) and binary chunk.</summary>
    public static byte[] Pack(byte[] json, byte[] bin)
    {
        // Rounds up to a multiple of four: 10 becomes 12, and 12 stays 12.
        int jsonLength = (json.Length + 3) & ~3;
        // A 12-byte file header and an 8-byte chunk header come before the JSON, and another
        // 8-byte header before the binary data: 10 bytes of JSON and 16 of data give 20 + 12 + 8 +
        // 16 = 56. The data is not padded here, so callers pass a length that is a multiple of
        // four.
        var glb = new byte[20 + jsonLength + 8 + bin.Length];
        var s = glb.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(s, 0x46546C67); // "glTF"
        BinaryPrimitives.WriteUInt32LittleEndian(s[4..], 2);
        // The total counts the header itself, while the chunk lengths leave out their own 8 header
        // bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(s[8..], (uint)glb.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[12..], (uint)jsonLength);
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], 0x4E4F534A); // "JSON"
        json.CopyTo(s[20..]);
        s.Slice(20 + json.Length, jsonLength - json.Length).Fill((byte)' ');
        BinaryPrimitives.WriteUInt32LittleEndian(s[(20 + jsonLength)..], (uint)bin.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(s[(24 + jsonLength)..], 0x004E4942); // "BIN"
        bin.CopyTo(s[(28 + jsonLength)..]);
        return glb;
    }

    /// <summary>
    /// Copies the values as they lie in memory, so three Vector3 give 36 bytes. glTF is
    /// little-endian, so this relies on a little-endian machine.
    /// </summary>
    private static byte[] Bytes<T>(T[] values) where T : unmanaged
        => System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()).ToArray();
}
