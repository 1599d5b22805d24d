using System.Numerics;
using Platform.Ui;
using Platform.Ui.Labels;

namespace Platform.Tests.Ui;

public class LabelTests
{
    /// <summary>
    /// Writes each span as its text followed by the styles it carries, in a fixed order: b, i, s
    /// with the size, # with the colour, @ with the link. A bold italic "b" gives "[b b i]". Unset
    /// styles are left out, so an extra or a missing style fails the comparison.
    /// </summary>
    private static string Describe(IReadOnlyList<TextSpan> spans)
        => string.Join(" ", spans.Select(s =>
            $"[{s.Text}{(s.Bold ? " b" : "")}{(s.Italic ? " i" : "")}{(s.Size is { } z ? " s" + z : "")}{(s.Color is { } c ? " #" + Hex(c) : "")}{(s.Link != null ? " @" + s.Link : "")}]"));

    /// <summary>
    /// Two digits per channel with alpha last, so a colour written without alpha shows the FF it
    /// was given.
    /// </summary>
    private static string Hex(Color32 c) => $"{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}";

    /// <summary>
    /// Relative sizes start from the 20 passed to Parse: 150% gives 30 and +4 gives 24. A closing
    /// tag returns to the enclosing value, as with the red that comes back after the blue.
    /// </summary>
    [Theory]
    [InlineData("<b>a<i>b</i></b>c", "[a b] [b b i] [c]")]
    [InlineData("<size=55>Groß</size> klein", "[Groß s55] [ klein]")]
    [InlineData("<size=150%>x</size><size=+4>y</size>", "[x s30] [y s24]")]
    [InlineData("<color=#007700>ok</color><color=#ff000080>half</color>", "[ok #007700FF] [half #FF000080]")]
    [InlineData("<color=\"red\">r<color=blue>b</color>r</color>", "[r #FF0000FF] [b #0000FFFF] [r #FF0000FF]")]
    [InlineData("Mehr <link=\"https://example.org\">hier</link>.", "[Mehr ] [hier @https://example.org] [.]")]
    [InlineData("a<br>b", "[a\nb]")]
    public void Known_tags_nest_and_close(string text, string expected)
        => Assert.Equal(expected, Describe(RichText.Parse(text, 20)));

    /// <summary>
    /// A tag with an unknown name or an unreadable value stays in the text, but a known closing tag
    /// is removed even with nothing to close, so the size=abc row loses just its end tag. In the
    /// last row the inner b tag is taken out and the outer signs remain.
    /// </summary>
    [Theory]
    [InlineData("<size=abc>x</size>", "<size=abc>x")]
    [InlineData("<foo>bar</foo>", "<foo>bar</foo>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<b", "<b")]
    [InlineData("x <color=#12>y", "x <color=#12>y")]
    [InlineData("</b>closing only", "closing only")]
    [InlineData("<b>never closed", "never closed")]
    [InlineData("<<b>>", "<>")]
    public void Malformed_tags_are_shown_as_written(string text, string shown)
        => Assert.Equal(shown, RichText.StripTags(text));

    [Fact]
    public void A_text_of_hundreds_of_distinct_sizes_keeps_its_first_few_and_puts_every_other_tag_at_the_nearest_of_them()
    {
        // Sizes run from 10 to 159.75 in steps of 0.25, each on its own piece of text.
        var text = string.Concat(Enumerable.Range(0, 600).Select(i => $"<size={10 + i * 0.25f:0.##}>x{i}</size>"));
        var spans = RichText.Parse(text, 20);
        var sizes = spans.Select(s => s.Size!.Value).Distinct().ToList();
        Assert.Equal(new[] { 10f, 10.25f, 10.5f, 10.75f, 11f, 11.25f }, sizes);
        Assert.Equal(RichText.MaxDistinctSizes, sizes.Count);
        // Neighbouring pieces that end up with the same size are not merged.
        Assert.Equal(600, spans.Count);
        // Written as 159.75; of the six kept sizes 11.25 is the nearest.
        Assert.Equal(11.25f, spans[^1].Size);
        Assert.Equal("x599", spans[^1].Text);
        // A text of few sizes keeps every one as written.
        Assert.Equal("[a s12] [b s40] [c s12]", Describe(RichText.Parse("<size=12>a</size><size=40>b</size><size=12>c</size>", 20)));
    }

    [Fact]
    public void A_text_longer_than_a_label_shows_is_cut_with_a_log_line_once()
    {
        using var ui = new UiHarness();
        var label = UiHarness.Add<Label>(UiHarness.Box("long", ui.Root, 0, 0, 800, 800));
        var sink = new Platform.Logging.MemoryLogSink();
        // The log is static and outlives this test, so the finally block takes the sink out again
        // even when an assertion fails.
        Platform.Logging.Log.AddSink(sink);
        try
        {
            var text = new string('a', 2_000_000);
            label.Text = text;
            // Setting the same long text again must not log again; the search for a single
            // matching line checks that.
            label.Text = text;
            // 20000 characters are kept and one "…" is added.
            Assert.Equal(Label.MaxTextLength + 1, label.Text.Length);
            Assert.EndsWith("a…", label.Text);
            Assert.Single(sink.Lines, l => l.Contains("has 2000000 characters; it is cut to 20000"));
            Canvas.ForceUpdateCanvases();
            Assert.True(label.TextLayout.CharCount <= Label.MaxTextLength + 1);

            // A pair of UTF-16 halves is never split.
            label.Text = new string('a', Label.MaxTextLength - 1) + "😀😀";
            // 19999 letters and two pairs make 20003 units. A cut at 20000 would fall inside the
            // first pair, so it moves back to 19999, and the "…" brings the length to 20000.
            Assert.Equal(Label.MaxTextLength, label.Text.Length);
            label.Text = "kurz";
            Assert.Equal("kurz", label.Text);
        }
        finally { Platform.Logging.Log.RemoveSink(sink); }
    }

    [Fact]
    public void Wrapped_lines_align_and_links_are_hit_where_they_are_drawn()
    {
        using var ui = new UiHarness();
        var rt = UiHarness.Box("label", ui.Root, 100, 100, 100, 100);
        var label = UiHarness.Add<Label>(rt);
        label.FontSize = 20; // 10 px per character, 24 px lines
        label.Alignment = TextAlignment.TopRight;
        label.Text = "Info <link=\"site\">hier</link> lesen";
        Canvas.ForceUpdateCanvases();

        // "Info hier" fits in 100, then "lesen": two lines, right-aligned.
        var runs = label.ShownRuns();
        Assert.Equal(2, label.TextLayout.Lines.Count);
        var link = runs.Single(r => r.Link == "site");
        Assert.Equal(100 - 90 + 50, link.X, 3); // "Info hier" is 90 wide, the link starts after "Info "
        Assert.Equal(0, link.Y, 3);
        // Screen point in the middle of "hier": x = 100 + 60 + 20, y = top 200 - 12.
        Assert.Equal("site", label.GetLinkAt(new Vector2(180, 188)));
        // The first line covers x 110 to 200 and y 176 to 200, so this point is at the link's
        // height but left of its start at 160.
        Assert.Null(label.GetLinkAt(new Vector2(125, 188))); // on "Info"
        // One line lower "lesen" covers x 150 to 200, directly under the link.
        Assert.Null(label.GetLinkAt(new Vector2(180, 164)));  // on "lesen"

        var painted = ui.Paint().Texts.Select(t => t.Text).ToList();
        // The space at the wrap is not painted, while the one before the link stays with its run.
        Assert.Equal(new[] { "Info ", "hier", "lesen" }, painted);
    }

    [Fact]
    public void Overflow_truncates_or_adds_an_ellipsis_and_auto_size_picks_the_largest_size_that_fits()
    {
        using var ui = new UiHarness();
        var rt = UiHarness.Box("label", ui.Root, 0, 0, 100, 50);
        var label = UiHarness.Add<Label>(rt);
        label.FontSize = 20; // 10 chars a line, 24 px lines: two lines fit in 50
        label.Text = "aaaa bbbb cccc dddd eeee ffff";
        label.Overflow = TextOverflow.Truncate;
        // Three lines of two words would need 72 of the 50 units, so the last is dropped. TrimEnd
        // keeps a space at the wrap out of the comparison.
        Assert.Equal(new[] { "aaaa bbbb", "cccc dddd" }, label.ShownRuns().Select(r => r.Text.TrimEnd()));
        label.Overflow = TextOverflow.Ellipsis;
        // With the "…" the line has 10 characters and is exactly 100 wide, so no letter has to
        // give way.
        Assert.Equal("cccc dddd…", label.ShownRuns()[^1].Text);

        label.Overflow = TextOverflow.Overflow;
        label.AutoSize = true;
        // Both limits lie away from the expected 20 and 10, so those results come from fitting the
        // text and not from clamping.
        label.FontSizeMin = 5;
        label.FontSizeMax = 40;
        label.WordWrap = false;
        label.Text = "abcdefghij"; // 10 characters in 100 px: at most 20; 1.2 × 20 = 24 < 50
        Assert.Equal(20, label.EffectiveFontSize);
        label.Text = "abcdefghijklmnopqrst"; // 20 characters: 10
        Assert.Equal(10, label.EffectiveFontSize);
    }

    [Fact]
    public void Painted_runs_carry_their_style_and_scale_with_the_screen()
    {
        using var ui = new UiHarness(540, 960);
        var rt = UiHarness.Box("label", ui.Root, 0, 0, 600, 100);
        var label = UiHarness.Add<Label>(rt);
        label.FontSize = 40;
        label.Color = Color.FromBytes(10, 20, 30, 255);
        label.Text = "<size=55>Fehler</size> <color=#007700><b>ok</b></color>";
        var texts = ui.Paint().Texts.ToList();
        var big = texts.Single(t => t.Text == "Fehler");
        // 27.5 comes out as the whole pixel size 28.
        Assert.Equal(28, big.Style!.Value.PixelSize); // 55 canvas units at scale 0.5
        var ok = texts.Single(t => t.Text == "ok");
        Assert.True(ok.Style!.Value.Bold);
        // The tag's colour wins over the label's own, while the size, which this run doesn't set,
        // falls back to the label's 40 and halves to 20 pixels.
        Assert.Equal(Color.FromBytes(0, 0x77, 0, 255), ok.Color);
        Assert.Equal(20, ok.Style.Value.PixelSize);
        // Top of the label is at screen y 50 (100 units × 0.5), i.e. 910 from the top of the screen.
        Assert.Equal(910, big.Bounds.Top, 1);
    }
}
