/*
 * Wraps an SKCanvas with helpers that work in pixels, with y growing downwards. Each helper makes
 * and disposes its own paint, so colour and stroke do not carry over, but a clip set on Canvas
 * affects later calls. The caller keeps ownership of the canvas and must pass a Width and Height
 * that match it.
 */
using SkiaSharp;

namespace DemoTool;

/// <summary>A canvas with the few drawing helpers the illustrations use.</summary>
internal sealed class Sketch
{
    /// <summary>
    /// Loaded once and shared by all sketches. Without these files both fall back to the default
    /// typeface, so bold text loses its weight.
    /// </summary>
    private static readonly SKTypeface Sans = LoadTypeface("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf");
    private static readonly SKTypeface SansBold = LoadTypeface("/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

    public Sketch(SKCanvas canvas, int width, int height)
    {
        Canvas = canvas;
        Width = width;
        Height = height;
    }

    public SKCanvas Canvas { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// A negative toY means down to Height. Only the strip from fromY to toY is painted, so two
    /// calls sharing a boundary can stack a wall on a floor.
    /// </summary>
    public void VerticalGradient(SKColor top, SKColor bottom, float fromY = 0, float toY = -1)
    {
        if (toY < 0)
        {
            toY = Height;
        }
        using var paint = new SKPaint
        {
            Shader = SKShader.CreateLinearGradient(new SKPoint(0, fromY), new SKPoint(0, toY), [top, bottom], SKShaderTileMode.Clamp),
        };
        Canvas.DrawRect(0, fromY, Width, toY - fromY, paint);
    }

    public void Fill(SKPathBuilder builder, SKColor color)
    {
        // Snapshot leaves the builder usable, so FloorPlan can fill and then stroke one outline.
        using var path = builder.Snapshot();
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };
        Canvas.DrawPath(path, paint);
    }

    public void Stroke(SKPathBuilder builder, SKColor color, float width)
    {
        using var path = builder.Snapshot();
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawPath(path, paint);
    }

    public void Rect(float x, float y, float w, float h, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        Canvas.DrawRect(x, y, w, h, paint);
    }

    public void Oval(float cx, float cy, float rx, float ry, SKColor color)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        Canvas.DrawOval(cx, cy, rx, ry, paint);
    }

    /// <summary>
    /// The stroke is centred on the radii: radius 50 with width 6 covers 47 to 53.
    /// </summary>
    public void RingOval(float cx, float cy, float rx, float ry, SKColor color, float width)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width };
        Canvas.DrawOval(cx, cy, rx, ry, paint);
    }

    /// <summary>
    /// The alpha of color is the strength at the centre; it fades to 0 at radius, so the circle
    /// shows no edge.
    /// </summary>
    public void Glow(float cx, float cy, float radius, SKColor color)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), radius, [color, color.WithAlpha(0)], SKShaderTileMode.Clamp),
        };
        Canvas.DrawCircle(cx, cy, radius, paint);
    }

    public void Line(float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var paint = new SKPaint { Color = color, IsAntialias = true, StrokeWidth = width, StrokeCap = SKStrokeCap.Round };
        Canvas.DrawLine(x0, y0, x1, y1, paint);
    }

    public void Text(string text, float x, float y, float size, SKColor color, bool bold = false, SKTextAlign align = SKTextAlign.Left)
    {
        using var font = new SKFont(bold ? SansBold : Sans, size);
        using var paint = new SKPaint { Color = color, IsAntialias = true };
        Canvas.DrawText(text, x, y, align, font, paint);
    }

    /// <summary>A caption band along the bottom edge.</summary>
    public void Caption(string text)
    {
        // The minimum of 44 px applies below a height of 616. At 1400 the band is 100 px, with
        // text of size 50 whose baseline is 30 px above the bottom. Long text is not wrapped.
        var band = Math.Max(44, Height / 14f);
        Rect(0, Height - band, Width, band, new SKColor(0, 0, 0, 150));
        Text(text, band * 0.4f, Height - band * 0.3f, band * 0.5f, SKColors.White);
    }

    private static SKTypeface LoadTypeface(string path) =>
        File.Exists(path) ? SKTypeface.FromFile(path) : SKTypeface.Default;
}
