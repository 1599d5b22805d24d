using Raylib_cs;

namespace Platform.Ui.Text;

/// <summary>
/// Face, size and colour of a run of text. The size is the em size in whole device pixels
/// (as CSS "px"); glyphs are rasterised at exactly that size so they stay crisp.
/// </summary>
public readonly record struct TextStyle
{
    public const int MinPixelSize = 1;
    public const int MaxPixelSize = 256;

    public TextStyle(int pixelSize, Color color, FontFace face = FontFace.Regular)
    {
        Validate(pixelSize);
        PixelSize = pixelSize;
        Color = color;
        Face = face;
    }

    public int PixelSize { get; }
    public Color Color { get; }
    public FontFace Face { get; }

    public TextStyle WithFace(FontFace face) => new(PixelSize, Color, face);
    public TextStyle WithSize(int pixelSize) => new(pixelSize, Color, Face);
    public TextStyle WithColor(Color color) => new(PixelSize, color, Face);

    internal static void Validate(int pixelSize)
    {
        if (pixelSize < MinPixelSize || pixelSize > MaxPixelSize)
            throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize,
                $"Text size must be between {MinPixelSize} and {MaxPixelSize} pixels.");
    }
}
