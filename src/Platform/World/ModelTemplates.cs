using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Logging;
using Platform.Scenes;
using SharpGLTF.Schema2;
using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using GltfPrimitiveType = SharpGLTF.Schema2.PrimitiveType;

namespace Platform.World;

/// <summary>
/// Model templates from glTF files (.glb or .gltf): a template object named after the file with
/// the scene's node tree below it, meshes with "Standard" materials (base colour, normal,
/// metal-roughness, occlusion and emissive textures with their samplers and texture transform,
/// vertex colours, unlit; alpha modes opaque, mask and blend become the Opaque, Cutout and Fade
/// blend modes). Skinned meshes are shown in the pose their joints stand in. glTF is right-handed,
/// the scene left-handed: x is mirrored on import. Files are read and checked by
/// <see cref="ModelFile"/>. Live copies come from <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>.
/// </summary>
public static class ModelTemplates
{
    /// <summary>Reads the file; throws <see cref="InvalidDataException"/> with the reason when it is not a readable glTF model.</summary>
    public static GameObject LoadGltf(string path)
    {
        var file = ModelFile.Read(path);
        if (file.Model == null) throw new InvalidDataException($"The model {path} could not be read: {file.Refusal}");
        return Build(file.Model, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Reads a binary glTF (.glb) held in memory, such as an entry of an asset bundle.</summary>
    public static GameObject LoadGlb(byte[] data, string name) => Build(ParseGlb(data, name), name);

    /// <summary>The glTF document of a binary glTF; needs no runtime, so it may run on any thread.</summary>
    internal static ModelRoot ParseGlb(byte[] data, string name)
    {
        var file = ModelFile.ReadGlb(data, name);
        return file.Model ?? throw new InvalidDataException($"The model {name} could not be read: {file.Refusal}");
    }

    /// <summary>
    /// The template of a parsed document, on the runtime's thread: ready to show once its meshes
    /// are built, its textures following (see <see cref="ModelTextures"/>).
    /// </summary>
    internal static GameObject Build(ModelRoot model, string name)
    {
        var root = GameObject.CreateTemplate(name);
        var context = new ImportContext(new TextureArrival(name, root));
        // The pictures decode on workers while the meshes are built, each straight into the pixels its texture keeps.
        foreach (var material in model.LogicalMaterials)
            foreach (var channel in material.Channels)
                if (ImageOf(channel.Texture) is { } image && !context.Arrival.Decodes(image.LogicalIndex))
                    context.Arrival.Decode(image.LogicalIndex, ImageName(image), image.Content.Content, BlendsBy(model, image));
        try
        {
            var scene = model.DefaultScene ?? (model.LogicalScenes.Count > 0 ? model.LogicalScenes[0] : null);
            // A loop, not recursion: how deep the tree goes is the file's to say.
            var pending = new Stack<(Node Node, Transform Parent)>();
            if (scene != null)
                foreach (var node in scene.VisualChildren.Reverse()) pending.Push((node, root.Transform));
            while (pending.Count > 0)
            {
                var (node, parent) = pending.Pop();
                var go = AddNode(node, parent, context);
                foreach (var child in node.VisualChildren.Reverse()) pending.Push((child, go.Transform));
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException and not InvalidOperationException)
        {
            EngineObject.DestroyImmediate(root);
            context.Arrival.Dispose();
            throw new InvalidDataException($"The model {name} could not be read: {ex.Message}", ex);
        }
        if (context.Arrival.Waits)
        {
            root.AddComponent<ModelTextures>().arrival = context.Arrival;
            Runtime.Current.Tasks.StartDetached(context.Arrival.Arrive());
        }
        return root;
    }

    private sealed class ImportContext(TextureArrival arrival)
    {
        public readonly Dictionary<int, (Mesh Mesh, Material[] Materials)> Meshes = [];
        public readonly Dictionary<int, Material> Materials = [];
        public readonly TextureArrival Arrival = arrival;
        public Material? Fallback;
    }

    private static string ImageName(Image image) => string.IsNullOrEmpty(image.Name) ? $"Image {image.LogicalIndex}" : image.Name;

    /// <summary>Whether a blended material's base colour is the picture: then whether it is opaque everywhere decides how it is drawn.</summary>
    private static bool BlendsBy(ModelRoot model, Image image)
        => model.LogicalMaterials.Any(m => m.Alpha == AlphaMode.BLEND && ImageOf(m.FindChannel("BaseColor")?.Texture) == image);

    /// <summary>The picture a texture shows: a KTX2 picture with a plain one beside it is shown by the plain one.</summary>
    private static Image? ImageOf(SharpGLTF.Schema2.Texture? texture)
        => texture?.PrimaryImage is { } primary && primary.Content.MimeType == "image/ktx2" ? texture.FallbackImage : texture?.PrimaryImage;

    private static GameObject AddNode(Node node, Transform parent, ImportContext context)
    {
        var go = new GameObject(string.IsNullOrEmpty(node.Name) ? $"Node {node.LogicalIndex}" : node.Name, parent);
        if (Matrix4x4.Decompose(node.LocalMatrix, out var scale, out var rotation, out var translation))
        {
            go.Transform.LocalPosition = new Vector3(-translation.X, translation.Y, translation.Z);
            go.Transform.LocalRotation = new Quaternion(rotation.X, -rotation.Y, -rotation.Z, rotation.W);
            go.Transform.LocalScale = scale;
        }
        else Log.Warning($"Model node '{go.Name}' has a transform that is not a rotation, scale and move; it is left at rest.");

        if (node.Mesh != null && MeshOf(node.Mesh, node.Skin != null ? node : null, context) is { } imported)
        {
            go.AddComponent<MeshFilter>().SharedMesh = imported.Mesh;
            go.AddComponent<MeshRenderer>().SharedMaterials = imported.Materials;
        }
        return go;
    }

    /// <summary>
    /// The mesh with one sub-mesh per triangle primitive. A skinned node's mesh is posed by its
    /// joints (each vertex moved by its weighted joint matrices, as glTF defines it, in the scene's
    /// space) and then expressed in the node's own space, so it stands where its skeleton stands.
    /// </summary>
    private static (Mesh Mesh, Material[] Materials)? MeshOf(GltfMesh source, Node? skinned, ImportContext context)
    {
        if (skinned == null && context.Meshes.TryGetValue(source.LogicalIndex, out var known)) return known;
        Matrix4x4[]? jointMatrices = null;
        Matrix4x4 toNode = Matrix4x4.Identity;
        if (skinned?.Skin is { } skin)
        {
            jointMatrices = new Matrix4x4[skin.JointsCount];
            for (int j = 0; j < jointMatrices.Length; j++)
            {
                var (joint, inverseBind) = skin.GetJoint(j);
                jointMatrices[j] = inverseBind * joint.WorldMatrix;
            }
            if (!Matrix4x4.Invert(skinned.WorldMatrix, out toNode)) toNode = Matrix4x4.Identity;
        }
        // Sized once for all primitives: their vertices are read straight into the mesh's own arrays.
        var parts = new List<(MeshPrimitive Primitive, Accessor Positions)>();
        int total = 0;
        foreach (var primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType is not (GltfPrimitiveType.TRIANGLES or GltfPrimitiveType.TRIANGLE_STRIP or GltfPrimitiveType.TRIANGLE_FAN)) continue;
            if (primitive.GetVertexAccessor("POSITION") is not { Count: > 0 } p) continue;
            parts.Add((primitive, p));
            total = checked(total + p.Count);
        }
        if (parts.Count == 0) return null;
        var positions = new Vector3[total];
        var normals = new Vector3[total];
        var uvs = new Vector2[total];
        Color[]? colors = null;
        var subMeshes = new int[parts.Count][];
        var materials = new Material[parts.Count];
        int offset = 0;
        for (int part = 0; part < parts.Count; part++)
        {
            var (primitive, p) = parts[part];
            int count = p.Count;
            var position = positions.AsSpan(offset, count);
            var normal = normals.AsSpan(offset, count);
            var uv = uvs.AsSpan(offset, count);
            Read(p, position, a => a.AsVector3Array());
            var n = primitive.GetVertexAccessor("NORMAL");
            bool withNormals = n != null;
            if (n != null) Read(n, normal, a => a.AsVector3Array());
            var baseColor = primitive.Material?.FindChannel("BaseColor");
            // The one texture-coordinate set of the mesh is the one the base colour is read with.
            int set = baseColor?.TextureTransform?.TextureCoordinateOverride ?? baseColor?.TextureCoordinate ?? 0;
            if ((primitive.GetVertexAccessor("TEXCOORD_" + set) ?? primitive.GetVertexAccessor("TEXCOORD_0")) is { } t)
            {
                Read(t, uv, a => a.AsVector2Array());
                FlipV(uv);
            }
            if (primitive.GetVertexAccessor("COLOR_0")?.AsColorArray(1f) is { } c)
            {
                if (colors == null) Array.Fill(colors = new Color[total], Color.White);
                for (int i = 0; i < count && i < c.Count; i++) colors[offset + i] = Color.FromVector4(c[i]);
            }
            if (jointMatrices != null && SkinPose(primitive, jointMatrices, toNode, count) is { } pose)
                for (int i = 0; i < count; i++)
                {
                    position[i] = Vector3.Transform(position[i], pose[i]);
                    if (normal[i] != Vector3.Zero) normal[i] = Vector3.Normalize(Vector3.TransformNormal(normal[i], pose[i]));
                }
            Mirror(position, normal, withNormals);
            subMeshes[part] = Triangles(primitive, offset, count);
            materials[part] = MaterialOf(primitive.Material, context);
            offset += count;
        }
        var mesh = new Mesh(string.IsNullOrEmpty(source.Name) ? $"Mesh {source.LogicalIndex}" : source.Name);
        bool hasNormals = normals.AsSpan().IndexOfAnyExcept(Vector3.Zero) >= 0;
        mesh.TakeData(positions, hasNormals ? normals : null, uvs, colors, subMeshes);
        var result = (mesh, materials);
        if (skinned == null) context.Meshes[source.LogicalIndex] = result;
        return result;
    }

    // The data loops run once per model: optimised at once rather than after many calls.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FlipV(Span<Vector2> uv)
    {
        for (int i = 0; i < uv.Length; i++) uv[i].Y = 1f - uv[i].Y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Mirror(Span<Vector3> position, Span<Vector3> normal, bool withNormals)
    {
        var flip = new Vector3(-1, 1, 1);
        for (int i = 0; i < position.Length; i++) position[i] *= flip;
        for (int i = 0; i < normal.Length; i++)
        {
            var n = normal[i] * flip;
            // Files carry normals a little off unit length, and now and then a zero one, which would light nothing.
            if (withNormals && MathF.Abs(n.LengthSquared() - 1) > 1e-3f) n = n == Vector3.Zero ? Vector3.UnitY : Vector3.Normalize(n);
            normal[i] = n;
        }
    }

    /// <summary>
    /// An accessor's values: copied as they lie when they are plain floats packed one after the
    /// other, else through SharpGLTF's decoding (normalised integers, sparse or interleaved data).
    /// </summary>
    private static void Read<T>(Accessor accessor, Span<T> into, Func<Accessor, IList<T>> decoded) where T : unmanaged
    {
        int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        int count = Math.Min(into.Length, accessor.Count);
        var view = accessor.SourceBufferView;
        if (!accessor.IsSparse && view != null && accessor.Encoding == EncodingType.FLOAT && !accessor.Normalized
            && (accessor.Dimensions switch { DimensionType.VEC2 => 8, DimensionType.VEC3 => 12, DimensionType.VEC4 => 16, _ => 4 }) == size && (view.ByteStride == 0 || view.ByteStride == size))
        {
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, T>(view.Content.AsSpan(accessor.ByteOffset, count * size)).CopyTo(into);
            return;
        }
        var values = decoded(accessor);
        for (int i = 0; i < count && i < values.Count; i++) into[i] = values[i];
    }

    /// <summary>The primitive's triangles as indices into the mesh, their winding turned for the mirrored x.</summary>
    private static int[] Triangles(MeshPrimitive primitive, int offset, int count)
    {
        var ia = primitive.IndexAccessor;
        var view = ia?.SourceBufferView;
        if (primitive.DrawPrimitiveType == GltfPrimitiveType.TRIANGLES && (ia == null || (!ia.IsSparse && view != null && view.ByteStride == 0)))
        {
            int n = ia?.Count ?? count;
            var result = new int[n - n % 3];
            if (ia == null) Corners<int>(Enumerable.Range(0, result.Length).ToArray(), result, offset);
            else
            {
                var bytes = view!.Content.AsSpan(ia.ByteOffset);
                switch (ia.Encoding)
                {
                    case EncodingType.UNSIGNED_BYTE: Corners(bytes[..n], result, offset); break;
                    case EncodingType.UNSIGNED_SHORT: Corners(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ushort>(bytes[..(n * 2)]), result, offset); break;
                    default: Corners(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(bytes[..(n * 4)]), result, offset); break;
                }
            }
            return result;
        }
        var indices = new List<int>();
        foreach (var (a, b, c) in primitive.GetTriangleIndices()) { indices.Add(offset + a); indices.Add(offset + c); indices.Add(offset + b); }
        return indices.ToArray();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Corners<T>(ReadOnlySpan<T> indices, int[] into, int offset) where T : unmanaged, System.Numerics.IBinaryInteger<T>
    {
        // Mirroring x turns the winding around; swapping two corners turns it back. A value past
        // int's range stays out of range and is refused with the mesh's other indices out of range.
        for (int i = 0; i + 2 < into.Length; i += 3)
        {
            into[i] = offset + int.CreateSaturating(indices[i]);
            into[i + 1] = offset + int.CreateSaturating(indices[i + 2]);
            into[i + 2] = offset + int.CreateSaturating(indices[i + 1]);
        }
    }

    /// <summary>Per vertex, the weighted sum of its joints' matrices, then into the skinned node's space; null without joints.</summary>
    private static Matrix4x4[]? SkinPose(MeshPrimitive primitive, Matrix4x4[] joints, Matrix4x4 toNode, int count)
    {
        var pose = new Matrix4x4[count];
        bool any = false;
        for (int set = 0; primitive.GetVertexAccessor("JOINTS_" + set) is { } jointAccessor && primitive.GetVertexAccessor("WEIGHTS_" + set) is { } weightAccessor; set++)
        {
            var ids = jointAccessor.AsVector4Array();
            var weights = weightAccessor.AsVector4Array();
            for (int i = 0; i < count && i < ids.Count && i < weights.Count; i++)
            {
                var id = ids[i];
                var w = weights[i];
                Add(ref pose[i], id.X, w.X);
                Add(ref pose[i], id.Y, w.Y);
                Add(ref pose[i], id.Z, w.Z);
                Add(ref pose[i], id.W, w.W);
            }
            any = true;
        }
        if (!any) return null;
        for (int i = 0; i < count; i++)
        {
            // A vertex no joint holds stays where the node puts it.
            pose[i] = pose[i].M44 == 0 ? Matrix4x4.Identity : pose[i] * toNode;
        }
        return pose;

        void Add(ref Matrix4x4 sum, float joint, float weight)
        {
            int j = (int)joint;
            if (weight == 0 || j < 0 || j >= joints.Length) return;
            sum += joints[j] * weight;
        }
    }

    private static Material MaterialOf(GltfMaterial? source, ImportContext context)
    {
        var shader = Shader.Find("Standard") ?? throw new InvalidOperationException("The shader \"Standard\" is missing from the assets.");
        if (source == null) return context.Fallback ??= new Material(shader) { Name = "Default" };
        if (context.Materials.TryGetValue(source.LogicalIndex, out var known)) return known;
        var m = new Material(shader) { Name = string.IsNullOrEmpty(source.Name) ? $"Material {source.LogicalIndex}" : source.Name };
        bool blendByTexture = false;
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            m.Color = Color.FromVector4(baseColor.Color);
            blendByTexture = source.Alpha == AlphaMode.BLEND && OpaqueEverywhere(source, m);
            if (WaitForTexture(baseColor, context, (texture, opaque) =>
                {
                    m.MainTexture = texture;
                    // Drawn opaque while its colours alone were opaque; a picture with see-through pixels makes it blended.
                    if (blendByTexture && !opaque) StandardShaderModes.Apply(m, StandardBlendMode.Fade);
                }) && baseColor.TextureTransform is { } transform) SetUvTransform(m, transform.Matrix);
        }
        if (source.FindChannel("MetallicRoughness") is { } mr)
        {
            m.SetFloat("_Metallic", Factor(mr, "MetallicFactor", 1f));
            m.SetFloat("_Glossiness", 1f - Factor(mr, "RoughnessFactor", 1f));
            WaitForTexture(mr, context, (texture, _) => m.SetTexture("_MetallicGlossMap", texture));
        }
        if (source.FindChannel("Normal") is { } normal)
        {
            float scale = Factor(normal, "NormalScale", 1f);
            WaitForTexture(normal, context, (texture, _) =>
            {
                m.SetTexture("_BumpMap", texture);
                m.SetFloat("_BumpScale", scale);
                m.EnableKeyword("_NORMALMAP");
            });
        }
        if (source.FindChannel("Occlusion") is { } occlusion)
        {
            float strength = Factor(occlusion, "OcclusionStrength", 1f);
            WaitForTexture(occlusion, context, (texture, _) =>
            {
                m.SetTexture("_OcclusionMap", texture);
                m.SetFloat("_OcclusionStrength", strength);
            });
        }
        if (source.FindChannel("Emissive") is { } emissive)
        {
            float strength = Factor(emissive, "EmissiveStrength", 1f);
            var e = emissive.Color;
            var glow = new Color(e.X * strength, e.Y * strength, e.Z * strength, 1);
            // With a map, the emission comes with it: its factor alone would light the whole surface until the picture is in.
            if (!WaitForTexture(emissive, context, (texture, _) =>
                {
                    m.SetTexture("_EmissionMap", texture);
                    m.SetColor("_EmissionColor", glow);
                })) m.SetColor("_EmissionColor", glow);
        }
        if (source.Unlit) m.EnableKeyword("_UNLIT");
        switch (source.Alpha)
        {
            case AlphaMode.MASK:
                StandardShaderModes.Apply(m, StandardBlendMode.Cutout);
                m.SetFloat("_Cutoff", source.AlphaCutoff);
                break;
            // Blending what is opaque everywhere looks the same as drawing it opaque, without the
            // wrong order in which a blended surface overlapping itself draws its far side over its near one.
            case AlphaMode.BLEND when !OpaqueEverywhere(source, m): StandardShaderModes.Apply(m, StandardBlendMode.Fade); break;
            default: StandardShaderModes.Apply(m, StandardBlendMode.Opaque); break;
        }
        if (source.DoubleSided) m.SetFloat("_Cull", 0);
        context.Materials[source.LogicalIndex] = m;
        return m;
    }

    /// <summary>A material's alpha is 1 everywhere its colour and the vertex colours of what it covers decide it (its texture's pixels decide the rest when they arrive).</summary>
    private static bool OpaqueEverywhere(GltfMaterial source, Material m)
    {
        if (m.Color.A < 1) return false;
        foreach (var mesh in source.LogicalParent.LogicalMeshes)
            foreach (var primitive in mesh.Primitives)
                if (primitive.Material == source && primitive.GetVertexAccessor("COLOR_0") is { Dimensions: DimensionType.VEC4 }) return false;
        return true;
    }

    /// <summary>
    /// glTF's texture transform works on its own texture coordinates (v downwards); the mesh holds
    /// v upwards (1 − v). The same affine map, seen from the flipped side, goes to the shader as a
    /// 2 × 2 matrix and an offset.
    /// </summary>
    private static void SetUvTransform(Material m, Matrix3x2 t)
    {
        // flipped' = F(T(F(flipped))) with F(u, v) = (u, 1 − v).
        float a = t.M11, b = t.M21, c = t.M12, d = t.M22;
        float ox = t.M31 + b, oy = 1 - (t.M32 + d);
        m.SetVector("_UvMatrix", new Vector4(a, -b, -c, d));
        m.SetVector("_MainTex_ST", new Vector4(1, 1, ox, oy));
    }

    /// <summary>
    /// An ArgumentException from the lookup is taken to mean that the channel has no factor of that
    /// name, and the fallback is used.
    /// </summary>
    private static float Factor(MaterialChannel channel, string name, float fallback)
    {
        try { return channel.GetFactor(name); }
        catch (ArgumentException) { return fallback; }
    }

    /// <summary>Has the channel's texture put on the material when its picture arrives; false when the channel has none.</summary>
    private static bool WaitForTexture(MaterialChannel channel, ImportContext context, Action<Texture2D, bool> put)
    {
        var source = channel.Texture;
        var image = ImageOf(source);
        if (source == null || image == null) return false;
        var (filter, wrap) = Sample(source.Sampler);
        context.Arrival.Wait(new TextureArrival.Slot(image.LogicalIndex, source.Sampler?.LogicalIndex ?? -1, filter, wrap, put));
        return true;
    }

    private static (FilterMode, TextureWrapMode) Sample(TextureSampler? sampler)
    {
        if (sampler == null) return (FilterMode.Bilinear, TextureWrapMode.Repeat);
        var filter = sampler.MagFilter == TextureInterpolationFilter.NEAREST ? FilterMode.Point : FilterMode.Bilinear;
        // Mirrored repeat has no mode of its own here; repeat is the nearer of the two.
        var wrap = sampler.WrapS == SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE && sampler.WrapT == SharpGLTF.Schema2.TextureWrapMode.CLAMP_TO_EDGE
            ? TextureWrapMode.Clamp : TextureWrapMode.Repeat;
        return (filter, wrap);
    }
}
