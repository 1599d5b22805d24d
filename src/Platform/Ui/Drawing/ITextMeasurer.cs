namespace Platform.Ui.Drawing;

/// <summary>Text metrics in pixels at a run's pixel size; colour is ignored. Works without a window.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of the text on one line.</summary>
    float MeasureWidth(string text, TextRunStyle style);

    /// <summary>Distance between the tops of two lines.</summary>
    float LineHeight(TextRunStyle style);

    /// <summary>Distance from the top of a line to its baseline.</summary>
    float Ascent(TextRunStyle style);
}

/// <summary>
/// Every character advances the same fraction of the pixel size (bold a little more). Used where
/// no desktop binding sets the real fonts, so platform layout tests do not depend on fonts.
/// </summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public FixedAdvanceTextMeasurer(float advance = 0.5f, float lineHeight = 1.2f, float ascent = 0.9f, float boldAdvance = 0.5f)
    {
        Advance = advance;
        LineHeightFactor = lineHeight;
        AscentFactor = ascent;
        BoldAdvance = boldAdvance;
    }

    public float Advance { get; }
    public float BoldAdvance { get; }
    public float LineHeightFactor { get; }
    public float AscentFactor { get; }

    public float MeasureWidth(string text, TextRunStyle style)
        => new System.Globalization.StringInfo(text).LengthInTextElements * style.PixelSize * (style.Bold ? BoldAdvance : Advance);

    public float LineHeight(TextRunStyle style) => style.PixelSize * LineHeightFactor;

    public float Ascent(TextRunStyle style) => style.PixelSize * AscentFactor;
}
