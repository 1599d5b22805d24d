using Platform.Imaging;
using Platform.Ui;
using Platform.Ui.Drawing;

namespace Guide.Ui;

/// <summary>
/// A white ring with smooth edges as a sprite, one per run: an image tints it, and its radial
/// fill cuts it into an arc (the loading spinner).
/// </summary>
public static class RingSprite
{
    /// <summary>Width and height of the ring's picture in pixels.</summary>
    private const int Size = 192;
    /// <summary>The ring's width as a part of its outer radius.</summary>
    private const float Thickness = 0.27f;

    /// <summary>The ring of the running runtime; its texture lives as long as the run's window.</summary>
    public static Sprite Current => run.Value;

    // The texture keeps the picture until it uploads it, then releases it.
    private static readonly RuntimeLocal<Sprite> run = new(_ => Sprite.Create(new PixelTexture(PixelImage.FromPixels(Size, Size, Pixels()))));

    /// <summary>
    /// RGBA bytes of a white ring filling the square; alpha is the part of each pixel the ring
    /// covers, so the edges are smooth.
    /// </summary>
    private static byte[] Pixels()
    {
        var rgba = new byte[Size * Size * 4];
        float centre = Size / 2f, outer = centre - 1f, inner = outer * (1f - Thickness);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                float coverage = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                int o = (y * Size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round(coverage * 255f);
            }
        return rgba;
    }
}
