using System.Numerics;
using Platform.Ui.Drawing;

namespace Platform.Ui;

/// <summary>A part of a texture shown by an <see cref="Image"/>: a rect in texture pixels (origin bottom-left), a pivot and pixels per unit.</summary>
public sealed class Sprite
{
    public Sprite(IUiTexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
    }

    /// <summary>The whole texture as a sprite.</summary>
    public static Sprite Create(IUiTexture texture, float pixelsPerUnit = 100f)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, pixelsPerUnit);

    public IUiTexture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's rect as UV coordinates of its texture (origin top-left).</summary>
    public System.Drawing.RectangleF Uv
    {
        get
        {
            float w = Math.Max(1, Texture.Width), h = Math.Max(1, Texture.Height);
            return new System.Drawing.RectangleF(Rect.X / w, 1 - Rect.YMax / h, Rect.Width / w, Rect.Height / h);
        }
    }
}
