using System.Text;

namespace Platform.Ui.Text;

/// <summary>
/// Greedy word wrapping. Lines break after spaces, after a hyphen inside a word and at soft
/// hyphens (shown as "-" when used); a word wider than the line is split between characters.
/// "\n" always starts a new line, and empty lines are kept.
/// </summary>
internal static class TextWrapper
{
    private const float Tolerance = 0.001f;

    public static List<string> Wrap(string text, FaceMetrics metrics, float maxWidth)
    {
        if (float.IsNaN(maxWidth)) throw new ArgumentOutOfRangeException(nameof(maxWidth), "The wrap width must be a number.");
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
            WrapParagraph(paragraph, metrics, maxWidth, lines);
        return lines;
    }

    private static void WrapParagraph(string paragraph, FaceMetrics metrics, float maxWidth, List<string> lines)
    {
        var line = new StringBuilder();
        foreach (var segment in Segments(paragraph))
        {
            if (line.Length > 0 && !Fits(line.ToString() + segment, metrics, maxWidth))
            {
                // A line of nothing but leading spaces is dropped rather than shown empty.
                var shown = Finish(line.ToString());
                if (shown.Length > 0) lines.Add(shown);
                line.Clear();
            }
            line.Append(segment);
            if (!Fits(line.ToString(), metrics, maxWidth)) BreakLongWord(line, metrics, maxWidth, lines);
        }
        lines.Add(Finish(line.ToString()));
    }

    /// <summary>Emits full lines from the front of <paramref name="line"/> until the rest fits.</summary>
    private static void BreakLongWord(StringBuilder line, FaceMetrics metrics, float maxWidth, List<string> lines)
    {
        var rest = line.ToString();
        while (!Fits(rest, metrics, maxWidth))
        {
            int cut = LongestFittingPrefix(rest, metrics, maxWidth);
            if (cut >= rest.Length) break;
            lines.Add(Finish(rest[..cut]));
            rest = rest[cut..];
        }
        line.Clear().Append(rest);
    }

    private static int LongestFittingPrefix(string text, FaceMetrics metrics, float maxWidth)
    {
        float width = 0;
        int cut = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += metrics.Advance(metrics.Resolve(rune.Value));
            // At least one character per line, or a too narrow width would never finish.
            if (cut > 0 && width > maxWidth + Tolerance) break;
            cut += rune.Utf16SequenceLength;
        }
        return cut;
    }

    /// <summary>Pieces of the paragraph that may end a line: a word with its trailing spaces or hyphen.</summary>
    private static IEnumerable<string> Segments(string paragraph)
    {
        int start = 0;
        for (int i = 0; i < paragraph.Length; i++)
        {
            char c = paragraph[i];
            bool next = i + 1 < paragraph.Length;
            bool breakAfter =
                (c == ' ' && next && paragraph[i + 1] != ' ')
                || (c == (char)GlyphSet.SoftHyphen && next)
                || (c == '-' && next && i > 0 && char.IsLetter(paragraph[i - 1]) && char.IsLetter(paragraph[i + 1]));
            if (!breakAfter) continue;
            yield return paragraph[start..(i + 1)];
            start = i + 1;
        }
        if (start < paragraph.Length) yield return paragraph[start..];
    }

    private static bool Fits(string candidate, FaceMetrics metrics, float maxWidth) =>
        TextLayout.LineWidth(Finish(candidate), metrics) <= maxWidth + Tolerance;

    /// <summary>The line as shown: no trailing spaces, a soft hyphen at the end becomes "-".</summary>
    private static string Finish(string line)
    {
        var trimmed = line.TrimEnd(' ');
        bool hyphenate = trimmed.Length > 0 && trimmed[^1] == (char)GlyphSet.SoftHyphen;
        trimmed = trimmed.Replace(((char)GlyphSet.SoftHyphen).ToString(), "");
        return hyphenate ? trimmed + "-" : trimmed;
    }
}
