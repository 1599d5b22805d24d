namespace Guide.Tests;

/// <summary>
/// One run of the built guide with its own data and config folders, driven by a script.
/// Files can be laid into the data folder and preferences set before the run.
/// </summary>
public sealed class GuideRun : IDisposable
{
    public GuideRun()
    {
        Root = Directory.CreateTempSubdirectory("guide-run-").FullName;
        Directory.CreateDirectory(DataPath + "/Data");
        Directory.CreateDirectory(ConfigPath);
    }

    public string Root { get; }
    public string DataPath => Root + "/data";
    public string ConfigPath => Root + "/config";
    public string? SettingsJson { get; set; }

    /// <summary>Settings that send the guide to one host for its content and its catalogue.</summary>
    public static string HostSettings(string host) => $"{{\"contentHost\": \"{host}\", \"catalogueHost\": \"{host}\"}}";

    /// <summary>
    /// Overwrites an existing file. The path must not be rooted, since Path.Combine would then drop
    /// DataPath.
    /// </summary>
    public void Store(string relativePath, string content)
    {
        var path = Path.Combine(DataPath, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
    }

    public GuideProcess.Result Run(string script, bool headless = true, string scene = "Menu", int timeoutSeconds = 90, params string[] extra)
    {
        var scriptFile = Path.Combine(Root, "script-" + Guid.NewGuid().ToString("N")[..6] + ".txt");
        File.WriteAllText(scriptFile, script);
        var args = new List<string> { "--data-dir", DataPath, "--config-dir", ConfigPath, "--script", scriptFile, "--culture", "de-DE" };
        // An empty scene name leaves the option out altogether.
        if (scene.Length > 0) { args.Add("--scene"); args.Add(scene); }
        if (headless) args.Add("--headless");
        if (SettingsJson != null)
        {
            var settings = Path.Combine(Root, "settings.json");
            File.WriteAllText(settings, SettingsJson);
            args.Add("--settings");
            args.Add(settings);
        }
        args.AddRange(extra);
        return GuideProcess.Run(args, timeoutSeconds: timeoutSeconds);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
