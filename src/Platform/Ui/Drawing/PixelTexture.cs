using Platform.Imaging;
using Raylib_cs;

namespace Platform.Ui.Drawing;

/// <summary>A texture the window can draw: it hands out its GPU texture (uploaded when first asked).</summary>
public interface IGpuTexture : IUiTexture
{
    /// <summary>The GPU texture, or null when there is none (no window, or nothing to show yet).</summary>
    Texture2D? GetGpuTexture();

    /// <summary>True for render targets, whose rows run bottom to top.</summary>
    bool IsFlippedVertically { get; }
}

/// <summary>
/// A picture for the UI from decoded pixels (image files, downloaded pictures). The pixels stay in
/// CPU memory until the texture is first drawn, then live on the GPU until disposed.
/// </summary>
public sealed class PixelTexture : IGpuTexture, IDisposable
{
    private PixelImage? pixels;
    private Texture2D? gpu;

    /// <param name="mipmaps">Give the GPU copy mipmaps and sample it trilinearly, so that a large picture drawn small stays smooth.</param>
    public PixelTexture(PixelImage image, bool mipmaps = false)
    {
        pixels = image;
        Mipmaps = mipmaps;
        Width = image.Width;
        Height = image.Height;
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsFlippedVertically => false;
    public bool Mipmaps { get; }

    /// <summary>Reads a JPEG or PNG file; null when it is missing or not a picture.</summary>
    public static PixelTexture? FromFile(string path, bool mipmaps = false)
    {
        if (!File.Exists(path)) return null;
        var image = PixelImage.Decode(File.ReadAllBytes(path));
        return image == null ? null : new PixelTexture(image, mipmaps);
    }

    public unsafe Texture2D? GetGpuTexture()
    {
        if (gpu != null) return gpu;
        if (pixels == null || !GlContext.IsOpen) return null;
        using var work = Timing.TextureWork.Begin();
        fixed (byte* data = pixels.Pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return null;
            if (Mipmaps) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, Mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            gpu = texture;
        }
        // The GPU copy is what is drawn from now on.
        pixels.Dispose();
        pixels = null;
        return gpu;
    }

    public void Dispose()
    {
        pixels?.Dispose();
        pixels = null;
        if (gpu is Texture2D t && GlContext.IsOpen) Raylib.UnloadTexture(t);
        gpu = null;
    }
}
