using System.Globalization;
using Guide.Content;

namespace Guide.Transfer;

/// <summary>The texts and numbers of the download progress display, in the device's number format.</summary>
public static class DownloadTexts
{
    public const string Updating = "Inhalte werden aktualisiert...";

    /// <summary>The megabyte line, in the device language: the numbers fill the two places.</summary>
    public const string LoadedOf = "{0} von {1} MB geladen";

    /// <summary>"0 von (total) MB geladen" under the title, as the batch begins.</summary>
    public static string Start(float total) => Title("0", Megabytes(total));

    public static string Progress(float loaded, float total) => Title(Megabytes(loaded), Megabytes(total));

    private static string Title(string loaded, string total)
        => Updating + "\n<size=55>" + LanguageController.GetTranslation(LoadedOf).Replace("{0}", loaded).Replace("{1}", total) + "</size>";

    /// <summary>One decimal, halves rounded away from zero (3.25 shows as 3.3).</summary>
    public static string Megabytes(float value)
    {
        if (!float.IsFinite(value)) return "0" + CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator + "0";
        // Decimal keeps halves exact (3.25 is 3.25, not 3.2499…) but holds only up to about 7.9e28.
        if (Math.Abs(value) < 1e15f) return Math.Round((decimal)value, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.CurrentCulture);
        return ((double)value).ToString("F1", CultureInfo.CurrentCulture);
    }

    /// <summary>The bar's fill times 100, rounded to a whole number, then "%".</summary>
    public static string Percentage(float fill)
    {
        float clamped = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        return ((int)MathF.Round(clamped * 100f, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// An announced size in megabytes; absent or unreadable counts as 1. A size given as text is
    /// read in the device's number format; a JSON number always has a decimal point, whatever the
    /// device's format, so it is read as such (a German device would otherwise read 0.5 as 5).
    /// A size that is not a finite number (NaN, Infinity, beyond the float range) counts as 1 too.
    /// </summary>
    public static float ParseSize(string sizeText, bool isJsonNumber = false)
    {
        var culture = isJsonNumber ? CultureInfo.InvariantCulture : CultureInfo.CurrentCulture;
        var style = isJsonNumber ? NumberStyles.Float : NumberStyles.Float | NumberStyles.AllowThousands;
        if (sizeText.Length > 0 && float.TryParse(sizeText, style, culture, out var size) && float.IsFinite(size))
            return size;
        return 1f;
    }
}
