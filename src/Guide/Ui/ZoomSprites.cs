using Platform.Imaging;
using Platform.Ui;
using Platform.Ui.Drawing;

namespace Guide.Ui;

/// <summary>The icons of a model's zoom button: a magnifier with a plus (bring closer) or a minus (send back), white with smooth edges.</summary>
public static class ZoomSprites
{
    private const int Size = 128;

    public static Sprite ZoomIn => run.Value.In;
    public static Sprite ZoomOut => run.Value.Out;

    private static readonly RuntimeLocal<(Sprite In, Sprite Out)> run = new(_ => (Make(plus: true), Make(plus: false)));

    private static Sprite Make(bool plus) => Sprite.Create(new PixelTexture(PixelImage.FromPixels(Size, Size, Pixels(plus))));

    /// <summary>RGBA bytes: a ring, a handle to the lower right and a bar (and a cross bar for plus); alpha is the covered part of each pixel.</summary>
    private static byte[] Pixels(bool plus)
    {
        var rgba = new byte[Size * Size * 4];
        const float cx = 54, cy = 54, outer = 40, inner = 30;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
                float ring = Math.Clamp(outer - d + 0.5f, 0, 1) * Math.Clamp(d - inner + 0.5f, 0, 1);
                // The handle: a thick segment from the ring to the lower right (image rows run from the top).
                float t = Math.Clamp(((px - cx) + (py - cy)) / 2f, 0, 60);
                float hx = cx + t, hy = cy + t;
                float handle = t > 30 ? Math.Clamp(9 - MathF.Sqrt((px - hx) * (px - hx) + (py - hy) * (py - hy)) + 0.5f, 0, 1) : 0;
                float bar = Box(px, py, cx, cy, 18, 5);
                float cross = plus ? Box(px, py, cx, cy, 5, 18) : 0;
                float a = MathF.Max(MathF.Max(ring, handle), MathF.Max(bar, cross));
                int o = (y * Size + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)MathF.Round(a * 255f);
            }
        return rgba;
    }

    private static float Box(float px, float py, float cx, float cy, float halfWidth, float halfHeight)
        => Math.Clamp(halfWidth - MathF.Abs(px - cx) + 0.5f, 0, 1) * Math.Clamp(halfHeight - MathF.Abs(py - cy) + 0.5f, 0, 1);
}
