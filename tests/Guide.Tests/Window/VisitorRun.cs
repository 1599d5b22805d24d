using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>What the visitor's window runs share: the way to a relocalised device and the comparison of screenshots.</summary>
internal static class VisitorRun
{
    /// <summary>Script lines that fetch the demo content from the host and relocalise the device in front of the globe.</summary>
    public const string Relocalise = """
        wait 0.3
        invoke DownloadController.LoadApiJsonCoroutine
        wait-log "Download files duration" 30
        invoke DownloadController.LoadWorldMapCoroutine
        wait-log "Success downloading file" 20
        invoke DownloadController.LoadModelInformationCoroutine
        wait 2
        device 0 1.5 -3 0 20
        invoke ARKitController.Scan
        wait-until ARKitController.trackingIsActive true 30
        wait 1
        """;

    /// <summary>How many pixels of the rectangle differ clearly between two screenshots.</summary>
    public static int Differing(SKBitmap a, SKBitmap b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) n++;
            }
        return n;
    }
}
