/*
 * Checks how the guide takes its deployment settings, both in process and as a separate program.
 * Deployment.Load merges a JSON file with environment values, and components added to a GuideWorld
 * afterwards must carry the result. GuideProcess runs the program itself to check exit codes and
 * error text: 0 for a normal run, 2 for settings or options it refuses.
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
        File.WriteAllText(file, """
            {
              "contentHost": "http://127.0.0.1:9999/",
              "encryptionPassword": "from-file",
              "components": { "ToolsHandler": { "fadingSpeed": 2.5, "nope": 1 } }
            }
            """);
        // The lookup is passed in as a function, so the test needs no real environment variables,
        // which the whole process would share.
        var env = new Dictionary<string, string> { ["GUIDE_ENCRYPTION_PASSWORD"] = "from-env" };
        w.Deployment = Deployment.Load(file, k => env.GetValueOrDefault(k));
        Assert.Equal("http://127.0.0.1:9999", w.Deployment.ContentHost);
        // The trailing slash of the setting is gone. The catalogue address does not follow
        // contentHost: it has port 8080, while the content host is on 9999.
        Assert.Equal("http://127.0.0.1:8080/api/exhibit", w.Deployment.CatalogueUrl("/api/exhibit"));

        var tools = w.Add<ToolsHandler>();
        var enc = w.Add<EncryptionController>();
        Assert.Equal(2.5f, tools.fadingSpeed);
        Assert.Equal("from-env", enc.encryptionPassword);
        // An override that matches no field is logged and skipped, and the valid one beside it
        // still applies.
        Assert.True(w.LogSink.Contains("Deployment setting ToolsHandler.nope names no field"));
        // Neither the winning nor the overruled password may appear in the log.
        Assert.DoesNotContain(w.LogSink.Lines, l => l.Contains("from-env") || l.Contains("from-file"));
    }

    /// <summary>
    /// The cases are a scheme other than HTTP, an address with a path, and JSON that is cut off.
    /// </summary>
    [Theory]
    [InlineData("{\"contentHost\": \"ftp://x\"}")]
    [InlineData("{\"contentHost\": \"http://x/path\"}")]
    [InlineData("{\"contentHost\": ")]
    public void Bad_settings_files_are_refused_with_a_reason(string json)
    {
        var file = Path.GetTempFileName();
        File.WriteAllText(file, json);
        Assert.ThrowsAny<Exception>(() => Deployment.Load(file, _ => null));
        // The same file goes through the real program, where the exception has to become exit code
        // 2 and a message.
        var run = GuideProcess.Run(new[] { "--headless", "--settings", file, "--quit-after", "0" });
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("could not be used", run.Stderr);
    }

    [Fact]
    public void The_program_runs_headless_in_its_data_folder_and_rejects_unknown_options()
    {
        using var w = new GuideWorld();
        var data = Path.Combine(w.Root, "d");
        var cfg = Path.Combine(w.Root, "c");
        var log = Path.Combine(w.Root, "guide.log");
        var run = GuideProcess.Run(new[] { "--headless", "--data-dir", data, "--config-dir", cfg, "--log", log, "--culture", "de-DE", "--quit-after", "0.5" });
        Assert.True(run.ExitCode == 0, run.Stderr);
        Assert.True(Directory.Exists(Path.Combine(data, "Data")));
        Assert.Contains("Exhibition guide started", File.ReadAllText(log));

        var bad = GuideProcess.Run(new[] { "--frobnicate" });
        Assert.Equal(2, bad.ExitCode);
        Assert.Contains("Unknown option '--frobnicate'", bad.Stderr);
        Assert.Equal(2, GuideProcess.Run(new[] { "--culture", "xx-NOPE", "--headless" }).ExitCode);
        // The word "unknown" is accepted as a culture, unlike the equally unusable "xx-NOPE"
        // above.
        var unknown = GuideProcess.Run(new[] { "--headless", "--data-dir", data, "--config-dir", cfg, "--culture", "unknown", "--quit-after", "0.3" });
        Assert.True(unknown.ExitCode == 0, unknown.Stderr);
    }
}
