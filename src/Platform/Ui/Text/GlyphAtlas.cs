using Raylib_cs;
using SkiaSharp;

namespace Platform.Ui.Text;

/// <summary>
/// The glyphs of the glyph set for one face and size in one texture (white, coverage in alpha),
/// drawn unscaled with nearest filtering. Every glyph has its place from the start; Skia rasterises
/// it at exactly that size into its place the first time it is drawn, so a face and size costs only
/// the glyphs its texts use.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    /// <summary>
    /// Blank pixels on each side of a glyph's box, leaving two between the ink bounds of neighbours
    /// on a shelf.
    /// </summary>
    private const int Padding = 1;
    private const int MaxTextureWidth = 4096;

    private readonly Dictionary<int, Cell> cells;
    private readonly HashSet<int> drawn = new();
    private readonly SKFont font;
    private readonly SKPaint paint = new() { Color = SKColors.White, IsAntialias = true };
    private Texture2D texture;

    /// <summary>
    /// Source is the padded box in the texture; the offsets lead from the pen position on the
    /// baseline to that box's top-left corner.
    /// </summary>
    public readonly record struct Cell(Rectangle Source, int OffsetX, int OffsetY);

    private GlyphAtlas(FaceMetrics metrics, SKFont font, Dictionary<int, Cell> cells, Texture2D texture, int generation)
    {
        Metrics = metrics;
        this.font = font;
        this.cells = cells;
        this.texture = texture;
        Generation = generation;
    }

    public FaceMetrics Metrics { get; }
    public Texture2D Texture => texture;
    public int Generation { get; }

    /// <summary>False for glyphs without ink (space). A glyph not drawn before is rasterised into its place now.</summary>
    public bool TryGetCell(int codePoint, out Cell cell)
    {
        if (!cells.TryGetValue(codePoint, out cell)) return false;
        if (drawn.Add(codePoint)) Rasterise(codePoint, cell);
        return true;
    }

    public static unsafe GlyphAtlas Build(FaceMetrics metrics, int generation)
    {
        var font = metrics.CreateFont();
        try
        {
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
            var cells = new Dictionary<int, Cell>();
            for (int i = 0; i < boxes.Count; i++)
            {
                var (codePoint, box) = boxes[i];
                var (x, y) = places[i];
                cells[codePoint] = new Cell(new Rectangle(x, y, box.Width, box.Height), box.Left, box.Top);
            }

            // White everywhere, no coverage until a glyph is drawn into its place.
            var pixels = new byte[atlasWidth * atlasHeight * 2];
            for (int o = 0; o < pixels.Length; o += 2) pixels[o] = 255;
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
            return new GlyphAtlas(metrics, font, cells, texture, generation);
        }
        catch
        {
            font.Dispose();
            throw;
        }
    }

    private unsafe void Rasterise(int codePoint, Cell cell)
    {
        int width = (int)cell.Source.Width, height = (int)cell.Source.Height;
        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // Integer origins keep the hinted outlines on the pixel grid.
            canvas.DrawText(char.ConvertFromUtf32(codePoint), -cell.OffsetX, -cell.OffsetY, SKTextAlign.Left, font, paint);
        }
        var pixels = ToGrayAlpha(bitmap);
        if (texture.Id == 0 || !GlContext.IsOpen || GlContext.Generation != Generation) return;
        // Quads of this frame already queued sample other places only, which stay as they are.
        using (Timing.TextureWork.Begin())
        fixed (byte* data = pixels)
            Rlgl.UpdateTexture(texture.Id, (int)cell.Source.X, (int)cell.Source.Y, width, height, texture.Format, data);
    }

    /// <summary>Shelf packing, tallest first, into a power-of-two wide strip.</summary>
    private static (int Width, int Height, (int X, int Y)[] Places) Pack(List<(int CodePoint, SKRectI Box)> boxes)
    {
        long area = 0;
        int widest = 1;
        foreach (var (_, box) in boxes) { area += (long)box.Width * box.Height; widest = Math.Max(widest, box.Width); }
        // Doubles until a square of this width holds the area plus a quarter for gaps, and the
        // widest box fits: area 10000 needs 12500, so 64 (4096) grows to 128 (16384).
        int width = 64;
        while (width < MaxTextureWidth && ((long)width * width < area * 5 / 4 || width < widest)) width *= 2;

        // Sorts indices rather than boxes, so places[i] still belongs to boxes[i] in Build.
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
        // With no boxes the height would be 0, so at least one row is kept.
        return (width, Math.Max(1, y + shelf), places);
    }

    private static byte[] ToGrayAlpha(SKBitmap alpha)
    {
        int width = alpha.Width, height = alpha.Height, stride = alpha.RowBytes;
        // Rows are stepped by RowBytes, which may exceed the width.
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
        font.Dispose();
        paint.Dispose();
    }
}
