using Platform.Scenes;

namespace Platform.Storage;

/// <summary>
/// The folders of the simulated device: the writable data folder, the read-only assets folder
/// shipped beside the program, and the configuration folder that holds the preferences store
/// (kept outside the data folder, whose root belongs to media files named by the server).
/// </summary>
public static class Storage
{
    private sealed class Folders
    {
        public string Data = DefaultDataPath();
        public string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
        public string Config = DefaultConfigPath();
    }

    private static readonly RuntimeLocal<Folders> local = new(_ => new Folders());

    public static string DataPath => local.Value.Data;
    public static string AssetsPath => local.Value.Assets;
    public static string ConfigPath => local.Value.Config;

    /// <summary>Sets the current runtime's folders (those given) and creates the writable ones.</summary>
    public static void Configure(string? data = null, string? assets = null, string? config = null)
    {
        var folders = local.Value;
        if (data != null) folders.Data = Path.GetFullPath(data);
        if (assets != null) folders.Assets = Path.GetFullPath(assets);
        if (config != null) folders.Config = Path.GetFullPath(config);
        Directory.CreateDirectory(folders.Data);
        Directory.CreateDirectory(folders.Config);
    }

    /// <summary>Bytes free for this user on the file system that holds path; null when it cannot be told.</summary>
    public static long? FreeBytes(string path)
    {
        try
        {
            // On Linux the drive is asked about by any path on it (statvfs).
            return new DriveInfo(path).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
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
