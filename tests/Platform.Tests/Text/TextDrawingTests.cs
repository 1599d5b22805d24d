/*
 * Holds drawn text against measured text. Each window test hands a callback to Draw, which runs it
 * inside one frame, saves a screenshot and loads it as a Picture. The test then looks for ink in
 * rectangles around the positions it drew at, often sized by TextMeasurer. The Picture is read
 * after the window has closed; the last test needs no window at all.
 */
using System.Numerics;
using Platform.Host;
using Platform.Tests.Host;
using Platform.Ui.Text;
using Raylib_cs;
using SkiaSharp;

namespace Platform.Tests.Text;

/// <summary>Text drawn in the real window, checked on the pixels of a screenshot.</summary>
[Collection("Window")]
public sealed class TextDrawingTests : IDisposable
{
    private const string Sample = "Ausstellungsführer – Größe ÄÖÜ äöü ß";
    private static readonly Color ink = Color.FromBytes(10, 10, 10, 255);

    private readonly string folder = Directory.CreateTempSubdirectory("text-tests-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Opens a window, draws one frame and returns its screenshot.</summary>
    private Picture Draw(Action<FontLibrary> draw, int width = 900, int height = 400, FontLibrary? library = null)
    {
        // Declared before the font library so that it is disposed after it: the library is
        // released while the window is still open.
        using var window = DesktopWindow.Open(new WindowOptions { Width = width, Height = height, VSync = false });
        // Only a library created here is disposed here. One that is passed in stays with the
        // caller, who can inspect it across the frame.
        using var owned = library == null ? new FontLibrary() : null;
        var fonts = library ?? owned!;
        window.BeginFrame(Color.White);
        draw(fonts);
        window.EndFrame();
        // A fresh name for each screenshot keeps several pictures in one folder apart.
        var path = Path.Combine(folder, Guid.NewGuid() + ".png");
        window.SaveScreenshot(path);
        return Picture.Load(path);
    }

    /// <summary>
    /// Rounds outwards to whole pixels: the casts cut the left and top down, Ceiling lifts the
    /// right and bottom. At (20, 30) with size (100.4, 16) and margin 2 the box runs from (18, 28)
    /// to (123, 48). The casts round down only for positions that are not negative.
    /// </summary>
    private static SKRectI Box(Vector2 topLeft, Vector2 size, int margin = 0) =>
        new((int)topLeft.X - margin, (int)topLeft.Y - margin,
            (int)MathF.Ceiling(topLeft.X + size.X) + margin, (int)MathF.Ceiling(topLeft.Y + size.Y) + margin);

    [WindowFact]
    public void Text_ink_lies_inside_its_measured_box_at_small_and_large_sizes()
    {
        var small = new TextStyle(14, ink);
        var large = new TextStyle(48, ink);
        var smallAt = new Vector2(20, 30);
        var largeAt = new Vector2(20, 120);
        var picture = Draw(fonts =>
        {
            fonts.DrawText(Sample, smallAt, small);
            fonts.DrawText(Sample, largeAt, large);
        }, width: 1000);

        var smallBox = Box(smallAt, TextMeasurer.Shared.MeasureText(Sample, small), margin: 2);
        var largeBox = Box(largeAt, TextMeasurer.Shared.MeasureText(Sample, large), margin: 3);
        // The minimum counts matter because an empty picture would pass the check for ink outside
        // the boxes.
        Assert.True(picture.InkCount(smallBox) > 200, "14 px text drawn");
        Assert.True(picture.InkCount(largeBox) > 3000, "48 px text drawn");
        Assert.Equal(0, picture.InkOutside(smallBox, largeBox));

        // The ink spans (nearly) the whole measured width: the drawing uses the measured advances.
        var inkBounds = picture.InkBounds(largeBox)!.Value;
        // The box carries a margin of 3 px on both sides. Taking off 3 on the left and 6 from the
        // width compares the ink's right end with the bare measured width: up to 8 px short or 2
        // px over is accepted.
        Assert.InRange(inkBounds.Right - largeBox.Left - 3, largeBox.Width - 6 - 8, largeBox.Width - 6 + 2);
    }

    [WindowFact]
    public void Umlauts_have_their_dots_above_the_base_letters()
    {
        var pairs = new[] { ("A", "Ä"), ("O", "Ö"), ("u", "ü"), ("a", "ä") };
        var sizes = new[] { 14, 48 };
        var picture = Draw(fonts =>
        {
            // Lays out a grid: one row per size, 100 px apart, and one column per pair, 200 px
            // apart, with the umlaut 80 px to the right of its base letter.
            for (int row = 0; row < sizes.Length; row++)
            for (int i = 0; i < pairs.Length; i++)
            {
                var style = new TextStyle(sizes[row], ink);
                fonts.DrawText(pairs[i].Item1, new Vector2(20 + 200 * i, 20 + 100 * row), style);
                fonts.DrawText(pairs[i].Item2, new Vector2(100 + 200 * i, 20 + 100 * row), style);
            }
        });

        for (int row = 0; row < sizes.Length; row++)
        for (int i = 0; i < pairs.Length; i++)
        {
            int top = 20 + 100 * row, bottom = top + TextMeasurer.Shared.LineHeight(new TextStyle(sizes[row], ink));
            // The two search areas end at 90 and start at 95 within a column, so neither letter's
            // ink is counted for the other.
            var plain = picture.InkBounds(new SKRectI(15 + 200 * i, top - 5, 90 + 200 * i, bottom + 2))!.Value;
            var dotted = picture.InkBounds(new SKRectI(95 + 200 * i, top - 5, 170 + 200 * i, bottom + 2))!.Value;
            string what = $"{sizes[row]} px {pairs[i].Item2}";
            Assert.True(dotted.Bottom == plain.Bottom, $"{what}: same baseline");
            // The required rise grows with the size, in integer division: 14 / 10 + 1 = 2 px and
            // 48 / 10 + 1 = 5 px.
            Assert.True(dotted.Top <= plain.Top - (sizes[row] / 10 + 1), $"{what}: ink starts at {dotted.Top}, base letter at {plain.Top}");

            // The separate dots are only counted at 48 px; the small size is held to the height
            // check alone.
            if (sizes[row] < 48) continue;
            // At a large size the two dots are separate blobs above the base letter.
            var columns = Enumerable.Range(dotted.Left, dotted.Width)
                .Select(x => Enumerable.Range(dotted.Top, plain.Top - dotted.Top - 1).Any(y => picture.IsInk(x, y))).ToArray();
            // Each entry tells whether a pixel column has ink above the base letter, leaving out
            // the row directly over it. A blob starts at an inked column whose left neighbour is
            // blank, so yes, yes, no, yes counts as 2.
            int blobs = columns.Where((inked, k) => inked && (k == 0 || !columns[k - 1])).Count();
            Assert.True(blobs == 2, $"{what}: {blobs} dots");
        }
    }

    [WindowFact]
    public void Bold_ink_is_wider_and_heavier_than_regular()
    {
        var regular = new TextStyle(24, ink);
        var bold = regular.WithFace(FontFace.Bold);
        var picture = Draw(fonts =>
        {
            fonts.DrawText(Sample, new Vector2(10, 20), regular);
            fonts.DrawText(Sample, new Vector2(10, 80), bold);
        });
        // The bands 10 to 60 and 70 to 120 each hold one of the two lines, drawn at y 20 and 80.
        var regularInk = picture.InkBounds(new SKRectI(0, 10, 900, 60))!.Value;
        var boldInk = picture.InkBounds(new SKRectI(0, 70, 900, 120))!.Value;
        Assert.True(boldInk.Width > regularInk.Width + 10, $"bold {boldInk.Width} vs regular {regularInk.Width}");
        // Multiplying before dividing keeps the factor 1.25 in integers: with 4000 regular ink
        // pixels, bold needs more than 5000.
        Assert.True(picture.InkCount(new SKRectI(0, 70, 900, 120)) > picture.InkCount(new SKRectI(0, 10, 900, 60)) * 5 / 4);
    }

    [WindowFact]
    public void Italic_leans_to_the_right()
    {
        var picture = Draw(fonts =>
        {
            fonts.DrawText("l", new Vector2(20, 20), new TextStyle(64, ink));
            fonts.DrawText("l", new Vector2(120, 20), new TextStyle(64, ink, FontFace.Italic));
        });
        foreach (var (left, leans) in new[] { (20, false), (120, true) })
        {
            var stem = picture.InkBounds(new SKRectI(left - 5, 0, left + 80, 120))!.Value;
            // Mean x of the inked pixels in one row. Average throws on a row without ink, so the
            // rows asked for must cross the stem.
            float Centre(int y) => (float)Enumerable.Range(stem.Left, stem.Width).Where(x => picture.IsInk(x, y)).Average();
            // Top centre minus bottom centre: positive when the stem leans right, near zero when
            // it is upright. The rows lie slightly inside the ink's ends.
            float shift = Centre(stem.Top + 2) - Centre(stem.Bottom - 3);
            if (leans) Assert.True(shift > 6, $"italic stem shifts {shift} px"); else Assert.InRange(shift, -1, 1);
        }
    }

    [WindowFact]
    public void Drawn_advances_match_the_headless_measurement_within_a_pixel()
    {
        var cases = new[]
        {
            new TextStyle(14, ink), new TextStyle(48, ink), new TextStyle(14, ink, FontFace.Bold),
            new TextStyle(31, ink, FontFace.Italic), new TextStyle(20, ink, FontFace.BoldItalic),
        };
        // Measured before any window exists, by a measurer of its own.
        var headless = new TextMeasurer(FontFiles.System);
        var widths = cases.Select(style => headless.MeasureText(Sample, style).X).ToArray();
        // The bar's own advance is needed later, because the distance between the two bars
        // includes the first one.
        var bar = cases.Select(style => headless.MeasureText("|", style).X).ToArray();

        var picture = Draw(fonts =>
        {
            for (int i = 0; i < cases.Length; i++)
            {
                // The library used in the window must agree with the separate measurer before
                // pixels are compared at all.
                Assert.Equal(widths[i], fonts.MeasureText(Sample, cases[i]).X, 0.5f);
                fonts.DrawText("|" + Sample + "|", new Vector2(10, 10 + 70 * i), cases[i]);
            }
        }, width: 1100, height: 380);

        for (int i = 0; i < cases.Length; i++)
        {
            // The bars' left ink edges are one bar advance plus the text's advance apart.
            int middle = 10 + 70 * i + headless.Ascent(cases[i]) - cases[i].PixelSize / 3;
            // Collects every x where a run of ink begins in one row that crosses both bars. The
            // first belongs to the left bar and the last to the right one. Slanted bars shift
            // equally in the same row, so the distance also holds for italic.
            var starts = Enumerable.Range(0, picture.Width)
                .Where(x => picture.IsInk(x, middle) && (x == 0 || !picture.IsInk(x - 1, middle))).ToArray();
            int first = starts.First(), last = starts.Last();
            // With a bar advance of 8 and a text width of 250, the starts must lie 257 to 259 px
            // apart.
            Assert.InRange(last - first, bar[i] + widths[i] - 1, bar[i] + widths[i] + 1);
        }
    }

    [WindowFact]
    public void Unknown_characters_are_drawn_as_a_visible_replacement()
    {
        var style = new TextStyle(32, ink);
        var picture = Draw(fonts =>
        {
            fonts.DrawText("中", new Vector2(20, 20), style);
            fonts.DrawText("😀", new Vector2(120, 20), style);
            fonts.DrawText("\uFFFD", new Vector2(220, 20), style);
        });
        // U+FFFD drawn directly is the reference. The three areas have the same size and the same
        // offset to their text, so equal ink counts point to the same glyph.
        int reference = picture.InkCount(new SKRectI(215, 15, 300, 70));
        // Without this, three blank areas would count as equal.
        Assert.True(reference > 100);
        Assert.Equal(reference, picture.InkCount(new SKRectI(15, 15, 100, 70)));
        // The emoji takes two UTF-16 units. A replacement for each would show up as extra ink.
        Assert.Equal(reference, picture.InkCount(new SKRectI(115, 15, 200, 70)));
    }

    [WindowFact]
    public void Line_breaks_start_the_next_line_one_line_height_lower()
    {
        var style = new TextStyle(20, ink);
        int line = TextMeasurer.Shared.LineHeight(style);
        var picture = Draw(fonts =>
        {
            fonts.DrawText("H\nH", new Vector2(20, 20), style);
            fonts.DrawText("H", new Vector2(100, 20), style);
        });
        var single = picture.InkBounds(new SKRectI(95, 0, 200, 200))!.Value;
        // The areas for the upper and lower line meet at 20 + line, so each H is found on its own.
        var upper = picture.InkBounds(new SKRectI(15, 0, 90, 20 + line))!.Value;
        var lower = picture.InkBounds(new SKRectI(15, 20 + line, 90, 200))!.Value;
        Assert.Equal(single.Top, upper.Top);
        // The same letter is on both lines, so the distance between their tops is exactly the line
        // advance.
        Assert.Equal(line, lower.Top - upper.Top);
        Assert.Equal(upper.Left, lower.Left);
    }

    [WindowFact]
    public void The_atlas_cache_keeps_only_the_most_recent_sizes()
    {
        // The callback receives this same instance as its library parameter, so the cache can be
        // queried while the frame is being drawn.
        using var fonts = new FontLibrary(maxAtlases: 2);
        var picture = Draw(library =>
        {
            library.DrawText("a", new Vector2(10, 10), new TextStyle(10, ink));
            library.DrawText("b", new Vector2(30, 10), new TextStyle(11, ink));
            library.DrawText("c", new Vector2(50, 10), new TextStyle(12, ink));
            Assert.Equal(2, fonts.LoadedAtlasCount);
            // Three sizes were drawn with room for two atlases, so the least recently used, 10,
            // had to go.
            Assert.False(fonts.HasAtlas(FontFace.Regular, 10));
            // Drawing at 10 again loads it anew and pushes out 11, now the oldest, leaving 12 and
            // 10.
            library.DrawText("a", new Vector2(70, 10), new TextStyle(10, ink));
            Assert.True(fonts.HasAtlas(FontFace.Regular, 10));
            Assert.False(fonts.HasAtlas(FontFace.Regular, 11));
        }, width: 200, height: 60, library: fonts);
        // Glyphs queued before an eviction are still drawn from their (then unloaded) texture.
        foreach (var x in new[] { 10, 30, 50, 70 })
            Assert.True(picture.InkCount(new SKRectI(x - 2, 5, x + 15, 30)) > 5, $"glyph at {x} drawn");
    }

    /// <summary>
    /// A plain Fact, since the absence of a window is the condition under test.
    /// </summary>
    [Fact]
    public void Drawing_without_a_window_is_refused()
    {
        using var fonts = new FontLibrary();
        var error = Assert.Throws<InvalidOperationException>(() => fonts.DrawText("a", Vector2.Zero, new TextStyle(12, ink)));
        Assert.Contains("open window", error.Message);
    }
}
