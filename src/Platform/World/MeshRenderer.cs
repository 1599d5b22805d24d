using Platform.Scenes;

namespace Platform.World;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, one material per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    internal Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh;

    internal override void OnAdded(Runtime runtime) => MeshRenderers.Add(runtime, this);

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

/// <summary>
/// The mesh renderers of a runtime, in the order they were made, kept as they are added, so the
/// renderer finds the ones to draw each frame without a walk over every object of the scenes.
/// </summary>
internal static class MeshRenderers
{
    private static readonly RuntimeLocal<List<MeshRenderer>> local = new(_ => new List<MeshRenderer>());

    public static void Add(Runtime runtime, MeshRenderer renderer) => local.For(runtime).Add(renderer);

    /// <summary>Adds the renderers that draw now (enabled, with a mesh, on a live object) to a list; destroyed ones leave for good.</summary>
    public static void CollectDrawn(Runtime runtime, List<MeshRenderer> into)
    {
        var all = local.For(runtime);
        int kept = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r.IsDestroyed) continue;
            all[kept++] = r;
            if (r.Enabled && runtime.IsLive(r.GameObject) && r.Mesh != null) into.Add(r);
        }
        all.RemoveRange(kept, all.Count - kept);
    }
}
