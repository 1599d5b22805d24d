using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.World;

/// <summary>
/// The GPU copy of a mesh: Raylib meshes (vertex array and buffers) per sub-mesh, one when its
/// vertices fit 16-bit indices, else chunks of consecutive triangles that each use at most 65,535
/// vertices. Made for the current GL context on first use and again after the mesh changes or a
/// new window opens.
/// </summary>
internal sealed class MeshGpu
{
    private RlMesh[][] parts = [];
    private int version = -1;
    private int generation = -1;

    /// <summary>The uploaded pieces of the sub-mesh; none when it has no triangles.</summary>
    public ReadOnlySpan<RlMesh> Parts(Mesh mesh, int subMesh)
    {
        if (version != mesh.Version || generation != GlContext.Generation) Upload(mesh);
        return (uint)subMesh < (uint)parts.Length ? parts[subMesh] : [];
    }

    private unsafe void Upload(Mesh mesh)
    {
        Release();
        version = mesh.Version;
        generation = GlContext.Generation;
        parts = new RlMesh[mesh.SubMeshCount][];
        for (int s = 0; s < parts.Length; s++)
        {
            var indices = mesh.SubMeshSpan(s);
            if (indices.Length == 0 || mesh.VertexCount == 0) { parts[s] = []; continue; }
            parts[s] = mesh.VertexCount <= ushort.MaxValue ? [Indexed(mesh, indices)] : Chunked(mesh, indices);
            for (int c = 0; c < parts[s].Length; c++)
            {
                Raylib.UploadMesh(ref parts[s][c], false);
                FreeVertexArrays(ref parts[s][c]);
            }
        }
    }

    private static unsafe RlMesh Indexed(Mesh mesh, ReadOnlySpan<int> indices)
    {
        int n = mesh.VertexCount;
        var m = Allocate(n, indices.Length / 3);
        for (int i = 0; i < n; i++) WriteVertex(mesh, ref m, i, i);
        for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[i];
        return m;
    }

    // Raylib's meshes index with 16 bits: a larger mesh goes in pieces, each of consecutive
    // triangles and at most 65,535 vertices, only the vertices shared across a cut held twice.
    private static unsafe RlMesh[] Chunked(Mesh mesh, ReadOnlySpan<int> indices)
    {
        var chunks = new List<RlMesh>();
        var local = new int[mesh.VertexCount];
        var used = new List<int>();
        var corners = new List<ushort>();
        int stamp = 0;
        var seen = new int[mesh.VertexCount];
        int at = 0;
        while (at < indices.Length)
        {
            stamp++;
            used.Clear();
            corners.Clear();
            while (at + 2 < indices.Length && used.Count + 3 <= ushort.MaxValue)
            {
                for (int c = 0; c < 3; c++)
                {
                    int v = indices[at + c];
                    if (seen[v] != stamp) { seen[v] = stamp; local[v] = used.Count; used.Add(v); }
                    corners.Add((ushort)local[v]);
                }
                at += 3;
            }
            if (corners.Count == 0) break;
            var m = Allocate(used.Count, corners.Count / 3);
            for (int i = 0; i < used.Count; i++) WriteVertex(mesh, ref m, i, used[i]);
            for (int i = 0; i < corners.Count; i++) m.Indices[i] = corners[i];
            chunks.Add(m);
        }
        return chunks.ToArray();
    }

    private static unsafe RlMesh Allocate(int vertexCount, int triangleCount)
    {
        var m = new RlMesh { VertexCount = vertexCount, TriangleCount = triangleCount };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(vertexCount * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(vertexCount * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(vertexCount * 4));
        if (triangleCount > 0) m.Indices = (ushort*)Raylib.MemAlloc((uint)(triangleCount * 3 * sizeof(ushort)));
        return m;
    }

    private static unsafe void WriteVertex(Mesh mesh, ref RlMesh m, int to, int from)
    {
        var p = mesh.VertexSpan[from];
        var normals = mesh.NormalSpan;
        var uvs = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var n = from < normals.Length ? normals[from] : Vector3.UnitY;
        var uv = from < uvs.Length ? uvs[from] : Vector2.Zero;
        Color32 c = from < colors.Length ? colors[from] : Color.White;
        m.Vertices[to * 3] = p.X; m.Vertices[to * 3 + 1] = p.Y; m.Vertices[to * 3 + 2] = p.Z;
        m.Normals[to * 3] = n.X; m.Normals[to * 3 + 1] = n.Y; m.Normals[to * 3 + 2] = n.Z;
        m.TexCoords[to * 2] = uv.X; m.TexCoords[to * 2 + 1] = uv.Y;
        m.Colors[to * 4] = c.R; m.Colors[to * 4 + 1] = c.G; m.Colors[to * 4 + 2] = c.B; m.Colors[to * 4 + 3] = c.A;
    }

    // The buffers hold the data now. The index array stays: Raylib's draw call tests it to choose indexed drawing.
    private static unsafe void FreeVertexArrays(ref RlMesh m)
    {
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
    }

    // The context that held the buffers is gone with its window; only our own memory is left to free.
    private static unsafe void FreeCpuSide(RlMesh part)
    {
        Raylib.MemFree(part.Indices);
        Raylib.MemFree(part.VboId);
    }

    public unsafe void Release()
    {
        bool live = generation == GlContext.Generation && GlContext.IsOpen;
        foreach (var pieces in parts)
            foreach (var part in pieces)
            {
                if (part.VaoId == 0 && part.VboId == null) continue;
                if (live) Raylib.UnloadMesh(part);
                else FreeCpuSide(part);
            }
        parts = [];
        version = -1;
    }
}
