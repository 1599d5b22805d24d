using SkiaSharp;
using TestSupport;

namespace Guide.Tests.Window;

/// <summary>
/// A phone photo taken upright arrives as the camera stored it (its sensor's landscape pixels and
/// an EXIF orientation 6) and shows upright in the info box's slider, as a portrait picture.
/// </summary>
[Collection("Window")]
public class CameraPhotoWindowTests
{
    private const string Box = "InfoBoxGlobus/Body/Scroll/Viewport/Content";

    // The upright scene: sky above, a red tower on green ground.
    internal static readonly SKColor Sky = new(70, 150, 230), Ground = new(40, 160, 60), Tower = new(210, 40, 40);

    /// <summary>A 600 × 800 portrait scene stored as a camera does: turned a quarter to the left, with orientation 6.</summary>
    internal static byte[] PhonePhoto()
    {
        using var upright = new SKBitmap(600, 800);
        using (var canvas = new SKCanvas(upright))
        {
            canvas.Clear(Sky);
            using var paint = new SKPaint { Color = Ground };
            canvas.DrawRect(0, 560, 600, 240, paint);
            paint.Color = Tower;
            canvas.DrawRect(250, 200, 100, 380, paint);
        }
        using var stored = new SKBitmap(800, 600);
        using (var canvas = new SKCanvas(stored))
        {
            // Orientation 6 asks for a quarter turn clockwise to show it: store it turned counter-clockwise.
            canvas.Translate(0, 600);
            canvas.RotateDegrees(-90);
            using var picture = SKImage.FromBitmap(upright);
            canvas.DrawImage(picture, 0, 0, new SKSamplingOptions(SKFilterMode.Nearest));
        }
        using var image = SKImage.FromBitmap(stored);
        using var jpeg = image.Encode(SKEncodedImageFormat.Jpeg, 90);
        return PhotoFiles.WithOrientation(jpeg.ToArray(), 6);
    }

    [Fact]
    public async Task A_phone_photo_with_exif_orientation_6_shows_upright_in_the_slider()
    {
        await using var host = await DemoHost.StartAsync(options =>
        {
            var media = Path.Combine(options.ContentDirectory, "media");
            File.WriteAllBytes(Path.Combine(media, "globus-kamera.jpg"), PhonePhoto());
            var catalogue = Path.Combine(options.ContentDirectory, "exhibit.json");
            File.WriteAllText(catalogue, File.ReadAllText(catalogue).Replace("{host}/media/globus-1.png", "{host}/media/globus-kamera.jpg", StringComparison.Ordinal));
        });
        using var run = new GuideRun { SettingsJson = GuideRun.HostSettings(host.BaseUrl) };
        var shot = Path.Combine(Environment.GetEnvironmentVariable("WORLD_TEST_PICTURES") ?? run.Root, "photo-upright.png");
        var result = run.Run($"""
            {VisitorRun.Relocalise}
            tap Objects/Globus:Model.infoButton
            wait 0.4
            expect InfoBoxGlobus true
            expect-text {Box} "Der Globus auf seinem Gestell"
            drag {Box}/ImageSlider/ScrollView 225 400 0.5
            wait 0.8
            screenshot {shot}
            """, headless: false, scene: "ARKitWorldMap", timeoutSeconds: 120);
        Assert.True(result.ExitCode == 0, result.Report);

        // Stored upright: portrait, sky at its top, ground at its bottom.
        using (var stored = SKBitmap.Decode(Path.Combine(run.DataPath, "globus-kamera.jpg")))
        {
            Assert.Equal((600, 800), (stored.Width, stored.Height));
            Assert.True(Near(stored.GetPixel(300, 40), Sky) && Near(stored.GetPixel(300, 760), Ground), "the stored picture is not upright");
        }

        // On the screen the slider's page shows sky above the tower and ground below it.
        using var screen = SKBitmap.Decode(shot);
        var (top, bottom) = TowerSpan(screen);
        Assert.True(top >= 0, "no red tower in the slider");
        Assert.True(Near(screen.GetPixel(TowerColumn(screen), top - 6), Sky), "no sky above the tower: it is not upright");
        Assert.True(Near(screen.GetPixel(TowerColumn(screen), bottom + 6), Ground), "no ground below the tower: it is not upright");
        Assert.True(bottom - top > 40, $"the tower is lying on its side ({top}..{bottom})");
    }

    internal static bool Near(SKColor c, SKColor expected) =>
        Math.Abs(c.Red - expected.Red) + Math.Abs(c.Green - expected.Green) + Math.Abs(c.Blue - expected.Blue) < 60;

    private static int TowerColumn(SKBitmap screen)
    {
        int best = -1, most = 0;
        for (int x = 0; x < screen.Width; x++)
        {
            int n = 0;
            for (int y = 0; y < screen.Height; y++) if (Near(screen.GetPixel(x, y), Tower)) n++;
            if (n > most) { most = n; best = x; }
        }
        return best;
    }

    private static (int Top, int Bottom) TowerSpan(SKBitmap screen)
    {
        int x = TowerColumn(screen);
        if (x < 0) return (-1, -1);
        int top = -1, bottom = -1;
        for (int y = 0; y < screen.Height; y++)
            if (Near(screen.GetPixel(x, y), Tower)) { if (top < 0) top = y; bottom = y; }
        return (top, bottom);
    }
}
