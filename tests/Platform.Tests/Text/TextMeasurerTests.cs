/*
 * Pins down what text layout relies on: line heights, advance widths, the replacement for unknown
 * characters and the places where WrapText breaks. Expected values are mostly built from other
 * measurements by the same measurer, so the tests state relations and not pixel numbers. They
 * share one measurer and a 14 px body style, and Width reduces a measurement to its horizontal
 * part.
 */
using Platform.Ui.Text;
using Raylib_cs;

namespace Platform.Tests.Text;

/// <summary>Measuring and wrapping run without a window.</summary>
public sealed class TextMeasurerTests
{
    private static readonly TextMeasurer measurer = TextMeasurer.Shared;
    private static readonly TextStyle body = new(14, Color.Black);

    private static float Width(string text, TextStyle? style = null) => measurer.MeasureText(text, style ?? body).X;

    [Fact]
    public void Lines_stack_and_the_widest_line_sets_the_width()
    {
        int line = measurer.LineHeight(body);
        Assert.InRange(line, 15, 18); // DejaVu's line is about 1.16 em
        // Empty text has no width but still takes up one line, and a trailing line break opens
        // another empty one.
        Assert.Equal(new System.Numerics.Vector2(0, line), measurer.MeasureText("", body));
        Assert.Equal(2 * line, measurer.MeasureText("Größe\n", body).Y);
        Assert.Equal(3 * line, measurer.MeasureText("a\nb\nc", body).Y);
        Assert.Equal(Width("Ausstellungsführer"), Width("Größe\nAusstellungsführer\nß"));
        // Exact equality: the advances simply add up, so cutting this text in the middle does not
        // change its total width.
        Assert.Equal(Width("ab") + Width("cd"), Width("abcd"));
    }

    [Fact]
    public void Widths_grow_with_size_and_weight()
    {
        const string text = "Ausstellungsführer – Größe ÄÖÜ äöü ß";
        // 48 / 14 is about 3.4, so a factor of 3 leaves room for rounding.
        Assert.True(Width(text, new TextStyle(48, Color.Black)) > 3 * Width(text));
        Assert.True(Width(text, body.WithFace(FontFace.Bold)) > Width(text));
        Assert.True(Width("W") > Width("i"));
    }

    [Theory]
    [InlineData("中")]          // CJK, not in the glyph set
    [InlineData("😀")]          // outside the BMP: one replacement, not two
    [InlineData("\u0001")]      // control character
    public void Unknown_characters_measure_as_one_replacement(string unknown)
    {
        float replacement = Width("\uFFFD");
        // If the replacement had no width, the next check would also pass for characters that were
        // silently dropped.
        Assert.True(replacement > 0);
        Assert.Equal(Width("ab") + replacement, Width("a" + unknown + "b"));
        // At 5 px the text has to be broken up around the unknown character; this must end with
        // lines, not an exception.
        Assert.NotEmpty(measurer.WrapText("x" + unknown + " y", body, 5));
    }

    [Fact]
    public void A_lone_surrogate_measures_as_one_replacement()
    {
        // Built here: theory data would not survive serialisation of an invalid UTF-16 string.
        string lone = "a" + (char)0xD800 + "b";
        // A high surrogate with no low one after it is not a valid character, yet it must measure
        // like any other unknown one.
        Assert.Equal(Width("ab") + Width("\uFFFD"), Width(lone));
        Assert.NotEmpty(measurer.WrapText(lone, body, 1));
    }

    [Fact]
    public void Every_character_of_the_glyph_set_is_a_real_glyph()
    {
        const string needed = "€„“”‚‘’–—…•✓✕←→↑↓ÄÖÜäöüßéçñ©«»½¿";
        foreach (var face in Enum.GetValues<FontFace>())
        {
            var metrics = measurer.MetricsFor(face, 14);
            // Resolve returns the code point it was given when the face has a glyph for it; a
            // different value means the replacement.
            foreach (var rune in needed.EnumerateRunes())
                Assert.True(metrics.Resolve(rune.Value) == rune.Value, $"{rune} is drawn as the replacement in {face}");
        }
    }

    /// <summary>
    /// The limit is given as a text whose measured width is used, which keeps the rows free of
    /// pixel values. Spaces at a break vanish, a hyphen stays at the end of its line, a soft hyphen
    /// becomes visible only where the line breaks, and an empty line is kept.
    /// </summary>
    [Theory]
    [InlineData("Willkommen in der Ausstellung", "Willkommen in der", new[] { "Willkommen in der", "Ausstellung" })]
    [InlineData("Willkommen in der Ausstellung", "Willkommen in der Ausstellung", new[] { "Willkommen in der Ausstellung" })]
    [InlineData("Willkommen in der Ausstellung", "Willkommen", new[] { "Willkommen", "in der", "Ausstellung" })]
    [InlineData("Ausstellungs-Führer in Wien", "Ausstellungs-", new[] { "Ausstellungs-", "Führer in", "Wien" })]
    [InlineData("Ausstellungs\u00ADführer", "Ausstellungs-", new[] { "Ausstellungs-", "führer" })]
    [InlineData("Ausstellungs\u00ADführer", "Ausstellungsführer", new[] { "Ausstellungsführer" })]
    [InlineData("Eins zwei\n\nDrei", "Eins zwei Drei", new[] { "Eins zwei", "", "Drei" })]
    [InlineData("Zeile\r\nNächste", "Zeile Nächste", new[] { "Zeile", "Nächste" })]
    public void Wrapping_breaks_at_spaces_hyphens_and_line_breaks(string text, string widthOf, string[] expected)
    {
        // A line exactly as wide as the limit still fits. With the width of "Willkommen", "in der"
        // fits on the second line, but adding "Ausstellung" would not.
        Assert.Equal(expected, measurer.WrapText(text, body, Width(widthOf)));
    }

    [Fact]
    public void A_soft_hyphen_takes_no_room_unless_the_line_breaks_there()
    {
        // U+00AD inside an unbroken word must not add an advance.
        Assert.Equal(Width("Ausstellungsführer"), Width("Ausstellungs\u00ADführer"));
    }

    [Theory]
    [InlineData(60f)]
    [InlineData(0f)]   // narrower than any glyph: one character per line, no endless loop
    public void Words_longer_than_the_line_are_split_between_characters(float maxWidth)
    {
        const string word = "Donaudampfschifffahrtsgesellschaftskapitänsmütze";
        var lines = measurer.WrapText(word, body, maxWidth);
        Assert.True(lines.Count > 1);
        // Joining the lines gives back the word, so a forced split neither loses a character nor
        // inserts a hyphen.
        Assert.Equal(word, string.Concat(lines));
        // At width 0 nothing can fit, so the limit is not checked; one character per line is
        // expected instead.
        if (maxWidth > 0) Assert.All(lines, line => Assert.True(Width(line) <= maxWidth, $"'{line}' is wider than {maxWidth}"));
        else Assert.Equal(word.Length, lines.Count);
    }

    [Fact]
    public void Wrapped_lines_of_a_long_text_all_fit_and_keep_every_word()
    {
        const string text = "Die Amphore stammt aus dem 5. Jahrhundert vor Christus und wurde 1912 bei Ausgrabungen "
            + "am Ufer der Donau gefunden. Ihre Bemalung zeigt Szenen aus dem täglichen Leben – Fischer, Händler und Musikerinnen.";
        foreach (var size in new[] { 12, 14, 20, 28 })
        {
            var style = body.WithSize(size);
            var lines = measurer.WrapText(text, style, 300);
            Assert.All(lines, line => Assert.True(measurer.MeasureText(line, style).X <= 300, $"{size} px: '{line}' too wide"));
            // Joining with spaces and splitting again must give the same words in the same order,
            // which fails if a word is cut or a space is left at a line's end.
            Assert.Equal(text.Split(' '), string.Join(' ', lines).Split(' '));
        }
    }

    [Fact]
    public void Bad_sizes_and_widths_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new TextStyle(0, Color.Black));
        Assert.Throws<ArgumentOutOfRangeException>(() => new TextStyle(TextStyle.MaxPixelSize + 1, Color.Black));
        // The default value bypasses the constructor and its size check, so the measurer has to
        // refuse it itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => measurer.MeasureText("a", default));
        // Every ordering comparison with NaN is false, so a width limit of NaN could not decide
        // whether a line fits.
        Assert.Throws<ArgumentOutOfRangeException>(() => measurer.WrapText("a", body, float.NaN));
    }
}
