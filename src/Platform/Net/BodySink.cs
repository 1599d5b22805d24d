using System.Buffers;

namespace Platform.Net;

/// <summary>Thrown when the received body cannot be stored; the transfer itself was fine.</summary>
internal sealed class BodySinkException(Exception inner) : Exception(inner.Message, inner);

/// <summary>Thrown when a body announces or reaches more bytes than the request accepts.</summary>
internal sealed class BodyTooLargeException() : Exception(ErrorTexts.TooLarge)
{
    /// <summary>Throws when a limit is set (above 0) and length passes it.</summary>
    public static void ThrowIfBeyond(long? length, long limit)
    {
        if (limit > 0 && length > limit) throw new BodyTooLargeException();
    }
}

/// <summary>Where a received body goes: memory, or a file written as the bytes arrive.</summary>
internal abstract class BodySink : IAsyncDisposable
{
    /// <summary>Called when the answer starts, before the first byte.</summary>
    public virtual void Open() { }

    public abstract ValueTask WriteAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken);

    /// <summary>The body to keep in memory once complete; empty for a file.</summary>
    public abstract byte[] Finish();

    public virtual ValueTask DisposeAsync() => ValueTask.CompletedTask;

    /// <summary>Memory that received bytes can be read into directly, in order; empty when there is none.</summary>
    protected virtual Memory<byte> Unfilled => Memory<byte>.Empty;

    /// <summary>The first count bytes of <see cref="Unfilled"/> were read into.</summary>
    protected virtual void Filled(int count) { }

    /// <param name="announced">The length the answer announces, if any: memory for it is taken at once.</param>
    public static BodySink For(string? filePath, bool append = false, long? announced = null)
        => filePath is null ? new MemorySink(announced) : new FileSink(filePath, append);

    /// <summary>Copies <paramref name="source"/> into the sink, counting the bytes as they pass.</summary>
    public async Task CopyFromAsync(Stream source, TransferState state, long limit, CancellationToken cancellationToken)
    {
        // A body of announced length is read straight into the memory kept for it, without a second copy.
        for (var window = Unfilled; !window.IsEmpty; window = Unfilled)
        {
            int got = await source.ReadAsync(window, cancellationToken).ConfigureAwait(false);
            if (got == 0) return;
            BodyTooLargeException.ThrowIfBeyond(state.Downloaded + got, limit);
            Filled(got);
            state.AddDownloaded(got);
        }
        byte[] buffer = ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            int read;
            while ((read = await source.ReadAsync(buffer.AsMemory(), cancellationToken).ConfigureAwait(false)) > 0)
            {
                BodyTooLargeException.ThrowIfBeyond(state.Downloaded + read, limit);
                await WriteAsync(buffer.AsMemory(0, read), cancellationToken).ConfigureAwait(false);
                state.AddDownloaded(read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}

/// <summary>
/// Keeps the body in memory. An announced length (within what the request accepts) gets its buffer at
/// once and is handed on without a copy when the body fills it; growing and copying a large answer
/// would hold it two or three times over.
/// </summary>
internal sealed class MemorySink(long? announced) : BodySink
{
    private const int MaxPresized = int.MaxValue - 64;
    private readonly byte[]? exact = announced is > 0 and <= MaxPresized ? GC.AllocateUninitializedArray<byte>((int)announced.Value) : null;
    private int filled;
    private MemoryStream? body;

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        if (body == null && exact != null && bytes.Length <= exact.Length - filled)
        {
            bytes.Span.CopyTo(exact.AsSpan(filled));
            filled += bytes.Length;
            return ValueTask.CompletedTask;
        }
        if (body == null)
        {
            // More than announced: kept all the same, as without an announcement.
            body = new MemoryStream();
            if (exact != null) body.Write(exact, 0, filled);
        }
        body.Write(bytes.Span);
        return ValueTask.CompletedTask;
    }

    protected override Memory<byte> Unfilled => body == null && exact != null ? exact.AsMemory(filled) : Memory<byte>.Empty;

    protected override void Filled(int count) => filled += count;

    public override byte[] Finish()
    {
        if (body != null) return body.ToArray();
        if (exact == null) return [];
        return filled == exact.Length ? exact : exact.AsSpan(0, filled).ToArray();
    }
}

/// <summary>
/// Writes the body straight into a file, replaced (or, continuing it, appended to) when the
/// answer starts. On a failure the bytes received so far stay in the file, as on the device.
/// </summary>
internal sealed class FileSink(string path, bool append) : BodySink
{
    private FileStream? file;

    public override void Open()
    {
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read, 1, useAsync: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BodySinkException(e);
        }
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        if (file is null) Open();
        try
        {
            // Written through so that what has arrived is on disk, also when the transfer breaks off.
            await file!.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new BodySinkException(e);
        }
    }

    public override byte[] Finish()
    {
        if (file is null) Open();
        try
        {
            file!.Flush();
        }
        catch (IOException e)
        {
            throw new BodySinkException(e);
        }
        return [];
    }

    public override async ValueTask DisposeAsync()
    {
        try
        {
            if (file is not null) await file.DisposeAsync().ConfigureAwait(false);
        }
        catch (IOException)
        {
            // Nothing buffered is left after Finish; a late close error changes nothing.
        }
        await base.DisposeAsync().ConfigureAwait(false);
    }
}
