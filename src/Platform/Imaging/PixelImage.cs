using SkiaSharp;

namespace Platform.Imaging;

/// <summary>
/// A decoded picture in CPU memory (RGBA, 8 bits a channel): decode JPEG, PNG or WebP, resample
/// bilinearly, encode PNG. Dispose it as soon as it is no longer needed; large pictures are big.
/// </summary>
public sealed class PixelImage : IDisposable
{
    private SKBitmap? bitmap;

    private PixelImage(SKBitmap bitmap) => this.bitmap = bitmap;

    public int Width => Bitmap.Width;
    public int Height => Bitmap.Height;

    internal SKBitmap Bitmap => bitmap ?? throw new ObjectDisposedException(nameof(PixelImage));

    /// <summary>
    /// Decodes JPEG (baseline, progressive, CMYK), PNG (8 or 16 bits, grey, grey with alpha,
    /// colour, palette) or WebP bytes, turned upright as the camera's EXIF orientation says; null
    /// when the bytes are not a picture that can be read.
    /// </summary>
    public static PixelImage? Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var decoded = new SKBitmap(info);
        var result = codec.GetPixels(info, decoded.GetPixels());
        if (result != SKCodecResult.Success)
        {
            decoded.Dispose();
            return null;
        }
        var upright = Upright(decoded, codec.EncodedOrigin);
        if (upright != decoded) decoded.Dispose();
        return new PixelImage(upright);
    }

    /// <summary>
    /// Decodes like <see cref="Decode"/>, but straight into a new array of 32-bit RGBA pixels whose
    /// rows run from the bottom, as a texture holds them: no bitmap in between and no copy after.
    /// Null when the bytes are not a picture that can be read, or when <paramref name="cancel"/> is
    /// set while the rows are read (the pixels are then let go at once).
    /// </summary>
    public static unsafe (int Width, int Height, T[] Pixels)? DecodeRowsFromBottom<T>(ReadOnlySpan<byte> bytes, CancellationToken cancel = default) where T : unmanaged
    {
        if (sizeof(T) != 4) throw new ArgumentException("A pixel holds four bytes.", nameof(T));
        if (bytes.IsEmpty) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        if (codec.EncodedOrigin is not SKEncodedOrigin.TopLeft && Enum.IsDefined(codec.EncodedOrigin))
        {
            // Turning is done on a decoded bitmap anyway.
            using var turned = Decode(bytes);
            if (turned == null) return null;
            var flipped = GC.AllocateUninitializedArray<T>(turned.Width * turned.Height);
            CopyRowsFlipped(turned.Pixels, System.Runtime.InteropServices.MemoryMarshal.AsBytes(flipped.AsSpan()), turned.Width * 4, turned.Height);
            return (turned.Width, turned.Height, flipped);
        }
        int w = codec.Info.Width, h = codec.Info.Height, row = w * 4;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = GC.AllocateUninitializedArray<T>(w * h);
        fixed (T* start = pixels)
        {
            byte* first = (byte*)start;
            if (codec.StartScanlineDecode(info) == SKCodecResult.Success && codec.ScanlineOrder == SKCodecScanlineOrder.TopDown)
            {
                for (int y = 0; y < h; y++)
                    if (cancel.IsCancellationRequested || codec.GetScanlines((IntPtr)(first + (long)(h - 1 - y) * row), 1, row) != 1) return null;
                return (w, h, pixels);
            }
            // A picture that cannot be read row by row from the top: whole, then turned over in place.
            if (codec.GetPixels(info, (IntPtr)first) != SKCodecResult.Success) return null;
            var all = new Span<byte>(first, checked(row * h));
            var spare = new byte[row];
            for (int y = 0; y < h / 2; y++)
            {
                var top = all.Slice(y * row, row);
                var bottom = all.Slice((h - 1 - y) * row, row);
                top.CopyTo(spare);
                bottom.CopyTo(top);
                spare.CopyTo(bottom);
            }
        }
        return (w, h, pixels);
    }

    private static void CopyRowsFlipped(ReadOnlySpan<byte> from, Span<byte> to, int row, int height)
    {
        for (int y = 0; y < height; y++) from.Slice((height - 1 - y) * row, row).CopyTo(to.Slice(y * row, row));
    }

    /// <summary>
    /// The size a picture announces in its header, upright as its EXIF orientation says, read
    /// without decoding the pixels; null when the bytes are not a picture. Lets a caller refuse a
    /// picture too big to decode.
    /// </summary>
    public static (int Width, int Height)? ReadSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.IsEmpty) return null;
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        if (codec == null || codec.Info.Width <= 0 || codec.Info.Height <= 0) return null;
        return SwapsSides(codec.EncodedOrigin) ? (codec.Info.Height, codec.Info.Width) : (codec.Info.Width, codec.Info.Height);
    }

    private static bool SwapsSides(SKEncodedOrigin origin) => origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop
        or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;

    /// <summary>The stored pixels turned and mirrored as EXIF's orientation (1 to 8) asks, pixel for pixel; the same bitmap when upright.</summary>
    private static SKBitmap Upright(SKBitmap stored, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft || !Enum.IsDefined(origin)) return stored;
        int w = stored.Width, h = stored.Height;
        bool swap = SwapsSides(origin);
        var turned = new SKBitmap(new SKImageInfo(swap ? h : w, swap ? w : h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        var from = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(stored.GetPixelSpan());
        var to = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(turned.GetPixelSpan());
        int tw = turned.Width, th = turned.Height;
        for (int y = 0; y < th; y++)
            for (int x = 0; x < tw; x++)
            {
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (w - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (w - 1 - x, h - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, h - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, h - 1 - x),
                    SKEncodedOrigin.RightBottom => (w - 1 - y, h - 1 - x),
                    _ => (w - 1 - y, x), // LeftBottom
                };
                to[y * tw + x] = from[sy * w + sx];
            }
        return turned;
    }

    public static PixelImage Create(int width, int height, uint rgba = 0xFFFFFFFF)
    {
        var b = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        b.Erase(new SKColor((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba));
        return new PixelImage(b);
    }

    /// <summary>A picture from RGBA bytes (8 bits a channel, not premultiplied), row by row from the top.</summary>
    public static PixelImage FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The size must be positive.");
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width} x {height} RGBA pixels, got {rgba.Length}.", nameof(rgba));
        var b = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        rgba.CopyTo(b.GetPixelSpan());
        return new PixelImage(b);
    }

    /// <summary>A bilinearly resampled copy.</summary>
    public PixelImage Resized(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The size must be positive.");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var resized = Bitmap.Resize(info, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None))
            ?? throw new InvalidOperationException($"The picture could not be resampled to {width} x {height}.");
        return new PixelImage(resized);
    }

    public byte[] EncodePng()
    {
        using var image = SKImage.FromBitmap(Bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return png.ToArray();
    }

    /// <summary>The colour of one pixel as 0xRRGGBBAA (origin top left).</summary>
    public uint GetPixel(int x, int y)
    {
        var c = Bitmap.GetPixel(x, y);
        return (uint)(c.Red << 24 | c.Green << 16 | c.Blue << 8 | c.Alpha);
    }

    /// <summary>The raw RGBA bytes, row by row from the top.</summary>
    public ReadOnlySpan<byte> Pixels => Bitmap.GetPixelSpan();

    public void Dispose()
    {
        bitmap?.Dispose();
        bitmap = null;
    }
}
