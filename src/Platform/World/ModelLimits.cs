namespace Platform.World;

/// <summary>
/// How much a model file may ask of the guide. A file beyond any of them is refused before its
/// geometry or textures are decoded, so a hostile file costs no more memory than a large honest one.
/// </summary>
public sealed record ModelLimits
{
    public static ModelLimits Default { get; } = new();

    /// <summary>The file itself, and all of its buffers together.</summary>
    public long MaxFileBytes { get; init; } = 512L << 20;

    /// <summary>The glTF JSON of the file.</summary>
    public int MaxJsonBytes { get; init; } = 64 << 20;

    public int MaxNodes { get; init; } = 20_000;

    /// <summary>Levels below a scene's root nodes.</summary>
    public int MaxNodeDepth { get; init; } = 256;

    /// <summary>Triangles drawn, over every node that shows a mesh.</summary>
    public long MaxTriangles { get; init; } = 4_000_000;

    /// <summary>Vertices drawn, over every node that shows a mesh.</summary>
    public long MaxVertices { get; init; } = 8_000_000;

    /// <summary>The longer side of a texture, in pixels.</summary>
    public int MaxTextureSide { get; init; } = 8192;

    /// <summary>The data that decompressing the file's geometry yields.</summary>
    public long MaxDecodedBytes { get; init; } = 1L << 30;

    /// <summary>Objects of one kind (accessors, buffer views, meshes, materials, images …).</summary>
    public int MaxObjects { get; init; } = 100_000;
}
