/*
 * Checks that PixelImage.ReadSize takes dimensions from the header alone and gives null for bytes
 * that are no picture.
 */
using Platform.Imaging;

namespace Platform.Tests.Imaging;

public class AnnouncedSizeTests
{
    [Fact]
    public void The_size_a_picture_announces_is_read_from_its_header_without_decoding()
    {
        var bomb = Pictures.PngClaiming(30000, 30000);
        // So few bytes cannot hold 900 million pixels.
        Assert.True(bomb.Length < 200);
        Assert.Equal((30000, 30000), PixelImage.ReadSize(bomb));

        using var real = PixelImage.Create(40, 30);
        Assert.Equal((40, 30), PixelImage.ReadSize(real.EncodePng()));
        Assert.Null(PixelImage.ReadSize("<html>login</html>"u8));
        Assert.Null(PixelImage.ReadSize([]));
    }
}
