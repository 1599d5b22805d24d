/*
 * Rebuilds one mesh each frame from the points FeaturePointDisplay offers, with a square per point
 * turned to the viewer. Awake creates the mesh and its renderer, and LateUpdate fills or hides
 * them.
 */
using Platform.World;

namespace Guide.Ar;

/// <summary>Draws the feature-point display's points as small camera-facing squares.</summary>
public sealed class FeaturePointRenderer : Behaviour
{
    public FeaturePointDisplay? display;
    public Transform? viewer;
    public float size = 0.012f;

    private Mesh? mesh;
    private MeshRenderer? meshRenderer;

    protected override void Awake()
    {
        mesh = new Mesh("Feature points");
        GameObject.AddComponent<MeshFilter>().Mesh = mesh;
        meshRenderer = GameObject.AddComponent<MeshRenderer>();
        var shader = Shader.Find("Unlit/Color");
        if (shader != null) meshRenderer.SharedMaterial = new Material(shader) { Color = new Color(1f, 0.85f, 0.25f) };
        meshRenderer.ShadowCastingMode = ShadowCastingMode.Off;
        meshRenderer.ReceiveShadows = false;
    }

    /// <summary>
    /// Runs after the frame's Update calls, in which ARSessionGlue advances the session, so the
    /// squares use this frame's points and viewer pose.
    /// </summary>
    protected override void LateUpdate()
    {
        var points = display?.PointsToDraw;
        if (mesh == null || meshRenderer == null) return;
        // With no display, no points or no viewer, the renderer is switched off and the mesh keeps
        // its old data undrawn.
        meshRenderer.Enabled = points is { Count: > 0 } && viewer != null;
        if (!meshRenderer.Enabled) return;
        // Half the edge length: a size of 0.012 puts the corners 0.006 either side of the point.
        var right = viewer!.Right * size / 2;
        var up = viewer.Up * size / 2;
        var normal = -viewer.Forward;
        var b = new MeshBuilder();
        foreach (var p in points!)
        {
            var c = p.Position;
            b.Quad(c - right - up, c + right - up, c + right + up, c - right + up, normal);
        }
        // Straight into the one mesh: a frame's points make no mesh object of their own.
        mesh.SetData(b.Positions.ToArray(), b.Normals.ToArray(), b.Uvs.ToArray(), b.Indices.ToArray());
    }
}
