using System.Drawing;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Platform.Ui.Drawing;

/// <summary>
/// A painter that draws nothing and folds every call and its values into one 64-bit figure: two
/// paints with the same figure put the same pixels into their target. A changing picture (a film)
/// goes in with its revision; a texture whose pixels can change unseen (a render target) makes the
/// paint <see cref="Unsteady"/>.
/// </summary>
public sealed class PaintSignature : IUiPainter
{
    private ulong value;

    /// <summary>The figure of the calls since <see cref="Reset"/>.</summary>
    public ulong Value => value;

    /// <summary>A texture of changing pixels was drawn: no figure can tell whether the paint is the same.</summary>
    public bool Unsteady { get; private set; }

    public void Reset()
    {
        value = 14695981039346656037UL;
        Unsteady = false;
    }

    public PaintSignature() => Reset();

    private void Mix(ulong v)
    {
        value ^= v;
        value *= 1099511628211UL;
        value ^= value >> 29;
    }

    private void Mix(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
    private void Mix(int i) => Mix((ulong)(uint)i);
    private void Mix(RectangleF r) { Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height); }
    private void Mix(Color c) { Mix(c.R); Mix(c.G); Mix(c.B); Mix(c.A); }
    private void Mix(Vector2 v) { Mix(v.X); Mix(v.Y); }

    private void Mix(IUiTexture? texture)
    {
        if (texture == null) { Mix(0); return; }
        // Decoded pictures never change their pixels; a changing picture counts its changes; any other texture may change unseen.
        if (texture is IChangingTexture changing) Mix((ulong)changing.Revision);
        else if (texture is not PixelTexture) Unsteady = true;
        Mix(RuntimeHelpers.GetHashCode(texture));
        Mix(texture.Width);
        Mix(texture.Height);
    }

    public void SetTransform(Matrix3x2 transform)
    {
        Mix(1);
        Mix(transform.M11); Mix(transform.M12); Mix(transform.M21); Mix(transform.M22); Mix(transform.M31); Mix(transform.M32);
    }

    public void FillRectangle(RectangleF rect, Color color) { Mix(2); Mix(rect); Mix(color); }

    public void FillRoundedRectangle(RectangleF rect, float radius, Color color) { Mix(3); Mix(rect); Mix(radius); Mix(color); }

    public void DrawTexture(IUiTexture texture, RectangleF rect, RectangleF uv, Color tint) { Mix(4); Mix(texture); Mix(rect); Mix(uv); Mix(tint); }

    public void DrawTriangleFan(IUiTexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        Mix(5);
        Mix(texture);
        foreach (var p in points) Mix(p);
        foreach (var u in uvs) Mix(u);
        Mix(tint);
    }

    public void DrawText(string text, Vector2 position, TextRunStyle style)
    {
        Mix(6);
        Mix(text.Length);
        foreach (char c in text) Mix(c);
        Mix(position);
        Mix(style.PixelSize);
        Mix(style.Bold ? 1 : 0);
        Mix(style.Italic ? 1 : 0);
        Mix(style.Color);
    }

    public void PushClip(RectangleF targetRect) { Mix(7); Mix(targetRect); }

    public void PopClip() => Mix(8);
}
