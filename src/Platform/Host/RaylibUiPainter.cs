/*
 * Draws rectangles, textures, triangle fans and text for the UI, placed by the transform last
 * given to SetTransform. A draw call first returns if nothing would show, then brackets its Raylib
 * work between Begin and End and passes its coordinates through P or R; all four read the same
 * offset and angle, so the transform must not change in between. Clipping is kept apart from this:
 * PushClip and PopClip work in target pixels, ignore the transform and must be paired by the
 * caller.
 */
using System.Drawing;
using System.Numerics;
using Platform.Ui.Drawing;
using Platform.Ui.Text;
using Raylib_cs;
using Rectangle = Raylib_cs.Rectangle;

namespace Platform.Host;

/// <summary>
/// Paints the UI into the open window (or the active render target) with Raylib. Rigid
/// transforms without rotation are applied to the coordinates, so text stays on whole pixels;
/// rotated elements go through the matrix stack.
/// </summary>
public sealed class RaylibUiPainter : IUiPainter, IDisposable
{
    private readonly FontLibrary fonts;
    /// <summary>
    /// Each entry is already cut to the one below it, so the top one alone is the clip in force.
    /// </summary>
    private readonly Stack<Rectangle> clips = new();
    private Vector2 offset;
    private float angle;
    private Matrix3x2 transform = Matrix3x2.Identity;

    /// <summary>
    /// The painter takes over the library it is given: Dispose disposes it too.
    /// </summary>
    public RaylibUiPainter(FontLibrary? fonts = null) => this.fonts = fonts ?? new FontLibrary();

    public FontLibrary Fonts => fonts;

    public void SetTransform(Matrix3x2 transform)
    {
        this.transform = transform;
        offset = transform.Translation;
        // The first row is where the x axis ends up, so a quarter turn (0, 1) gives π/2. Scale or
        // skew in the matrix is not carried into drawing.
        angle = MathF.Atan2(transform.M12, transform.M11);
    }

    /// <summary>
    /// In radians: at the threshold, a point 1000 pixels away moves by only 0.1 pixel.
    /// </summary>
    private bool Rotated => MathF.Abs(angle) > 1e-4f;

    /// <summary>
    /// Translating before rotating makes rlgl turn a point about the element's own origin first and
    /// then move it. Rotatef takes degrees.
    /// </summary>
    private void Begin()
    {
        if (!Rotated) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(offset.X, offset.Y, 0);
        Rlgl.Rotatef(angle * 180f / MathF.PI, 0, 0, 1);
    }

    private void End()
    {
        if (Rotated) Rlgl.PopMatrix();
    }

    /// <summary>
    /// When rotated, the matrix already holds the offset; adding it here as well would move the
    /// element twice.
    /// </summary>
    private Vector2 P(Vector2 p) => Rotated ? p : p + offset;
    private Rectangle R(RectangleF r) => Rotated ? new Rectangle(r.X, r.Y, r.Width, r.Height) : new Rectangle(r.X + offset.X, r.Y + offset.Y, r.Width, r.Height);

    public void FillRectangle(RectangleF rect, Color color)
    {
        if (color.IsInvisible || rect.Width <= 0 || rect.Height <= 0) return;
        Begin();
        Raylib.DrawRectangleRec(R(rect), color.ToRaylib());
        End();
    }

    public void FillRoundedRectangle(RectangleF rect, float radius, Color color)
    {
        if (color.IsInvisible || rect.Width <= 0 || rect.Height <= 0) return;
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || shorter <= 0) { FillRectangle(rect, color); return; }
        Begin();
        // Raylib wants the radius as a share of half the shorter side: radius 10 on 100 x 40 gives
        // 0.5, and radius 30 gives 1.5, held to 1.
        Raylib.DrawRectangleRounded(R(rect), Math.Clamp(2f * radius / shorter, 0f, 1f), 12, color.ToRaylib());
        End();
    }

    public void DrawTexture(IUiTexture texture, RectangleF rect, RectangleF uv, Color tint)
    {
        if (texture is IChangingTexture changing)
        {
            if (!changing.CanDraw || tint.IsInvisible) return;
            Begin();
            changing.Draw(R(rect), uv, tint.ToRaylib());
            End();
            return;
        }
        if (texture is not IGpuTexture gpu || gpu.GetGpuTexture() is not Texture2D t || tint.IsInvisible) return;
        var source = new Rectangle(uv.X * t.Width, uv.Y * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        if (gpu.IsFlippedVertically)
        {
            // Mirrors the range and reads it backwards: of 100 rows, Y 10 with height 30 becomes Y
            // 60 with height -30.
            source.Y = t.Height - source.Y - source.Height;
            source.Height = -source.Height;
        }
        Begin();
        Raylib.DrawTexturePro(t, source, R(rect), Vector2.Zero, 0f, tint.ToRaylib());
        End();
    }

    public void DrawTriangleFan(IUiTexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        if (points.Length < 3 || tint.IsInvisible) return;
        Texture2D? t = (texture as IGpuTexture)?.GetGpuTexture();
        Begin();
        // After Begin: a change of draw mode starts a draw call on the default texture.
        Rlgl.Begin(DrawMode.Triangles);
        // Without a GPU texture, the default white one leaves the plain tint.
        Rlgl.SetTexture(t?.Id ?? Rlgl.GetTextureIdDefault());
        Color32 bytes = tint;
        Rlgl.Color4ub(bytes.R, bytes.G, bytes.B, bytes.A);
        // Four points give the triangles 0-1-2 and 0-2-3.
        for (int i = 1; i + 1 < points.Length; i++)
        {
            int a = 0, b = i, c = i + 1;
            // rlgl wants counter-clockwise triangles as seen on screen (y down).
            var pa = points[a]; var pb = points[b]; var pc = points[c];
            // A positive cross product means clockwise on screen: (0,0), (10,0), (10,10) gives 100
            // and is swapped. Swapping indices keeps each point with its uv.
            if ((pb.X - pa.X) * (pc.Y - pa.Y) - (pb.Y - pa.Y) * (pc.X - pa.X) > 0) (b, c) = (c, b);
            Span<int> corners = [a, b, c];
            foreach (int k in corners)
            {
                var uv = k < uvs.Length ? uvs[k] : Vector2.Zero;
                Rlgl.TexCoord2f(uv.X, uv.Y);
                var p = P(points[k]);
                Rlgl.Vertex2f(p.X, p.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        End();
    }

    public void DrawText(string text, Vector2 position, TextRunStyle style)
    {
        if (string.IsNullOrEmpty(text) || style.Color.IsInvisible) return;
        var face = style.Bold ? (style.Italic ? FontFace.BoldItalic : FontFace.Bold) : (style.Italic ? FontFace.Italic : FontFace.Regular);
        Begin();
        fonts.DrawText(text, P(position), new TextStyle(style.PixelSize, style.Color, face));
        End();
    }

    /// <summary>
    /// The clip holds the pixels whose centres lie inside the rectangle, the pixels a fill of that
    /// rectangle covers; rounded outwards, a mask's edge pixel would show what lies beyond the mask.
    /// </summary>
    public void PushClip(RectangleF targetRect)
    {
        // Pixel n has its centre at n + 0.5: a left edge of 10.5 starts at pixel 10, one of 10.6
        // at 11, and a right edge of 20.5 ends with pixel 19.
        static float Edge(float v) => MathF.Ceiling(v - 0.5f);
        float x0 = Edge(targetRect.Left), y0 = Edge(targetRect.Top);
        var r = new Rectangle(x0, y0, MathF.Max(0, Edge(targetRect.Right) - x0), MathF.Max(0, Edge(targetRect.Bottom) - y0));
        if (clips.Count > 0) r = Intersect(clips.Peek(), r);
        clips.Push(r);
        Apply();
    }

    public void PopClip()
    {
        if (clips.Count > 0) clips.Pop();
        Apply();
    }

    /// <summary>
    /// Ending scissor mode flushes the batch, so shapes already queued are still cut by the old
    /// clip.
    /// </summary>
    private void Apply()
    {
        Raylib.EndScissorMode();
        if (clips.Count == 0) return;
        var r = clips.Peek();
        Raylib.BeginScissorMode((int)r.X, (int)r.Y, Math.Max(0, (int)r.Width), Math.Max(0, (int)r.Height));
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give a size of 0, which hides everything drawn until the
        // pop.
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public void Dispose() => fonts.Dispose();
}
