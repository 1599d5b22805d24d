using System.Text;
using Guide.App.Host;
using Guide.Content;
using Platform.Json;
using Platform.Net;
using Platform.Ui;

namespace Guide.Transfer;

/// <summary>
/// Fetches the catalogue (with its offline fallback to the cached copy), runs the media batch and
/// downloads the reference files, and owns the shared download progress display.
/// </summary>
public partial class DownloadController : Behaviour
{
    private static readonly RuntimeLocal<DownloadController?> runInstance = new();
    public static DownloadController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    public int downloadTimeout = 10;
    public int downloadTimeoutVideo = DefaultTimeoutVideo;
    public bool downloadVideo;
    public bool scaleDownImages;
    public float minScaleDownWidthPercentage = 0.75f;
    public bool useMaxTextureWidthForDownScale;
    public int maxTextureWidth = 1024;
    public bool showDownloadedSize;
    public Image? imageProgress;
    public Label? downloadProgressInfoLabel;
    public Label? percentageProgressInfoLabel;
    public string apiURL = Deployment.Current.CatalogueUrl("/api/exhibit");
    public string modelJsonURL = Deployment.Current.ContentUrl("/ZAV/Data/ModelInformation/");
    public string worldmapURL = Deployment.Current.ContentUrl("/ZAV/Data/WorldMap/");
    public string usr = "api";
    /// <summary>Largest media file the batch stores; a longer answer is stopped and nothing is kept.</summary>
    public int maxMediaFileMegabytes = ShippedMaxMediaFileMegabytes;
    /// <summary>Largest catalogue answer that is read.</summary>
    public int maxCatalogueMegabytes = 64;
    /// <summary>Pictures whose header announces more pixels than this are not decoded.</summary>
    public int maxImageMegapixels = ShippedMaxImageMegapixels;

    /// <summary>The shipped limits of the media batch, which the studio's uploads keep to as well.</summary>
    public const int ShippedMaxMediaFileMegabytes = 512, ShippedMaxImageMegapixels = 64;

    private const int DefaultTimeoutVideo = 120;

    /// <summary>Room left free in the data folder's file system by every download.</summary>
    public const long FreeSpaceReserveBytes = 64L * 1024 * 1024;
    private const long Megabyte = 1024 * 1024;

    protected override void Awake()
    {
        instance = this;
        if (imageProgress != null) imageProgress.FillAmount = 0f;
    }

    /// <summary>The value of the Authorization header: "Basic " and Base64 of "user:password" in ISO-8859-1.</summary>
    public static string authenticate(string username, string password)
        => "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes(username + ":" + password));

    /// <summary>Whether the last catalogue request brought a catalogue from the server (not the cached copy).</summary>
    public bool CatalogueFetched { get; private set; }

    /// <summary>What went wrong with the last catalogue request, in the visitor's words; null when it brought a catalogue.</summary>
    public string? CatalogueFailure { get; private set; }

    /// <summary>
    /// Fetches the catalogue, runs the media batch for it and reports whether a catalogue was had.
    /// Without one the bar stays empty and the percentage line says what failed: a full bar would
    /// read as a finished update.
    /// </summary>
    public IEnumerator LoadApiJsonCoroutine(Action<bool>? Callback)
    {
        var report = new ReportOnce<bool>(Callback, nameof(LoadApiJsonCoroutine));
        if (imageProgress != null)
        {
            imageProgress.FillAmount = 0f;
            if (downloadProgressInfoLabel != null) downloadProgressInfoLabel.Text = DownloadTexts.Updating;
            if (percentageProgressInfoLabel != null) percentageProgressInfoLabel.Text = DownloadTexts.Percentage(0f);
        }

        JsonNode? tree = null;
        yield return StartTask(GetDrupalJsonCoroutine((success, json) =>
        {
            if (success && json != null)
            {
                // The text just written to the cache is that serialisation; it is not made again.
                var text = written is { } w && ReferenceEquals(w.Tree, json) ? w.Text : json.ToJsonUtf8();
                Log.Info("Success loading json:\n", text);
                tree = json;
            }
            else Log.Info("Failed to load json content");
        }));
        written = null;

        if (tree != null)
        {
            yield return StartTask(DownloadFilesCoroutine(GetFilesURLs(tree)));
            report.Report(true);
            ShowProgress(1f, null);
        }
        else
        {
            report.Report(false);
            ShowFailure(CatalogueFailure ?? DownloadTexts.NoCatalogue);
        }
    }

    /// <summary>The tree of the last fetch and its serialisation as written to the cache.</summary>
    private (JsonNode Tree, ReadOnlyMemory<byte> Text)? written;

    /// <summary>
    /// Fetches the catalogue; on success rewrites the cache, otherwise reads the cached copy. A
    /// response that is not a catalogue (empty or not JSON) counts as a failed fetch, so the
    /// cache is never replaced by something that cannot be read.
    /// </summary>
    public IEnumerator GetDrupalJsonCoroutine(Action<bool, JsonNode?>? Callback)
    {
        var report = new ReportOnce<(bool, JsonNode?)>(r => Callback?.Invoke(r.Item1, r.Item2), nameof(GetDrupalJsonCoroutine));
        CatalogueFetched = false;
        CatalogueFailure = null;
        written = null;
        var save = SaveLoadController.instance!;
        var path = save.GetDrupalJsonSavePath();
        var password = EncryptionController.instance?.GetDecryptedPassword() ?? "";

        using var request = WebRequest.Get(apiURL);
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("Authorization", authenticate(usr, password));
        // The host answers in the device's language where it has one, so the cache follows the device.
        var language = LanguageController.GetCountryCode();
        if (language != "Unknown") request.SetRequestHeader("Accept-Language", language);
        request.Timeout = downloadTimeout;
        request.MaxBodyBytes = maxCatalogueMegabytes * Megabyte;
        yield return request.Send();

        JsonNode? fresh = null;
        string? failure = null;
        // The answer is parsed, logged and kept as the bytes it came in: a large catalogue is held once.
        var body = request.Data;
        bool answered = !(request.IsNetworkError || request.IsHttpError);
        var answer = body.AsMemory(body.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0);
        // An answer that may be a catalogue goes to disk beside the cache while it is parsed and
        // checked; it replaces the cache only if it passes and is already in the written form.
        using var staged = answered && Catalogue.StartsAsObject(body) ? Stage(path, answer) : null;
        if (!answered) failure = request.Error ?? "unknown error";
        else if (!Catalogue.StartsAsObject(body)) failure = "the response is not a catalogue (not a JSON object)";
        else if (!JsonNode.TryParseKeeping(body, out var parsed, out var parseError)) failure = "the response is not a catalogue (" + parseError + ")";
        else if (!Catalogue.IsCatalogue(parsed)) failure = "the response is not a catalogue (\"objects\" is not a list)";
        else fresh = parsed;
        CatalogueFetched = fresh != null;
        CatalogueFailure = fresh == null ? DownloadTexts.RequestFailure(request) : null;

        if (fresh == null)
        {
            staged?.Dispose();
            Log.Info("Error downloading drupal data: " + failure);
            Log.Info("Trying to get local data..");
            var cached = save.ReadCachedCatalogue();
            report.Report(cached != null ? (true, cached) : (false, null));
            yield break;
        }

        Log.Info("Succes downloading drupal data: ", answer);
        var text = fresh.ToJsonUtf8();
        written = (fresh, text);
        bool asStaged = staged != null && text.Span.Length == answer.Length
            && (text.Span == answer.Span || text.Span.SequenceEqual(answer.Span));
        if (!asStaged) staged?.Dispose();
        // The interface keeps running while the staged copy reaches the disk.
        else while (!staged!.IsWritten) yield return null;
        try
        {
            if (asStaged) staged!.Commit();
            else AtomicFile.WriteAllBytes(path, text.Span);
            SaveLoadController.CachedCatalogueWritten(path, fresh, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Error writing the catalogue cache " + path + ": " + ex.Message);
        }
        report.Report((true, fresh));
    }

    /// <summary>The answer staged beside the cache file; null when the folder takes no file now (the write later says why).</summary>
    private static StagedFile? Stage(string path, ReadOnlyMemory<byte> answer)
    {
        try
        {
            return AtomicFile.Stage(path, answer);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The most bytes one download may bring: the file limit, and never more than the data folder can spare.</summary>
    private long DownloadByteLimit() => ByteLimit(maxMediaFileMegabytes);

    private static long ByteLimit(int megabytes)
    {
        long limit = Math.Max(0, megabytes) * Megabyte;
        if (Storage.FreeBytes(Storage.DataPath) is long free) limit = Math.Min(limit, free - FreeSpaceReserveBytes);
        return Math.Max(0, limit);
    }

    /// <summary>
    /// The time and size limits of one media download, from the scene's download settings (the
    /// shipped ones without such a component), for other downloads whose answers are as untrusted.
    /// </summary>
    public static (int Seconds, long Bytes) MediaDownloadLimits()
    {
        var settings = instance;
        return (settings?.downloadTimeoutVideo ?? DefaultTimeoutVideo, ByteLimit(settings?.maxMediaFileMegabytes ?? ShippedMaxMediaFileMegabytes));
    }

    /// <summary>Empties the bar and puts what failed in the percentage line.</summary>
    private void ShowFailure(string text)
    {
        if (imageProgress == null) return;
        imageProgress.FillAmount = 0f;
        if (percentageProgressInfoLabel != null) percentageProgressInfoLabel.Text = text;
    }

    /// <summary>Sets the bar; the labels follow only when the bar and the label are set.</summary>
    private void ShowProgress(float fill, string? title)
    {
        if (imageProgress == null) return;
        // Sizes from the catalogue may be negative or huge; the bar and its label stay within 0..1.
        imageProgress.FillAmount = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (title != null && downloadProgressInfoLabel != null) downloadProgressInfoLabel.Text = title;
        if (percentageProgressInfoLabel != null) percentageProgressInfoLabel.Text = DownloadTexts.Percentage(imageProgress.FillAmount);
    }
}
