using System.Numerics;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Platform.World;

/// <summary>Immediate drawing: full-target copies through a material, pictures and meshes.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws source over the whole destination (null: the window) through the material's shader
    /// (a plain copy without one). The source is the shader's "_MainTex"; pass is handed to the
    /// shader as the int uniform "_Pass".
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null, int pass = -1)
    {
        if (!GlContext.IsOpen) return;
        uint id = source.GpuTextureId();
        if (id == 0) return;
        var shader = material?.Shader ?? BuiltinShaders.Blit;
        var program = shader.Program;
        if (!program.Ensure()) return;
        Rlgl.DrawRenderBatchActive();
        if (destination != null) Raylib.BeginTextureMode(destination.Target);
        int w = destination?.Width ?? Raylib.GetRenderWidth(), h = destination?.Height ?? Raylib.GetRenderHeight();
        try
        {
            var m = material ?? new Material(shader);
            program.ApplyMaterial(m);
            program.InvalidateMaterial();
            program.Set("_Pass", pass);
            program.Set("_ScreenParams", new Vector4(w, h, 1f + 1f / w, 1f + 1f / h));
            Raylib.BeginShaderMode(program.Raylib_);
            BindExtraSamplers(program, m);
            GlState.Apply(GlState.For(shader.Source, m) with { ZTest = false, ZWrite = false, Cull = "off" }, false);
            var texture = new RlTexture { Id = id, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Textures hold their bottom row first; the flipped source rectangle keeps the picture upright.
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndShaderMode();
        }
        finally
        {
            GlState.Restore();
            if (destination != null) Raylib.EndTextureMode();
        }
    }

    /// <summary>Draws a texture into a rectangle of the current target, in pixels from its top left.</summary>
    public static void DrawTexture(Rect screenRect, Texture texture, Material? material = null)
    {
        if (!GlContext.IsOpen) return;
        uint id = texture.GpuTextureId();
        if (id == 0) return;
        var target = CurrentTargetSize();
        Rlgl.DrawRenderBatchActive();
        // Saved and restored by value: rlgl's matrix stack is shared by both modes.
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, target.Width, target.Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        try
        {
            var shader = material?.Shader;
            if (shader != null && shader.Program.Ensure())
            {
                shader.Program.ApplyMaterial(material!);
                Raylib.BeginShaderMode(shader.Program.Raylib_);
                BindExtraSamplers(shader.Program, material!);
            }
            GlState.Restore();
            var rl = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.DrawTexturePro(rl, new Rectangle(0, 0, texture.Width, -texture.Height),
                new Rectangle(screenRect.X, screenRect.Y, screenRect.Width, screenRect.Height), Vector2.Zero, 0, Raylib_cs.Color.White);
            if (shader != null) Raylib.EndShaderMode();
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedView);
            if (WorldRenderer.CurrentCamera != null) Rlgl.EnableDepthTest();
        }
    }

    /// <summary>Draws a mesh now with the current camera's matrices (inside a camera's hooks).</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 localToWorld, Material material, int subMesh = 0)
    {
        if (!GlContext.IsOpen) return;
        WorldRenderer.DrawItemNow(new WorldRenderer.DrawItem
        {
            Mesh = mesh, SubMesh = subMesh, Material = material, Shader = material.Shader, World = localToWorld,
        }, WorldRenderer.CurrentCamera);
        if (WorldRenderer.CurrentCamera != null) Rlgl.EnableDepthTest();
    }

    private static (int Width, int Height) CurrentTargetSize()
    {
        var camera = WorldRenderer.CurrentCamera;
        if (camera != null) return (camera.PixelWidth, camera.PixelHeight);
        return (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    // In batch drawing Raylib binds the drawn texture to unit 0; other samplers need their own units.
    private static void BindExtraSamplers(ShaderProgram program, Material m)
    {
        for (int slot = 0; slot < ShaderProgram.MaxSamplers; slot++)
        {
            var name = program.Samplers[slot];
            if (name == null || name == "_MainTex") continue;
            var t = ShaderProgram.TextureFor(m, name);
            uint tid = t?.GpuTextureId() ?? 0;
            if (tid == 0) tid = Rlgl.GetTextureIdDefault();
            Raylib.SetShaderValueTexture(program.Raylib_, program.Location(name),
                new RlTexture { Id = tid, Width = t?.Width ?? 1, Height = t?.Height ?? 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
    }
}
