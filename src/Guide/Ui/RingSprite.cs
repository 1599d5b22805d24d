using Platform.Imaging;
using Platform.Ui;
using Platform.Ui.Drawing;

namespace Guide.Ui;

/// <summary>
/// A white ring with smooth edges as a sprite, one per run: an image tints it, and its radial
/// fill cuts it into an arc (the loading spinner).
/// </summary>
public sealed class RingSprite
{
    /// <summary>Width and height of the ring's picture in pixels.</summary>
    public const int Size = 192;
    /// <summary>The ring's width as a part of its outer radius.</summary>
    public const float Thickness = 0.27f;

    private RingSprite()
    {
        // The texture keeps the picture until it uploads it, then releases it.
        Sprite = Sprite.Create(new PixelTexture(PixelImage.FromPixels(Size, Size, Pixels(Size, Thickness))));
    }

    public Sprite Sprite { get; }

    /// <summary>The ring of the running runtime; its texture lives as long as the run's window.</summary>
    public static Sprite Current => run.Value.Sprite;

    private static readonly RuntimeLocal<RingSprite> run = new(_ => new RingSprite());

    /// <summary>
    /// RGBA bytes of a white ring filling a square of size pixels, its width thickness times its
    /// outer radius; alpha is the part of each pixel the ring covers, so the edges are smooth.
    /// </summary>
    public static byte[] Pixels(int size, float thickness)
    {
        var rgba = new byte[size * size * 4];
        float centre = size / 2f, outer = centre - 1f, inner = outer * (1f - thickness);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                float coverage = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                int o = (y * size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round(coverage * 255f);
            }
        return rgba;
    }
}
