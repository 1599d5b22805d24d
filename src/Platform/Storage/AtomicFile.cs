namespace Platform.Storage;

/// <summary>Writes a file so that a crash leaves either the old or the new content, never a mix.</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var (full, temp) = TemporaryFor(path);
        try
        {
            WriteDurably(temp, bytes);
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>
    /// Starts writing bytes to a temporary file beside path on a worker, flushed to disk, while the
    /// caller goes on; path is replaced only by <see cref="StagedFile.Commit"/>. The bytes must not
    /// change until the write is over.
    /// </summary>
    public static StagedFile Stage(string path, ReadOnlyMemory<byte> bytes)
    {
        var (full, temp) = TemporaryFor(path);
        return new StagedFile(full, temp, Task.Run(() => WriteDurably(temp, bytes.Span)));
    }

    /// <summary>The full path and a fresh temporary file's path beside it, its folder made.</summary>
    private static (string Full, string Temp) TemporaryFor(string path)
    {
        // Checked before the path is normalised: "D/.." would otherwise name D's parent, and the
        // temporary file would go there.
        if (!IsFileName(Path.GetFileName(path)))
            throw new ArgumentException("The path does not end in a file name: " + path, nameof(path));
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        return (full, Path.Combine(dir, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp"));
    }

    private static void WriteDurably(string temp, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    internal static void DeleteQuietly(string temp)
    {
        try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Whether name can name a file of its own in a folder: not empty, ".", "..", nor holding a separator or NUL.</summary>
    public static bool IsFileName(string? name)
        => !string.IsNullOrEmpty(name) && name != "." && name != ".." && name.IndexOfAny(['/', '\0']) < 0;

    public static void WriteAllText(string path, string text)
        => WriteAllBytes(path, new System.Text.UTF8Encoding(false).GetBytes(text));
}

/// <summary>
/// A replacement being written beside its file: <see cref="Commit"/> puts it in place once it is
/// on disk; disposed without that, it is removed and the file stays as it was.
/// </summary>
public sealed class StagedFile : IDisposable
{
    private readonly string full, temp;
    private readonly Task writing;
    private bool settled;

    internal StagedFile(string full, string temp, Task writing)
    {
        this.full = full;
        this.temp = temp;
        this.writing = writing;
    }

    /// <summary>Whether the write is over, well or not.</summary>
    public bool IsWritten => writing.IsCompleted;

    /// <summary>Waits for the write, then replaces the file; throws what the write threw, leaving the file as it was.</summary>
    public void Commit()
    {
        if (settled) throw new InvalidOperationException("The staged file was already committed or discarded");
        settled = true;
        try
        {
            writing.GetAwaiter().GetResult();
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            AtomicFile.DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>Removes the temporary file unless it was committed, once its write is over.</summary>
    public void Dispose()
    {
        if (settled) return;
        settled = true;
        // A write that failed has nothing to keep; its error belongs to a commit that never came.
        try { writing.Wait(); } catch (AggregateException) { }
        AtomicFile.DeleteQuietly(temp);
    }
}
