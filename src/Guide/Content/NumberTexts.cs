using System.Globalization;

namespace Guide.Content;

/// <summary>
/// Every number the guide shows, in the device's number format (<c>--culture</c>): its decimal
/// separator, digit grouping and the place of the percent sign ("0,6", "110 %" on a German device;
/// "0.6", "110%" on an English one). Halves are rounded away from zero on the value as it reads
/// (3.25 with one decimal shows 3.3). A value that is not a number shows as 0.
/// </summary>
public static class NumberTexts
{
    private static CultureInfo Format => CultureInfo.CurrentCulture;

    /// <summary>The value with exactly that many decimals and the device's digit grouping ("1.234,5").</summary>
    public static string Decimal(float value, int decimals)
    {
        if (!float.IsFinite(value)) value = 0f;
        var format = "N" + decimals.ToString(CultureInfo.InvariantCulture);
        // Decimal keeps halves exact (3.25 is 3.25, not 3.2499…) but holds only up to about 7.9e28.
        if (Math.Abs(value) < 1e15f) return Math.Round((decimal)value, decimals, MidpointRounding.AwayFromZero).ToString(format, Format);
        return ((double)value).ToString(format, Format);
    }

    /// <summary>A fraction (1 is the whole) as a whole percentage with the device's percent sign.</summary>
    public static string Percent(float fraction)
    {
        if (!float.IsFinite(fraction)) fraction = 0f;
        var percent = Math.Abs(fraction) < 1e15f ? Math.Round((decimal)(fraction * 100f), 0, MidpointRounding.AwayFromZero) : 0m;
        return (percent / 100m).ToString("P0", Format);
    }

    /// <summary>An angle in whole degrees: "38°".</summary>
    public static string Degrees(float degrees) => Decimal(degrees, 0) + "°";

    /// <summary>A length held to tenths of a metre, shown with two decimals: "1,50 m".</summary>
    public static string Metres(float metres) => Decimal(metres, 1) + "0 m";

    /// <summary>A size in megabytes with one decimal: "0,6".</summary>
    public static string Megabytes(float megabytes) => Decimal(megabytes, 1);
}
