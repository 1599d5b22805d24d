using Platform.Scenes;

namespace Platform.World;

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>
/// Objects with a built-in shape: a mesh filter, a mesh renderer with a white "Standard"
/// material, and the matching collider (capsule for the cylinder, mesh for plane and quad).
/// </summary>
public static class Primitives
{
    private static readonly RuntimeLocal<Dictionary<PrimitiveType, Mesh>> meshes = new(_ => []);
    private static readonly RuntimeLocal<Material?> defaultMaterial = new();

    /// <summary>The shared mesh of a shape (one per run, like the runtime's built-in meshes).</summary>
    public static Mesh SharedMesh(PrimitiveType type)
    {
        var known = meshes.Value;
        if (known.TryGetValue(type, out var mesh) && mesh != null) return mesh;
        return known[type] = Make(type);
    }

    private static Mesh Make(PrimitiveType type)
    {
        return type switch
        {
            PrimitiveType.Cube => PrimitiveMeshes.Cube(),
            PrimitiveType.Sphere => PrimitiveMeshes.Sphere(),
            PrimitiveType.Cylinder => PrimitiveMeshes.Cylinder(),
            PrimitiveType.Capsule => PrimitiveMeshes.Capsule(),
            PrimitiveType.Plane => PrimitiveMeshes.Plane(),
            PrimitiveType.Quad => PrimitiveMeshes.Quad(),
            _ => throw new ArgumentOutOfRangeException(nameof(type)),
        };
    }

    /// <summary>The material new primitives share (null when the "Standard" shader is missing).</summary>
    public static Material? DefaultMaterial
        => defaultMaterial.Value ??= Shader.Find("Standard") is { } s ? new Material(s) { Name = "Default-Material" } : null;

    public static GameObject Create(PrimitiveType type, Transform? parent = null)
    {
        var go = new GameObject(type.ToString(), parent);
        Dress(go, type);
        return go;
    }

    /// <summary>Gives an existing object (a template part, say) the shape's components.</summary>
    public static void Dress(GameObject go, PrimitiveType type)
    {
        go.AddComponent<MeshFilter>().SharedMesh = SharedMesh(type);
        var renderer = go.AddComponent<MeshRenderer>();
        if (DefaultMaterial is { } m) renderer.SharedMaterial = m;
        switch (type)
        {
            case PrimitiveType.Cube: go.AddComponent<BoxCollider>(); break;
            case PrimitiveType.Sphere: go.AddComponent<SphereCollider>(); break;
            case PrimitiveType.Cylinder:
            case PrimitiveType.Capsule: go.AddComponent<CapsuleCollider>(); break;
            default: go.AddComponent<MeshCollider>(); break;
        }
    }

    public static GameObject Cube(Transform? parent = null) => Create(PrimitiveType.Cube, parent);
    public static GameObject Sphere(Transform? parent = null) => Create(PrimitiveType.Sphere, parent);
    public static GameObject Cylinder(Transform? parent = null) => Create(PrimitiveType.Cylinder, parent);
    public static GameObject Capsule(Transform? parent = null) => Create(PrimitiveType.Capsule, parent);
    public static GameObject Plane(Transform? parent = null) => Create(PrimitiveType.Plane, parent);
    public static GameObject Quad(Transform? parent = null) => Create(PrimitiveType.Quad, parent);
}
