using System.Drawing;

namespace Platform.Ui.Drawing;

/// <summary>
/// A picture whose pixels change while it is shown (a playing film) and that draws itself, through
/// its own shader, instead of handing out one GPU texture. Its pixels are opaque. Whoever keeps a
/// painted copy of it paints again when <see cref="Revision"/> has moved since.
/// </summary>
public interface IChangingTexture : IGpuTexture
{
    /// <summary>Counts changes of the picture's pixels or size; equal values mean the same picture.</summary>
    long Revision { get; }

    /// <summary>Whether there is anything to draw yet.</summary>
    bool CanDraw { get; }

    /// <summary>Draws the part <paramref name="uv"/> (0..1, origin top left) into rect, target pixels of the current GL target.</summary>
    void Draw(Raylib_cs.Rectangle rect, RectangleF uv, Raylib_cs.Color tint);
}
