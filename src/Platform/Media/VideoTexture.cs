using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Media;

/// <summary>
/// A player's output picture: libvlc's video thread writes each frame as YUV 4:2:0 in two planes
/// (a full-size luma plane and a half-size plane of U and V side by side) into one of two CPU
/// buffers, and the main thread uploads the newest finished one as a one-channel and a
/// two-channel texture, once per new frame; a shader turns them into colour as they are drawn, so
/// only the pixels shown are converted. A frame is 1.5 bytes a pixel against 4 for RGBA, and the
/// shader reads two textures a pixel, not three: under a software GL the draw, repeated every
/// screen frame, costs nearly as much as the decoding. So the textures are exactly the planes'
/// size (the upload skips the rows' padding), the chroma is found by one multiplication, and an
/// opaque picture is drawn with blending off and without the tint's sums: it covers what lies beneath.
/// Its memory is freed only after the player has stopped, so no decoder thread writes into freed
/// memory; its GPU copies go on the main thread, once it is not shown any more.
/// </summary>
public sealed unsafe class VideoTexture : IDisposable
{
    /// <summary>The libvlc chroma of the planes: Y, then U and V interleaved, 4:2:0.</summary>
    public const string Chroma = "NV12";

    /// <summary>The planes libvlc writes: luma, and chroma with U and V side by side.</summary>
    public const int PlaneCount = 2;

    // Rows of each plane start on 32 bytes, which libvlc's copy and the GPU upload both prefer.
    private const int RowAlignment = 32;

    private readonly object sync = new();
    private readonly byte*[] buffers = new byte*[2];
    // Widths in texels: a chroma texel is a U and V byte pair.
    private readonly int[] planeWidths = new int[PlaneCount], planeHeights = new int[PlaneCount], pitches = new int[PlaneCount], offsets = new int[PlaneCount];
    private readonly int[] texelBytes = [1, 2];
    private readonly Texture2D[] planes = new Texture2D[PlaneCount];
    private readonly int frameBytes;
    private readonly Vector2 chromaScale;
    private int writing;
    private int ready = -1;
    private bool dirty;
    private int gpuGeneration = -1;
    private bool gpuReleased;
    private long framesShown;

    public VideoTexture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a size.");
        Width = width;
        Height = height;
        planeWidths[0] = width;
        planeHeights[0] = height;
        planeWidths[1] = (width + 1) / 2;
        planeHeights[1] = (height + 1) / 2;
        int offset = 0;
        for (int p = 0; p < PlaneCount; p++)
        {
            pitches[p] = (planeWidths[p] * texelBytes[p] + RowAlignment - 1) / RowAlignment * RowAlignment;
            offsets[p] = offset;
            offset += pitches[p] * planeHeights[p];
        }
        frameBytes = offset;
        // A chroma sample lies between two by two luma pixels; an odd width or height has a last
        // chroma sample half outside the picture, so the chroma is read that much narrower.
        chromaScale = new Vector2(width * 0.5f / planeWidths[1], height * 0.5f / planeHeights[1]);
        for (int i = 0; i < buffers.Length; i++) buffers[i] = (byte*)NativeMemory.AllocZeroed((nuint)frameBytes);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bytes from one row to the next of plane 0 (luma) and 1 (U and V).</summary>
    public int PitchOf(int plane) => pitches[plane];

    /// <summary>Rows of plane 0 (luma) and 1 (U and V).</summary>
    public int LinesOf(int plane) => planeHeights[plane];

    /// <summary>Frames decoded into the texture so far.</summary>
    public long FramesDecoded { get; private set; }

    /// <summary>Frames uploaded to the GPU so far (a frame replaced before that is not counted).</summary>
    public long FramesShown => Interlocked.Read(ref framesShown);

    public bool IsDisposed { get; private set; }

    /// <summary>Writes the plane addresses of the buffer the decoder fills next (decoder thread).</summary>
    internal void BeginFrame(IntPtr planeAddresses)
    {
        byte* buffer = buffers[writing];
        for (int p = 0; p < PlaneCount; p++) Marshal.WriteIntPtr(planeAddresses, p * IntPtr.Size, buffer == null ? IntPtr.Zero : (IntPtr)(buffer + offsets[p]));
    }

    /// <summary>The decoder finished a frame (decoder thread): it becomes the one to show, unless it is the one shown.</summary>
    internal void FrameDone()
    {
        // libvlc hands a paused film's picture over again and again; the same pixels are not uploaded again.
        int shown = ready;
        if (shown >= 0 && buffers[writing] != null && SamePixels(buffers[writing], buffers[shown], frameBytes))
        {
            lock (sync) FramesDecoded++;
            return;
        }
        lock (sync)
        {
            ready = writing;
            writing = 1 - writing;
            dirty = true;
            FramesDecoded++;
        }
    }

    /// <summary>
    /// Whether two frames hold the same bytes. A new frame nearly always differs somewhere in a
    /// sparse look at every few kilobytes, which touches one in sixty of the frame's cache lines;
    /// only frames that look alike there are compared in full.
    /// </summary>
    private static bool SamePixels(byte* a, byte* b, int length)
    {
        // An odd stride, so the looks do not all fall in the same columns of the picture.
        const int Stride = 4099;
        for (int i = 0; i + sizeof(ulong) <= length; i += Stride)
            if (Unsafe.ReadUnaligned<ulong>(a + i) != Unsafe.ReadUnaligned<ulong>(b + i)) return false;
        return new ReadOnlySpan<byte>(a, length).SequenceEqual(new ReadOnlySpan<byte>(b, length));
    }

    /// <summary>Uploads the newest frame's planes if it is new (main thread). True when the picture changed.</summary>
    internal bool Refresh()
    {
        if (IsDisposed || gpuReleased || !GlContext.IsOpen) return false;
        lock (sync)
        {
            if (!dirty || ready < 0 || IsDisposed) return false;
            if (!EnsureGpu()) return false;
            using var work = Timing.TextureWork.Begin();
            Upload(buffers[ready]);
            dirty = false;
        }
        Interlocked.Increment(ref framesShown);
        return true;
    }

    /// <summary>Whether a frame is on the GPU to be drawn.</summary>
    public bool CanDraw => !IsDisposed && !gpuReleased && GlContext.IsOpen && gpuGeneration == GlContext.Generation && FramesShown > 0;

    /// <summary>
    /// Draws the part <paramref name="uv"/> (0..1, origin top left) of the picture into
    /// <paramref name="rect"/> of the current target, turning the planes into colour on the way.
    /// </summary>
    public void Draw(Rectangle rect, System.Drawing.RectangleF uv, Raylib_cs.Color tint)
    {
        if (!CanDraw) return;
        bool opaque = tint.R == 255 && tint.G == 255 && tint.B == 255 && tint.A == 255;
        var shader = YuvShader.Get(opaque);
        // Beginning the shader draws what was queued before, still blended.
        Raylib.BeginShaderMode(shader.Program);
        if (opaque) Rlgl.DisableColorBlend();
        Raylib.SetShaderValueTexture(shader.Program, shader.Chroma, planes[1]);
        Raylib.SetShaderValue(shader.Program, shader.ChromaScale, chromaScale, ShaderUniformDataType.Vec2);
        var source = new Rectangle(uv.X * Width, uv.Y * Height, uv.Width * Width, uv.Height * Height);
        Raylib.DrawTexturePro(planes[0], source, rect, Vector2.Zero, 0, tint);
        Raylib.EndShaderMode();
        if (opaque) Rlgl.EnableColorBlend();
    }

    /// <summary>Copies a frame's planes into the textures, each row without the padding after it.</summary>
    private void Upload(byte* frame)
    {
        for (int p = 0; p < PlaneCount; p++)
        {
            GlUnpack.RowLength(pitches[p] / texelBytes[p]);
            try { Raylib.UpdateTexture(planes[p], frame + offsets[p]); }
            finally { GlUnpack.RowLength(0); }
        }
    }

    private bool EnsureGpu()
    {
        if (gpuGeneration == GlContext.Generation) return true;
        for (int p = 0; p < PlaneCount; p++)
        {
            var format = texelBytes[p] == 1 ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedGrayAlpha;
            // No pixels yet: the frame to show is uploaded next.
            var image = new Image { Data = null, Width = planeWidths[p], Height = planeHeights[p], Mipmaps = 1, Format = format };
            var texture = Raylib.LoadTextureFromImage(image);
            if (texture.Id == 0) { UnloadGpu(); return false; }
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            planes[p] = texture;
        }
        gpuGeneration = GlContext.Generation;
        return true;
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

    /// <summary>Frees the GPU copies (main thread); the picture is not drawn again.</summary>
    public void ReleaseGpu()
    {
        gpuReleased = true;
        UnloadGpu();
    }

    private void UnloadGpu()
    {
        bool live = gpuGeneration == GlContext.Generation && GlContext.IsOpen;
        for (int p = 0; p < PlaneCount; p++)
        {
            if (live && planes[p].Id != 0) Raylib.UnloadTexture(planes[p]);
            planes[p] = default;
        }
        gpuGeneration = -1;
    }

    public void Dispose()
    {
        FreeMemory();
        ReleaseGpu();
    }

    /// <summary>The shaders that turn the two planes into colour, one pair per GL context.</summary>
    private sealed class YuvShader
    {
        private static YuvShader? opaque, tinted;

        // The textures are the planes' size, so sampling clamps at the picture's edges, and a
        // chroma sample is read where it lies between two by two luma pixels. The chroma texture
        // is two-channel (GL shows it as red, red, red, green): U in red, V in alpha.
        // Limited-range BT.601, as libvlc's own conversion reads an untagged film. The opaque one
        // writes into an 8-bit target that clamps the colour as it stores it; the tinted one is
        // blended, so its colour is clamped before the tint.
        private const string Head = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform sampler2D planeUV;
            uniform vec2 chromaScale;
            out vec4 finalColor;
            void main()
            {
                float y = 1.164384 * (texture(texture0, fragTexCoord).r - 0.062745);
                vec2 uv = texture(planeUV, fragTexCoord * chromaScale).ra - vec2(0.501961);
                vec3 rgb = vec3(y + 1.596027 * uv.y, y - 0.391762 * uv.x - 0.812968 * uv.y, y + 2.017232 * uv.x);
            """;

        private const string OpaqueTail = """
                finalColor = vec4(rgb, 1.0);
            }
            """;

        private const string TintedTail = """
                finalColor = vec4(clamp(rgb, 0.0, 1.0), 1.0) * fragColor;
            }
            """;

        private readonly int generation;

        private YuvShader(string tail)
        {
            generation = GlContext.Generation;
            Program = Raylib.LoadShaderFromMemory(null, Head + "\n" + tail);
            Chroma = Raylib.GetShaderLocation(Program, "planeUV");
            ChromaScale = Raylib.GetShaderLocation(Program, "chromaScale");
        }

        public Shader Program { get; }
        public int Chroma { get; }
        public int ChromaScale { get; }

        public static YuvShader Get(bool forOpaque)
        {
            ref var slot = ref forOpaque ? ref opaque : ref tinted;
            var shader = slot;
            if (shader == null || shader.generation != GlContext.Generation) slot = shader = new YuvShader(forOpaque ? OpaqueTail : TintedTail);
            return shader;
        }
    }

    /// <summary>The GL pixel-unpack row length, which Raylib's upload does not set.</summary>
    private static class GlUnpack
    {
        private const int UnpackRowLength = 0x0CF2;

        public static void RowLength(int pixels) => glPixelStorei(UnpackRowLength, pixels);

        [DllImport("libGL.so.1")]
        private static extern void glPixelStorei(int name, int value);
    }
}
