using System.Globalization;

namespace Guide;

/// <summary>The texts and numbers of the download progress display, in the device's number format.</summary>
public static class DownloadTexts
{
    public const string Updating = "Inhalte werden aktualisiert...";

    /// <summary>"0 von (total) MB geladen" under the title, as the batch begins.</summary>
    public static string Start(float total)
        => Updating + "\n<size=55>0 von " + Megabytes(total) + " MB geladen</size>";

    public static string Progress(float loaded, float total)
        => Updating + "\n<size=55>" + Megabytes(loaded) + " von " + Megabytes(total) + " MB geladen</size>";

    /// <summary>One decimal, halves rounded away from zero (3.25 shows as 3.3).</summary>
    public static string Megabytes(float value)
        => float.IsFinite(value)
            ? Math.Round((decimal)value, 1, MidpointRounding.AwayFromZero).ToString("F1", CultureInfo.CurrentCulture)
            : "0" + CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator + "0";

    /// <summary>The bar's fill times 100, rounded to a whole number, then "%".</summary>
    public static string Percentage(float fill) => ((int)MathF.Round(fill * 100f, MidpointRounding.AwayFromZero)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>An announced size in megabytes; absent or unreadable counts as 1.</summary>
    public static float ParseSize(string sizeText)
    {
        if (sizeText.Length > 0 && float.TryParse(sizeText, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var size))
            return size;
        return 1f;
    }
}
