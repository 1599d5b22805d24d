using System.Numerics;
using Platform.Logging;
using Platform.Scenes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfPrimitiveType = SharpGLTF.Schema2.PrimitiveType;

namespace Platform.World;

/// <summary>
/// Model templates from glTF files (.glb or .gltf): a template object named after the file with
/// the scene's node tree below it, meshes with "Standard" materials (base colour and texture,
/// metallic and roughness, emission; alpha modes opaque, mask and blend become the Opaque, Cutout
/// and Fade blend modes). glTF is right-handed, the scene left-handed: x is mirrored on import.
/// Live copies come from <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.
/// </summary>
public static class ModelTemplates
{
    /// <summary>Reads the file; throws <see cref="InvalidDataException"/> with the reason when it is not a readable glTF model.</summary>
    public static GameObject LoadGltf(string path)
    {
        ModelRoot model;
        try { model = ModelRoot.Load(path); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The model {path} could not be read: {ex.Message}", ex);
        }
        return Build(model, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a binary glTF (.glb) held in memory, such as an entry of an asset bundle.</summary>
    public static GameObject LoadGlb(byte[] data, string name) => Build(ParseGlb(data, name), name);

    /// <summary>The glTF document of a binary glTF; needs no runtime, so it may run on any thread.</summary>
    internal static ModelRoot ParseGlb(byte[] data, string name)
    {
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            return ModelRoot.ReadGLB(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The model {name} could not be read: {ex.Message}", ex);
        }
    }

    /// <summary>The template of a parsed document, on the runtime's thread.</summary>
    internal static GameObject Build(ModelRoot model, string name)
    {
        var context = new ImportContext();
        var root = GameObject.CreateTemplate(name);
        var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
        if (scene != null)
            foreach (var node in scene.VisualChildren) AddNode(node, root.Transform, context);
        return root;
    }

    private sealed class ImportContext
    {
        public readonly Dictionary<int, (Mesh Mesh, Material[] Materials)> Meshes = [];
        public readonly Dictionary<int, Material> Materials = [];
        public readonly Dictionary<int, Texture2D?> Textures = [];
        public Material? Fallback;
    }

    private static void AddNode(Node node, Transform parent, ImportContext context)
    {
        var go = new GameObject(string.IsNullOrEmpty(node.Name) ? $"Node {node.LogicalIndex}" : node.Name, parent);
        if (Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            go.Transform.LocalPosition = new Vector3(-translation.X, translation.Y, translation.Z);
            go.Transform.LocalRotation = new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W);
            go.Transform.LocalScale = scale;
        }
        else Log.Warning($"Model node '{go.Name}' has a transform that is not a rotation, scale and move; it is left at rest.");

        if (node.Mesh != null && MeshOf(node.Mesh, context) is { } imported)
        {
            go.AddComponent<MeshFilter>().SharedMesh = imported.Mesh;
            go.AddComponent<MeshRenderer>().SharedMaterials = imported.Materials;
        }
        foreach (var child in node.VisualChildren) AddNode(child, go.Transform, context);
    }

    private static (Mesh Mesh, Material[] Materials)? MeshOf(GltfMesh source, ImportContext context)
    {
        if (context.Meshes.TryGetValue(source.LogicalIndex, out var known)) return known;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<int[]>();
        var materials = new List<Material>();
        bool anyColors = false;
        foreach (var primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType is not (GltfPrimitiveType.TRIANGLES or GltfPrimitiveType.TRIANGLE_STRIP or GltfPrimitiveType.TRIANGLE_FAN)) continue;
            var p = primitive.GetVertexAccessor("POSITION")?.AsVector3Array();
            if (p == null || p.Count == 0) continue;
            int offset = positions.Count;
            var n = primitive.GetVertexAccessor("NORMAL")?.AsVector3Array();
            var t = primitive.GetVertexAccessor("TEXCOORD_0")?.AsVector2Array();
            var c = primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f);
            anyColors |= c != null;
            for (int i = 0; i < p.Count; i++)
            {
                positions.Add(new Vector3(-p[i].X, p[i].Y, p[i].Z));
                normals.Add(n != null && i < n.Count ? new Vector3(-n[i].X, n[i].Y, n[i].Z) : Vector3.Zero);
                uvs.Add(t != null && i < t.Count ? new Vector2(t[i].X, 1f - t[i].Y) : Vector2.Zero);
                colors.Add(c != null && i < c.Count ? Color.FromVector4(c[i]) : Color.White);
            }
            // Mirroring x turns the winding around; swapping two corners turns it back.
            var indices = new List<int>();
            foreach (var (a, b, cc) in primitive.GetTriangleIndices()) { indices.Add(offset + a); indices.Add(offset + cc); indices.Add(offset + b); }
            subMeshes.Add(indices.ToArray());
            materials.Add(MaterialOf(primitive.Material, context));
        }
        if (subMeshes.Count == 0) return null;
        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? $"Mesh {source.LogicalIndex}" : source.Name);
        bool hasNormals = normals.Any(v => v != Vector3.Zero);
        mesh.SetData(positions.ToArray(), hasNormals ? normals.ToArray() : null, uvs.ToArray(), subMeshes[0], anyColors ? colors.ToArray() : null);
        for (int s = 1; s < subMeshes.Count; s++) mesh.SetTriangles(subMeshes[s], s);
        if (!hasNormals) mesh.RecalculateNormals();
        var result = (mesh, materials.ToArray());
        context.Meshes[source.LogicalIndex] = result;
        return result;
    }

    private static Material MaterialOf(GltfMaterial? source, ImportContext context)
    {
        var shader = Shader.Find("Standard") ?? throw new InvalidOperationException("The shader \"Standard\" is missing from the assets.");
        if (source == null) return context.Fallback ??= new Material(shader) { Name = "Default" };
        if (context.Materials.TryGetValue(source.LogicalIndex, out var known)) return known;
        var m = new Material(shader) { Name = string.IsNullOrEmpty(source.Name) ? $"Material {source.LogicalIndex}" : source.Name };
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            m.Color = Color.FromVector4(baseColor.Color);
            if (baseColor.Texture?.PrimaryImage is { } image) m.MainTexture = TextureOf(image, context);
        }
        if (source.FindChannel("MetallicRoughness") is { } mr)
        {
            m.SetFloat("_Metallic", Factor(mr, "MetallicFactor", 1f));
            m.SetFloat("_Glossiness", 1f - Factor(mr, "RoughnessFactor", 1f));
        }
        if (source.FindChannel("Emissive") is { } emissive) m.SetColor("_EmissionColor", Color.FromVector4(emissive.Color) with { A = 1 });
        switch (source.Alpha)
        {
            case AlphaMode.MASK:
                StandardShaderModes.Apply(m, StandardBlendMode.Cutout);
                m.SetFloat("_Cutoff", source.AlphaCutoff);
                break;
            case AlphaMode.BLEND: StandardShaderModes.Apply(m, StandardBlendMode.Fade); break;
            default: StandardShaderModes.Apply(m, StandardBlendMode.Opaque); break;
        }
        if (source.DoubleSided) m.SetFloat("_Cull", 0);
        context.Materials[source.LogicalIndex] = m;
        return m;
    }

    private static float Factor(MaterialChannel channel, string name, float fallback)
    {
        try { return channel.GetFactor(name); }
        catch (ArgumentException) { return fallback; }
    }

    private static Texture2D? TextureOf(Image image, ImportContext context)
    {
        if (context.Textures.TryGetValue(image.LogicalIndex, out var known)) return known;
        var texture = new Texture2D(1, 1) { Name = string.IsNullOrEmpty(image.Name) ? $"Image {image.LogicalIndex}" : image.Name };
        if (!texture.LoadImage(image.Content.Content.ToArray()))
        {
            Log.Warning($"Model image '{texture.Name}' is not a PNG or JPEG picture; the material keeps its colour only.");
            texture = null;
        }
        context.Textures[image.LogicalIndex] = texture;
        return texture;
    }
}
