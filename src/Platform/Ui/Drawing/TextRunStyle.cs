namespace Platform.Ui.Drawing;

/// <summary>Face, whole pixel size and colour of one run of text as it is measured and drawn.</summary>
public readonly record struct TextRunStyle(int PixelSize, bool Bold, bool Italic, Color Color)
{
    public const int MinPixelSize = 1;
    public const int MaxPixelSize = 256;

    public static int ClampSize(float pixels) => Math.Clamp((int)MathF.Round(pixels), MinPixelSize, MaxPixelSize);
}
