using SkiaSharp;

namespace DemoTool;

/// <summary>Rendering and encoding of the illustrations.</summary>
internal static partial class Pictures
{
    private const int JpegQuality = 80;

    /// <summary>Draws a picture and saves it as JPEG or PNG, chosen by the file's extension.</summary>
    public static void Save(string path, int width, int height, Action<Sketch> draw)
    {
        var png = path.EndsWith(".png", StringComparison.OrdinalIgnoreCase);
        Encode(path, width, height, draw, png ? SKEncodedImageFormat.Png : SKEncodedImageFormat.Jpeg);
    }

    public static void SavePng(string path, int width, int height, Action<Sketch> draw) =>
        Encode(path, width, height, draw, SKEncodedImageFormat.Png);

    /// <summary>The globe seen from the side, turned by a fraction of a full turn.</summary>
    public static void DrawGlobe(Sketch s, float cx, float cy, float r, float turn) => Globe(s, cx, cy, r, turn);

    private static void Encode(string path, int width, int height, Action<Sketch> draw, SKEncodedImageFormat format)
    {
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.White);
        draw(new Sketch(surface.Canvas, width, height));
        using var image = surface.Snapshot();
        using var data = image.Encode(format, JpegQuality);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
