using Raylib_cs;

namespace Platform.World;

/// <summary>Reads the pixels of a render target or of the window's framebuffer, bottom row first.</summary>
internal static class RenderTargetReader
{
    public static unsafe (int Width, int Height, Color32[] Pixels) Read(RenderTexture? source)
    {
        if (!GlContext.IsOpen) throw new InvalidOperationException("Pixels can only be read back while a window is open.");
        Rlgl.DrawRenderBatchActive();
        if (source != null)
        {
            var texture = source.Target.Texture;
            var image = Raylib.LoadImageFromTexture(texture);
            try
            {
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
                var data = new Color32[image.Width * image.Height];
                new ReadOnlySpan<Color32>(image.Data, data.Length).CopyTo(data);
                return (image.Width, image.Height, data);
            }
            finally { Raylib.UnloadImage(image); }
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* screen = Rlgl.ReadScreenPixels(w, h);
        try
        {
            // The screen read comes top row first; turn it back to GL's bottom-first order.
            var data = new Color32[w * h];
            var all = new ReadOnlySpan<Color32>(screen, w * h);
            for (int y = 0; y < h; y++) all.Slice((h - 1 - y) * w, w).CopyTo(data.AsSpan(y * w, w));
            return (w, h, data);
        }
        finally { Raylib.MemFree(screen); }
    }
}
