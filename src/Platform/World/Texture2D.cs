using Platform.Imaging;
using Raylib_cs;
using SkiaSharp;

namespace Platform.World;

public enum TextureFormat { RGBA32, RGB24 }

/// <summary>
/// A picture in CPU memory with a GPU copy. Pixels are stored row by row from the bottom, as the
/// device runtime does (GetPixel(0, 0) is the bottom-left corner); changes reach the GPU on
/// <see cref="Apply"/>. A model's texture keeps no pixels in memory once they are on the GPU
/// (<see cref="IsReadable"/> false).
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[]? pixels;
    // Set for a texture whose pixels go once uploaded: makes them again should a new window need them.
    private Func<Color32[]?>? decodeAgain;
    private int width, height;
    private uint gpuId;
    /// <summary>
    /// Generation of the GL context that made gpuId. An id from another generation must be neither
    /// sampled nor unloaded, since the new context may have given that number to something else.
    /// </summary>
    private int gpuGeneration = -1;
    private bool dirty = true;

    public Texture2D(int width, int height, TextureFormat format = TextureFormat.RGBA32)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        Format = format;
        pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
    }

    public override int Width => width;
    public override int Height => height;
    public TextureFormat Format { get; private set; }

    /// <summary>Whether the pixels are in memory to be read and changed; a model's texture lets go of them once they are on the GPU.</summary>
    public bool IsReadable => pixels != null;

    private Color32[] Pixels => pixels
        ?? throw new InvalidOperationException($"The texture '{Name}' keeps its pixels on the GPU only; they cannot be read or changed.");

    public Color GetPixel(int x, int y) => Pixels[Index(x, y)];
    public void SetPixel(int x, int y, Color color) { Pixels[Index(x, y)] = Fix(color); }

    public Color[] GetPixels() => Pixels.Select(p => (Color)p).ToArray();
    public Color32[] GetPixels32() => (Color32[])Pixels.Clone();

    public void SetPixels(Color[] colors)
    {
        CheckLength(colors.Length);
        var target = Pixels;
        for (int i = 0; i < colors.Length; i++) target[i] = Fix(colors[i]);
    }

    public void SetPixels32(Color32[] colors)
    {
        CheckLength(colors.Length);
        var target = Pixels;
        for (int i = 0; i < colors.Length; i++) target[i] = Fix(colors[i]);
    }

    /// <summary>Sends the pixels to the GPU (at the next draw when no window is open yet).</summary>
    public void Apply() => dirty = true;

    public void Resize(int newWidth, int newHeight, TextureFormat format)
    {
        if (newWidth <= 0 || newHeight <= 0) throw new ArgumentOutOfRangeException(nameof(newWidth));
        width = newWidth; height = newHeight; Format = format;
        pixels = new Color32[width * height];
        decodeAgain = null;
        ReleaseGpu();
        dirty = true;
    }

    /// <summary>
    /// Copies a rectangle (origin bottom left) of the active render target, or of the window's
    /// framebuffer when none is active, to (destX, destY) of this texture.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        var read = RenderTargetReader.Read(RenderTexture.Active);
        var pixels = Pixels;
        int sx = (int)source.X, sy = (int)source.Y, w = (int)source.Width, h = (int)source.Height;
        for (int y = 0; y < h; y++)
        {
            int fromY = sy + y, toY = destY + y;
            if (fromY < 0 || fromY >= read.Height || toY < 0 || toY >= height) continue;
            for (int x = 0; x < w; x++)
            {
                int fromX = sx + x, toX = destX + x;
                if (fromX < 0 || fromX >= read.Width || toX < 0 || toX >= width) continue;
                pixels[toY * width + toX] = Fix(read.Pixels[fromY * read.Width + fromX]);
            }
        }
    }

    /// <summary>The picture as PNG, top row first; RGB24 textures are written opaque.</summary>
    public unsafe byte[] EncodeToPNG()
    {
        var alpha = Format == TextureFormat.RGB24 ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
        var pixels = Pixels;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, alpha));
        byte* target = (byte*)bitmap.GetPixels();
        for (int y = 0; y < height; y++)
        {
            byte* row = target + (long)(height - 1 - y) * bitmap.RowBytes;
            for (int x = 0; x < width; x++)
            {
                var p = pixels[y * width + x];
                byte* b = row + x * 4;
                b[0] = p.R; b[1] = p.G; b[2] = p.B; b[3] = Format == TextureFormat.RGB24 ? (byte)255 : p.A;
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Replaces size and pixels with a decoded JPEG or PNG; false (texture unchanged) when the bytes are no picture.</summary>
    public bool LoadImage(byte[] data)
    {
        using var image = PixelImage.Decode(data);
        if (image == null) return false;
        SetImage(image);
        return true;
    }

    /// <summary>Replaces size and pixels with a decoded picture (its rows from the top, ours from the bottom).</summary>
    internal void SetImage(PixelImage image)
    {
        width = image.Width; height = image.Height; Format = TextureFormat.RGBA32;
        var pixels = this.pixels = new Color32[width * height];
        decodeAgain = null;
        var source = image.Pixels;
        var target = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        int row = width * 4;
        for (int y = 0; y < height; y++) source.Slice((height - 1 - y) * row, row).CopyTo(target.Slice(y * row, row));
        ReleaseGpu();
        dirty = true;
    }

    /// <summary>
    /// Takes over decoded pixels, rows from the bottom, as they are; the caller keeps no hold on
    /// them. With <paramref name="decodeAgain"/> the texture lets go of them once they are on the
    /// GPU (and is no longer readable); should a new window need them, it makes them again with it.
    /// </summary>
    internal void TakePixels(int newWidth, int newHeight, Color32[] rowsFromBottom, Func<Color32[]?>? decodeAgain = null)
    {
        CheckSize(newWidth, newHeight, rowsFromBottom.Length);
        width = newWidth; height = newHeight; Format = TextureFormat.RGBA32;
        pixels = rowsFromBottom;
        this.decodeAgain = decodeAgain;
        ReleaseGpu();
        dirty = true;
    }


    private static void CheckSize(int w, int h, int length)
    {
        if (w <= 0 || h <= 0 || (long)w * h != length) throw new ArgumentException($"Expected {(long)w * h} pixels for {w} x {h}, got {length}.");
    }

    internal override unsafe uint GpuTextureId()
    {
        if (!GlContext.IsOpen) return 0;
        if (gpuGeneration != GlContext.Generation) { gpuId = 0; dirty = true; }
        if (!dirty && gpuId != 0) return gpuId;
        using var work = Timing.TextureWork.Begin();
        if (pixels == null)
        {
            pixels = decodeAgain?.Invoke();
            if (pixels == null || pixels.Length != width * height)
            {
                pixels = null;
                return 0;
            }
        }
        fixed (Color32* data = pixels)
        {
            if (gpuId == 0)
            {
                gpuId = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpuGeneration = GlContext.Generation;
            }
            else Rlgl.UpdateTexture(gpuId, 0, 0, width, height, PixelFormat.UncompressedR8G8B8A8, data);
        }
        TextureSettings.Apply(gpuId, FilterMode, WrapMode);
        dirty = false;
        if (decodeAgain != null) pixels = null;
        return gpuId;
    }

    /// <summary>Every pixel fully opaque.</summary>
    internal static bool IsOpaque(ReadOnlySpan<Color32> pixels)
    {
        foreach (var p in pixels) if (p.A != 255) return false;
        return true;
    }

    public void ReleaseGpu()
    {
        if (gpuId != 0 && gpuGeneration == GlContext.Generation && GlContext.IsOpen) Rlgl.UnloadTexture(gpuId);
        gpuId = 0;
        dirty = true;
    }

    /// <summary>
    /// The GPU copy is RGBA for both formats, so RGB24 stays opaque by having alpha forced to 255
    /// on writes.
    /// </summary>
    private Color32 Fix(Color32 c) => Format == TextureFormat.RGB24 ? c with { A = 255 } : c;

    private int Index(int x, int y)
    {
        // Coordinates past the edge mean the nearest edge pixel: in a 4 x 4 texture (-1, 9)
        // becomes (0, 3), index 3 * 4 + 0 = 12.
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return y * width + x;
    }

    private void CheckLength(int length)
    {
        if (length != width * height)
            throw new ArgumentException($"Expected {width * height} pixels for {width} x {height}, got {length}.");
    }
}
