/*
 * Draws the depth of the shadow casters as the directional light sees them and publishes the
 * matrix, depth range and texture needed to look it up. Render makes sure the depth-only target
 * exists, keeps the last picture when its inputs are unchanged, and otherwise fits an orthographic
 * box around the casters' bounds and draws them with the built-in depth program. When it returns
 * false, WorldToShadow and DepthRange still hold the values of an earlier draw or their initial
 * ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Platform.World;

/// <summary>
/// The depth picture of the shadow casters seen from the directional light, fitted around the
/// casters near the camera. Receivers look their light-space depth up in it.
/// </summary>
internal sealed class ShadowMap
{
    private RenderTexture2D target;
    private int generation = -1;
    private int size;

    public Matrix4x4 WorldToShadow { get; private set; }
    public uint TextureId => target.Depth.Id;
    public int Size => size;

    /// <summary>Metres of light-space depth that the map's 0..1 depth covers.</summary>
    public float DepthRange { get; private set; } = 1f;

    // What the last picture was drawn from: while the light, the casters, their places and their
    // meshes stay as they are, the picture is the same and is kept instead of drawn again.
    private (Mesh Mesh, int Version, int SubMesh, Matrix4x4 World, Bounds Bounds)[] drawnFrom = [];
    private Quaternion drawnRotation;
    private float drawnDistance;
    private bool drawn;

    public unsafe bool Render(Light light, IReadOnlyList<WorldRenderer.DrawItem> casters)
    {
        // Ensure comes before the comparison because it may replace the target; it then clears
        // drawn, so that the new texture is not taken for a finished picture.
        if (casters.Count == 0 || !Ensure(RenderSettings.ShadowMapSize)) return false;
        if (drawn && SameAsDrawn(light, casters)) return true;
        Remember(light, casters);
        // Only the direction of a directional light matters, so the view stands at the origin and
        // the casters' bounds alone place the box.
        var view = Projection.View(Vector3.Zero, light.Transform.Rotation);
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int k = 0; k < casters.Count; k++)
        {
            var b = casters[k].WorldBounds;
            for (int i = 0; i < 8; i++)
            {
                // The low three bits of i pick the signs: i = 5 gives +x, -y, +z.
                var corner = b.Center + b.Extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var e = Vector3.Transform(corner, view);
                min = Vector3.Min(min, e);
                max = Vector3.Max(max, e);
            }
        }
        float pad = 0.05f * MathF.Max(max.X - min.X, max.Y - min.Y) + 0.01f;
        // Eye depth is -z. Receivers lie beyond the casters, so the far end reaches well past them.
        float near = -max.Z - 1f, far = -min.Z + 2f * RenderSettings.ShadowDistance;
        // The padding keeps casters off the map's edge and the box from having no width. With eye
        // z from -30 to -4 and a ShadowDistance of 50, near is 3 and far is 130, so DepthRange
        // becomes 127.
        var projection = Projection.OrthographicOffCenter(min.X - pad, max.X + pad, min.Y - pad, max.Y + pad, near, far);
        WorldToShadow = view * projection;
        DepthRange = far - near;

        Raylib.BeginTextureMode(target);
        // The clear resets depth only while the depth mask is on, so this must come first.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        // Set after BeginTextureMode, which loads matrices of its own.
        Rlgl.SetMatrixProjection(Projection.ToRaylib(projection));
        Rlgl.SetMatrixModelView(Projection.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableColorBlend();
        // With culling off both sides of a face are drawn, so open or single-sided meshes cast
        // whichever way they face.
        Rlgl.DisableBackfaceCulling();
        var recorder = DrawCalls.Recorder;
        recorder?.BeginPass(target, false, true, default, Projection.ToRaylib(projection), Projection.ToRaylib(view));
        recorder?.State(new GlState.State(1, 0, true, true, "off"), false);
        var program = BuiltinShaders.Depth.Program;
        if (program.Ensure())
        {
            for (int k = 0; k < casters.Count; k++)
            {
                var c = casters[k];
                var world = Projection.ToRaylib(c.World);
                foreach (var mesh in c.Mesh.Gpu.Parts(c.Mesh, c.SubMesh))
                {
                    Raylib.DrawMesh(mesh, program.RaylibMaterial, world);
                    recorder?.Draw(mesh, program.RaylibMaterial, world);
                }
            }
        }
        Raylib.EndTextureMode();
        recorder?.EndPass();
        GlState.Restore();
        return true;
    }

    /// <summary>
    /// Casters are compared by index, so the same ones in another order count as a change. The
    /// light's position is left out, as the view does not use it.
    /// </summary>
    private bool SameAsDrawn(Light light, IReadOnlyList<WorldRenderer.DrawItem> casters)
    {
        if (casters.Count != drawnFrom.Length || light.Transform.Rotation != drawnRotation || RenderSettings.ShadowDistance != drawnDistance) return false;
        for (int i = 0; i < casters.Count; i++)
        {
            var c = casters[i];
            ref var d = ref drawnFrom[i];
            if (!ReferenceEquals(c.Mesh, d.Mesh) || c.Mesh.Version != d.Version || c.SubMesh != d.SubMesh || c.World != d.World || c.WorldBounds != d.Bounds) return false;
        }
        return true;
    }

    private void Remember(Light light, IReadOnlyList<WorldRenderer.DrawItem> casters)
    {
        if (drawnFrom.Length != casters.Count) drawnFrom = new (Mesh, int, int, Matrix4x4, Bounds)[casters.Count];
        for (int i = 0; i < casters.Count; i++) drawnFrom[i] = (casters[i].Mesh, casters[i].Mesh.Version, casters[i].SubMesh, casters[i].World, casters[i].WorldBounds);
        drawnRotation = light.Transform.Rotation;
        drawnDistance = RenderSettings.ShadowDistance;
        drawn = true;
    }

    private unsafe bool Ensure(int wanted)
    {
        if (!GlContext.IsOpen) return false;
        if (generation == GlContext.Generation && size == wanted && target.Id != 0) return true;
        // Ids are freed only in the context that made them; after a change of context the old
        // numbers could name other objects.
        if (generation == GlContext.Generation && target.Id != 0)
        {
            Rlgl.UnloadTexture(target.Depth.Id);
            Rlgl.UnloadFramebuffer(target.Id);
        }
        generation = GlContext.Generation;
        size = wanted;
        drawn = false;
        target = default;
        target.Id = Rlgl.LoadFramebuffer();
        if (target.Id == 0) return false;
        // The false asks for a texture instead of a renderbuffer, which shaders could not sample.
        target.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth.Width = size; target.Depth.Height = size;
        // Raylib sizes the viewport of a target from its colour texture, which this one does not have.
        target.Texture.Width = size; target.Texture.Height = size;
        Rlgl.FramebufferAttach(target.Id, target.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return complete;
    }
}
