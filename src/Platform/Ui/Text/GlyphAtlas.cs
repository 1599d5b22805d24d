using Raylib_cs;
using SkiaSharp;

namespace Platform.Ui.Text;

/// <summary>
/// All glyphs of the glyph set for one face and size, rasterised by Skia at exactly that size
/// into one texture (white, coverage in alpha) and drawn unscaled with nearest filtering.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    private const int Padding = 1;
    private const int MaxTextureWidth = 4096;

    private readonly Dictionary<int, Cell> cells;
    private Texture2D texture;

    public readonly record struct Cell(Rectangle Source, int OffsetX, int OffsetY);

    private GlyphAtlas(FaceMetrics metrics, Dictionary<int, Cell> cells, Texture2D texture, int generation)
    {
        Metrics = metrics;
        this.cells = cells;
        this.texture = texture;
        Generation = generation;
    }

    public FaceMetrics Metrics { get; }
    public Texture2D Texture => texture;
    public int Generation { get; }

    /// <summary>False for glyphs without ink (space).</summary>
    public bool TryGetCell(int codePoint, out Cell cell) => cells.TryGetValue(codePoint, out cell);

    public static unsafe GlyphAtlas Build(FaceMetrics metrics, int generation)
    {
        using var font = metrics.CreateFont();
        var codePoints = metrics.Covered.ToArray();
        var glyphs = font.GetGlyphs(codePoints);
        var widths = new float[glyphs.Length];
        var bounds = new SKRect[glyphs.Length];
        font.GetGlyphWidths(glyphs, widths, bounds, null);

        var boxes = new List<(int CodePoint, SKRectI Box)>();
        for (int i = 0; i < codePoints.Length; i++)
        {
            if (bounds[i].IsEmpty) continue;
            var box = new SKRectI(
                (int)MathF.Floor(bounds[i].Left) - Padding, (int)MathF.Floor(bounds[i].Top) - Padding,
                (int)MathF.Ceiling(bounds[i].Right) + Padding, (int)MathF.Ceiling(bounds[i].Bottom) + Padding);
            boxes.Add((codePoints[i], box));
        }

        var (atlasWidth, atlasHeight, places) = Pack(boxes);
        using var bitmap = new SKBitmap(new SKImageInfo(atlasWidth, atlasHeight, SKColorType.Alpha8, SKAlphaType.Premul));
        var cells = new Dictionary<int, Cell>();
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true })
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < boxes.Count; i++)
            {
                var (codePoint, box) = boxes[i];
                var (x, y) = places[i];
                // Integer origins keep the hinted outlines on the pixel grid.
                canvas.DrawText(char.ConvertFromUtf32(codePoint), x - box.Left, y - box.Top, SKTextAlign.Left, font, paint);
                cells[codePoint] = new Cell(new Rectangle(x, y, box.Width, box.Height), box.Left, box.Top);
            }
        }

        var pixels = ToGrayAlpha(bitmap);
        Texture2D texture;
        using (Timing.TextureWork.Begin())
        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data, Width = atlasWidth, Height = atlasHeight, Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (texture.Id == 0)
            throw new InvalidOperationException($"The glyph texture for {metrics.Face} {metrics.PixelSize} px could not be created.");
        Raylib.SetTextureFilter(texture, TextureFilter.Point);
        return new GlyphAtlas(metrics, cells, texture, generation);
    }

    /// <summary>Shelf packing, tallest first, into a power-of-two wide strip.</summary>
    private static (int Width, int Height, (int X, int Y)[] Places) Pack(List<(int CodePoint, SKRectI Box)> boxes)
    {
        long area = 0;
        int widest = 1;
        foreach (var (_, box) in boxes) { area += (long)box.Width * box.Height; widest = Math.Max(widest, box.Width); }
        int width = 64;
        while (width < MaxTextureWidth && ((long)width * width < area * 5 / 4 || width < widest)) width *= 2;

        var order = Enumerable.Range(0, boxes.Count).OrderByDescending(i => boxes[i].Box.Height).ToArray();
        var places = new (int X, int Y)[boxes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (var i in order)
        {
            var box = boxes[i].Box;
            if (x + box.Width > width) { x = 0; y += shelf; shelf = 0; }
            places[i] = (x, y);
            x += box.Width;
            shelf = Math.Max(shelf, box.Height);
        }
        return (width, Math.Max(1, y + shelf), places);
    }

    private static byte[] ToGrayAlpha(SKBitmap alpha)
    {
        int width = alpha.Width, height = alpha.Height, stride = alpha.RowBytes;
        var source = alpha.GetPixelSpan();
        var pixels = new byte[width * height * 2];
        for (int y = 0; y < height; y++)
        for (int x = 0; x < width; x++)
        {
            int o = (y * width + x) * 2;
            pixels[o] = 255;
            pixels[o + 1] = source[y * stride + x];
        }
        return pixels;
    }

    public void Dispose()
    {
        if (texture.Id != 0 && GlContext.IsOpen && GlContext.Generation == Generation)
            Raylib.UnloadTexture(texture);
        texture = default;
    }
}
