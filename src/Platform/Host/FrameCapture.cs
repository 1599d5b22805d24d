using Raylib_cs;
using SkiaSharp;

namespace Platform.Host;

/// <summary>
/// Keeps a copy of a completed frame on the GPU so a screenshot can be taken between frames:
/// after the buffer swap the back buffer's content is undefined. The copy is a blit of the default
/// framebuffer (resolving MSAA) into a render texture, made just before the swap of each frame
/// the window keeps.
/// </summary>
internal sealed class FrameCapture : IDisposable
{
    private RenderTexture2D target;
    private bool hasFrame;

    public void CaptureBackBuffer(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (target.Id == 0 || target.Texture.Width != width || target.Texture.Height != height)
        {
            Release();
            target = Raylib.LoadRenderTexture(width, height);
        }
        Rlgl.DrawRenderBatchActive();
        RlglNative.BindFramebuffer(RlglNative.ReadFramebuffer, 0);
        RlglNative.BindFramebuffer(RlglNative.DrawFramebuffer, target.Id);
        RlglNative.BlitFramebuffer(0, 0, width, height, 0, 0, width, height, RlglNative.ColorBufferBit);
        RlglNative.BindFramebuffer(RlglNative.Framebuffer, 0);
        hasFrame = true;
    }

    public unsafe void SavePng(string path)
    {
        if (!hasFrame) throw new InvalidOperationException("No frame has been completed yet, so there is nothing to save.");
        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            using var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Opaque));
            CopyFlipped((byte*)image.Data, (byte*)bitmap.GetPixels(), image.Width, image.Height, bitmap.RowBytes);
            WritePng(bitmap, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // GL textures are stored bottom row first; pictures are top row first. Alpha is forced to
    // opaque because blending leaves partial alpha in the framebuffer that is not part of the picture.
    private static unsafe void CopyFlipped(byte* source, byte* destination, int width, int height, int destinationStride)
    {
        int sourceStride = width * 4;
        for (int y = 0; y < height; y++)
        {
            byte* from = source + (long)(height - 1 - y) * sourceStride;
            byte* to = destination + (long)y * destinationStride;
            Buffer.MemoryCopy(from, to, destinationStride, sourceStride);
            for (int x = 3; x < sourceStride; x += 4) to[x] = 255;
        }
    }

    private static void WritePng(SKBitmap bitmap, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new IOException($"Could not encode the screenshot {full} as PNG.");
        var temporary = full + ".tmp";
        using (var stream = File.Create(temporary)) data.SaveTo(stream);
        File.Move(temporary, full, overwrite: true);
    }

    private void Release()
    {
        if (target.Id != 0 && GlContext.IsOpen) Raylib.UnloadRenderTexture(target);
        target = default;
        hasFrame = false;
    }

    public void Dispose() => Release();
}
