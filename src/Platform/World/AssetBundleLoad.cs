using System.Collections.Concurrent;
using Platform.Net;
using Platform.Tasks;

namespace Platform.World;

/// <summary>
/// Loads an asset bundle from the cache when it holds that address in that version, otherwise
/// downloads it, checks it and stores it in the cache. Poll <see cref="IsDone"/> (or yield the
/// load in a task); then either <see cref="Bundle"/> or <see cref="Error"/> is set. A failed load
/// stores nothing, so the next load downloads again. A stored copy is checked in full on its first
/// open in a run; each further open uses the layout read then, and the requested template is checked when read.
/// </summary>
public sealed class AssetBundleLoad : IWaitable, IDisposable
{
    private readonly string cachePath;
    private readonly string partPath;
    private readonly ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies = BundleCache.CheckedCopies;
    private WebRequest? request;
    private Task<BundleFile>? reading;
    private bool done;

    private AssetBundleLoad(string url, uint version, int timeoutSeconds, long maxBytes)
    {
        Url = url;
        cachePath = BundleCache.PathFor(url, version);
        partPath = cachePath + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        if (File.Exists(cachePath))
        {
            FromCache = true;
            // A copy already checked in this run opens at once with the layout read then, sparing a
            // worker thread's round trip; a copy not yet checked is read in full in the background.
            try { reading = BundleFile.OpenChecked(cachePath, checkedCopies) is { } file ? Task.FromResult(file) : Task.Run(ReadCached); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException) { reading = Task.FromException<BundleFile>(ex); }
            return;
        }
        request = WebRequest.Get(url);
        if (timeoutSeconds > 0) request.Timeout = timeoutSeconds;
        if (maxBytes > 0) request.MaxBodyBytes = maxBytes;
        request.DownloadToFile(partPath);
        request.Send();
    }

    /// <summary>
    /// Starts the load. A download gets at most <paramref name="timeoutSeconds"/> for the whole
    /// transfer and <paramref name="maxBytes"/> of body (0: no limit for either).
    /// </summary>
    public static AssetBundleLoad FromCacheOrDownload(string url, uint version, int timeoutSeconds = 0, long maxBytes = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        ArgumentOutOfRangeException.ThrowIfNegative(timeoutSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        return new AssetBundleLoad(url, version, timeoutSeconds, maxBytes);
    }

    public string Url { get; }

    /// <summary>The bundle came from the cache, without a download.</summary>
    public bool FromCache { get; }

    /// <summary>The reason the load failed, or null.</summary>
    public string? Error { get; private set; }

    public AssetBundle? Bundle { get; private set; }

    /// <summary>0 to 1: the downloaded share of the bundle, 1 when done.</summary>
    public float Progress => done ? 1f : request != null ? 0.95f * request.DownloadProgress : 0.95f;

    public bool IsDone
    {
        get
        {
            if (done) return true;
            if (reading == null)
            {
                if (!request!.IsDone) return false;
                if (request.IsNetworkError || request.IsHttpError)
                {
                    Fail(request.IsTimeout ? $"{request.Error}: the download took longer than {request.Timeout} s"
                        : request.IsTooLarge ? $"{request.Error} of {request.MaxBodyBytes} bytes"
                            : request.Error ?? "The download failed.");
                    return true;
                }
                reading = Task.Run(ReadDownloaded);
            }
            if (!reading.IsCompleted) return false;
            if (reading.IsCompletedSuccessfully)
            {
                Bundle = new AssetBundle(Path.GetFileNameWithoutExtension(new Uri(Url).AbsolutePath), reading.Result, cachePath);
                done = true;
            }
            else Fail(reading.Exception!.InnerException?.Message ?? "The asset bundle could not be read.");
            return true;
        }
    }

    private BundleFile ReadDownloaded()
    {
        var copy = BundleFile.Check(partPath);
        File.Move(partPath, cachePath, overwrite: true);
        checkedCopies[cachePath] = copy;
        return BundleFile.Open(cachePath, checkedCopies);
    }

    /// <summary>The cached copy; one found damaged is dropped, so that the next load fetches the bundle again.</summary>
    private BundleFile ReadCached() => BundleFile.Open(cachePath, checkedCopies);

    private void Fail(string error)
    {
        Error = error;
        done = true;
        try { File.Delete(partPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        request?.Dispose();
        if (done) return;
        // A file opened for a load given up before it was taken as a bundle is closed as soon as it is open.
        reading?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Close(); }, TaskContinuationOptions.ExecuteSynchronously);
        try { File.Delete(partPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
