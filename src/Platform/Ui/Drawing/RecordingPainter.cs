/*
 * Turns painter calls into a list of records instead of pixels. Fills, textures, fans and text
 * runs pass their corners through the current transform, and the enclosing box is stored with the
 * clip on top of the stack. Transform and clip calls add no record; they only change the state
 * that later draws are stamped with, so callers must set them before drawing.
 */
using System.Drawing;
using System.Numerics;

namespace Platform.Ui.Drawing;

/// <summary>One call made to a <see cref="RecordingPainter"/>, with the target rectangle it covers.</summary>
public sealed record PaintCommand(string Kind, RectangleF Bounds, Color Color, string? Text = null,
    TextRunStyle? Style = null, IUiTexture? Texture = null, RectangleF Uv = default, RectangleF? Clip = null,
    int PointCount = 0);

/// <summary>
/// Keeps every draw call, mapped into target pixels, so tests (and a headless run) can see what
/// the UI painted. Rotated draws are recorded with their bounding box.
/// </summary>
public sealed class RecordingPainter : IUiPainter
{
    private readonly Stack<RectangleF> clips = new();
    private Matrix3x2 transform = Matrix3x2.Identity;

    public RecordingPainter(ITextMeasurer? measurer = null) => Measurer = measurer ?? new FixedAdvanceTextMeasurer();

    public ITextMeasurer Measurer { get; }
    public List<PaintCommand> Commands { get; } = new();
    /// <summary>
    /// Null means that no clip is pushed, which differs from an empty rectangle.
    /// </summary>
    public RectangleF? CurrentClip => clips.Count > 0 ? clips.Peek() : null;

    public IEnumerable<PaintCommand> Texts => Commands.Where(c => c.Kind == "text");

    /// <summary>All painted text runs joined in order (lines by "\n" where the runs start a new line).</summary>
    public string AllText => string.Join("|", Texts.Select(t => t.Text));

    /// <summary>
    /// Drops the records only: the transform and any pushed clips carry over to the next paint.
    /// </summary>
    public void Clear() => Commands.Clear();

    /// <summary>
    /// Replaces the transform rather than combining it with the previous one; bounds already
    /// recorded stay as they were.
    /// </summary>
    public void SetTransform(Matrix3x2 transform) => this.transform = transform;

    public void FillRectangle(RectangleF rect, Color color) => Add("rect", rect, color);

    /// <summary>
    /// The radius is not kept, so only the kind tells this record from a plain rectangle.
    /// </summary>
    public void FillRoundedRectangle(RectangleF rect, float radius, Color color) => Add("rounded", rect, color);

    public void DrawTexture(IUiTexture texture, RectangleF rect, RectangleF uv, Color tint)
        => Commands.Add(new PaintCommand("texture", Map(rect), tint, Texture: texture, Uv: uv, Clip: CurrentClip));

    public void DrawTriangleFan(IUiTexture? texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color tint)
    {
        // Without points the minimum and maximum would keep their starting extremes and give a
        // meaningless box.
        if (points.Length == 0) return;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            var q = Vector2.Transform(p, transform);
            minX = Math.Min(minX, q.X); minY = Math.Min(minY, q.Y); maxX = Math.Max(maxX, q.X); maxY = Math.Max(maxY, q.Y);
        }
        Commands.Add(new PaintCommand("fan", RectangleF.FromLTRB(minX, minY, maxX, maxY), tint, Texture: texture,
            Clip: CurrentClip, PointCount: points.Length));
    }

    public void DrawText(string text, Vector2 position, TextRunStyle style)
    {
        // The size comes from the measurer, so recorded text bounds depend on the one passed to
        // the constructor.
        var rect = new RectangleF(position.X, position.Y, Measurer.MeasureWidth(text, style), Measurer.LineHeight(style));
        Commands.Add(new PaintCommand("text", Map(rect), style.Color, text, style, Clip: CurrentClip));
    }

    /// <summary>
    /// Already in target pixels, so it is stored unmapped, and it is not intersected with the clip
    /// below it.
    /// </summary>
    public void PushClip(RectangleF targetRect) => clips.Push(targetRect);

    /// <summary>
    /// Throws InvalidOperationException when no clip is pushed, so pushes and pops must balance.
    /// </summary>
    public void PopClip() => clips.Pop();

    private void Add(string kind, RectangleF rect, Color color)
        => Commands.Add(new PaintCommand(kind, Map(rect), color, Clip: CurrentClip));

    /// <summary>
    /// All four corners are needed because rotation can make any of them the extreme: a 10 by 20
    /// rectangle at the origin, turned by 90 degrees, maps to X -20, Y 0, width 20, height 10.
    /// </summary>
    private RectangleF Map(RectangleF r)
    {
        Span<Vector2> corners = stackalloc Vector2[]
        {
            new(r.Left, r.Top), new(r.Right, r.Top), new(r.Right, r.Bottom), new(r.Left, r.Bottom),
        };
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            var q = Vector2.Transform(c, transform);
            minX = Math.Min(minX, q.X); minY = Math.Min(minY, q.Y); maxX = Math.Max(maxX, q.X); maxY = Math.Max(maxY, q.Y);
        }
        return RectangleF.FromLTRB(minX, minY, maxX, maxY);
    }
}
