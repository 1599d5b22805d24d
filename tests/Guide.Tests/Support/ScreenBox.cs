using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests;

/// <summary>A UI element's rectangle on the screen, y up, for layout checks.</summary>
public readonly record struct ScreenBox(float Left, float Bottom, float Right, float Top)
{
    public float Height => Top - Bottom;

    public static ScreenBox Of(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return new ScreenBox(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    /// <summary>Fails unless inner lies within outer, give or take half a pixel.</summary>
    public static void AssertInside(ScreenBox inner, ScreenBox outer, string what)
        => Assert.True(inner.Left >= outer.Left - 0.5f && inner.Right <= outer.Right + 0.5f && inner.Bottom >= outer.Bottom - 0.5f && inner.Top <= outer.Top + 0.5f,
            $"{what} {inner} leaves {outer}");
}
