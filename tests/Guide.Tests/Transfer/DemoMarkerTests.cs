/*
 * Compares the printable marker file with the texture the simulated room uses, pixel by pixel.
 * When the environment variable asks for it, the test first writes the file anew from that texture
 * and then runs the same comparison on the result.
 */
using Platform.Ar.View;
using Platform.Ar;
using Platform.World;

namespace Guide.Tests.Transfer;

/// <summary>
/// The marker the demo host mails is the one the simulated room shows, enlarged for print.
/// Regenerate it with MARKER_REGENERATE=1 dotnet test tests/Guide.Tests --filter DemoMarker.
/// </summary>
public class DemoMarkerTests
{
    /// <summary>
    /// Each marker pixel becomes a block of 8 × 8 print pixels; changing this means the stored file
    /// must be regenerated.
    /// </summary>
    private const int Enlargement = 8;

    [Fact]
    public void The_mailed_marker_is_the_marker_on_the_room_wall()
    {
        var marker = RoomTextures.Marker();
        var path = Path.Combine(DemoFiles.Directory, "markers", "ZAV-Marker.png");
        if (Environment.GetEnvironmentVariable("MARKER_REGENERATE") == "1")
        {
            var print = new Texture2D(marker.Width * Enlargement, marker.Height * Enlargement);
            for (int y = 0; y < print.Height; y++)
                for (int x = 0; x < print.Width; x++)
                    print.SetPixel(x, y, marker.GetPixel(x / Enlargement, y / Enlargement));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, print.EncodeToPNG());
        }

        var picture = new Texture2D(1, 1);
        Assert.True(picture.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((marker.Width * Enlargement, marker.Height * Enlargement), (picture.Width, picture.Height));
        // Samples near the middle of each block: marker pixel 2 covers print pixels 16 to 23 and
        // is read at 2 × 8 + 4 = 20.
        for (int y = 0; y < marker.Height; y++)
            for (int x = 0; x < marker.Width; x++)
                Assert.Equal(marker.GetPixel(x, y), picture.GetPixel(x * Enlargement + Enlargement / 2, y * Enlargement + Enlargement / 2));
    }
}
