/*
 * Formats fixed values through NumberTexts under a set device culture and compares the whole
 * string, so that separators, decimals, rounding and unit are checked together.
 */
using Guide.Content;

namespace Guide.Tests.Content;

/// <summary>The numbers the guide shows, in a German and an English device's number format.</summary>
public class NumberTextsTests
{
    public enum Kind { Megabytes, Percent, Degrees, Metres }

    /// <summary>
    /// Halves round away from zero: 3.25 gives 3,3, 324.5 gives 325, and the fraction 0.005, which
    /// is 0.5 percent, gives 1. NaN megabytes and negative metres are shown as zero.
    /// </summary>
    [Theory]
    [InlineData("de-DE", Kind.Megabytes, 0.64f, "0,6")]
    [InlineData("en-US", Kind.Megabytes, 0.64f, "0.6")]
    [InlineData("de-DE", Kind.Megabytes, 3.25f, "3,3")]
    [InlineData("de-DE", Kind.Megabytes, 1234.5f, "1.234,5")]
    [InlineData("en-US", Kind.Megabytes, 1234.5f, "1,234.5")]
    [InlineData("de-DE", Kind.Megabytes, float.NaN, "0,0")]
    [InlineData("de-DE", Kind.Percent, 1.1f, "110 %")]
    [InlineData("en-US", Kind.Percent, 1.1f, "110%")]
    [InlineData("de-DE", Kind.Percent, 0.005f, "1 %")]
    [InlineData("de-DE", Kind.Degrees, 38.2f, "38°")]
    [InlineData("en-US", Kind.Degrees, 324.5f, "325°")]
    [InlineData("de-DE", Kind.Metres, 1f, "1,00 m")]
    [InlineData("en-US", Kind.Metres, 1.5f, "1.50 m")]
    [InlineData("de-DE", Kind.Metres, -0.04f, "0,00 m")]
    public void Each_number_follows_the_devices_number_format_and_unit(string culture, Kind kind, float value, string expected)
    {
        using var device = new DeviceCulture(culture);
        // The kind selects the method because attribute arguments can only be constants, not
        // delegates. Metres takes the default arm.
        Assert.Equal(expected, kind switch
        {
            Kind.Megabytes => NumberTexts.Megabytes(value),
            Kind.Percent => NumberTexts.Percent(value),
            Kind.Degrees => NumberTexts.Degrees(value),
            _ => NumberTexts.Metres(value),
        });
    }
}
