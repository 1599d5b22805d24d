/*
 * Adapts TextMeasurer to ITextMeasurer by turning each TextRunStyle into a TextStyle, falling back
 * to the shared measurer when none is given.
 */
using Platform.Ui.Drawing;

namespace Platform.Ui.Text;

/// <summary>Measures UI text with the real DejaVu metrics, the same the window draws with.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly TextMeasurer measurer;

    public FontTextMeasurer(TextMeasurer? measurer = null) => this.measurer = measurer ?? TextMeasurer.Shared;

    /// <summary>
    /// Bold and italic flags select one of four faces; the TextStyle constructor throws when
    /// PixelSize is outside 1 to 256.
    /// </summary>
    private static TextStyle Style(TextRunStyle s)
        => new(s.PixelSize, s.Color, s.Bold ? (s.Italic ? FontFace.BoldItalic : FontFace.Bold) : (s.Italic ? FontFace.Italic : FontFace.Regular));

    public float MeasureWidth(string text, TextRunStyle style) => measurer.MeasureText(text, Style(style)).X;
    public float LineHeight(TextRunStyle style) => measurer.LineHeight(Style(style));
    public float Ascent(TextRunStyle style) => measurer.Ascent(Style(style));
}
