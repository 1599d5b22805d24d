namespace Platform.Net;

/// <summary>
/// The state of one transfer, written by the background transfer and read by the main thread.
/// Counters are updated with interlocked operations; the outcome is set once, under a lock, and
/// the first outcome wins (so an abort on the main thread is not overwritten by the transfer
/// noticing it later).
/// </summary>
internal sealed class TransferState
{
    private readonly object gate = new();
    private volatile bool done;
    private WebRequestResult result = WebRequestResult.InProgress;
    private string? error;
    private long responseCode;
    private IReadOnlyDictionary<string, string> headers = new Dictionary<string, string>();
    private byte[] data = [];
    private long downloaded;
    private long expectedLength = -1;
    private long uploaded;
    private long uploadLength;
    private long continuedFrom;

    public bool IsDone => done;

    public WebRequestResult Result { get { lock (gate) return result; } }
    public string? Error { get { lock (gate) return error; } }
    public long ResponseCode => Interlocked.Read(ref responseCode);
    public byte[] Data { get { lock (gate) return data; } }
    public long Downloaded => Interlocked.Read(ref downloaded);
    public long ExpectedLength => Interlocked.Read(ref expectedLength);

    public IReadOnlyDictionary<string, string> Headers { get { lock (gate) return headers; } }

    public float DownloadProgress
    {
        get
        {
            if (done) return 1f;
            long total = ExpectedLength;
            if (total <= 0) return 0f;
            return (float)Math.Min(1.0, (double)Downloaded / total);
        }
    }

    public float UploadProgress
    {
        get
        {
            if (done) return 1f;
            long total = Interlocked.Read(ref uploadLength);
            if (total <= 0) return 0f;
            return (float)Math.Min(1.0, (double)Interlocked.Read(ref uploaded) / total);
        }
    }

    public void SetUploadLength(long length) => Interlocked.Exchange(ref uploadLength, length);
    public void ResetUploaded() => Interlocked.Exchange(ref uploaded, 0);
    public void AddUploaded(long count) => Interlocked.Add(ref uploaded, count);

    public void SetResponse(long code, IReadOnlyDictionary<string, string> responseHeaders, long? length)
    {
        lock (gate) headers = responseHeaders;
        Interlocked.Exchange(ref expectedLength, length ?? -1);
        Interlocked.Exchange(ref downloaded, 0);
        Interlocked.Exchange(ref responseCode, code);
    }

    public void SetExpectedLength(long length) => Interlocked.Exchange(ref expectedLength, length);

    public long ContinuedFrom => Interlocked.Read(ref continuedFrom);

    /// <summary>The answer continues a file of <paramref name="start"/> bytes: those count as received.</summary>
    public void SetContinued(long start, long? length)
    {
        Interlocked.Exchange(ref continuedFrom, start);
        Interlocked.Exchange(ref downloaded, start);
        Interlocked.Exchange(ref expectedLength, length is long l ? start + l : -1);
    }
    public void AddDownloaded(long count) => Interlocked.Add(ref downloaded, count);

    /// <returns>false when an outcome was already set.</returns>
    public bool Complete(WebRequestResult outcome, string? errorText, byte[]? body = null)
    {
        lock (gate)
        {
            if (done) return false;
            result = outcome;
            error = errorText;
            data = body ?? [];
            done = true;
            return true;
        }
    }
}
