using System.Globalization;
using Guide.Content;
using Platform.Net;

namespace Guide.Transfer;

/// <summary>The texts and numbers of the download progress display, in the device's number format.</summary>
public static class DownloadTexts
{
    public const string Updating = "Inhalte werden aktualisiert...";

    /// <summary>The megabyte line, in the device language: the numbers fill the two places.</summary>
    public const string LoadedOf = "{0} von {1} MB geladen";

    /// <summary>"0 von (total) MB geladen" under the title, as the batch begins.</summary>
    public static string Start(float total) => Title("0", NumberTexts.Megabytes(total));

    public static string Progress(float loaded, float total) => Title(NumberTexts.Megabytes(loaded), NumberTexts.Megabytes(total));

    private static string Title(string loaded, string total)
        => Updating + "\n<size=55>" + LanguageController.GetTranslation(LoadedOf).Replace("{0}", loaded).Replace("{1}", total) + "</size>";

    // What failed when no catalogue could be had: shown under the empty bar.
    public const string NoConnection = "Keine Verbindung zum Inhalte-Server.";
    public const string NoAnswerInTime = "Der Inhalte-Server hat nicht rechtzeitig geantwortet.";
    public const string AccessRefused = "Der Inhalte-Server hat den Zugang abgelehnt (Fehler {0}).";
    public const string ServerError = "Der Inhalte-Server hat mit Fehler {0} geantwortet.";
    public const string NoCatalogue = "Der Inhalte-Server hat keinen lesbaren Katalog geschickt.";

    /// <summary>What failed with a completed catalogue request, in the device language.</summary>
    public static string RequestFailure(WebRequest request)
    {
        string code = request.ResponseCode.ToString(CultureInfo.InvariantCulture);
        var text = request.IsHttpError ? (request.ResponseCode is 401 or 403 ? AccessRefused : ServerError)
            : request.IsNetworkError ? (request.IsTimeout ? NoAnswerInTime : NoConnection)
            : NoCatalogue;
        return LanguageController.GetTranslation(text).Replace("{0}", code);
    }

    /// <summary>The bar's fill times 100, rounded to a whole number, with the device's percent sign ("38 %" in German).</summary>
    public static string Percentage(float fill) => NumberTexts.Percent(float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f));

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
