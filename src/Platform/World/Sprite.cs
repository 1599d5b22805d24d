using System.Numerics;
using Platform.Scenes;

namespace Platform.World;

/// <summary>A rectangle of a texture (in pixels, origin bottom left) with a pivot, for UI images.</summary>
public sealed class Sprite : EngineObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = texture.Name;
    }

    public Texture2D Texture { get; }
    public Rect Rect { get; }

    /// <summary>The pivot relative to the rectangle, 0 to 1.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentException($"The rectangle {rect} does not lie inside the {texture.Width} x {texture.Height} texture.", nameof(rect));
        return new Sprite(texture, rect, pivot, pixelsPerUnit);
    }

    /// <summary>The whole texture with its pivot in the middle.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
