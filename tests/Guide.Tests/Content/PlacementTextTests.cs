/*
 * Pins the text that PlacementText writes for numbers and vectors, and what
 * SaveLoadController.StringToVector3 accepts and refuses when reading it. The writer is held
 * against fixed tables and against the runtime's own G7 format. Where a test opens a CultureScope
 * of de-DE, output or parsing that followed the thread's culture would show as a decimal comma and
 * fail.
 */
using System.Globalization;
using System.Numerics;
using Guide.Content;

namespace Guide.Tests.Content;

/// <summary>The text forms of the placement document's numbers and vectors, under a decimal-comma locale.</summary>
public class PlacementTextTests
{
    [Theory]
    [InlineData(0.3f, "0.3")]
    [InlineData(-1.25f, "-1.25")]
    [InlineData(2f, "2")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(123456.7f, "123456.7")]
    [InlineData(9999999f, "9999999")]
    [InlineData(1e7f, "1E+07")]
    [InlineData(0.00012345678f, "0.0001234568")]
    [InlineData(-0.000012f, "-1.2E-05")]
    [InlineData(1.5e-10f, "1.5E-10")]
    [InlineData(3.4028235e38f, "3.402823E+38")]
    [InlineData(0f, "0")]
    public void Number_text_is_the_general_form_with_seven_significant_digits(float value, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, PlacementText.Number(value));
        // The tolerance is relative: 12345678 reads back as 12345680, off by 2 where about 12 is
        // allowed. For 0 it shrinks to nothing, so the comparison has to be <=.
        Assert.True(MathF.Abs(PlacementText.ReadNumber(expected) - value) <= 1e-6f * MathF.Abs(value), "the text reads back as the value to seven digits");
    }

    [Fact]
    public void Number_text_agrees_with_the_runtime_general_format_over_all_magnitudes()
    {
        var random = new Random(11);
        for (int i = 0; i < 20000; i++)
        {
            // Random bits spread the samples over the exponents, which random decimals would not.
            // Next() is never negative, so the sign bit stays clear and the odd rounds below
            // supply the negatives.
            float value = BitConverter.Int32BitsToSingle(random.Next());
            // Zero is left out before the sign flip, because the runtime writes negative zero as
            // "-0" and Number writes "0".
            if (!float.IsFinite(value) || value == 0) continue;
            if (i % 2 == 1) value = -value;
            Assert.Equal(value.ToString("G7", CultureInfo.InvariantCulture), PlacementText.Number(value));
        }
    }

    /// <summary>
    /// Large values are written out in full, without an exponent, and a carry may add a digit:
    /// -9999.95 becomes -10000.0.
    /// </summary>
    [Theory]
    [InlineData(1.25f, "1.3")]
    [InlineData(-1.25f, "-1.3")]
    [InlineData(0.15f, "0.2")]      // binary 0.1499999…, rounded from its shortest form "0.15"
    [InlineData(-0.15f, "-0.2")]
    [InlineData(0.05f, "0.1")]
    [InlineData(-0.05f, "-0.1")]
    [InlineData(2.45f, "2.5")]
    [InlineData(0.04f, "0.0")]
    [InlineData(-0.04f, "0.0")]     // zero has no sign in the document
    [InlineData(0f, "0.0")]
    [InlineData(12.34f, "12.3")]
    [InlineData(359.96f, "360.0")]
    [InlineData(1234567.8f, "1234567.8")]
    [InlineData(-9999.95f, "-10000.0")]
    [InlineData(25000000f, "25000000.0")]
    [InlineData(-1e30f, "-1000000015047466219876688855040.0")]
    [InlineData(1e-30f, "0.0")]
    public void Vector_components_have_one_decimal_rounded_half_away_from_zero(float value, string expected)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, PlacementText.OneDecimal(value));
    }

    [Fact]
    public void Vector_text_is_parenthesised_with_comma_and_blank_between_components()
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal("(1.3, 0.0, 2.0)", PlacementText.Vector(new Vector3(1.25f, 0, 2)));
        Assert.Equal("(-1.3, 0.0, 12.3)", PlacementText.Vector(new Vector3(-1.25f, -0.0001f, 12.3f)));
        // Negative zero, common in read-back rotations, is written without its sign.
        Assert.Equal("(0.0, 0.0, 0.0)", PlacementText.Vector(new Vector3(-0f, -0f, -0f)));
        Assert.Equal("0", PlacementText.Number(-0f));
    }

    /// <summary>
    /// The parentheses may be missing as a pair, blanks and tabs around a component are skipped,
    /// and a fourth component is ignored. So "(1,5, 2, 3)" splits into four parts and yields 1, 5,
    /// 2.
    /// </summary>
    [Theory]
    [InlineData("(1.0, 2.0, 3.0)", 1f, 2f, 3f)]
    [InlineData("1.0, 2.0, 3.0", 1f, 2f, 3f)]
    [InlineData("(1, 2, 3, 4)", 1f, 2f, 3f)]
    [InlineData("(-1.5,+2e1,  .5 )", -1.5f, 20f, 0.5f)]
    [InlineData("(\t0.3 ,\t-0.0, 1E-05)", 0.3f, 0f, 1e-5f)]
    [InlineData("(1,5, 2, 3)", 1f, 5f, 2f)] // a decimal comma is a separator, whatever the locale
    public void StringToVector3_reads_invariant_numbers(string text, float x, float y, float z)
    {
        using var _ = new CultureScope("de-DE");
        Assert.Equal(new Vector3(x, y, z), SaveLoadController.StringToVector3(text));
    }

    /// <summary>
    /// 1e40 exceeds the float range and NaN is no usable coordinate, so both are refused like
    /// malformed text. A lone opening parenthesis is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("()")]
    [InlineData("(1.0, 2.0)")]
    [InlineData("(1; 2; 3)")]
    [InlineData("(1.0, x, 3.0)")]
    [InlineData("(1.0, , 3.0)")]
    [InlineData("(1 000, 2, 3)")]
    [InlineData("(1e40, 0, 0)")]
    [InlineData("(NaN, 0, 0)")]
    [InlineData("(1.0, 2.0, 3.0")]
    public void StringToVector3_refuses_what_is_not_three_numbers(string text)
    {
        Assert.Throws<FormatException>(() => SaveLoadController.StringToVector3(text));
    }
}
