using System.Net;

namespace Platform.Net;

/// <summary>A request body held in memory, with its content type.</summary>
internal sealed record RequestBody(byte[] Bytes, string ContentType);

/// <summary>
/// Sends a body held in memory with a known length (so it goes out with Content-Length, never
/// chunked) and counts the bytes written for the upload progress.
/// </summary>
internal sealed class UploadContent : HttpContent
{
    private const int ChunkSize = 64 * 1024;
    private readonly byte[] bytes;
    private readonly TransferState state;

    public UploadContent(byte[] bytes, TransferState state)
    {
        this.bytes = bytes;
        this.state = state;
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        => SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // A redirect that keeps the method sends the body again; count it from the start.
        state.ResetUploaded();
        for (int offset = 0; offset < bytes.Length; offset += ChunkSize)
        {
            int count = Math.Min(ChunkSize, bytes.Length - offset);
            await stream.WriteAsync(bytes.AsMemory(offset, count), cancellationToken).ConfigureAwait(false);
            state.AddUploaded(count);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        length = bytes.Length;
        return true;
    }
}
