/*
 * Checks PixelImage's decoding, resizing, PNG encoding and raw pixel access. JPEG input is drawn
 * on the spot with SkiaSharp, while exact values are tested on pixels given as bytes, where no
 * lossy compression interferes.
 */
using Platform.Imaging;
using SkiaSharp;

namespace Platform.Tests.Imaging;

public class PixelImageTests
{
    private static byte[] Jpeg(int w, int h)
    {
        using var b = new SKBitmap(w, h);
        using (var canvas = new SKCanvas(b))
        {
            canvas.Clear(SKColors.White);
            // Red on the left half and white on the right, so a sample from each side shows
            // whether the layout survived.
            canvas.DrawRect(0, 0, w / 2f, h, new SKPaint { Color = SKColors.Red });
        }
        using var img = SKImage.FromBitmap(b);
        return img.Encode(SKEncodedImageFormat.Jpeg, 90).ToArray();
    }

    [Fact]
    public void A_jpeg_decodes_resamples_and_comes_back_as_png_of_the_new_size()
    {
        using var image = PixelImage.Decode(Jpeg(300, 200))!;
        Assert.Equal((300, 200), (image.Width, image.Height));
        using var small = image.Resized(102, 68);
        var png = small.EncodePng();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        using var back = PixelImage.Decode(png)!;
        Assert.Equal((102, 68), (back.Width, back.Height));
        // GetPixel has red in the top byte. JPEG and resampling shift values a little, hence
        // thresholds; the next check isolates green, which red lacks and white has.
        Assert.True((back.GetPixel(10, 30) >> 24) > 200); // red half stays red
        Assert.True((back.GetPixel(90, 30) & 0x00FF0000) > 0x00C00000); // white half stays white
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_decode_to_nothing()
    {
        Assert.Null(PixelImage.Decode(Array.Empty<byte>()));
        Assert.Null(PixelImage.Decode("<html>404 Not Found</html>"u8));
        var jpeg = Jpeg(64, 64);
        // Forty bytes begin like a JPEG but end too early to give a picture.
        Assert.Null(PixelImage.Decode(jpeg.AsSpan(0, 40)));
    }

    [Fact]
    public void Pixels_given_as_rgba_bytes_read_back_unchanged_and_a_wrong_length_is_refused()
    {
        // 2 x 2: opaque red, half-transparent green on top; transparent blue, white below.
        byte[] rgba = [255, 0, 0, 255, 0, 255, 0, 128, 0, 0, 255, 0, 255, 255, 255, 255];
        using var image = PixelImage.FromPixels(2, 2, rgba);
        Assert.Equal(0xFF0000FFu, image.GetPixel(0, 0));
        // Packed as red, green, blue, alpha from the top byte down. Colour is not scaled by alpha:
        // the fully transparent pixel below keeps its blue.
        Assert.Equal(0x00FF0080u, image.GetPixel(1, 0));
        Assert.Equal(0x0000FF00u, image.GetPixel(0, 1));
        Assert.Equal(0xFFFFFFFFu, image.GetPixel(1, 1));
        Assert.Equal(rgba, image.Pixels.ToArray());
        // Twelve bytes are given where 2 x 2 x 4 = 16 are needed.
        Assert.Throws<ArgumentException>(() => PixelImage.FromPixels(2, 2, rgba.AsSpan(0, 12)));
    }
}
