using System.Drawing;
using System.Numerics;

namespace Platform.Ui.Drawing;

/// <summary>
/// Where the UI draws. Coordinates are target pixels, origin top-left, y down, after the current
/// transform (see <see cref="SetTransform"/>), which is a rotation and translation only, so text
/// stays at its pixel size. Clip rectangles are axis-aligned target pixels and already intersected
/// with the enclosing clip by the caller.
/// </summary>
public interface IUiPainter
{
    /// <summary>Maps the coordinates of the following draw calls into the target (rigid: rotation + translation).</summary>
    void SetTransform(Matrix3x2 transform);

    void FillRectangle(RectangleF rect, Color color);

    void FillRoundedRectangle(RectangleF rect, float radius, Color color);

    /// <summary>Draws the part <paramref name="uv"/> (0..1, origin top-left of the texture) of a texture into rect.</summary>
    void DrawTexture(IUiTexture texture, RectangleF rect, RectangleF uv, Color tint);

    /// <summary>
    /// A fan of triangles around points[0] (filled images); uvs as in <see cref="DrawTexture"/>.
    /// With no texture the fan is filled with the tint.
    /// </summary>
    void DrawTriangleFan(IUiTexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>One run of text in one style; position is the top-left of the run's line box, baseline at position.Y + ascent.</summary>
    void DrawText(string text, Vector2 position, TextRunStyle style);

    void PushClip(RectangleF targetRect);

    void PopClip();
}

/// <summary>A picture the UI can draw: a texture of the 3D world, a decoded image, a video frame.</summary>
public interface IUiTexture
{
    int Width { get; }
    int Height { get; }
}
