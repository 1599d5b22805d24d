using System.Buffers;
using Platform.Net;
using Platform.Tasks;

namespace Platform.World;

/// <summary>
/// Loads an asset bundle from the cache when it holds that address in that version, otherwise
/// downloads it, checks it and stores it in the cache. Poll <see cref="IsDone"/> (or yield the
/// load in a task); then either <see cref="Bundle"/> or <see cref="Error"/> is set. A failed load
/// stores nothing, so the next load downloads again.
/// </summary>
public sealed class AssetBundleLoad : IWaitable, IDisposable
{
    private readonly string cachePath;
    private readonly string partPath;
    private WebRequest? request;
    private Task<IReadOnlyDictionary<string, byte[]>>? reading;
    private bool done;

    private AssetBundleLoad(string url, uint version, int timeoutSeconds)
    {
        Url = url;
        cachePath = BundleCache.PathFor(url, version);
        partPath = cachePath + "." + Guid.NewGuid().ToString("N")[..8] + ".part";
        if (File.Exists(cachePath))
        {
            FromCache = true;
            reading = Task.Run(ReadCached);
            return;
        }
        request = WebRequest.Get(url);
        if (timeoutSeconds > 0) request.Timeout = timeoutSeconds;
        request.DownloadToFile(partPath);
        request.Send();
    }

    public static AssetBundleLoad FromCacheOrDownload(string url, uint version, int timeoutSeconds = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        return new AssetBundleLoad(url, version, timeoutSeconds);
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
                    Fail(request.Error ?? "The download failed.");
                    return true;
                }
                reading = Task.Run(ReadDownloaded);
            }
            if (!reading.IsCompleted) return false;
            if (reading.IsCompletedSuccessfully)
            {
                Bundle = new AssetBundle(Path.GetFileNameWithoutExtension(new Uri(Url).AbsolutePath), reading.Result);
                done = true;
            }
            else Fail(reading.Exception!.InnerException?.Message ?? "The asset bundle could not be read.");
            return true;
        }
    }

    private IReadOnlyDictionary<string, byte[]> ReadDownloaded()
    {
        var entries = ReadArchive(partPath);
        File.Move(partPath, cachePath, overwrite: true);
        return entries;
    }

    private IReadOnlyDictionary<string, byte[]> ReadCached()
    {
        try { return ReadArchive(cachePath); }
        catch (InvalidDataException)
        {
            // A damaged cached copy is dropped, so that the next load fetches the bundle again.
            File.Delete(cachePath);
            throw;
        }
    }

    /// <summary>The templates of a bundle file, read through a pooled buffer: a bundle is read on every load, and a fresh array of its size each time would burden the collector.</summary>
    private static IReadOnlyDictionary<string, byte[]> ReadArchive(string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length > int.MaxValue) throw new InvalidDataException("The asset bundle is too large.");
        int length = (int)file.Length;
        var buffer = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            file.ReadExactly(buffer, 0, length);
            return AssetBundleArchive.Read(buffer.AsSpan(0, length));
        }
        catch (EndOfStreamException ex)
        {
            throw new InvalidDataException("The asset bundle is truncated.", ex);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private void Fail(string error)
    {
        Error = error;
        done = true;
        try { File.Delete(partPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        request?.Dispose();
        if (!done) try { File.Delete(partPath); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
