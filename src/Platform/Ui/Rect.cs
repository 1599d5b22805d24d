/*
 * An immutable value for rectangle geometry, stored as a minimum corner and a size from which the
 * other corners and the centre are derived; RectTransform returns it with the pivot at the origin.
 */
using System.Numerics;

namespace Platform.Ui;

/// <summary>An axis-aligned rectangle in UI units, y up (the minimum corner is bottom-left).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Position => new(X, Y);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// All four edges count as inside. A negative width or height contains no point, since the
    /// maximum lies below the minimum.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>
    /// Compares corner and size separately, so the far corners may differ by up to twice the
    /// tolerance.
    /// </summary>
    public bool ApproximatelyEquals(Rect other, float tolerance = 1e-4f)
        => MathF.Abs(X - other.X) <= tolerance && MathF.Abs(Y - other.Y) <= tolerance
        && MathF.Abs(Width - other.Width) <= tolerance && MathF.Abs(Height - other.Height) <= tolerance;

    public override string ToString() => FormattableString.Invariant($"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})");
}
