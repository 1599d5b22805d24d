using System.Buffers;
using System.Collections.Concurrent;
using Microsoft.Win32.SafeHandles;

namespace Platform.World;

/// <summary>A bundle file as it was when checked: replacing or rewriting it changes its length or last write time.</summary>
internal readonly record struct BundleFileIdentity(long Length, DateTime LastWriteUtc);

/// <summary>A stored copy checked in full: its identity then, and the layout read from it.</summary>
internal sealed record CheckedBundleCopy(BundleFileIdentity Identity, AssetBundleArchive.Layout Layout);

/// <summary>
/// An asset bundle file, held open while its bundle is loaded. A copy whose identity is not yet
/// known as checked is read in full and every template checked against its length and hash; a
/// known one is opened with the layout read when it was checked. Either way each template is checked against its
/// hash again when it is read, and a copy found damaged is removed together with its record, so
/// that the next load downloads the bundle again.
/// </summary>
internal sealed class BundleFile
{
    private readonly SafeFileHandle handle;
    private readonly string path;
    private readonly BundleFileIdentity identity;
    private readonly ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies;
    private readonly AssetBundleArchive.Layout layout;
    private readonly Lock gate = new();
    private int reading;
    private bool closed;

    private BundleFile(SafeFileHandle handle, string path, BundleFileIdentity identity,
        ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies, AssetBundleArchive.Layout layout)
    {
        this.handle = handle;
        this.path = path;
        this.identity = identity;
        this.checkedCopies = checkedCopies;
        this.layout = layout;
    }

    public IEnumerable<string> Names => layout.Places.Keys;

    public bool Contains(string name) => layout.Places.ContainsKey(name);

    /// <summary>Opens the bundle file at path, checking all of it unless checkedCopies records this copy as checked.</summary>
    public static BundleFile Open(string path, ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies)
        => Open(path, checkedCopies, checkedOnly: false)!;

    /// <summary>Opens the bundle file at path with its recorded layout when checkedCopies records this copy as checked; null when it does not.</summary>
    public static BundleFile? OpenChecked(string path, ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies)
        => Open(path, checkedCopies, checkedOnly: true);

    private static BundleFile? Open(string path, ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies, bool checkedOnly)
    {
        var handle = OpenHandle(path);
        try
        {
            var identity = IdentityOf(handle);
            if (checkedCopies.TryGetValue(path, out var recorded) && recorded.Identity == identity)
                return new BundleFile(handle, path, identity, checkedCopies, recorded.Layout);
            if (checkedOnly)
            {
                handle.Dispose();
                return null;
            }
            var copy = CheckAll(handle, identity);
            checkedCopies[path] = copy;
            return new BundleFile(handle, path, identity, checkedCopies, copy.Layout);
        }
        catch (InvalidDataException)
        {
            handle.Dispose();
            Drop(path, checkedCopies, identity: null);
            throw;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Checks all of the bundle file at path; the copy that was checked.</summary>
    public static CheckedBundleCopy Check(string path)
    {
        using var handle = OpenHandle(path);
        return CheckAll(handle, IdentityOf(handle));
    }

    /// <summary>The glTF bytes of the template of that name, checked against its hash; null when the bundle holds none.</summary>
    public byte[]? Read(string name)
    {
        if (!layout.Places.TryGetValue(name, out var place)) return null;
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(closed, this);
            reading++;
        }
        try
        {
            var data = new byte[place.Length];
            ReadExactly(handle, data, layout.PayloadStart + place.Offset);
            AssetBundleArchive.Check(place, data);
            return data;
        }
        catch (InvalidDataException)
        {
            Drop(path, checkedCopies, identity);
            throw;
        }
        finally
        {
            lock (gate)
            {
                reading--;
                if (closed && reading == 0) handle.Dispose();
            }
        }
    }

    /// <summary>Closes the file once no template is being read from it.</summary>
    public void Close()
    {
        lock (gate)
        {
            closed = true;
            if (reading == 0) handle.Dispose();
        }
    }

    private static SafeFileHandle OpenHandle(string path)
        => File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);

    private static BundleFileIdentity IdentityOf(SafeFileHandle handle)
        => new(RandomAccess.GetLength(handle), File.GetLastWriteTimeUtc(handle));

    private static AssetBundleArchive.Layout ReadLayout(SafeFileHandle handle, long length)
    {
        Span<byte> header = stackalloc byte[12];
        ReadExactly(handle, header, 0);
        var start = new byte[AssetBundleArchive.LayoutLength(header, length)];
        ReadExactly(handle, start, 0);
        return AssetBundleArchive.ReadLayout(start, length);
    }

    /// <summary>Checks every template through one pooled buffer: a fresh array per template on every check would burden the collector.</summary>
    private static CheckedBundleCopy CheckAll(SafeFileHandle handle, BundleFileIdentity identity)
    {
        var layout = ReadLayout(handle, identity.Length);
        int largest = layout.Places.Values.Select(p => p.Length).DefaultIfEmpty(0).Max();
        var buffer = ArrayPool<byte>.Shared.Rent(largest);
        try
        {
            foreach (var range in AssetBundleArchive.Ranges(layout))
            {
                var data = buffer.AsSpan(0, range.Key.Length);
                ReadExactly(handle, data, layout.PayloadStart + range.Key.Offset);
                AssetBundleArchive.Check(range, data);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        return new CheckedBundleCopy(identity, layout);
    }

    private static void ReadExactly(SafeFileHandle handle, Span<byte> buffer, long offset)
    {
        while (!buffer.IsEmpty)
        {
            int read = RandomAccess.Read(handle, buffer, offset);
            if (read == 0) throw new InvalidDataException("The asset bundle is truncated.");
            buffer = buffer[read..];
            offset += read;
        }
    }

    /// <summary>
    /// Forgets and removes a damaged copy. When the damage was found in an open copy, the file at
    /// path is removed only while it is still that copy, not a fresh download that replaced it.
    /// </summary>
    private static void Drop(string path, ConcurrentDictionary<string, CheckedBundleCopy> checkedCopies, BundleFileIdentity? identity)
    {
        try
        {
            if (identity is { } damaged)
            {
                if (checkedCopies.TryGetValue(path, out var recorded) && recorded.Identity == damaged)
                    checkedCopies.TryRemove(KeyValuePair.Create(path, recorded));
                var file = new FileInfo(path);
                if (!file.Exists || file.Length != damaged.Length || file.LastWriteTimeUtc != damaged.LastWriteUtc) return;
            }
            else checkedCopies.TryRemove(path, out _);
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
