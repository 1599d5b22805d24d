/*
 * Checks how the guide is configured at start-up, from the settings file, the environment and the
 * command line. Some tests call Deployment.Load directly, with a function standing for the
 * environment; others run the program through GuideProcess and judge its exit code, error output
 * and files. Exit code 2 marks a start refused because of a bad option or file, 0 a normal run.
 * The runs are headless and pass --quit-after where the program is meant to start, so they end by
 * themselves.
 */
using Guide.App;
using Guide.App.Host;
using Guide.Transfer;

namespace Guide.Tests.App;

public class DeploymentTests
{
    [Fact]
    public void Overrides_and_secrets_reach_components_before_awake_and_the_environment_wins()
    {
        using var w = new GuideWorld();
        var file = Path.Combine(w.Root, "settings.json");
        // A hand-written file: comments and a trailing comma are fine.
        File.WriteAllText(file, """
            {
              // the demo host on another port
              "contentHost": "http://127.0.0.1:9999/",
              "encryptionPassword": "from-file", /* replaced by the environment */
              "components": { "ToolsHandler": { "fadingSpeed": 2.5, "nope": 1, }, },
            }
            """);
        // A dictionary takes the place of the process environment; names it lacks yield null,
        // which leaves the value from the file in force.
        var env = new Dictionary<string, string> { ["GUIDE_ENCRYPTION_PASSWORD"] = "from-env" };
        w.Deployment = Deployment.Load(file, k => env.GetValueOrDefault(k));
        // The trailing slash of the setting is dropped, so paths that begin with a slash can be
        // appended. The file sets no catalogueHost, so the catalogue address keeps its default
        // port 8080 instead of following contentHost.
        Assert.Equal("http://127.0.0.1:9999", w.Deployment.ContentHost);
        Assert.Equal("http://127.0.0.1:8080/api/exhibit", w.Deployment.CatalogueUrl("/api/exhibit"));

        // The deployment has to be assigned before this: components receive their field values
        // while they are added.
        var tools = w.Add<ToolsHandler>();
        var enc = w.Add<EncryptionController>();
        Assert.Equal(2.5f, tools.fadingSpeed);
        Assert.Equal("from-env", enc.encryptionPassword);
        // An unknown field is only reported in the log and the other values still apply, unlike a
        // known field with an unusable value, which fails the load.
        Assert.True(w.LogSink.Contains("Deployment setting ToolsHandler.nope names no field"));
        // Neither password may reach the log, not even the one from the file that was overridden.
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Contains("from-env") || l.Contains("from-file"));
    }

    /// <summary>
    /// Reasons are matched as a part of the message, so a row may give only its beginning. In the
    /// broken-off file the text is 16 bytes long, hence the error at byte 17, where a value should
    /// follow. 1e39 is a valid JSON number but exceeds the range of a float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"contentHost\": \"ftp://x\"}", "contentHost must be scheme, host and port only, such as http://127.0.0.1:8080; got 'ftp://x'.")]
    [InlineData("{\"contentHost\": \"http://x/path\"}", "contentHost must be scheme, host and port only")]
    [InlineData("{\"catalogueHost\": \"\"}", "catalogueHost must be scheme, host and port only, such as http://127.0.0.1:8080; got ''.")]
    [InlineData("{\"contentHost\": 8080}", "contentHost must be a text such as http://127.0.0.1:8080; got 8080.")]
    [InlineData("{\"contentHost\": ", "it is not JSON: Invalid JSON at line 1, byte 17")]
    [InlineData("[1, 2]", "it is not a JSON object")]
    [InlineData("{\"components\": [\"ToolsHandler\"]}", "components must be an object of class names")]
    [InlineData("{\"components\": {\"ToolsHandler\": 1}}", "components.ToolsHandler must be an object of field values, not 1")]
    [InlineData("{\"components\": {\"DownloadController\": {\"downloadTimeout\": \"ten\"}}}", "DownloadController.downloadTimeout = \"ten\" cannot be used: it must be a whole number, not \"ten\".")]
    [InlineData("{\"components\": {\"DownloadController\": {\"downloadVideo\": 1}}}", "DownloadController.downloadVideo = 1 cannot be used: it must be true or false.")]
    [InlineData("{\"components\": {\"ToolsHandler\": {\"fadingSpeed\": 1e39}}}", "ToolsHandler.fadingSpeed = 1e39 cannot be used: it must be a number, not 1e39.")]
    [InlineData("{\"optionsPassword\": 1234}", "optionsPassword must be a text")]
    [InlineData("{\"components\": {\"DownloadController\": {\"maxTextureWidth\": -5}}}", "DownloadController.maxTextureWidth = -5 cannot be used: a limit must be above 0.")]
    [InlineData("{\"components\": {\"DownloadController\": {\"maxMediaFileMegabytes\": -1}}}", "DownloadController.maxMediaFileMegabytes = -1 cannot be used: a limit must be above 0.")]
    [InlineData("{\"components\": {\"DownloadController\": {\"maxCatalogueMegabytes\": 0}}}", "DownloadController.maxCatalogueMegabytes = 0 cannot be used: a limit must be above 0.")]
    [InlineData("{\"refreshChangedMedia\": \"yes\"}", "refreshChangedMedia must be true or false; got \"yes\".")]
    public void Bad_settings_files_are_refused_with_a_reason(string json, string reason)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, json);
            // The lookup returns null for every name, so variables set on the test machine cannot
            // change the outcome.
            Assert.Contains(reason, Assert.Throws<FormatException>(() => Deployment.Load(file, _ => null)).Message);
            // The same file goes through the real program, to show that the reason reaches the
            // user together with the path. Quitting after 0 seconds keeps the run short should the
            // file be accepted.
            var run = GuideProcess.Run(new[] { "--headless", "--settings", file, "--quit-after", "0" });
            Assert.Equal(2, run.ExitCode);
            Assert.Contains($"The settings file {file} could not be used: {reason}", run.Stderr);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void The_program_runs_headless_in_its_data_folder_and_rejects_unknown_options()
    {
        using var w = new GuideWorld();
        var data = Path.Combine(w.Root, "d");
        var cfg = Path.Combine(w.Root, "c");
        var log = Path.Combine(w.Root, "guide.log");
        var run = GuideProcess.Run(new[] { "--headless", "--data-dir", data, "--config-dir", cfg, "--log", log, "--culture", "de-DE", "--quit-after", "0.5" });
        // The error output is passed as the message, so a failed run explains itself.
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(Directory.Exists(Path.Combine(data, "Data")));
        Assert.Contains("Exhibition guide started", File.ReadAllText(log));
        // The runtime's note of what the start compiled lives beside the preferences, never among the media.
        Assert.True(File.Exists(Path.Combine(cfg, GuideHost.StartProfileFile)));
        Assert.False(File.Exists(Path.Combine(data, GuideHost.StartProfileFile)));

        var bad = GuideProcess.Run(new[] { "--frobnicate" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("Unknown option '--frobnicate'", bad.Stderr);
        // A culture that cannot be resolved is refused, whereas the literal value "unknown" in the
        // next run is accepted.
        Assert.Equal(2, GuideProcess.Run(new[] { "--culture", "xx-NOPE", "--headless" }).ExitCode);
        // Reuses the folders of the first run, so this is also a start with data and preferences
        // already present.
        var unknown = GuideProcess.Run(new[] { "--headless", "--data-dir", data, "--config-dir", cfg, "--culture", "unknown", "--quit-after", "0.3" });
        Assert.True(unknown.ExitCode == 0, unknown.Stderr);
    }

    /// <summary>Start-up files that are no regular file of a sensible size, made in the folder given.</summary>
    public static TheoryData<string, string, Func<string, string>, string> UnreadableStartFiles => new()
    {
        { "settings fifo", "--settings", Fifo, "it is not a regular file" },
        { "settings device", "--settings", _ => "/dev/zero", "it is not a regular file" },
        { "settings too large", "--settings", dir => Large(dir, Deployment.MaxFileBytes + 1), $"it is larger than {Deployment.MaxFileBytes} bytes" },
        { "device fifo", "--device", Fifo, "it is not a regular file" },
        { "device device", "--device", _ => "/dev/zero", "it is not a regular file" },
        { "device too large", "--device", dir => Large(dir, DeviceProfileFile.MaxFileBytes + 1), $"it is larger than {DeviceProfileFile.MaxFileBytes} bytes" },
        { "script device", "--script", _ => "/dev/zero", "it is not a regular file" },
        { "settings of the config folder a fifo", "", dir => Fifo(Path.Combine(dir, "config")), "it is not a regular file" },
    };

    /// <summary>
    /// Opening a FIFO for reading blocks until something writes to it, so the program has to
    /// examine the kind of file before it reads. The fixed name settings.json matters for the
    /// config folder row; elsewhere the full path is passed.
    /// </summary>
    private static string Fifo(string dir)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "settings.json");
        System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        return path;
    }

    private static string Large(string dir, long bytes)
    {
        var path = Path.Combine(dir, "large.json");
        // The blanks alone reach the given size and the braces add to it, so the file is over the
        // limit while still valid JSON. The size must fit an int, as a string cannot be longer.
        File.WriteAllText(path, "{\"contentHost\": \"http://127.0.0.1:8080\"" + new string(' ', (int)bytes) + "}");
        return path;
    }

    [Theory]
    [MemberData(nameof(UnreadableStartFiles))]
    public void A_start_up_file_that_is_no_regular_file_or_too_large_ends_the_start_with_exit_code_2_naming_the_file(string what, string option, Func<string, string> make, string reason)
    {
        using var w = new GuideWorld();
        var file = make(w.Root);
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(w.Root, "data"), "--config-dir", Path.Combine(w.Root, "config"), "--quit-after", "0" };
        if (option.Length > 0) args.AddRange(new[] { option, file });
        // The timeout turns a program that hangs on a FIFO or reads /dev/zero without end into a
        // failed test.
        var run = GuideProcess.Run(args, timeoutSeconds: 30);
        Assert.True(run.ExitCode == 2, $"{what}: exit code {run.ExitCode}, {run.Stderr}");
        Assert.Contains(file, run.Stderr);
        Assert.Contains(reason, run.Stderr);
    }
}
