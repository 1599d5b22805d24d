using System.Text;

namespace Platform.Net;

/// <summary>
/// One HTTP(S) or file:// request. Configure it, <see cref="Send"/> it, then poll
/// <see cref="IsDone"/> from the main thread (or yield the returned operation in a task). The
/// transfer runs in the background; every member below may be read from the main thread while it
/// runs. No user code is called on another thread except a <see cref="CertificateHandler"/>.
/// </summary>
/// <remarks>
/// Failures never throw: they end the request with <see cref="Result"/>, the flags and
/// <see cref="Error"/> set. The body of an HTTP error answer is still received.
/// </remarks>
public sealed class WebRequest : IDisposable
{
    private static readonly HashSet<string> ComputedHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Content-Length", "Transfer-Encoding",
    };

    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly RequestBody? body;
    private readonly TransferState state = new();
    private readonly CancellationTokenSource abort = new();
    private string? downloadPath;
    private bool continueFile;
    private int timeout;
    private long maxBodyBytes;
    private CertificateHandler? certificateHandler;
    private WebRequestOperation? operation;
    private string? text;
    private bool disposed;

    private WebRequest(string url, string method, RequestBody? body)
    {
        ArgumentNullException.ThrowIfNull(url);
        Url = url;
        Method = method;
        this.body = body;
    }

    public static WebRequest Get(string url) => new(url, "GET", null);

    /// <summary>Redirects a request follows; an answer that would lead further is a network error "Too many redirects".</summary>
    public const int MaxRedirects = 10;

    /// <summary>
    /// Whether url is an absolute http or https address. Addresses taken from downloaded content
    /// must pass this before they are requested: <see cref="Get"/> also reads local files.
    /// </summary>
    public static bool IsRemoteAddress(string? url)
        => url != null && Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile
           && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>A multipart/form-data POST of <paramref name="form"/>, sent with its length.</summary>
    public static WebRequest PostMultipart(string url, MultipartForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new(url, "POST", new RequestBody(form.Encode(), form.ContentType));
    }

    /// <summary>An application/x-www-form-urlencoded POST of <paramref name="fields"/> (UTF-8), in their order.</summary>
    public static WebRequest PostForm(string url, IReadOnlyDictionary<string, string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var encoded = string.Join("&", fields.Select(f => Encode(f.Key) + "=" + Encode(f.Value)));
        return new(url, "POST", new RequestBody(Encoding.ASCII.GetBytes(encoded), "application/x-www-form-urlencoded"));

        static string Encode(string value) => Uri.EscapeDataString(value).Replace("%20", "+");
    }

    public string Url { get; }

    public string Method { get; }

    /// <summary>Limit in seconds for the whole request (connecting, headers and body); 0 = none.</summary>
    public int Timeout
    {
        get => timeout;
        set
        {
            EnsureNotSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            timeout = value;
        }
    }

    /// <summary>
    /// Most bytes of body the request accepts (announced or received); 0 = no limit. A larger
    /// answer ends as a network error and keeps none of its body in memory.
    /// </summary>
    public long MaxBodyBytes
    {
        get => maxBodyBytes;
        set
        {
            EnsureNotSent();
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            maxBodyBytes = value;
        }
    }

    /// <summary>
    /// When set, this handler alone decides whether the server's certificate is accepted; its
    /// <c>ValidateCertificate</c> runs on a transfer thread.
    /// </summary>
    public CertificateHandler? CertificateHandler
    {
        get => certificateHandler;
        set
        {
            EnsureNotSent();
            certificateHandler = value;
        }
    }

    /// <summary>
    /// Sets a request header, replacing an earlier value. "Content-Type" is sent on every method,
    /// a GET included. Content-Length and Transfer-Encoding are the client's own and refused.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        EnsureNotSent();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !IsToken(name)) throw new ArgumentException("Invalid header name: " + name, nameof(name));
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) throw new ArgumentException("A header value must not contain line breaks.", nameof(value));
        if (ComputedHeaders.Contains(name)) throw new ArgumentException("The client sets " + name + " itself.", nameof(name));
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new(name, value));
    }

    /// <summary>
    /// Streams the body into <paramref name="path"/> as it arrives instead of keeping it in memory.
    /// The file is created (replacing an existing one) when the answer starts, also for an HTTP
    /// error answer, whose body it then holds. A transfer that breaks off leaves the bytes
    /// received so far; a request that gets no answer at all does not touch the file.
    /// </summary>
    public void DownloadToFile(string path) => DownloadToFile(path, continueFile: false);

    /// <summary>
    /// As <see cref="DownloadToFile(string)"/>; with <paramref name="continueFile"/> a partial
    /// answer (206) whose range starts at the file's current length is appended to the file, and
    /// one starting anywhere else ends as a network error without touching it. The caller asks
    /// for the range with its own Range and If-Range headers; any other answer replaces the file.
    /// </summary>
    public void DownloadToFile(string path, bool continueFile)
    {
        EnsureNotSent();
        ArgumentException.ThrowIfNullOrEmpty(path);
        downloadPath = Path.GetFullPath(path);
        this.continueFile = continueFile;
    }

    /// <summary>Starts the transfer in the background. A request is sent once.</summary>
    public WebRequestOperation Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation != null) throw new InvalidOperationException("The request has already been sent.");
        operation = new WebRequestOperation(this);
        var snapshot = new RequestSnapshot(Url, Method, headers.ToArray(), body, downloadPath, timeout, certificateHandler, maxBodyBytes, continueFile);
        var token = abort.Token;
        _ = Task.Run(() => Transfer.RunAsync(snapshot, state, token));
        return operation;
    }

    /// <summary>Ends a running request at once as a network error "Request aborted"; no effect once done.</summary>
    public void Abort()
    {
        if (operation == null || state.IsDone) return;
        state.Complete(WebRequestResult.ConnectionError, ErrorTexts.Aborted);
        abort.Cancel();
    }

    /// <summary>Aborts a running transfer. The results stay readable.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Abort();
        abort.Dispose();
    }

    public bool IsDone => state.IsDone;

    public WebRequestResult Result => state.Result;

    /// <summary>No usable answer: connection, name resolution, TLS, time limit, abort, or the body could not be stored.</summary>
    public bool IsNetworkError => Result is WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError;

    /// <summary>The request ran out of its time limit.</summary>
    public bool IsTimeout => Result == WebRequestResult.ConnectionError && Error == ErrorTexts.Timeout;

    /// <summary>The answer announced or brought more body than <see cref="MaxBodyBytes"/>.</summary>
    public bool IsTooLarge => Result == WebRequestResult.ConnectionError && Error == ErrorTexts.TooLarge;

    /// <summary>The server answered with a status of 400 or more.</summary>
    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    /// <summary>The client's error text ("HTTP/1.1 404 Not Found", "Request timeout", …); null on success and while running.</summary>
    public string? Error => state.Error;

    /// <summary>The HTTP status once the headers have arrived (200 for a local file); 0 before and without an answer.</summary>
    public long ResponseCode => state.ResponseCode;

    /// <summary>Where a continued file's new bytes began: its length before the answer; 0 when the answer replaced it or went to memory.</summary>
    public long ContinuedFrom => state.ContinuedFrom;

    /// <summary>0..1 (of the whole file when it is continued); 0 while the length is unknown, 1 once done.</summary>
    public float DownloadProgress => state.DownloadProgress;

    /// <summary>0..1 of the request body written; 1 once done.</summary>
    public float UploadProgress => state.UploadProgress;

    public ulong DownloadedBytes => (ulong)Math.Max(0, state.Downloaded);

    /// <summary>The body received into memory, once done; empty when it went to a file.</summary>
    public byte[] Data => state.Data;

    /// <summary><see cref="Data"/> as UTF-8 text (a byte-order mark dropped).</summary>
    public string Text
    {
        get
        {
            if (!state.IsDone) return string.Empty;
            return text ??= Decode(state.Data);
        }
    }

    /// <summary>A response header by name (any case), several values joined by ", "; null if absent.</summary>
    public string? GetResponseHeader(string name)
        => state.Headers.TryGetValue(name, out var value) ? value : null;

    public IReadOnlyDictionary<string, string> GetResponseHeaders() => state.Headers;

    private static string Decode(byte[] data)
    {
        var span = data.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    private void EnsureNotSent()
    {
        if (operation != null) throw new InvalidOperationException("The request has already been sent.");
    }

    private static bool IsToken(string name)
    {
        foreach (char c in name)
        {
            if (c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)) return false;
        }
        return true;
    }
}
