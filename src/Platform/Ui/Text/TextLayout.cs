/*
 * Sums resolved glyph advances per line, using the same Resolve and Advance steps as drawing, so
 * measured and drawn widths agree.
 */
namespace Platform.Ui.Text;

/// <summary>Measuring and line splitting on top of <see cref="FaceMetrics"/>; no window involved.</summary>
internal static class TextLayout
{
    public static float LineWidth(ReadOnlySpan<char> line, FaceMetrics metrics)
    {
        float width = 0;
        foreach (var rune in line.EnumerateRunes()) width += metrics.Advance(metrics.Resolve(rune.Value));
        return width;
    }

    public static (float Width, float Height) Measure(string text, FaceMetrics metrics)
    {
        float width = 0;
        int lines = 0, start = 0;
        // Runs one step past the end to close the last line: "" counts as one line, "a\n" as two.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            width = Math.Max(width, LineWidth(text.AsSpan(start, i - start), metrics));
            lines++;
            start = i + 1;
        }
        return (width, lines * metrics.LineHeight);
    }
}
