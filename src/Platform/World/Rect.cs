/*
 * Stores only a corner and a size, and computes the far edges and centre from them on each read.
 */
using System.Numerics;

namespace Platform.World;

/// <summary>An axis-aligned rectangle: position of its minimum corner and size.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Far edges are excluded, so rectangles sharing an edge don't both claim it; zero or negative
    /// sizes contain nothing.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X < XMax && point.Y >= Y && point.Y < YMax;
}
