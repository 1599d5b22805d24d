/*
 * Builds GLB files in memory. Block writes positions, normals, indices and, if given, texture
 * coordinates and a picture into one binary buffer, noting where each part starts, then composes
 * JSON whose buffer views repeat those offsets. Glb wraps JSON and binary in the container without
 * checking either, so malformed content can be packed too.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace TestSupport;

/// <summary>Binary glTF files written here: a model a curator might bring, and broken ones.</summary>
public static class GlbFiles
{
    /// <summary>
    /// A valid binary glTF of one coloured block standing on its origin: width × height × depth in
    /// metres, its base at y = 0, colour as red, green and blue from 0 to 1; with a picture (PNG
    /// or JPEG), that is its base colour texture, the whole picture on each face.
    /// </summary>
    public static byte[] Block(float width, float height, float depth, (float R, float G, float B) colour, byte[]? picture = null)
    {
        // Half extents centre the block on x and z: a width of 2 spans -1 to 1. The corners below
        // run counter-clockwise seen from outside, which glTF takes as the front; reversing them
        // turns a face inside out.
        float x = width / 2, z = depth / 2;
        // Each face has its own four corners, so each keeps its own normal.
        var faces = new (float[] Normal, float[][] Corners)[]
        {
            ([1, 0, 0], [[x, 0, -z], [x, height, -z], [x, height, z], [x, 0, z]]),
            ([-1, 0, 0], [[-x, 0, z], [-x, height, z], [-x, height, -z], [-x, 0, -z]]),
            ([0, 1, 0], [[-x, height, -z], [-x, height, z], [x, height, z], [x, height, -z]]),
            ([0, -1, 0], [[-x, 0, z], [-x, 0, -z], [x, 0, -z], [x, 0, z]]),
            ([0, 0, 1], [[x, 0, z], [x, height, z], [-x, height, z], [-x, 0, z]]),
            ([0, 0, -1], [[-x, 0, -z], [-x, height, -z], [x, height, -z], [x, 0, -z]]),
        };
        // The parts before any picture data have fixed sizes: 24 corners of 12 bytes end at 288,
        // 24 normals at 576 and 36 two-byte indices at 648.
        var bin = new MemoryStream();
        var writer = new BinaryWriter(bin);
        foreach (var (_, corners) in faces)
            foreach (var c in corners) foreach (var v in c) writer.Write(v);
        int normalsAt = (int)bin.Length;
        foreach (var (normal, _) in faces)
            for (int i = 0; i < 4; i++) foreach (var v in normal) writer.Write(v);
        int indicesAt = (int)bin.Length;
        // Two triangles per face share the diagonal from corner 0 to 2; face 1 gives 4, 5, 6, 4,
        // 6, 7.
        for (int f = 0; f < 6; f++)
            foreach (var i in new[] { 0, 1, 2, 0, 2, 3 }) writer.Write((ushort)(f * 4 + i));
        int indicesLength = (int)bin.Length - indicesAt;
        while (bin.Length % 4 != 0) writer.Write((byte)0);
        int uvsAt = (int)bin.Length, pictureAt = uvsAt;
        if (picture != null)
        {
            // In glTF v runs downward, so corner 0 takes the picture's lower left and corner 1 its
            // upper left, which keeps it upright on the four sides.
            for (int f = 0; f < 6; f++)
                foreach (var v in new float[] { 0, 1, 0, 0, 1, 0, 1, 1 }) writer.Write(v);
            pictureAt = (int)bin.Length;
            writer.Write(picture);
            while (bin.Length % 4 != 0) writer.Write((byte)0);
        }
        // Invariant culture keeps the decimal point JSON needs, and "R" lets min and max parse
        // back to the exact floats written as positions.
        string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);
        // Each optional fragment brings its own leading comma, so an empty one leaves the JSON
        // valid. Its indices count on the order below: view 3 and accessor 3 are the texture
        // coordinates, view 4 the picture.
        string uvs = picture == null ? "" : ", \"TEXCOORD_0\": 3";
        string texture = picture == null ? "" : ", \"baseColorTexture\": {\"index\": 0}";
        string textured = picture == null ? "" : """, "textures": [{"source": 0}], "images": [{"bufferView": 4, "mimeType": "image/png"}]""";
        string views = picture == null ? "" : $$"""
            ,
               {"buffer": 0, "byteOffset": {{uvsAt}}, "byteLength": {{pictureAt - uvsAt}}, "target": 34962},
               {"buffer": 0, "byteOffset": {{pictureAt}}, "byteLength": {{picture.Length}}}
            """;
        string accessor = picture == null ? "" : """, {"bufferView": 3, "componentType": 5126, "count": 24, "type": "VEC2"}""";
        // Composed after the last write, because the buffer's byteLength is the stream's final
        // length.
        var json = $$"""
            {"asset": {"version": "2.0", "generator": "guide tests"},
             "scene": 0, "scenes": [{"nodes": [0]}], "nodes": [{"name": "Block", "mesh": 0}],
             "meshes": [{"primitives": [{"attributes": {"POSITION": 0, "NORMAL": 1{{uvs}}}, "indices": 2, "material": 0}]}],
             "materials": [{"pbrMetallicRoughness": {"baseColorFactor": [{{F(colour.R)}}, {{F(colour.G)}}, {{F(colour.B)}}, 1], "metallicFactor": 0, "roughnessFactor": 0.8{{texture}}} }]{{textured}},
             "buffers": [{"byteLength": {{bin.Length}}}],
             "bufferViews": [
               {"buffer": 0, "byteOffset": 0, "byteLength": {{normalsAt}}, "target": 34962},
               {"buffer": 0, "byteOffset": {{normalsAt}}, "byteLength": {{indicesAt - normalsAt}}, "target": 34962},
               {"buffer": 0, "byteOffset": {{indicesAt}}, "byteLength": {{indicesLength}}, "target": 34963}{{views}}],
             "accessors": [
               {"bufferView": 0, "componentType": 5126, "count": 24, "type": "VEC3", "min": [{{F(-x)}}, 0, {{F(-z)}}], "max": [{{F(x)}}, {{F(height)}}, {{F(z)}}]},
               {"bufferView": 1, "componentType": 5126, "count": 24, "type": "VEC3"},
               {"bufferView": 2, "componentType": 5123, "count": 36, "type": "SCALAR"}{{accessor}}]}
            """;
        return Glb(json, bin.ToArray());
    }

    /// <summary>A binary glTF of that JSON and binary chunk.</summary>
    public static byte[] Glb(string json, byte[] bin)
    {
        var jsonBytes = Encoding.UTF8.GetBytes(json);
        // GLB chunks are multiples of four bytes: 5 rounds up to 8, and 8 stays 8.
        int jsonPadded = (jsonBytes.Length + 3) / 4 * 4, binPadded = (bin.Length + 3) / 4 * 4;
        // With 5 bytes of JSON and 3 of binary this is 12 + 8 + 8 + 8 + 4 = 40; an empty binary
        // gets no chunk at all.
        var glb = new byte[12 + 8 + jsonPadded + (bin.Length > 0 ? 8 + binPadded : 0)];
        "glTF"u8.CopyTo(glb);
        BinaryPrimitives.WriteInt32LittleEndian(glb.AsSpan(4), 2);
        BinaryPrimitives.WriteInt32LittleEndian(glb.AsSpan(8), glb.Length);
        BinaryPrimitives.WriteInt32LittleEndian(glb.AsSpan(12), jsonPadded);
        "JSON"u8.CopyTo(glb.AsSpan(16));
        // JSON must be padded with spaces, so they go in first and the text over them; the binary
        // chunk's padding is the new array's zeros.
        glb.AsSpan(20, jsonPadded).Fill((byte)' ');
        jsonBytes.CopyTo(glb, 20);
        if (bin.Length > 0)
        {
            int at = 20 + jsonPadded;
            BinaryPrimitives.WriteInt32LittleEndian(glb.AsSpan(at), binPadded);
            "BIN\0"u8.CopyTo(glb.AsSpan(at + 4));
            bin.CopyTo(glb, at + 8);
        }
        return glb;
    }
}
