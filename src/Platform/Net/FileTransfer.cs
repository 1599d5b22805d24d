namespace Platform.Net;

/// <summary>Thrown when a local file named by a file:// address cannot be read; the message is the error text.</summary>
internal sealed class FileSourceException(string message) : Exception(message);

/// <summary>GET of a file:// address: the local file is read like a response body.</summary>
internal static class FileTransfer
{
    public static async Task RunAsync(RequestSnapshot snapshot, Uri uri, TransferState state, CancellationToken cancellationToken)
    {
        if (snapshot.Method != "GET")
        {
            state.Complete(WebRequestResult.ConnectionError, ErrorTexts.UnsupportedProtocol);
            return;
        }
        string path = uri.LocalPath;
        FileStream source;
        try
        {
            source = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, useAsync: true);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileSourceException(ErrorTexts.FileNotFound(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileSourceException("Cannot read file: " + path);
        }

        byte[] data;
        await using (source.ConfigureAwait(false))
        {
            var sink = BodySink.For(snapshot.DownloadPath);
            await using (sink.ConfigureAwait(false))
            {
                state.SetResponse(200, new Dictionary<string, string>(), source.Length);
                // A device file announces no length (or 0), so the limit holds while reading too.
                BodyTooLargeException.ThrowIfBeyond(source.Length, snapshot.MaxBodyBytes);
                sink.Open();
                try
                {
                    await sink.CopyFromAsync(source, state, snapshot.MaxBodyBytes, cancellationToken).ConfigureAwait(false);
                }
                catch (IOException)
                {
                    throw new FileSourceException("Cannot read file: " + path);
                }
                data = sink.Finish();
            }
        }
        state.Complete(WebRequestResult.Success, null, data);
    }
}
