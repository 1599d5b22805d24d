using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Scenes;

namespace Platform.World;

/// <summary>
/// Triangle geometry in CPU memory: positions, normals, texture coordinates (v up), colours and
/// one index list per sub-mesh. Front faces are those whose corners a, b, c give an outward
/// cross(b - a, c - a). The GPU copy is made on the first draw and remade after any change.
/// </summary>
public sealed class Mesh : EngineObject
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private readonly List<int[]> subMeshes = [[]];

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Counts every change; the GPU copy compares it to know when to upload again.</summary>
    internal int Version { get; private set; }
    internal MeshGpu Gpu { get; } = new();

    public Bounds Bounds { get; set; }

    public int VertexCount => vertices.Length;

    public Vector3[] Vertices { get => (Vector3[])vertices.Clone(); set { vertices = (Vector3[])value.Clone(); Changed(); } }
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set { normals = (Vector3[])value.Clone(); Changed(); } }
    public Vector2[] Uv { get => (Vector2[])uv.Clone(); set { uv = (Vector2[])value.Clone(); Changed(); } }
    public Color[] Colors { get => (Color[])colors.Clone(); set { colors = (Color[])value.Clone(); Changed(); } }

    /// <summary>The indices of all sub-meshes together; setting it makes one sub-mesh and recalculates the bounds.</summary>
    public int[] Triangles
    {
        get => subMeshes.SelectMany(s => s).ToArray();
        set
        {
            subMeshes.Clear();
            subMeshes.Add(CheckIndices(value));
            RecalculateBounds();
            Changed();
        }
    }

    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (subMeshes.Count > value) subMeshes.RemoveAt(subMeshes.Count - 1);
            while (subMeshes.Count < value) subMeshes.Add([]);
            Changed();
        }
    }

    public int[] GetTriangles(int subMesh) => (int[])subMeshes[subMesh].Clone();

    public void SetTriangles(int[] triangles, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = CheckIndices(triangles);
        RecalculateBounds();
        Changed();
    }

    // Read without copies, for drawing and ray casts.
    internal ReadOnlySpan<Vector3> VertexSpan => vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => normals;
    internal ReadOnlySpan<Vector2> UvSpan => uv;
    internal ReadOnlySpan<Color> ColorSpan => colors;
    internal ReadOnlySpan<int> SubMeshSpan(int index) => subMeshes[index];

    /// <summary>Sets all data at once without intermediate copies.</summary>
    public void SetData(Vector3[] positions, Vector3[]? vertexNormals, Vector2[]? uvs, int[] triangles, Color[]? vertexColors = null)
    {
        vertices = (Vector3[])positions.Clone();
        normals = vertexNormals != null ? (Vector3[])vertexNormals.Clone() : [];
        uv = uvs != null ? (Vector2[])uvs.Clone() : [];
        colors = vertexColors != null ? (Color[])vertexColors.Clone() : [];
        subMeshes.Clear();
        subMeshes.Add(CheckIndices(triangles));
        if (normals.Length == 0) RecalculateNormals();
        RecalculateBounds();
        Changed();
    }

    /// <summary>Takes the arrays as they are, the caller keeping no hold on them; no normals makes smooth ones.</summary>
    internal void TakeData(Vector3[] positions, Vector3[]? vertexNormals, Vector2[] uvs, Color[]? vertexColors, int[][] triangles)
    {
        vertices = positions;
        normals = vertexNormals ?? [];
        uv = uvs;
        colors = vertexColors ?? [];
        subMeshes.Clear();
        foreach (var sub in triangles) subMeshes.Add(CheckIndices(sub, copy: false));
        if (normals.Length == 0) RecalculateNormals();
        RecalculateBounds();
        Changed();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RecalculateBounds()
    {
        if (vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        foreach (var sub in subMeshes)
            foreach (var i in sub)
            {
                if ((uint)i >= (uint)vertices.Length) continue;
                min = Vector3.Min(min, vertices[i]);
                max = Vector3.Max(max, vertices[i]);
                any = true;
            }
        if (!any)
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals from the faces that share each vertex, weighted by face area.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        foreach (var sub in subMeshes)
            for (int t = 0; t + 2 < sub.Length; t += 3)
            {
                int a = sub[t], b = sub[t + 1], c = sub[t + 2];
                if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
                var n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                result[a] += n; result[b] += n; result[c] += n;
            }
        for (int i = 0; i < result.Length; i++)
            result[i] = result[i].LengthSquared() > 1e-20f ? Vector3.Normalize(result[i]) : Vector3.UnitY;
        normals = result;
        Changed();
    }

    public void Clear()
    {
        vertices = []; normals = []; uv = []; colors = [];
        subMeshes.Clear();
        subMeshes.Add([]);
        Bounds = default;
        Changed();
    }

    /// <summary>Frees the GPU copy (the CPU data stays, so the mesh can still be drawn later).</summary>
    public void ReleaseGpu() => Gpu.Release();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] CheckIndices(int[] indices, bool copy = true)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException("The index count must be a multiple of 3.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices of mesh '{Name}'.", nameof(indices));
        return copy ? (int[])indices.Clone() : indices;
    }

    private void Changed() => Version++;
}
