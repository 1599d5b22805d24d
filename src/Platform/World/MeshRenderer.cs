namespace Platform.World;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    internal Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var mesh = Mesh;
            if (mesh == null) return new Bounds(Transform.Position, default);
            return mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
