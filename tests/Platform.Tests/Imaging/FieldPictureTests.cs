/*
 * Encodes small pictures of known colours in memory, decodes them with PixelImage and compares
 * sampled pixels, sizes and alpha with what went in. JPEGs carry four coloured quarters, so a
 * wrong turn or mirroring shows at the corners, while the ffmpeg pictures take a single colour and
 * are sampled at their centre. The texture test instead uses Decode as the reference for
 * DecodeRowsFromBottom, which must agree with it on size, pixels and failure. Packed pixels hold
 * red in the top byte and alpha in the lowest.
 */
using Platform.Imaging;
using TestSupport;
using static TestSupport.PhotoFiles;

namespace Platform.Tests.Imaging;

/// <summary>Pictures as cameras and CMSs deliver them decode upright and in their colours.</summary>
public class FieldPictureTests
{
    // Four quarters of a landscape photo, as its sensor stored them.
    private static readonly Rgb Red = new(220, 30, 30), Green = new(30, 200, 40), Blue = new(30, 40, 220), Yellow = new(230, 220, 30);

    /// <summary>
    /// Coordinates are those of the stored picture, before any EXIF turn. With w = 64 and h = 32,
    /// (31, 0) is red, (32, 0) green, (0, 16) blue and (32, 16) yellow.
    /// </summary>
    private static Rgb Quarter(int x, int y, int w, int h) => (x < w / 2, y < h / 2) switch
    {
        (true, true) => Red, (false, true) => Green, (true, false) => Blue, _ => Yellow,
    };

    /// <summary>
    /// Lossy encoding shifts colours a little, so a channel may be off by up to 23. The four
    /// quarter colours differ from one another by at least 160 in some channel, so none passes for
    /// another. Alpha is not compared; callers that care check the lowest byte themselves.
    /// </summary>
    private static void AssertNear(Rgb expected, uint rgba, string where)
    {
        // Unpacks red first: 0x286EC8FF gives (40, 110, 200). The casts to int let the differences
        // below go negative instead of wrapping as unsigned values.
        var (r, g, b) = ((int)(rgba >> 24), (int)(rgba >> 16 & 0xFF), (int)(rgba >> 8 & 0xFF));
        Assert.True(Math.Abs(r - expected.R) < 24 && Math.Abs(g - expected.G) < 24 && Math.Abs(b - expected.B) < 24,
            $"{where}: expected {expected}, got {rgba:X8}");
    }

    /// <summary>EXIF orientation → which stored quarter each upright corner shows (top left, top right, bottom left, bottom right).</summary>
    public static TheoryData<int, string> Orientations => new()
    {
        { 1, "RGBY" }, { 2, "GRYB" }, { 3, "YBGR" }, { 4, "BYRG" },
        { 5, "RBGY" }, { 6, "BRYG" }, { 7, "YGBR" }, { 8, "GYRB" },
    };

    /// <summary>
    /// The string lists upright corners by their stored colour. Orientation 6, "BRYG", is a quarter
    /// turn clockwise: the stored bottom left (blue) comes to the top left and the stored top left
    /// (red) to the top right.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orientations))]
    public void A_photo_is_turned_upright_as_its_exif_orientation_says(int orientation, string corners)
    {
        // The sides must differ, or swapped width and height would go unnoticed.
        const int w = 64, h = 32;
        var jpeg = Jpeg(w, h, (x, y) => Quarter(x, y, w, h), orientation: orientation);
        using var image = PixelImage.Decode(jpeg);
        Assert.NotNull(image);
        // Orientations 5 to 8 exchange rows and columns, so the 64 by 32 photo becomes 32 by 64; 1
        // to 4 only mirror or turn it by half.
        bool turned = orientation >= 5;
        Assert.Equal(turned ? (h, w) : (w, h), (image.Width, image.Height));
        // ReadSize has to report the upright size as well, so a layout made from it fits the
        // decoded picture.
        Assert.Equal(turned ? (h, w) : (w, h), PixelImage.ReadSize(jpeg));
        var colours = new Dictionary<char, Rgb> { ['R'] = Red, ['G'] = Green, ['B'] = Blue, ['Y'] = Yellow };
        int iw = image.Width, ih = image.Height;
        // Samples lie two pixels in from the edges, well inside a quarter and away from the
        // borders where compression blends colours.
        AssertNear(colours[corners[0]], image.GetPixel(2, 2), "top left");
        AssertNear(colours[corners[1]], image.GetPixel(iw - 3, 2), "top right");
        AssertNear(colours[corners[2]], image.GetPixel(2, ih - 3), "bottom left");
        AssertNear(colours[corners[3]], image.GetPixel(iw - 3, ih - 3), "bottom right");
    }

    public static TheoryData<string> Kinds => new() { "progressive jpeg", "cmyk jpeg", "progressive cmyk jpeg", "webp", "webp lossless", "png 16 bits", "png grey alpha", "png grey alpha 16 bits" };

    /// <summary>
    /// The kind's text also steers the checks: "jpeg", "grey" and the start "progressive cmyk"
    /// choose the branch below. A new kind needs an arm in the switch, or the test throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Pictures_of_every_kind_a_camera_or_cms_writes_are_read(string kind)
    {
        const int w = 48, h = 32;
        var colour = new Rgb(40, 110, 200);
        byte[] bytes = kind switch
        {
            "progressive jpeg" => Jpeg(w, h, (x, y) => Quarter(x, y, w, h), progressive: true),
            "cmyk jpeg" => Jpeg(w, h, (x, y) => Quarter(x, y, w, h), cmyk: true),
            "progressive cmyk jpeg" => Jpeg(w, h, (x, y) => Quarter(x, y, w, h), progressive: true, cmyk: true, orientation: 6),
            "webp" => PhotoFiles.Ffmpeg("webp", "yuv420p", w, h, 0x286EC8FF, "-c:v libwebp"),
            "webp lossless" => PhotoFiles.Ffmpeg("webp", "bgra", w, h, 0x286EC880, "-c:v libwebp -lossless 1"),
            "png 16 bits" => PhotoFiles.Ffmpeg("png", "rgb48be", w, h, 0x286EC8FF),
            "png grey alpha" => PhotoFiles.Ffmpeg("png", "ya8", w, h, 0x808080C0),
            "png grey alpha 16 bits" => PhotoFiles.Ffmpeg("png", "ya16be", w, h, 0x808080C0),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        using var image = PixelImage.Decode(bytes);
        Assert.True(image != null, kind + " was not read");
        if (kind.Contains("jpeg", StringComparison.Ordinal))
        {
            // Only this kind is encoded with orientation 6, so only its 48 by 32 pixels come out
            // as 32 by 48.
            bool turned = kind.StartsWith("progressive cmyk", StringComparison.Ordinal);
            Assert.Equal(turned ? (h, w) : (w, h), (image.Width, image.Height));
            // Upright, the stored top left (red) lies top right after a quarter turn clockwise.
            AssertNear(Red, turned ? image.GetPixel(image.Width - 3, 2) : image.GetPixel(2, 2), kind);
            // The stored bottom right (yellow) lands at the bottom left after the same turn.
            AssertNear(Yellow, turned ? image.GetPixel(2, image.Height - 3) : image.GetPixel(image.Width - 3, image.Height - 3), kind);
            return;
        }
        Assert.Equal((w, h), (image.Width, image.Height));
        uint pixel = image.GetPixel(w / 2, h / 2);
        if (kind.Contains("grey", StringComparison.Ordinal))
        {
            AssertNear(new Rgb(128, 128, 128), pixel, kind);
            // Alpha went in as 0xC0 and may be off by 8 either way. The grey must stay near 128:
            // multiplied by this alpha it would be about 96 and fail.
            Assert.InRange(pixel & 0xFF, 0xB8u, 0xC8u);
        }
        else
        {
            AssertNear(colour, pixel, kind);
            // Alpha must match exactly here. At 0x80, a premultiplied blue of 200 would read about
            // 100, so the colour check also proves that colours are kept unmultiplied.
            Assert.Equal(kind == "webp lossless" ? 0x80u : 0xFFu, pixel & 0xFF);
        }
    }

    [Fact]
    public void A_picture_that_cannot_be_read_decodes_to_nothing()
    {
        var jpeg = Jpeg(32, 32, (x, y) => Red, progressive: true);
        // A picture cut short gives null, not a partly filled image or an exception.
        Assert.Null(PixelImage.Decode(jpeg.AsSpan(0, 200)));
        Assert.Null(PixelImage.Decode("RIFF\u0000\u0000\u0000\u0000WEBPVP8 "u8));
    }

    public static TheoryData<string> TextureKinds => new() { "png", "png with alpha", "png 16 bits", "png grey alpha", "jpeg", "jpeg orientation 6", "truncated png", "no picture" };

    [Theory]
    [MemberData(nameof(TextureKinds))]
    public void Decoding_for_a_texture_gives_the_same_pixels_with_the_rows_from_the_bottom(string kind)
    {
        const int w = 48, h = 32;
        // For the truncated PNG, the var pattern only gives the encoded array a name, so that its
        // first half can be taken.
        byte[] bytes = kind switch
        {
            "png" => Png(w, h, false),
            "png with alpha" => Png(w, h, true),
            "png 16 bits" => PhotoFiles.Ffmpeg("png", "rgb48be", w, h, 0x286EC8FF),
            "png grey alpha" => PhotoFiles.Ffmpeg("png", "ya8", w, h, 0x808080C0),
            "jpeg" => Jpeg(w, h, (x, y) => Quarter(x, y, w, h)),
            "jpeg orientation 6" => Jpeg(w, h, (x, y) => Quarter(x, y, w, h), orientation: 6),
            "truncated png" => Png(w, h, true) is var full ? full[..(full.Length / 2)] : [],
            _ => "<html>404 Not Found</html>"u8.ToArray(),
        };
        using var whole = PixelImage.Decode(bytes);
        var rows = PixelImage.DecodeRowsFromBottom<uint>(bytes);
        if (whole == null)
        {
            Assert.Null(rows);
            // Both decoders failing is accepted for these two kinds only; otherwise a readable
            // picture that both refuse would pass.
            Assert.Contains(kind, new[] { "truncated png", "no picture" });
            return;
        }
        Assert.True(rows != null, kind + " was not read");
        var (rw, rh, pixels) = rows.Value;
        Assert.Equal((whole.Width, whole.Height), (rw, rh));
        // Views four bytes as one uint without reordering them, matching the uint elements asked
        // of the other decoder.
        var top = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(whole.Pixels);
        // Row 0 from the bottom is row rh - 1 from the top: 31 for the plain pictures, 47 for the
        // JPEG turned to 32 by 48.
        for (int y = 0; y < rh; y++)
            Assert.True(top.Slice((rh - 1 - y) * rw, rw).SequenceEqual(pixels.AsSpan(y * rw, rw)), $"{kind}: row {y} from the bottom differs");
    }

    /// <summary>A PNG of colour bands, each row different, its alpha falling to the right when asked.</summary>
    private static byte[] Png(int w, int h, bool alpha)
    {
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        // At 48 by 32 no channel overflows its byte: red ends at 217, green at 235, blue at 162
        // and alpha at 67. Red alone tells the rows apart, so a flipped or shifted row is noticed.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                bitmap.SetPixel(x, y, new SkiaSharp.SKColor((byte)(y * 7), (byte)(x * 5), (byte)(255 - y * 3), alpha ? (byte)(255 - x * 4) : (byte)255));
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        return image.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100).ToArray();
    }
}
