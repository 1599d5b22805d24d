using Platform.Storage;

namespace Guide.Media;

/// <summary>
/// What the players may open of an address from the catalogue: an http or https stream, or a
/// regular file inside the data folder or the guide's own assets. Anything else (other schemes,
/// devices, files elsewhere, malformed addresses) is refused with the reason.
/// </summary>
public static class MediaAddress
{
    /// <summary>The reason given for a path inside that names no file.</summary>
    public const string Missing = "no such file";

    /// <summary>The checked address to hand to the player; null with the reason when it is refused.</summary>
    public static string? Playable(string address, out string why)
    {
        why = "";
        if (string.IsNullOrWhiteSpace(address)) { why = "no address"; return null; }
        if (Path.IsPathRooted(address)) return LocalFile(address, out why);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Host.Length == 0 && uri.Scheme != Uri.UriSchemeFile)
        {
            why = "malformed address";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { why = "only http and https are streamed"; return null; }
        return uri.AbsoluteUri;
    }

    /// <summary>The file's full path when it is a regular file inside the data folder or the assets; null with the reason otherwise.</summary>
    public static string? LocalFile(string path, out string why)
    {
        why = "";
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            why = "malformed path";
            return null;
        }
        if (!Inside(full))
        {
            why = "outside the data folder";
            return null;
        }
        // A link inside may point anywhere; what is opened is its final target.
        try
        {
            var info = new FileInfo(full);
            if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } target && !Inside(Path.GetFullPath(target.FullName)))
            {
                why = "a link to outside the data folder";
                return null;
            }
        }
        catch (IOException)
        {
            why = "a broken link";
            return null;
        }
        if (!RegularFile.Is(full))
        {
            why = File.Exists(full) || Directory.Exists(full) ? "not a regular file" : Missing;
            return null;
        }
        return full;
    }

    /// <summary>The address for a log line: credentials in it are left out, and a very long one is cut.</summary>
    public static string ForLog(string address)
    {
        int at = address.IndexOf('@');
        int scheme = address.IndexOf("://", StringComparison.Ordinal);
        if (at > 0 && scheme >= 0 && at > scheme)
        {
            int slash = address.IndexOf('/', scheme + 3);
            if (slash < 0 || at < slash) address = address[..(scheme + 3)] + "…" + address[at..];
        }
        return address.Length > 300 ? address[..300] + "…" : address;
    }

    private static bool Inside(string full) => Within(full, Storage.DataPath) || Within(full, Storage.AssetsPath);

    private static bool Within(string full, string folder)
    {
        if (string.IsNullOrEmpty(folder)) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal);
    }
}
