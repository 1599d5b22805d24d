using System.Text.RegularExpressions;
using Platform.World;

namespace Guide.App.Host;

/// <summary>
/// Removes what an interrupted run left in the data folder: partial media and bundle downloads,
/// the temporary files of replacements that never finished, and a file standing where the
/// bundle cache keeps its folder. Only files older than this run are touched, so a second guide
/// on the same folder keeps its transfers.
/// </summary>
public static partial class StartSweep
{
    public static int Run(string dataPath, DateTime runStartedUtc)
    {
        var bundleFolder = Path.GetFullPath(BundleCache.Folder);
        var candidates = new List<string>();
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 };
            candidates.AddRange(Directory.EnumerateFiles(dataPath, ".*", options).Where(f => IsLeftover(Path.GetFileName(f))));
            if (Directory.Exists(bundleFolder))
                candidates.AddRange(Directory.EnumerateFiles(bundleFolder, "*.part", new EnumerationOptions { AttributesToSkip = 0 })
                    .Where(f => IsBundleLeftover(Path.GetFileName(f))));
            // A file where the cache's folder belongs (a media file stored under that name by an
            // older build) would keep the bundle cache from ever being made.
            if (File.Exists(bundleFolder)) candidates.Add(bundleFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {dataPath} could not be swept: {ex.Message}");
            return 0;
        }
        int removed = 0;
        foreach (var file in candidates.Distinct())
        {
            try
            {
                if (File.GetLastWriteTimeUtc(file) >= runStartedUtc) continue;
                File.Delete(file);
                removed++;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Left-over file {file} could not be removed: {ex.Message}");
            }
        }
        if (removed > 0) Log.Info($"Removed {removed} left-over temporary file(s) from the data folder.");
        return removed;
    }

    /// <summary>A partial download (".download-….part") or a replacement's temporary file (".name.xxxxxxxx.tmp").</summary>
    public static bool IsLeftover(string name) => Leftover().IsMatch(name);

    /// <summary>A bundle download of the bundle cache that never finished ("&lt;hash&gt;-v0.bundle.xxxxxxxx.part").</summary>
    public static bool IsBundleLeftover(string name) => BundleLeftover().IsMatch(name);

    [GeneratedRegex(@"\A\.(download-[0-9a-f]{32}\.part|.+\.[0-9a-f]{8}\.tmp)\z")]
    private static partial Regex Leftover();

    [GeneratedRegex(@"\A[0-9a-f]{32}-v[0-9]+\.bundle\.[0-9a-f]{8}\.part\z")]
    private static partial Regex BundleLeftover();
}
