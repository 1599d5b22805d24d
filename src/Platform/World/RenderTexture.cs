using Platform.Scenes;
using Raylib_cs;

namespace Platform.World;

/// <summary>
/// An off-screen target a camera can render into, with a colour texture and an optional depth
/// buffer. The GPU side is made on first use (<see cref="Create"/>) when a window is open.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly RuntimeLocal<List<RenderTexture>> pool = new(_ => []);
    private static readonly RuntimeLocal<RenderTexture?> active = new();
    private RenderTexture2D target;
    private int generation = -1;

    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A render texture needs a positive size.");
        Width = width;
        Height = height;
        Depth = depth;
        Name = $"RenderTexture {width}x{height}";
        WrapMode = TextureWrapMode.Clamp;
    }

    public override int Width { get; }
    public override int Height { get; }

    /// <summary>Bits of the depth buffer (0 for none; any other value gives the GPU's depth buffer).</summary>
    public int Depth { get; }

    /// <summary>The anti-aliasing level asked for; the off-screen targets here are not multisampled.</summary>
    public int AntiAliasing { get; set; } = 1;

    /// <summary>The target that <see cref="Texture2D.ReadPixels"/> reads; null means the window.</summary>
    public static RenderTexture? Active { get => active.Value; set => active.Value = value; }

    public bool IsCreated => target.Id != 0 && generation == GlContext.Generation;

    /// <summary>Makes the GPU target; false when no window (GL context) is open.</summary>
    /// <summary>Whether render targets can be made: a window's GL context is open (never in a headless run).</summary>
    public static bool CanCreate => GlContext.IsOpen;

    public bool Create()
    {
        if (IsCreated) return true;
        if (!GlContext.IsOpen) return false;
        target = Raylib.LoadRenderTexture(Width, Height);
        generation = GlContext.Generation;
        TextureSettings.Apply(target.Texture.Id, FilterMode, WrapMode);
        return target.Id != 0;
    }

    public void Release()
    {
        if (IsCreated && GlContext.IsOpen) Raylib.UnloadRenderTexture(target);
        target = default;
    }

    internal RenderTexture2D Target => Create() ? target : default;

    /// <summary>Makes this the target of the following 2D drawing (UI painting); false without a window.</summary>
    public bool BeginDrawing(Color clear)
    {
        if (!Create()) return false;
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(clear.ToRaylib());
        return true;
    }

    public void EndDrawing() => Raylib.EndTextureMode();

    internal override uint GpuTextureId() => Create() ? target.Texture.Id : 0;

    /// <summary>A target of that size from a pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        var free = pool.Value;
        var found = free.FirstOrDefault(t => t.Width == width && t.Height == height && t.Depth == depth && t != null);
        if (found != null)
        {
            free.Remove(found);
            return found;
        }
        return new RenderTexture(width, height, depth);
    }

    public static void ReleaseTemporary(RenderTexture texture)
    {
        var free = pool.Value;
        if (texture == null || free.Contains(texture)) return;
        if (free.Count >= 8) { free[0].Release(); free.RemoveAt(0); }
        free.Add(texture);
    }
}
