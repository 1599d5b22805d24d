using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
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
            if (mesh.VertexCount > ushort.MaxValue) { parts[s] = Chunked(mesh, s); continue; }
            var whole = Gather(mesh, indices, null);
            Send(ref whole);
            parts[s] = [whole];
        }
    }

    private static void Send(ref RlMesh m)
    {
        Raylib.UploadMesh(ref m, false);
        FreeVertexArrays(ref m);
    }

    // Raylib's meshes index with 16 bits: a larger mesh goes in pieces, each of consecutive
    // triangles and at most 65,535 vertices, only the vertices shared across a cut held twice.
    // Where the pieces begin takes one pass over the corners; then workers gather each piece's
    // vertices while the pieces already gathered go to the GPU.
    private static RlMesh[] Chunked(Mesh mesh, int subMesh)
    {
        var cuts = Cuts(mesh.SubMeshSpan(subMesh), mesh.VertexCount);
        var pieces = new RlMesh[cuts.Count - 1];
        var gathering = new Task[pieces.Length];
        for (int c = 0; c < pieces.Length; c++)
        {
            int piece = c;
            gathering[c] = Task.Run(() => pieces[piece] = Gather(mesh, mesh.SubMeshSpan(subMesh)[cuts[piece]..cuts[piece + 1]], mesh.VertexCount));
        }
        int sent = 0;
        try
        {
            for (; sent < pieces.Length; sent++)
            {
                gathering[sent].GetAwaiter().GetResult();
                Send(ref pieces[sent]);
            }
            return pieces;
        }
        catch
        {
            // What was sent goes with its buffers; what was gathered only, with its memory.
            try { Task.WaitAll(gathering); } catch (AggregateException) { }
            for (int c = 0; c < pieces.Length; c++)
                if (c < sent) Raylib.UnloadMesh(pieces[c]);
                else if (gathering[c].IsCompletedSuccessfully) FreeGathered(pieces[c]);
            throw;
        }
    }

    /// <summary>The first corner of each piece, and the end of the last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<int> Cuts(ReadOnlySpan<int> indices, int vertexCount)
    {
        var cuts = new List<int> { 0 };
        var seen = new int[vertexCount];
        int stamp = 1, used = 0, at = 0;
        for (; at + 2 < indices.Length; at += 3)
        {
            if (used + 3 > ushort.MaxValue)
            {
                cuts.Add(at);
                stamp++;
                used = 0;
            }
            for (int c = 0; c < 3; c++)
            {
                int v = indices[at + c];
                if (seen[v] != stamp) { seen[v] = stamp; used++; }
            }
        }
        cuts.Add(at);
        return cuts;
    }

    /// <summary>
    /// The vertices the corners use, in the order they are first used, and the corners as indices
    /// into them; with no vertex count given, the corners index the mesh's vertices as they are.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static unsafe RlMesh Gather(Mesh mesh, ReadOnlySpan<int> corners, int? vertexCount)
    {
        int[]? local = null, used = null;
        try
        {
            int count;
            if (vertexCount is int all)
            {
                local = ArrayPool<int>.Shared.Rent(all);
                used = ArrayPool<int>.Shared.Rent(ushort.MaxValue);
                local.AsSpan(0, all).Fill(-1);
                count = 0;
                foreach (int v in corners)
                    if (local[v] < 0) { local[v] = count; used[count++] = v; }
            }
            else count = mesh.VertexCount;
            var m = Allocate(count, corners.Length / 3);
            if (local != null)
                for (int i = 0; i < corners.Length; i++) m.Indices[i] = (ushort)local[corners[i]];
            else
                for (int i = 0; i < corners.Length; i++) m.Indices[i] = (ushort)corners[i];
            var positions = mesh.VertexSpan;
            var normals = mesh.NormalSpan;
            var uvs = mesh.UvSpan;
            var colors = mesh.ColorSpan;
            var vertices = new Span<Vector3>(m.Vertices, count);
            var normalsOut = new Span<Vector3>(m.Normals, count);
            var uvsOut = new Span<Vector2>(m.TexCoords, count);
            var colorsOut = new Span<Color32>(m.Colors, count);
            for (int i = 0; i < count; i++)
            {
                int from = used != null ? used[i] : i;
                vertices[i] = positions[from];
                normalsOut[i] = from < normals.Length ? normals[from] : Vector3.UnitY;
                uvsOut[i] = from < uvs.Length ? uvs[from] : Vector2.Zero;
                colorsOut[i] = from < colors.Length ? (Color32)colors[from] : WhiteVertex;
            }
            return m;
        }
        finally
        {
            if (local != null) ArrayPool<int>.Shared.Return(local);
            if (used != null) ArrayPool<int>.Shared.Return(used);
        }
    }

    private static readonly Color32 WhiteVertex = Color.White;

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

    private static unsafe void FreeGathered(RlMesh m)
    {
        FreeVertexArrays(ref m);
        Raylib.MemFree(m.Indices);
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
