/*
 * Turns styled spans into lines and positioned runs. Layout cuts the spans into atoms (stretches
 * of word characters, stretches of spaces or tabs, single newlines), each tied to a style by
 * index, and hands them to a Builder. The Builder gathers atoms in a pending line and, each time a
 * line ends, writes it to the block's Runs and Lines and moves down. CaretAt then reads those
 * results to turn a character index into a position. Character indices throughout count the text
 * joined across spans, without "\r".
 */
using System.Numerics;
using System.Text;
using Platform.Ui.Drawing;

namespace Platform.Ui.Labels;

/// <summary>A run of text placed in a text block: top-left corner (canvas units, y down from the block's top-left) and size.</summary>
public sealed record PlacedRun(string Text, float X, float Y, float Width, float Height, float Ascent,
    float Size, bool Bold, bool Italic, Color Color, string? Link, int Line, int CharStart);

/// <summary>What the layout of a label needs to know.</summary>
public sealed record TextSettings(float FontSize, bool Bold, bool Italic, Color Color, float LineSpacing,
    bool Wrap, float Width, float PixelsPerUnit, ITextMeasurer Measurer);

/// <summary>
/// Text laid out in lines, left-aligned from the top-left of the block, y down, in canvas units.
/// Alignment and overflow are applied by the label. Lines break at spaces (greedily); a word
/// wider than the line is split between characters; "\n" starts a new line.
/// </summary>
public sealed class TextBlock
{
    public List<PlacedRun> Runs { get; } = new();
    /// <summary>
    /// Width leaves out trailing spaces, and Ascent is the largest on the line, so Top + Ascent is
    /// the baseline its runs share.
    /// </summary>
    public List<(float Top, float Height, float Width, float Ascent)> Lines { get; } = new();
    public float Width { get; private set; }
    public float Height { get; private set; }
    /// <summary>The number of characters shown (tags removed); caret positions index these.</summary>
    public int CharCount { get; private set; }
    /// <summary>A word wider than a line had to be broken inside.</summary>
    public bool BrokeWords { get; private set; }

    /// <summary>
    /// CharStart is the index in the whole text, not in the span; Style indexes the list built in
    /// Layout.
    /// </summary>
    private readonly record struct Atom(string Text, int Style, bool Space, bool NewLine, int CharStart);

    private readonly record struct Style(float Size, bool Bold, bool Italic, Color Color, string? Link);

    public static TextBlock Layout(IReadOnlyList<TextSpan> spans, TextSettings s)
    {
        var styles = new List<Style>();
        var atoms = new List<Atom>();
        int chars = 0;
        foreach (var span in spans)
        {
            // Each span gets its own entry even when two look alike, so runs never merge across
            // spans. Bold and italic are or-ed: a span can add them to the label's style but not
            // remove them.
            styles.Add(new Style(span.Size ?? s.FontSize, span.Bold || s.Bold, span.Italic || s.Italic, span.Color ?? s.Color, span.Link));
            int styleIndex = styles.Count - 1;
            int i = 0;
            // Must happen before anything is counted, as CharStart and CharCount both index the
            // text without "\r".
            var text = span.Text.Replace("\r", "");
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n') { atoms.Add(new Atom("\n", styleIndex, false, true, chars + i)); i++; continue; }
                bool space = c == ' ' || c == '\t';
                // Extends j while the character class stays the same: "ab  cd" gives "ab" at 0,
                // two spaces at 2 and "cd" at 4.
                int j = i;
                while (j < text.Length && text[j] != '\n' && (text[j] == ' ' || text[j] == '\t') == space) j++;
                atoms.Add(new Atom(text[i..j], styleIndex, space, false, chars + i));
                i = j;
            }
            chars += text.Length;
        }
        var block = new TextBlock { CharCount = chars };
        new Builder(block, styles, s).Run(atoms);
        return block;
    }

    private sealed class Builder
    {
        private readonly TextBlock block;
        private readonly List<Style> styles;
        private readonly TextSettings s;
        /// <summary>
        /// The pending line; lineWidth is kept equal to the sum of its widths, trailing spaces
        /// included.
        /// </summary>
        private readonly List<(Atom atom, float width)> line = new();
        private float lineWidth;
        private float top;
        private int lineIndex;

        public Builder(TextBlock block, List<Style> styles, TextSettings s) { this.block = block; this.styles = styles; this.s = s; }

        /// <summary>
        /// Measuring happens at pixel size and callers divide by PixelsPerUnit to get canvas units
        /// back, so PixelsPerUnit must not be zero.
        /// </summary>
        private TextRunStyle RunStyle(Style st) => new(TextRunStyle.ClampSize(st.Size * s.PixelsPerUnit), st.Bold, st.Italic, st.Color);

        public float Measure(string text, int style)
            => text.Length == 0 ? 0 : s.Measurer.MeasureWidth(text, RunStyle(styles[style])) / s.PixelsPerUnit;

        public void Run(List<Atom> atoms)
        {
            // Without wrapping, or with a width of zero or less, no line is too long and
            // BrokeWords stays false.
            float max = s.Wrap && s.Width > 0 ? s.Width : float.PositiveInfinity;
            int i = 0;
            while (i < atoms.Count)
            {
                var a = atoms[i];
                if (a.NewLine) { EndLine(a.Style); i++; continue; }
                // Spaces are added without a width check, so they may hang past the edge rather
                // than start a new line.
                if (a.Space) { Add(a, Measure(a.Text, a.Style)); i++; continue; }
                // A word: consecutive non-space atoms, possibly in several styles.
                int j = i;
                // The word is measured over all its atoms, so a style change in mid-word gives no
                // place to break.
                float wordWidth = 0;
                while (j < atoms.Count && !atoms[j].Space && !atoms[j].NewLine) { wordWidth += Measure(atoms[j].Text, atoms[j].Style); j++; }
                // The 0.001 absorbs rounding in the summed widths. The line.Count test keeps a
                // too-wide first word from leaving an empty line above it.
                if (lineWidth + wordWidth > max + 0.001f && line.Count > 0) { TrimTrailingSpaces(); EndLine(atoms[i].Style); }
                if (wordWidth > max + 0.001f)
                {
                    block.BrokeWords = true;
                    SplitWord(atoms, i, j, max);
                }
                else for (int k = i; k < j; k++) Add(atoms[k], Measure(atoms[k].Text, atoms[k].Style));
                i = j;
            }
            // Text ending in "\n" gets a final empty line here; no atoms at all gives style -1 and
            // no line.
            EndLine(atoms.Count > 0 ? atoms[^1].Style : -1, last: true);
        }

        private void SplitWord(List<Atom> atoms, int from, int to, float max)
        {
            for (int k = from; k < to; k++)
            {
                var a = atoms[k];
                int start = 0;
                for (int c = 1; c <= a.Text.Length; c++)
                {
                    var piece = a.Text[start..c];
                    // Breaks before the character that overflows, but only if the line already
                    // holds something, so a character wider than max still gets placed. With
                    // characters 10 wide and max 25, "abcde" becomes "ab", "cd" and "e".
                    if (lineWidth + Measure(piece, a.Style) > max + 0.001f && (line.Count > 0 || c - 1 > start))
                    {
                        if (c - 1 > start)
                        {
                            var fit = a.Text[start..(c - 1)];
                            Add(a with { Text = fit, CharStart = a.CharStart + start }, Measure(fit, a.Style));
                            start = c - 1;
                        }
                        EndLine(a.Style);
                    }
                }
                if (start < a.Text.Length)
                {
                    var rest = a.Text[start..];
                    Add(a with { Text = rest, CharStart = a.CharStart + start }, Measure(rest, a.Style));
                }
            }
        }

        private void Add(Atom a, float width)
        {
            line.Add((a, width));
            lineWidth += width;
        }

        private void TrimTrailingSpaces()
        {
            while (line.Count > 0 && line[^1].atom.Space)
            {
                lineWidth -= line[^1].width;
                line.RemoveAt(line.Count - 1);
            }
        }

        /// <summary>
        /// An empty line still needs a height, which it takes from styleIndex.
        /// </summary>
        private void EndLine(int styleIndex, bool last = false)
        {
            float height = 0, ascent = 0;
            foreach (var (atom, _) in line) Metrics(atom.Style, ref height, ref ascent);
            if (line.Count == 0)
            {
                if (last && block.Lines.Count == 0 && styleIndex < 0) return;
                var st = styleIndex >= 0 ? styles[styleIndex] : new Style(s.FontSize, s.Bold, s.Italic, s.Color, null);
                var rs = RunStyle(st);
                height = s.Measurer.LineHeight(rs) / s.PixelsPerUnit;
                ascent = s.Measurer.Ascent(rs) / s.PixelsPerUnit;
            }
            float x = 0;
            // Merge neighbours of one style into one run so a line is drawn with few calls.
            var sb = new StringBuilder();
            int runStyle = -1, runStart = 0;
            float runX = 0, runWidth = 0;
            void FlushRun()
            {
                if (runStyle < 0 || sb.Length == 0) return;
                var st = styles[runStyle];
                var rs = RunStyle(st);
                float h = s.Measurer.LineHeight(rs) / s.PixelsPerUnit, asc = s.Measurer.Ascent(rs) / s.PixelsPerUnit;
                // Lowers a run with a smaller ascent onto the common baseline: line ascent 30 and
                // run ascent 20 put it 10 below the line's top.
                block.Runs.Add(new PlacedRun(sb.ToString(), runX, top + ascent - asc, runWidth, h, asc, st.Size, st.Bold, st.Italic, st.Color, st.Link, lineIndex, runStart));
                sb.Clear();
            }
            foreach (var (atom, width) in line)
            {
                // Characters must also be consecutive, because CaretAt finds a character by its
                // offset from the run's start.
                if (atom.Style != runStyle || runStart + sb.Length != atom.CharStart)
                {
                    FlushRun();
                    runStyle = atom.Style;
                    runStart = atom.CharStart;
                    runX = x;
                    runWidth = 0;
                }
                sb.Append(atom.Text);
                runWidth += width;
                x += width;
            }
            FlushRun();
            // Trailing spaces stay in the runs but not in the width, so they don't shift centred
            // or right-aligned text.
            float visible = lineWidth;
            for (int k = line.Count - 1; k >= 0 && line[k].atom.Space; k--) visible -= line[k].width;
            block.Lines.Add((top, height, visible, ascent));
            block.Width = Math.Max(block.Width, visible);
            // Spacing goes only between lines: two lines of height 40 with LineSpacing 50 start at
            // 0 and 60, and Height is 100, not 120.
            top += height * (1 + s.LineSpacing / 100f);
            block.Height = block.Lines[^1].Top + height;
            line.Clear();
            lineWidth = 0;
            lineIndex++;
        }

        private void Metrics(int style, ref float height, ref float ascent)
        {
            var rs = RunStyle(styles[style]);
            height = Math.Max(height, s.Measurer.LineHeight(rs) / s.PixelsPerUnit);
            ascent = Math.Max(ascent, s.Measurer.Ascent(rs) / s.PixelsPerUnit);
        }
    }

    /// <summary>The top-left of the caret before character <paramref name="index"/> and its height.</summary>
    public (Vector2 Position, float Height) CaretAt(int index)
    {
        PlacedRun? last = null;
        foreach (var run in Runs)
        {
            if (index >= run.CharStart && index <= run.CharStart + run.Text.Length)
            {
                // Shares the run's width evenly among its characters instead of measuring: index
                // 11 in a run of 4 characters from 10, 40 wide, lies 10 in. Where two runs touch,
                // the earlier one wins.
                float w = run.Text.Length == 0 ? 0 : run.Width * (index - run.CharStart) / run.Text.Length;
                return (new Vector2(run.X + w, run.Y), run.Height);
            }
            // Spaces trimmed at a wrap belong to no run; an index among them falls back to the end
            // of the run before.
            if (run.CharStart + run.Text.Length <= index) last = run;
        }
        if (last != null) return (new Vector2(last.X + last.Width, last.Y), last.Height);
        var line = Lines.Count > 0 ? Lines[0] : (0, 0, 0, 0);
        return (new Vector2(0, line.Top), line.Height);
    }
}
