using System.Text.RegularExpressions;

namespace Guide.App.Host;

/// <summary>
/// Removes what an interrupted run left in the data folder: partial media downloads and the
/// temporary files of replacements that never finished. Only files older than this run are
/// touched, so a second guide on the same folder keeps its transfers.
/// </summary>
public static partial class StartSweep
{
    public static int Run(string dataPath, DateTime runStartedUtc)
    {
        int removed = 0;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(dataPath, ".*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 }).ToList();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The data folder {dataPath} could not be swept: {ex.Message}");
            return 0;
        }
        foreach (var file in files)
        {
            if (!IsLeftover(Path.GetFileName(file))) continue;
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

    [GeneratedRegex(@"\A\.(download-[0-9a-f]{32}\.part|.+\.[0-9a-f]{8}\.tmp)\z")]
    private static partial Regex Leftover();
}
