using SkiaSharp;

namespace Platform.Ui.Text;

/// <summary>
/// Metrics of one face at one pixel size, read from the TTF through Skia so they are the same
/// with and without a window. Hinting is on, which makes advances whole pixels: every glyph then
/// starts on a pixel boundary and is drawn exactly as rasterised.
/// </summary>
internal sealed class FaceMetrics
{
    private const float SynthesisedSlant = -0.2f;

    private readonly SKTypeface typeface;
    private readonly bool slant;
    private readonly Dictionary<int, float> advances = new();
    private readonly int replacement;

    public FaceMetrics(SKTypeface typeface, bool synthesiseSlant, FontFace face, int pixelSize)
    {
        TextStyle.Validate(pixelSize);
        this.typeface = typeface;
        slant = synthesiseSlant;
        Face = face;
        PixelSize = pixelSize;

        using var font = CreateFont();
        var metrics = font.Metrics;
        Ascent = (int)MathF.Round(-metrics.Ascent);
        Descent = (int)MathF.Round(metrics.Descent);
        LineHeight = Ascent + Descent + (int)MathF.Round(metrics.Leading);

        var codePoints = GlyphSet.CodePoints.ToArray();
        var glyphs = font.GetGlyphs(codePoints);
        var widths = font.GetGlyphWidths(glyphs, null);
        var covered = new List<int>();
        for (int i = 0; i < codePoints.Length; i++)
        {
            if (glyphs[i] == 0) continue;
            advances[codePoints[i]] = widths[i];
            covered.Add(codePoints[i]);
        }
        Covered = covered;
        replacement = advances.ContainsKey(GlyphSet.Replacement) ? GlyphSet.Replacement : GlyphSet.FallbackReplacement;
    }

    public FontFace Face { get; }
    public int PixelSize { get; }
    public int Ascent { get; }
    public int Descent { get; }
    public int LineHeight { get; }

    /// <summary>Code points of the glyph set that the font really has.</summary>
    public IReadOnlyList<int> Covered { get; }

    public SKFont CreateFont() => new(typeface, PixelSize)
    {
        Hinting = SKFontHinting.Normal,
        Edging = SKFontEdging.Antialias,
        Subpixel = false,
        SkewX = slant ? SynthesisedSlant : 0f,
    };

    /// <summary>
    /// The code point actually drawn for a character, or -1 when it takes no room (carriage
    /// return, soft hyphen). Tabs are spaces; anything outside the glyph set is the replacement.
    /// </summary>
    public int Resolve(int codePoint)
    {
        if (codePoint is '\r' or GlyphSet.SoftHyphen) return -1;
        if (codePoint == '\t') return ' ';
        return advances.ContainsKey(codePoint) ? codePoint : replacement;
    }

    /// <summary>Advance of a resolved code point (see <see cref="Resolve"/>).</summary>
    public float Advance(int resolved) => resolved < 0 ? 0f : advances[resolved];
}
