using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Platform.Scenes;

namespace Platform.World;

/// <summary>
/// Where downloaded asset bundles are kept, per address and version: the hidden folder
/// ".bundle-cache" of the data folder unless <see cref="Folder"/> is set. A bundle is stored
/// only after it has been read in full and checked, so a stored bundle is always whole.
/// </summary>
public static class BundleCache
{
    private static readonly RuntimeLocal<string?> folder = new();
    private static readonly RuntimeLocal<ConcurrentDictionary<string, CheckedBundleCopy>> checkedCopies = new(_ => new());

    public static string Folder
    {
        get => folder.Value ?? Path.Combine(Storage.Storage.DataPath, ".bundle-cache");
        set => folder.Value = value;
    }

    /// <summary>True once the cache's folder exists (it is made on the first look).</summary>
    public static bool Ready
    {
        get
        {
            try
            {
                Directory.CreateDirectory(Folder);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    public static bool IsCached(string url, uint version) => File.Exists(PathFor(url, version));

    /// <summary>Removes every stored bundle; false when one of them could not be removed.</summary>
    public static bool ClearCache()
    {
        if (!Directory.Exists(Folder)) return true;
        try
        {
            foreach (var file in Directory.GetFiles(Folder))
            {
                File.Delete(file);
                CheckedCopies.TryRemove(file, out _);
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The stored copies checked in full in this run, by path, each with its identity and layout then.</summary>
    internal static ConcurrentDictionary<string, CheckedBundleCopy> CheckedCopies => checkedCopies.Value;

    internal static string PathFor(string url, uint version)
        => Path.Combine(Folder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)))[..32] + "-v" + version + ".bundle");
}
