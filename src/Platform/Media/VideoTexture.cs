using System.Runtime.InteropServices;
using Platform.Rendering;
using Platform.Ui.Drawing;
using Raylib_cs;

namespace Platform.Media;

/// <summary>
/// A player's output picture for the UI: libvlc's decoder thread writes each frame into one of two
/// CPU buffers, and the main thread copies the newest finished one into the same GPU texture when
/// it is drawn. Its memory is freed only after the player has stopped, so no decoder thread writes
/// into freed memory; its GPU copy goes on the main thread, once it is not shown any more.
/// </summary>
public sealed unsafe class VideoTexture : IGpuTexture, IDisposable
{
    private readonly object sync = new();
    private readonly byte*[] buffers = new byte*[2];
    private int writing;
    private int ready = -1;
    private bool dirty;
    private Texture2D? gpu;
    private bool gpuReleased;
    private long framesShown;

    public VideoTexture(int width, int height)
    {
        Width = width;
        Height = height;
        for (int i = 0; i < buffers.Length; i++)
        {
            buffers[i] = (byte*)NativeMemory.AllocZeroed((nuint)(width * height * 4));
        }
    }

    public int Width { get; }
    public int Height { get; }
    public bool IsFlippedVertically => false;
    public int Pitch => Width * 4;

    /// <summary>Frames decoded into the texture so far.</summary>
    public long FramesDecoded { get; private set; }

    /// <summary>Frames copied to the GPU so far (a frame replaced before it was drawn is not counted).</summary>
    public long FramesShown => framesShown;

    public bool IsDisposed { get; private set; }

    /// <summary>The buffer the decoder writes the next frame into (decoder thread).</summary>
    internal IntPtr BeginFrame() => (IntPtr)buffers[writing];

    /// <summary>The decoder finished a frame (decoder thread): it becomes the one to show.</summary>
    internal void FrameDone()
    {
        lock (sync)
        {
            ready = writing;
            writing = 1 - writing;
            dirty = true;
            FramesDecoded++;
        }
    }

    /// <summary>The newest frame's pixels, RGBA rows top to bottom (a copy; for tests and screenshots of a player alone).</summary>
    public byte[] ReadPixels()
    {
        lock (sync)
        {
            var copy = new byte[Width * Height * 4];
            if (ready >= 0) new ReadOnlySpan<byte>(buffers[ready], copy.Length).CopyTo(copy);
            return copy;
        }
    }

    public Texture2D? GetGpuTexture()
    {
        if (IsDisposed || gpuReleased || !GlContext.IsOpen) return null;
        if (gpu == null)
        {
            var image = new Raylib_cs.Image { Data = buffers[0], Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) return null;
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            gpu = texture;
        }
        lock (sync)
        {
            if (dirty && ready >= 0)
            {
                using var work = Timing.TextureWork.Begin();
                Raylib.UpdateTexture(gpu.Value, buffers[ready]);
                dirty = false;
                framesShown++;
            }
        }
        return gpu;
    }

    /// <summary>Frees the CPU buffers (any thread, once the decoder has stopped writing).</summary>
    public void FreeMemory()
    {
        lock (sync)
        {
            if (IsDisposed) return;
            IsDisposed = true;
            for (int i = 0; i < buffers.Length; i++)
            {
                NativeMemory.Free(buffers[i]);
                buffers[i] = null;
            }
        }
    }

    /// <summary>Frees the GPU copy (main thread); the picture is not drawn again.</summary>
    public void ReleaseGpu()
    {
        gpuReleased = true;
        if (gpu is Texture2D t && GlContext.IsOpen) Raylib.UnloadTexture(t);
        gpu = null;
    }

    public void Dispose()
    {
        FreeMemory();
        ReleaseGpu();
    }
}
