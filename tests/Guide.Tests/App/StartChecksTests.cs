/*
 * Starts the guide through GuideRun with prepared settings, preferences or leftover files, and
 * judges the start by exit code, output and the files on disk. Each test prepares its folder
 * first, since the checks take place during the start, and then runs a short script that ends in
 * quit. Exit code 0 means the script got through, 2 that a setting was refused.
 */
namespace Guide.Tests.App;

/// <summary>What the guide checks as it starts: its settings, its preferences file, and what an interrupted run left behind.</summary>
public class StartChecksTests
{
    /// <summary>
    /// Together with the accepted values in the next test these mark the limits: a timeout may be 1
    /// to 86400, so 0 and 86401 fail, and EulersPerSecond takes exactly three numbers. The values
    /// are pasted into the JSON as they stand, which is why strings bring their own quotes.
    /// </summary>
    [Theory]
    [InlineData("DownloadController", "downloadTimeout", "2147483647")]
    [InlineData("DownloadController", "downloadTimeout", "-1")]
    [InlineData("DownloadController", "downloadTimeout", "0")]
    [InlineData("DownloadController", "downloadTimeoutVideo", "86401")]
    [InlineData("DownloadController", "downloadTimeout", "\"zehn\"")]
    [InlineData("Spinner", "EulersPerSecond", "[1]")]
    [InlineData("Spinner", "EulersPerSecond", "[1, 2, 3, 4]")]
    [InlineData("SaveLoadController", "saveFolder", "\"../escape\"")]
    [InlineData("SaveLoadController", "saveFolder", "\"Data/../../escape\"")]
    [InlineData("SaveLoadController", "saveFolder", "\"/tmp/escape\"")]
    [InlineData("SaveLoadController", "saveFolder", "\"\"")]
    [InlineData("SaveLoadController", "saveFolder", "\".\"")]
    public void A_setting_out_of_its_range_stops_the_guide_naming_the_key_and_the_value(string component, string field, string value)
    {
        using var run = new GuideRun();
        run.SettingsJson = "{\"components\": {\"" + component + "\": {\"" + field + "\": " + value + "}}}";

        var result = run.Run("wait 1\nquit\n", scene: "Menu");

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("could not be used", result.Stderr);
        Assert.Contains(component + "." + field, result.Stderr);
        Assert.Contains(Platform.Json.JsonNode.Parse(value).ToJson(), result.Stderr); // the value, written without spaces
        // Both "../escape" and "Data/../../escape" climb one level above the data folder and would
        // end up here.
        Assert.False(Directory.Exists(run.Root + "/escape"));
        // The data folder may hold nothing but Data, so a refused setting leaves no folder of its
        // own behind.
        Assert.Equal(new[] { run.DataPath + "/Data" }, Directory.GetFileSystemEntries(run.DataPath));
    }

    [Fact]
    public void Settings_within_their_ranges_are_used()
    {
        using var run = new GuideRun();
        run.SettingsJson = """
            {"components": {
              "DownloadController": {"downloadTimeout": 86400, "downloadTimeoutVideo": 1},
              "Spinner": {"EulersPerSecond": [0, 90, 0]},
              "SaveLoadController": {"saveFolder": "Inhalte/Data"}}}
            """;
        var result = run.Run("expect DownloadController.downloadTimeout 86400\nquit\n", scene: "Menu");
        Assert.True(result.ExitCode == 0, result.Stderr + result.Stdout);
        // A folder of two levels is allowed as long as it stays below the data folder, and the
        // start creates it.
        Assert.True(Directory.Exists(run.DataPath + "/Inhalte/Data"));
    }

    [Fact]
    public void A_preferences_file_that_is_a_folder_counts_as_unreadable_and_the_guide_starts()
    {
        using var run = new GuideRun();
        // A folder under the file's name cannot be read as a file. The start must move it aside
        // under a new name, keeping it, and then write a fresh preferences file in its place.
        Directory.CreateDirectory(run.ConfigPath + "/preferences.json");

        var result = run.Run("wait 0.5\nquit\n", scene: "Menu");

        Assert.True(result.ExitCode == 0, result.Stderr + result.Stdout);
        Assert.Contains("could not be read (it is a folder)", result.Stdout + result.Stderr);
        Assert.True(Directory.Exists(run.ConfigPath + "/preferences.json.unreadable"));
        Assert.Contains("\"UpdateChecked\": \"false\"", File.ReadAllText(run.ConfigPath + "/preferences.json"));
    }

    [Fact]
    public void A_start_removes_the_temporary_files_an_earlier_run_left_and_nothing_else()
    {
        using var run = new GuideRun();
        string[] leftovers =
        [
            "Data/.download-0123456789abcdef0123456789abcdef.part",
            "Data/.ZAV-API-Data.json.0a1b2c3d.tmp",
            ".Audio_Guide_1.mp3.deadbeef.tmp",
            ".bundle-cache/0123456789abcdef0123456789abcdef-v0.bundle.0a1b2c3d.part",
        ];
        // Near misses of the names above: a leading dot without a temporary ending, a .part ending
        // without the dot, a finished bundle, and a cache part outside the cache folder. They are
        // as old as the leftovers, so only name and place can save them.
        string[] kept =
        [
            "Data/Temp_ZAV-Worldmap.worldmap",
            "Data/ZAV-API-Data.json",
            "Audio_Guide_1.mp3",
            ".hidden.mp3",
            "notes.part",
            ".bundle-cache/0123456789abcdef0123456789abcdef-v0.bundle",
            "0123456789abcdef0123456789abcdef-v0.bundle.0a1b2c3d.part",
        ];
        foreach (var file in leftovers.Concat(kept))
        {
            run.Store(file, "x");
            // Set after storing, because writing the file stamps it with the current time.
            File.SetLastWriteTimeUtc(Path.Combine(run.DataPath, file), DateTime.UtcNow.AddHours(-1));
        }
        // One written during the run itself (a second guide's transfer, say) is not touched.
        var fresh = "Data/.download-fedcba9876543210fedcba9876543210.part";
        run.Store(fresh, "x");
        // An hour ahead is later than the start of the run below, so the file counts as written
        // during it although its name matches a leftover.
        File.SetLastWriteTimeUtc(Path.Combine(run.DataPath, fresh), DateTime.UtcNow.AddHours(1));

        var result = run.Run("quit\n", scene: "Menu");

        Assert.True(result.ExitCode == 0, result.Stderr);
        Assert.All(leftovers, f => Assert.False(File.Exists(Path.Combine(run.DataPath, f)), f));
        Assert.All(kept.Append(fresh), f => Assert.True(File.Exists(Path.Combine(run.DataPath, f)), f));
    }

    [Fact]
    public void A_file_standing_where_the_bundle_cache_keeps_its_folder_is_removed_at_the_start()
    {
        using var run = new GuideRun();
        run.Store(".bundle-cache", "a picture an older build stored under this name");
        File.SetLastWriteTimeUtc(Path.Combine(run.DataPath, ".bundle-cache"), DateTime.UtcNow.AddHours(-1));

        var result = run.Run("quit\n", scene: "Menu");

        Assert.True(result.ExitCode == 0, result.Stderr);
        // File.Exists is also false for a folder, so the check still holds if the cache has
        // created its folder there by now.
        Assert.False(File.Exists(Path.Combine(run.DataPath, ".bundle-cache")));
    }
}
