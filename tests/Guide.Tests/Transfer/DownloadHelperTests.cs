/*
 * Checks the pure helpers behind a download, which need no server or world: the size a picture is
 * shrunk to, and the reading and writing of the numbers shown as progress. The text tests set the
 * current culture first, because the same digits read and print differently in German and English.
 */
using System.Globalization;
using Guide.Transfer;

namespace Guide.Tests.Transfer;

public class DownloadHelperTests
{
    [Theory]
    // by maxTextureWidth
    [InlineData(3000, 2000, true, 1024, 0.75f, 1080, 1024, 682)]
    [InlineData(1024, 800, true, 1024, 0.75f, 1080, -1, -1)]
    [InlineData(1025, 1000, true, 1024, 0.75f, 1080, 1024, 999)]
    [InlineData(500, 4000, true, 1024, 0.75f, 1080, -1, -1)]
    // by the screen: shrinks when 0.75 × w is above the screen width
    [InlineData(1440, 900, false, 1024, 0.75f, 1080, -1, -1)]
    [InlineData(1441, 900, false, 1024, 0.75f, 1080, 1080, 674)]
    [InlineData(4000, 3000, false, 1024, 0.75f, 1080, 1080, 810)]
    public void Shrinking_rules(int w, int h, bool byMaxWidth, int maxWidth, float percentage, int screen, int ew, int eh)
    {
        // Heights are cut, not rounded: 2000 × 1024 / 3000 = 682.67 gives 682. By the screen, 0.75
        // × 1441 = 1080.75 is above 1080, so the width becomes 1080 and the height 900 × 1080 /
        // 1441 = 674; at 1440 the product is exactly 1080 and nothing shrinks.
        var size = MediaImage.ShrunkSize(w, h, true, byMaxWidth, maxWidth, percentage, screen);
        // A negative expected width stands for null, meaning the picture keeps its size.
        if (ew < 0) Assert.Null(size);
        else Assert.Equal((ew, eh), size);
        // With the third argument false, no rule applies, whatever the size.
        Assert.Null(MediaImage.ShrunkSize(w, h, false, byMaxWidth, maxWidth, percentage, screen));
    }

    [Theory]
    [InlineData("de-DE", "2.5", 25f)]
    [InlineData("de-DE", "2,5", 2.5f)]
    [InlineData("en-US", "2.5", 2.5f)]
    [InlineData("en-US", "1,250.5", 1250.5f)]
    [InlineData("de-DE", "", 1f)]
    [InlineData("de-DE", "viel", 1f)]
    [InlineData("en-US", "null", 1f)]
    [InlineData("de-DE", "2.5", 2.5f, true)]
    [InlineData("de-DE", "0.06", 0.06f, true)]
    [InlineData("en-US", "1e2", 100f, true)]
    public void Announced_sizes_read_in_the_device_number_format(string culture, string text, float expected, bool jsonNumber = false)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            // In German the dot groups digits, so the text "2.5" reads as 25, while a JSON number
            // always uses the dot as decimal point. Text that is no number counts as 1.
            Assert.Equal(expected, DownloadTexts.ParseSize(text, jsonNumber));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Progress_texts_in_german_and_english_number_formats()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("Inhalte werden aktualisiert...\n<size=55>0 von 12,5 MB geladen</size>", DownloadTexts.Start(12.5f));
            // 3.25 is shown as 3,3: one decimal, with the half rounded up.
            Assert.Equal("Inhalte werden aktualisiert...\n<size=55>3,3 von 12,5 MB geladen</size>", DownloadTexts.Progress(3.25f, 12.5f));
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal("Inhalte werden aktualisiert...\n<size=55>3.3 von 12.5 MB geladen</size>", DownloadTexts.Progress(3.25f, 12.5f));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("en-US", 0f, "0%")]
    [InlineData("en-US", 0.3749f, "37%")]
    [InlineData("en-US", 0.375f, "38%")]
    [InlineData("en-US", 1f, "100%")]
    [InlineData("en-US", 1.7f, "100%")]
    [InlineData("en-US", float.NaN, "0%")]
    [InlineData("de-DE", 0.375f, "38 %")]
    [InlineData("de-DE", 1f, "100 %")]
    public void The_percentage_is_the_bars_fill_rounded_with_the_devices_percent_sign(string culture, float fill, string expected)
    {
        using var device = new DeviceCulture(culture);
        // Fills above 1 are capped at 100 and NaN counts as 0; 0.375 rounds up to 38 while 0.3749
        // stays at 37.
        Assert.Equal(expected, DownloadTexts.Percentage(fill));
    }
}
