using System.Net.Http.Headers;

namespace Platform.Net;

/// <summary>An HTTP or HTTPS request: headers first, then the body streamed into its sink.</summary>
internal static class HttpTransfer
{
    public static async Task RunAsync(RequestSnapshot snapshot, Uri uri, TransferState state, CancellationToken cancellationToken)
    {
        HttpClient client = snapshot.CertificateHandler is null ? HttpClients.Shared : HttpClients.CreateFor(snapshot.CertificateHandler);
        try
        {
            using var message = BuildMessage(snapshot, uri, state);
            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancellationToken).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            state.SetResponse(status, CollectHeaders(response), response.Content.Headers.ContentLength);
            // A redirect still unfollowed after the client's limit is a loop (or leads nowhere we go).
            if (status is >= 300 and < 400 && response.Headers.Location != null)
            {
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.TooManyRedirects);
                return;
            }
            bool continued = snapshot.ContinueFile && snapshot.DownloadPath != null && status == 206;
            if (continued)
            {
                long start = File.Exists(snapshot.DownloadPath) ? new FileInfo(snapshot.DownloadPath!).Length : 0;
                if (response.Content.Headers.ContentRange is not { From: long from } || from != start)
                {
                    state.Complete(WebRequestResult.ConnectionError, ErrorTexts.RangeNotContinued);
                    return;
                }
                state.SetContinued(start, response.Content.Headers.ContentLength);
            }
            BodyTooLargeException.ThrowIfBeyond(state.Downloaded + response.Content.Headers.ContentLength, snapshot.MaxBodyBytes);

            // The body of an error answer is received too: callers log it, or find the error
            // page in the target file.
            byte[] data;
            // Memory for an announced length is taken only under a limit, which it was checked against.
            var sink = BodySink.For(snapshot.DownloadPath, append: continued,
                snapshot.MaxBodyBytes > 0 ? response.Content.Headers.ContentLength : null);
            await using (sink.ConfigureAwait(false))
            {
                sink.Open();
                var body = await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                    await sink.CopyFromAsync(body, state, snapshot.MaxBodyBytes, cancellationToken).ConfigureAwait(false);
                data = sink.Finish();
            }
            // Done only once the target file is closed, so the caller may move or replace it at once.
            if (status >= 400)
                state.Complete(WebRequestResult.ProtocolError, ErrorTexts.Http(response.Version, status, response.ReasonPhrase), data);
            else
                state.Complete(WebRequestResult.Success, null, data);
        }
        finally
        {
            if (!ReferenceEquals(client, HttpClients.Shared)) client.Dispose();
        }
    }

    private static HttpRequestMessage BuildMessage(RequestSnapshot snapshot, Uri uri, TransferState state)
    {
        var message = new HttpRequestMessage(new HttpMethod(snapshot.Method), uri);
        if (snapshot.Body != null)
        {
            message.Content = new UploadContent(snapshot.Body.Bytes, state);
            message.Content.Headers.TryAddWithoutValidation("Content-Type", snapshot.Body.ContentType);
            state.SetUploadLength(snapshot.Body.Bytes.Length);
        }
        if (!snapshot.Headers.Any(h => string.Equals(h.Key, "User-Agent", StringComparison.OrdinalIgnoreCase)))
            message.Headers.TryAddWithoutValidation("User-Agent", "Platform.Net/1.0");
        // Names are unique here (SetRequestHeader replaces); request headers refuse content headers.
        foreach (var (name, value) in snapshot.Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value)) continue;
            // A content header such as Content-Type. A GET has no body, but the header still goes
            // out on the request, as the device's client sends it: carry it on an empty body.
            message.Content ??= new ByteArrayContent([]);
            message.Content.Headers.Remove(name);
            message.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders source)
        {
            foreach (var header in source.NonValidated)
                headers[header.Key] = header.Value.ToString();
        }
    }
}
