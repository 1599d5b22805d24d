using System.Runtime.InteropServices;

namespace Platform.Storage;

/// <summary>
/// Reads of files named from outside: only a regular file is opened (a FIFO would block the read
/// forever, a device never ends), and only up to a size.
/// </summary>
public static partial class RegularFile
{
    /// <summary>Whether the path (its final target, through links) is a regular file.</summary>
    public static bool Is(string path) => Mode(path) is int mode && (mode & TypeMask) == RegularType;

    /// <summary>
    /// The whole file as UTF-8 text. An <see cref="IOException"/> says why it is not read: missing,
    /// not a regular file, or larger than <paramref name="maxBytes"/>.
    /// </summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var mode = Mode(path) ?? throw new FileNotFoundException("there is no such file", path);
        if ((mode & TypeMask) != RegularType) throw new IOException("it is not a regular file");
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length > maxBytes) throw new IOException($"it is larger than {maxBytes} bytes");
        // The file may grow between the check and the read; no more than the limit is read.
        var buffer = new byte[stream.Length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = stream.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        var bytes = buffer.AsSpan(0, read);
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>The file's mode bits (type included) as stat reports them; null when it cannot be stat'ed.</summary>
    private static int? Mode(string path)
    {
        // The runtime's own portable stat: the same layout on every architecture, the mode its second field.
        Span<byte> status = stackalloc byte[256];
        unsafe
        {
            fixed (byte* p = status)
                if (SystemNativeStat(path, p) != 0) return null;
        }
        return BitConverter.ToInt32(status[4..8]);
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int SystemNativeStat(string path, byte* status);
}
