using System.Diagnostics;
using System.Globalization;
using Guide.App;
using Guide.App.Host;
using Guide.Content;
using Platform.Imaging;
using Platform.Input;
using Platform.Json;
using Platform.Net;

namespace Guide.Transfer;

public partial class DownloadController
{
    // What the info point or object that listed a file says it is: its type, not its address,
    // decides how the file is fetched and checked. Kept from the last listing for the batch after it.
    private enum ListedKind { Picture, AudioOrVideo, Model }
    private readonly Dictionary<string, ListedKind> listedKinds = new(StringComparer.Ordinal);

    /// <summary>
    /// The media files and exhibit models of the catalogue that are not in the data folder yet, with
    /// their announced sizes; with <see cref="Deployment.RefreshChangedMedia"/> the stored media too, to be asked about.
    /// </summary>
    public List<KeyValuePair<string, float>> GetFilesURLs(JsonNode json)
    {
        var files = new List<KeyValuePair<string, float>>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        var save = SaveLoadController.instance!;
        bool refresh = Deployment.Current.RefreshChangedMedia;
        listedKinds.Clear();
        // One walk: the first entry of each address the batch may take, and every address (video
        // too), by which the stored files are named.
        var addresses = new HashSet<string>(StringComparer.Ordinal);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        var firsts = new List<MediaEntry>();
        foreach (var entry in Catalogue.GetMediaEntries(json, includeVideo: true))
        {
            addresses.Add(entry.Url);
            if ((entry.Kind != InfoPointKind.Video || downloadVideo) && taken.Add(entry.Url)) firsts.Add(entry);
        }
        ToolsHandler.KnowMediaAddresses(json, addresses);
        foreach (var entry in firsts)
        {
            if (!refresh && File.Exists(save.GetDeviceSavePath(ToolsHandler.GetValidFilenameFromURL(entry.Url)))) continue;
            listed.Add(entry.Url);
            files.Add(new(entry.Url, DownloadTexts.ParseSize(entry.Size, entry.SizeIsNumber)));
            listedKinds[entry.Url] = entry.Kind is InfoPointKind.Audio or InfoPointKind.Video ? ListedKind.AudioOrVideo : ListedKind.Picture;
        }
        ListModels(json, files, listed);
        return files;
    }

    /// <summary>
    /// How a file of the batch is fetched and checked: by what listed it; a file no listing named
    /// is judged by its address's ending, as a list made by hand would mean it.
    /// </summary>
    private ListedKind KindOf(string url)
        => listedKinds.TryGetValue(url, out var kind) ? kind
            : url.EndsWith(".mp3", StringComparison.Ordinal) || url.EndsWith(".mp4", StringComparison.Ordinal) ? ListedKind.AudioOrVideo
            : ListedKind.Picture;

    /// <summary>Downloads the files one after another with the progress display, then pauses a second.</summary>
    public IEnumerator DownloadFilesCoroutine(List<KeyValuePair<string, float>> files)
    {
        var started = Stopwatch.StartNew();
        float total = files.Sum(f => f.Value);
        ShowProgress(0f, CanShowSize(total) ? DownloadTexts.Start(total) : null);
        var validators = Deployment.Current.RefreshChangedMedia ? MediaValidators.Load(ValidatorsPath()) : null;

        float done = 0f;
        foreach (var (url, size) in files)
        {
            yield return DownloadFileCoroutine(url, size, done, total, validators);
            done += size;
            ShowProgress(Fraction(done, total), CanShowSize(total) ? DownloadTexts.Progress(done, total) : null);
            ToolsHandler.ReleaseUnusedAssets();
        }

        ShowProgress(1f, CanShowSize(total) ? DownloadTexts.Progress(total, total) : null);
        yield return new WaitForSeconds(1f);
        Log.Info("Download files duration: " + started.Elapsed.TotalSeconds.ToString("F2", CultureInfo.CurrentCulture));
    }

    /// <summary>Audio and video transfers that broke off, kept for this run to be continued: by address.</summary>
    private static readonly RuntimeLocal<Dictionary<string, ResumePoint>> resumable = new(_ => new(StringComparer.Ordinal));

    /// <summary>A part file and the validator its bytes were received under.</summary>
    private sealed record ResumePoint(string Part, string Validator);

    /// <summary>
    /// One file of the batch. Whatever goes wrong with it is its own failure, logged and skipped;
    /// stopping the task mid-transfer aborts the request and removes its partial file. With
    /// validators (refreshing stored files) a stored file is asked for only if it has changed.
    /// </summary>
    private IEnumerator DownloadFileCoroutine(string url, float size, float done, float total, MediaValidators? validators)
    {
        var name = ToolsHandler.GetValidFilenameFromURL(url);
        string? refusal = !WebRequest.IsRemoteAddress(url) ? "its address is not http or https"
            : !AtomicFile.IsFileName(name) ? "\"" + name + "\" is not a file name"
            : SaveLoadController.instance!.IsOwnName(name) ? "\"" + name + "\" is a name the guide keeps for its own files"
            : null;
        long limit = DownloadByteLimit();
        if (refusal == null && limit <= 0) refusal = "the data folder has no room left";
        if (refusal != null)
        {
            Log.Info("Skipped file " + url + ": " + refusal);
            yield break;
        }

        var target = SaveLoadController.instance!.GetDeviceSavePath(name);
        var kind = KindOf(url);
        bool stored = validators != null && File.Exists(target);
        bool keepBytes = kind != ListedKind.Picture;
        // Audio, video and models go straight to a temporary file; only a complete, checked file gets
        // its final name. One that broke off earlier in this run is continued where the server allows it.
        var points = resumable.Value;
        ResumePoint? resume = null;
        if (keepBytes && points.Remove(url, out var point) && File.Exists(point.Part)) resume = point;
        var partial = keepBytes ? resume?.Part ?? PartialFilePath() : null;
        bool keepPartial = false;
        var request = WebRequest.Get(url);
        try
        {
            request.MaxBodyBytes = limit;
            if (partial != null) request.DownloadToFile(partial, continueFile: resume != null);
            if (resume != null)
            {
                request.SetRequestHeader("Range", "bytes=" + new FileInfo(partial!).Length.ToString(CultureInfo.InvariantCulture) + "-");
                request.SetRequestHeader("If-Range", resume.Validator);
            }
            if (stored) AskIfChanged(request, validators![name], target);
            var operation = request.Send();
            float timer = downloadTimeoutVideo;
            while (!operation.IsDone && timer > 0f)
            {
                yield return WaitForEndOfFrame.Instance;
                timer -= Time.DeltaTime;
                float p = request.DownloadProgress * size + done;
                ShowProgress(Fraction(p, total), CanShowSize(total) ? DownloadTexts.Progress(p, total) : null);
            }

            Log.Info(url + " " + size.ToString(CultureInfo.CurrentCulture));
            try
            {
                if (timer <= 0f)
                {
                    Log.Info("Timeout downloading file " + url);
                    keepPartial = KeepToContinue(request, url, partial);
                }
                else if (request.IsNetworkError || request.IsHttpError)
                {
                    Log.Info("Error downloading file " + url + " ,error " + request.Error);
                    keepPartial = KeepToContinue(request, url, partial);
                }
                else if (request.ResponseCode == 304 && stored) Log.Info("Unchanged file " + url);
                else
                {
                    if (request.ContinuedFrom > 0) Log.Info("Continued " + url + " from byte " + request.ContinuedFrom.ToString(CultureInfo.InvariantCulture));
                    if (kind == ListedKind.Model) StoreModels(partial!, url);
                    else if (partial != null ? StoreFile(request, partial, target, url) : StoreImage(request.Data, url, target))
                    {
                        validators?.Set(name, MediaValidator.Of(request));
                    }
                }
            }
            catch (Exception ex)
            {
                Log.Info("Error saving file " + target + ": " + ex.Message);
            }
        }
        finally
        {
            request.Dispose();
            if (partial != null && !keepPartial) TryDelete(partial);
        }
    }

    /// <summary>
    /// Makes the request conditional on the stored copy having changed: by its entity tag, or by
    /// the date the server gave it, or by when it was stored here.
    /// </summary>
    private static void AskIfChanged(WebRequest request, MediaValidator? known, string target)
    {
        if (known?.ETag is { } tag) request.SetRequestHeader("If-None-Match", tag);
        else request.SetRequestHeader("If-Modified-Since", known?.LastModified ?? File.GetLastWriteTimeUtc(target).ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Keeps the bytes of a transfer that broke off when the server said it serves ranges and
    /// named its copy, so that the next batch of this run asks only for the rest.
    /// </summary>
    private static bool KeepToContinue(WebRequest request, string url, string? partial)
    {
        if (partial == null || request.ResponseCode is not (200 or 206)) return false;
        bool ranges = request.ResponseCode == 206
            || string.Equals(request.GetResponseHeader("Accept-Ranges"), "bytes", StringComparison.OrdinalIgnoreCase);
        if (!ranges || MediaValidator.Of(request)?.RangeValidator is not { } validator) return false;
        long received;
        try { received = new FileInfo(partial).Length; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
        if (received <= 0) return false;
        resumable.Value[url] = new ResumePoint(partial, validator);
        Log.Info("Kept " + received.ToString(CultureInfo.InvariantCulture) + " bytes of " + url + " to continue");
        return true;
    }

    /// <summary>
    /// When this is false the callers pass a null title, and ShowProgress then leaves the label's
    /// text as it was.
    /// </summary>
    private bool CanShowSize(float total) => downloadProgressInfoLabel != null && showDownloadedSize && total > 0f;

    // Sizes that add up to nothing (0 or negative "size" values) leave the bar empty until the end.
    private static float Fraction(float value, float total) => total > 0f ? value / total : 0f;

    private static string ValidatorsPath()
        => SaveLoadController.instance!.GetDeviceSavePath(SaveLoadController.instance.saveFolder + "/.media-validators.json");

    private static string PartialFilePath()
        => SaveLoadController.instance!.GetDeviceSavePath(SaveLoadController.instance.saveFolder + "/.download-" + Guid.NewGuid().ToString("N") + ".part");

    private static bool StoreFile(WebRequest request, string partial, string target, string url)
    {
        var refusal = MediaCheck.AudioOrVideoRefusal(request.GetResponseHeader("Content-Type"), MediaCheck.ReadHead(partial));
        if (refusal != null)
        {
            Log.Info("Skipped file " + url + ": " + refusal + "; nothing was stored");
            return false;
        }
        try
        {
            File.Move(partial, target, overwrite: true);
            Log.Info("Saved file to: " + target);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Error saving file " + target + ": " + ex.Message);
            return false;
        }
    }

    private bool StoreImage(byte[] bytes, string url, string target)
    {
        if (PixelImage.ReadSize(bytes) is var (announcedWidth, announcedHeight)
            && (long)announcedWidth * announcedHeight > maxImageMegapixels * 1_000_000L)
        {
            Log.Info($"Error decoding image {url}: the picture has {announcedWidth} x {announcedHeight} pixels, more than {maxImageMegapixels} megapixels; nothing was stored");
            return false;
        }
        var image = PixelImage.Decode(bytes);
        if (image == null)
        {
            Log.Info("Error decoding image " + url + ": the data is not a JPEG, PNG or WebP picture; nothing was stored");
            return false;
        }
        try
        {
            var shrunk = MediaImage.ShrunkSize(image.Width, image.Height, scaleDownImages, useMaxTextureWidthForDownScale,
                maxTextureWidth, minScaleDownWidthPercentage, Screen.Width);
            if (shrunk is var (w, h))
            {
                if (useMaxTextureWidthForDownScale) Log.Info("scaling down");
                var resized = image.Resized(w, h);
                image.Dispose();
                image = resized;
            }
            AtomicFile.WriteAllBytes(target, image.EncodePng());
            Log.Info("Saved image to: " + target);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info("Error saving image " + target + ": " + ex.Message);
            return false;
        }
        finally
        {
            image.Dispose();
        }
    }

    /// <summary>
    /// Called from a finally block, where an exception would hide the outcome of the download; I/O
    /// and permission failures are therefore dropped.
    /// </summary>
    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
