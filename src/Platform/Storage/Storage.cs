namespace Platform.Storage;

/// <summary>
/// The folders of the simulated device: the writable data folder, the read-only assets folder
/// shipped beside the program, and the configuration folder that holds the preferences store
/// (kept outside the data folder, whose root belongs to media files named by the server).
/// </summary>
public static class Storage
{
    private static string? dataPath, assetsPath, configPath;

    public static string DataPath => dataPath ??= DefaultDataPath();
    public static string AssetsPath => assetsPath ??= Path.Combine(AppContext.BaseDirectory, "assets");
    public static string ConfigPath => configPath ??= DefaultConfigPath();

    public static void Configure(string? data = null, string? assets = null, string? config = null)
    {
        if (data != null) dataPath = Path.GetFullPath(data);
        if (assets != null) assetsPath = Path.GetFullPath(assets);
        if (config != null) configPath = Path.GetFullPath(config);
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(ConfigPath);
    }

    public static string DefaultDataPath() => Path.Combine(XdgHome("XDG_DATA_HOME", ".local/share"), "exhibition-guide");
    public static string DefaultConfigPath() => Path.Combine(XdgHome("XDG_CONFIG_HOME", ".config"), "exhibition-guide");

    private static string XdgHome(string variable, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value)) return value;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
    }
}
