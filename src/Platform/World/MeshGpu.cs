using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Platform.World;

/// <summary>
/// The GPU copy of a mesh: one Raylib mesh (vertex array and buffers) per sub-mesh. Made for the
/// current GL context on first use and again after the mesh changes or a new window opens.
/// </summary>
internal sealed class MeshGpu
{
    private RlMesh[] parts = [];
    private int version = -1;
    private int generation = -1;

    /// <summary>The uploaded sub-mesh, or null when it has no triangles.</summary>
    public unsafe RlMesh? Part(Mesh mesh, int subMesh)
    {
        if (version != mesh.Version || generation != GlContext.Generation) Upload(mesh);
        if ((uint)subMesh >= (uint)parts.Length || parts[subMesh].VaoId == 0 && parts[subMesh].VboId == null) return null;
        return parts[subMesh];
    }

    private unsafe void Upload(Mesh mesh)
    {
        Release();
        version = mesh.Version;
        generation = GlContext.Generation;
        parts = new RlMesh[mesh.SubMeshCount];
        for (int s = 0; s < parts.Length; s++)
        {
            var indices = mesh.SubMeshSpan(s);
            if (indices.Length == 0 || mesh.VertexCount == 0) continue;
            parts[s] = mesh.VertexCount <= ushort.MaxValue ? Indexed(mesh, indices) : Expanded(mesh, indices);
            Raylib.UploadMesh(ref parts[s], false);
            FreeVertexArrays(ref parts[s]);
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

    // Meshes with more vertices than 16-bit indices reach are drawn as a plain triangle list.
    private static unsafe RlMesh Expanded(Mesh mesh, ReadOnlySpan<int> indices)
    {
        var m = Allocate(indices.Length, 0);
        for (int i = 0; i < indices.Length; i++) WriteVertex(mesh, ref m, i, indices[i]);
        m.TriangleCount = indices.Length / 3;
        return m;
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
        foreach (var part in parts)
        {
            if (part.VaoId == 0 && part.VboId == null) continue;
            if (live) Raylib.UnloadMesh(part);
            else FreeCpuSide(part);
        }
        parts = [];
        version = -1;
    }
}
