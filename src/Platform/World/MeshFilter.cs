using Platform.Scenes;

namespace Platform.World;

/// <summary>Holds the mesh that the object's renderer draws and its mesh collider may use.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? mesh;

    /// <summary>The mesh, shared with every copy of a template.</summary>
    public Mesh? SharedMesh { get => mesh; set => mesh = value; }

    public Mesh? Mesh { get => mesh; set => mesh = value; }
}
