using Guide.App;
using Guide.Content;
using Platform.Net;

namespace Guide.Transfer;

public partial class DownloadController
{
    /// <summary>Downloads the world map into the save folder, and with it the host's picture of its place, if there is one.</summary>
    public IEnumerator LoadWorldMapCoroutine(Action<bool>? Callback)
        => LoadReferenceFile(worldmapURL + SaveLoadController.instance!.GetWorldMapName(), "Failed to load worldmap", ReferenceFiles.WorldMapRefusal, Callback,
            beside: LoadWorldMapPicture);

    /// <summary>
    /// The picture beside a world map just stored: replaced as the map is, after the same kind of
    /// checks. Without one on the host, or when it fails, the stored picture goes, since it would show
    /// the place of the map before; the map stays stored either way.
    /// </summary>
    private IEnumerator LoadWorldMapPicture()
    {
        var save = SaveLoadController.instance!;
        string url = worldmapURL + save.GetWorldMapPictureName();
        bool stored = false;
        yield return StartTask(GetFileCoroutine(url, ReferenceFiles.WorldMapPictureRefusal, ok => stored = ok, optional: true));
        if (!stored) save.DeleteWorldMapPicture();
    }

    /// <summary>Downloads the placement document into the save folder.</summary>
    public IEnumerator LoadModelInformationCoroutine(Action<bool>? Callback)
        => LoadReferenceFile(modelJsonURL + SaveLoadController.instance!.GetModelJsonName(), "Failed to load json content", ReferenceFiles.PlacementDocumentRefusal, Callback);

    private IEnumerator LoadReferenceFile(string url, string failureLine, Func<string, string?> refusal, Action<bool>? Callback, Func<IEnumerator>? beside = null)
    {
        var report = new ReportOnce<bool>(Callback, "reference file download");
        ShowProgress(0f, null);
        Log.Info("loading" + url);
        bool stored = false;
        yield return StartTask(GetFileCoroutine(url, refusal, ok => stored = ok));
        // What belongs beside the file is in place before the caller hears of it.
        if (stored && beside != null) yield return StartTask(beside());
        Log.Info(stored ? "Success downloading file" : failureLine);
        report.Report(stored);
        // A failed file leaves the bar where its transfer stopped rather than full.
        if (stored) ShowProgress(1f, null);
    }

    /// <summary>
    /// Downloads url into the save folder through "Temp_" + its name. The stored file is replaced
    /// only by a complete download, and in one step, so it is never missing or half-written.
    /// </summary>
    public IEnumerator GetFileCoroutine(string url, Action<bool>? Callback) => GetFileCoroutine(url, null, Callback);

    /// <summary>
    /// As <see cref="GetFileCoroutine(string, Action{bool})"/>; refusal, given the downloaded
    /// temporary file, says why it must not replace the stored copy (null: it may).
    /// </summary>
    /// <param name="optional">The host need not have the file: a 404 is logged as such and reports false without an error line.</param>
    private IEnumerator GetFileCoroutine(string url, Func<string, string?>? refusal, Action<bool>? Callback, bool optional = false)
    {
        var report = new ReportOnce<bool>(Callback, nameof(GetFileCoroutine));
        var save = SaveLoadController.instance!;
        var name = ToolsHandler.getFullNameFromURL(url);
        var folder = Storage.DataPath + "/" + save.saveFolder;
        var temp = folder + "/Temp_" + name;
        var final = folder + "/" + name;
        if (!AtomicFile.IsFileName(name))
        {
            Log.Info("Error downloading data: the address " + url + " names no file");
            report.Report(false);
            yield break;
        }

        using var request = WebRequest.Get(url);
        request.DownloadToFile(temp);
        request.Timeout = downloadTimeout;
        request.MaxBodyBytes = DownloadByteLimit();
        var operation = request.Send();
        while (!operation.IsDone)
        {
            if (downloadProgressInfoLabel != null) downloadProgressInfoLabel.Text = DownloadTexts.Updating + "\n";
            if (imageProgress != null)
            {
                imageProgress.FillAmount = request.DownloadProgress;
                if (percentageProgressInfoLabel != null) percentageProgressInfoLabel.Text = DownloadTexts.Percentage(imageProgress.FillAmount);
            }
            yield return WaitForEndOfFrame.Instance;
        }

        if (optional && request.ResponseCode == 404)
        {
            Log.Info("No " + name + " on the host");
            report.Report(false);
            yield break;
        }
        if (request.IsNetworkError || request.IsHttpError)
        {
            Log.Info("Error downloading data: " + request.Error);
            report.Report(false);
            yield break;
        }
        string? refused;
        try
        {
            refused = refusal?.Invoke(temp);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            refused = "it could not be read (" + ex.Message + ")";
        }
        if (refused != null)
        {
            Log.Info("Error downloading data: the answer is not a usable " + name + ", " + refused + "; the stored copy stays");
            report.Report(false);
            yield break;
        }
        Log.Info("Succes downloading data");
        try
        {
            var staged = folder + "/." + name + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
            File.Copy(temp, staged, overwrite: true);
            File.Move(staged, final, overwrite: true);
            report.Report(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Error downloading data: the file could not be stored (" + ex.Message + ")");
            report.Report(false);
        }
    }
}
