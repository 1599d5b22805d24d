using System.Numerics;
using Platform.Scenes;
using Platform.Ui.Drawing;
using Platform.Ui.Labels;

namespace Platform.Ui;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

public enum TextOverflow { Overflow, Truncate, Ellipsis, Masking }

/// <summary>
/// A text label, plain or rich (see <see cref="RichText"/>), laid out in its rect with word wrap,
/// alignment, line spacing (extra, in percent of a line), overflow handling and optional
/// automatic sizing between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/>. Sizes are
/// canvas units; the line height follows the font.
/// </summary>
public class Label : Graphic
{
    [NotCopied] private (LayoutKey key, TextBlock block)? cache;

    /// <summary>The longest text a label shows: laying out and drawing are linear in it, and a screen holds far less.</summary>
    public const int MaxTextLength = 20_000;

    private string text = "";

    /// <summary>The text; a longer one than <see cref="MaxTextLength"/> is cut there, with a log line.</summary>
    public string Text
    {
        get => text;
        set => text = Bounded(value ?? "");
    }

    private string Bounded(string value)
    {
        if (value.Length <= MaxTextLength || value == text) return value;
        int cut = char.IsHighSurrogate(value[MaxTextLength - 1]) ? MaxTextLength - 1 : MaxTextLength;
        var shown = value[..cut] + "…";
        if (shown == text) return shown;
        Platform.Logging.Log.Warning($"The text of label '{GameObject.Name}' has {value.Length} characters; it is cut to {cut}.");
        return shown;
    }
    public bool RichText { get; set; } = true;
    public float FontSize { get; set; } = 36;
    public bool Bold { get; set; }
    public bool Italic { get; set; }
    public TextAlignment Alignment { get; set; } = TextAlignment.TopLeft;
    public bool WordWrap { get; set; } = true;
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;
    public bool AutoSize { get; set; }
    /// <summary>
    /// For a label in a place of fixed size: with a text scale above 1 the text grows only as far as
    /// it fits its rect with its words whole, and never below <see cref="FontSize"/>.
    /// </summary>
    public bool GrowsToFit { get; set; }
    public float FontSizeMin { get; set; } = 18;
    public float FontSizeMax { get; set; } = 72;
    /// <summary>Extra space between lines in percent of the line height.</summary>
    public float LineSpacing { get; set; }

    private readonly record struct LayoutKey(string Text, bool Rich, float Size, bool Bold, bool Italic, Color Color,
        float LineSpacing, bool Wrap, float Width, float Scale, float TextScale, ITextMeasurer Measurer);

    /// <summary>
    /// The size the text is shown at: <see cref="FontSize"/>, or the fitted size with <see cref="AutoSize"/>,
    /// times the UI's <see cref="UiSystem.TextScale"/>.
    /// </summary>
    public float EffectiveFontSize
    {
        get
        {
            float scale = UiSystem.Current.TextScale;
            if (!AutoSize)
                return GrowsToFit && scale > 1f ? Fitted(FontSize, FontSize * scale, RectTransform.Rect) : FontSize * scale;
            float lo = Math.Min(FontSizeMin, FontSizeMax) * scale, hi = Math.Max(FontSizeMin, FontSizeMax) * scale;
            return Fitted(lo, hi, RectTransform.Rect);
        }
    }

    /// <summary>The largest whole size from lo to hi at which the text fits the rect; lo when none does.</summary>
    private float Fitted(float lo, float hi, Rect r)
    {
        if (Fits(hi, r)) return hi;
        // Whole sizes, largest that fits; the minimum when nothing does.
        int a = (int)MathF.Ceiling(lo), b = (int)MathF.Floor(hi);
        float best = lo;
        while (a <= b)
        {
            int mid = (a + b) / 2;
            if (Fits(mid, r)) { best = mid; a = mid + 1; } else b = mid - 1;
        }
        return best;
    }

    private bool Fits(float size, Rect r)
    {
        var block = LayoutAt(size, WordWrap, r.Width);
        // Wrapped text fits only with its words whole.
        return block.Height <= r.Height + 0.01f && (WordWrap ? !block.BrokeWords : block.Width <= r.Width + 0.01f);
    }

    private float LayoutScale()
    {
        var canvas = Canvas;
        float s = canvas != null && canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? canvas.ScaleFactor : 1f;
        return s > 0 ? s : 1f;
    }

    private TextBlock LayoutAt(float size, bool wrap, float width)
    {
        var ui = UiSystem.Current;
        var measurer = ui.TextMeasurer;
        float textScale = ui.TextScale;
        var key = new LayoutKey(Text ?? "", RichText, size, Bold, Italic, Color, LineSpacing, wrap, wrap ? width : 0, LayoutScale(), textScale, measurer);
        if (cache is { } c && c.key == key) return c.block;
        // A size written in the text, absolute or relative, grows with the rest of it: tags are read
        // against the designed size and then scaled.
        IReadOnlyList<TextSpan> spans = RichText ? Labels.RichText.Parse(key.Text, size / textScale) : new[] { new TextSpan(key.Text, false, false, null, null, null) };
        if (textScale != 1f && spans.Any(s => s.Size != null)) spans = Scaled(spans, textScale);
        var block = TextBlock.Layout(spans, new TextSettings(size, Bold, Italic, Color, LineSpacing, wrap, width, key.Scale, measurer));
        cache = (key, block);
        return block;
    }

    // Apart from LayoutAt, whose cached path runs every frame and so makes no closure.
    private static TextSpan[] Scaled(IReadOnlyList<TextSpan> spans, float textScale)
        => spans.Select(s => s.Size is float tagged ? s with { Size = tagged * textScale } : s).ToArray();

    /// <summary>The layout as shown: wrapped to the rect at the effective size.</summary>
    public TextBlock TextLayout => LayoutAt(EffectiveFontSize, WordWrap, RectTransform.Rect.Width);

    public override float PreferredWidth => LayoutAt(EffectiveFontSize, false, 0).Width;
    public override float PreferredHeight => TextLayout.Height;

    /// <summary>The text as shown, without tags.</summary>
    public string ShownText => RichText ? Labels.RichText.StripTags(Text ?? "") : Text ?? "";

    /// <summary>The runs that are shown, placed from the top-left corner of the rect (y down, canvas units).</summary>
    public IReadOnlyList<PlacedRun> ShownRuns()
    {
        var r = RectTransform.Rect;
        var block = TextLayout;
        // The runs follow from the laid-out block, the rect's size, the alignment and the overflow; painted every frame, they are placed once.
        var key = new ShownKey(block, r.Width, r.Height, Alignment, Overflow);
        if (shown is { } known && known.Key == key) return known.Runs;
        var runs = PlaceRuns(r, block);
        shown = (key, runs);
        return runs;
    }

    private readonly record struct ShownKey(TextBlock Block, float Width, float Height, TextAlignment Alignment, TextOverflow Overflow);

    [NotCopied] private (ShownKey Key, IReadOnlyList<PlacedRun> Runs)? shown;

    private List<PlacedRun> PlaceRuns(Rect r, TextBlock block)
    {
        var (h, v) = AlignmentFactors(Alignment);
        int lineCount = block.Lines.Count;
        if (Overflow is TextOverflow.Truncate or TextOverflow.Ellipsis)
        {
            lineCount = 0;
            foreach (var line in block.Lines)
                if (line.Top + line.Height <= r.Height + 0.01f || lineCount == 0) lineCount++;
                else break;
        }
        float shownHeight = lineCount == 0 ? 0 : block.Lines[lineCount - 1].Top + block.Lines[lineCount - 1].Height;
        float dy = (r.Height - shownHeight) * v;
        var result = new List<PlacedRun>();
        foreach (var run in block.Runs)
        {
            if (run.Line >= lineCount) continue;
            float dx = (r.Width - block.Lines[run.Line].Width) * h;
            result.Add(run with { X = run.X + dx, Y = run.Y + dy });
        }
        if (Overflow == TextOverflow.Ellipsis && lineCount < block.Lines.Count && result.Count > 0) AddEllipsis(result, r.Width);
        return result;
    }

    private void AddEllipsis(List<PlacedRun> runs, float width)
    {
        var last = runs[^1];
        var measurer = UiSystem.Current.TextMeasurer;
        float scale = LayoutScale();
        var text = last.Text.TrimEnd();
        while (true)
        {
            var candidate = text + "…";
            float w = measurer.MeasureWidth(candidate, new TextRunStyle(TextRunStyle.ClampSize(last.Size * scale), last.Bold, last.Italic, last.Color)) / scale;
            if (last.X + w <= width + 0.01f || text.Length == 0)
            {
                runs[^1] = last with { Text = candidate, Width = w };
                return;
            }
            text = text[..^1];
        }
    }

    internal static (float h, float v) AlignmentFactors(TextAlignment a)
    {
        int i = (int)a;
        return (i % 3 * 0.5f, i / 3 * 0.5f);
    }

    protected internal override void Paint(PaintContext ctx)
    {
        if (string.IsNullOrEmpty(Text)) return;
        var alpha = ctx.Alpha * RendererAlpha;
        var tint = StateTint;
        var runs = ShownRuns();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var color = (run.Color * tint).FadedBy(alpha);
            if (color.IsInvisible || run.Text.Length == 0) continue;
            var style = new TextRunStyle(TextRunStyle.ClampSize(run.Size * ctx.PixelScale.Y), run.Bold, run.Italic, color);
            ctx.Painter.DrawText(run.Text, new Vector2(run.X * ctx.PixelScale.X, run.Y * ctx.PixelScale.Y), style);
        }
    }

    internal bool ClipsOwnContent => Overflow == TextOverflow.Masking;

    /// <summary>The link id under a screen point (pixels, origin bottom-left), or null.</summary>
    public string? GetLinkAt(Vector2 screenPoint)
    {
        var canvas = Canvas;
        if (canvas == null) return null;
        if (!EventSystems.UiRaycaster.TryScreenToWorld(canvas, screenPoint, out var world, out _)) return null;
        return GetLinkAtLocal(RectTransform.WorldToLocal(world));
    }

    /// <summary>The link id under a point of the label's local space (y up), or null.</summary>
    public string? GetLinkAtLocal(Vector2 local)
    {
        var r = RectTransform.Rect;
        float bx = local.X - r.XMin, by = r.YMax - local.Y;
        foreach (var run in ShownRuns())
            if (run.Link != null && bx >= run.X && bx <= run.X + run.Width && by >= run.Y && by <= run.Y + run.Height)
                return run.Link;
        return null;
    }

    /// <summary>The caret before shown character <paramref name="index"/>: its top in local units (y up) and its height.</summary>
    public (Vector2 Top, float Height) CaretLocal(int index)
    {
        var r = RectTransform.Rect;
        var runs = ShownRuns();
        var block = TextLayout;
        var (pos, height) = block.CaretAt(index);
        var (h, v) = AlignmentFactors(Alignment);
        float lineWidth = 0;
        int line = 0;
        foreach (var run in block.Runs)
            if (run.CharStart <= index) line = run.Line;
        if (block.Lines.Count > line) lineWidth = block.Lines[line].Width;
        float dx = (r.Width - lineWidth) * h;
        float dy = (r.Height - (block.Lines.Count > 0 ? block.Height : height)) * v;
        if (runs.Count == 0 && block.Lines.Count == 0) height = EffectiveFontSize * 1.2f;
        return (new Vector2(r.XMin + pos.X + dx, r.YMax - pos.Y - dy), height);
    }
}
