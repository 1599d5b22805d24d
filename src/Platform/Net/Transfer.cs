using Platform.Logging;

namespace Platform.Net;

/// <summary>
/// Runs one request in the background and records its outcome in a <see cref="TransferState"/>.
/// The time limit counts from the start and covers connecting, the headers and the body.
/// </summary>
internal static class Transfer
{
    private const int MaxTimerSeconds = int.MaxValue / 1000;

    public static async Task RunAsync(RequestSnapshot snapshot, TransferState state, CancellationToken abort)
    {
        using var limit = new CancellationTokenSource();
        // Timers reach about 49 days; a longer limit is no limit in practice.
        if (snapshot.TimeoutSeconds > 0 && snapshot.TimeoutSeconds <= MaxTimerSeconds) limit.CancelAfter(TimeSpan.FromSeconds(snapshot.TimeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(abort, limit.Token);
        try
        {
            if (!Uri.TryCreate(snapshot.Url, UriKind.Absolute, out var uri))
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.MalformedUrl);
            else if (uri.IsFile)
                await FileTransfer.RunAsync(snapshot, uri, state, linked.Token).ConfigureAwait(false);
            else if (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                await HttpTransfer.RunAsync(snapshot, uri, state, linked.Token).ConfigureAwait(false);
            else
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.UnsupportedProtocol);
        }
        catch (Exception failure)
        {
            // A cancelled transfer can surface as any kind of exception (a disposed socket, an
            // I/O error); the cancellation is the cause.
            if (abort.IsCancellationRequested)
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.Aborted);
            else if (limit.IsCancellationRequested)
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.Timeout);
            else if (failure is BodyTooLargeException)
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.TooLarge);
            else if (failure is BodySinkException)
                state.Complete(WebRequestResult.DataProcessingError, ErrorTexts.WriteFailed);
            else if (failure is FileSourceException source)
                state.Complete(WebRequestResult.ConnectionError, source.Message);
            else
            {
                if (failure is not (HttpRequestException or IOException))
                    Log.Warning("Web request failed unexpectedly: " + failure.GetType().Name + ": " + failure.Message);
                state.Complete(WebRequestResult.ConnectionError, ErrorTexts.ForTransfer(failure));
            }
        }
    }
}
