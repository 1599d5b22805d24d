using System.Numerics;
using Raylib_cs;

namespace Platform.Ui.Text;

/// <summary>
/// Draws text in the open window. Glyph atlases are made on first use of a face and size.
/// Measuring goes through the same <see cref="TextMeasurer"/> as headless layout.
/// Call from the thread that owns the window.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const int DefaultMaxAtlases = 24;

    private readonly AtlasCache atlases;

    public FontLibrary(TextMeasurer? measurer = null, int maxAtlases = DefaultMaxAtlases)
    {
        Measurer = measurer ?? TextMeasurer.Shared;
        atlases = new AtlasCache(maxAtlases);
    }

    public TextMeasurer Measurer { get; }

    internal int LoadedAtlasCount => atlases.Count;

    internal bool HasAtlas(FontFace face, int pixelSize) => atlases.Contains(face, pixelSize);

    public Vector2 MeasureText(string text, TextStyle style) => Measurer.MeasureText(text, style);

    public IReadOnlyList<string> WrapText(string text, TextStyle style, float maxWidth) =>
        Measurer.WrapText(text, style, maxWidth);

    /// <summary>
    /// Draws the text with its first line's top-left corner at <paramref name="topLeft"/>,
    /// snapped to whole pixels. "\n" starts a new line.
    /// </summary>
    public void DrawText(string text, Vector2 topLeft, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!GlContext.IsOpen || !Raylib.IsWindowReady())
            throw new InvalidOperationException("Drawing text needs an open window; measure with TextMeasurer when headless.");
        var metrics = Measurer.MetricsFor(style);
        var atlas = atlases.Get(metrics);
        int left = (int)MathF.Round(topLeft.X);
        int lineTop = (int)MathF.Round(topLeft.Y);
        var tint = style.Color.ToRaylib();
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                pen = 0;
                lineTop += metrics.LineHeight;
                continue;
            }
            int codePoint = metrics.Resolve(rune.Value);
            if (codePoint < 0) continue;
            if (atlas.TryGetCell(codePoint, out var cell))
            {
                var position = new Vector2(left + (int)MathF.Round(pen) + cell.OffsetX, lineTop + metrics.Ascent + cell.OffsetY);
                Raylib.DrawTextureRec(atlas.Texture, cell.Source, position, tint);
            }
            pen += metrics.Advance(codePoint);
        }
    }

    public void Dispose() => atlases.Dispose();
}
