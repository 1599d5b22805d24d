using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Storage;

/// <summary>
/// The device's key-value store of texts (and text arrays), kept as one JSON file that is
/// rewritten atomically on every change, so a crash never loses what was stored before it.
/// </summary>
public sealed class PreferencesStore
{
    private readonly string path;
    private readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string[]> arrays = new(StringComparer.Ordinal);

    public PreferencesStore(string path)
    {
        this.path = Path.GetFullPath(path);
        Load();
    }

    public string FilePath => path;

    public string GetString(string key, string defaultValue = "") => texts.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => texts.ContainsKey(key) || arrays.ContainsKey(key);

    public void SetString(string key, string value)
    {
        texts[key] = value ?? "";
        arrays.Remove(key);
        Save();
    }

    /// <summary>The array stored under key, or null if none is stored.</summary>
    public string[]? GetStringArray(string key) => arrays.TryGetValue(key, out var v) ? (string[])v.Clone() : null;

    public void SetStringArray(string key, IEnumerable<string> values)
    {
        arrays[key] = values.Select(v => v ?? "").ToArray();
        texts.Remove(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (texts.Remove(key) | arrays.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        texts.Clear();
        arrays.Clear();
        Save();
    }

    private void Load()
    {
        if (Directory.Exists(path))
        {
            // A folder in the file's place cannot be read nor replaced by a save: it is moved aside
            // like an unreadable file.
            var aside = path + ".unreadable";
            try
            {
                if (Directory.Exists(aside)) Directory.Delete(aside, recursive: true);
                else if (File.Exists(aside)) File.Delete(aside);
                Directory.Move(path, aside);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Preferences file {path} is a folder that could not be moved aside ({ex.Message}); nothing will be stored.");
                return;
            }
            Log.Error($"Preferences file {path} could not be read (it is a folder); starting empty, the folder is kept as {aside}.");
            return;
        }
        if (!File.Exists(path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("the top level is not an object");
            foreach (var (key, value) in root)
            {
                if (value is JsonArray list) arrays[key] = list.Select(v => v?.GetValue<string>() ?? "").ToArray();
                else if (value is JsonValue v && v.TryGetValue<string>(out var s)) texts[key] = s;
            }
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it with the next save.
            var aside = path + ".unreadable";
            try { File.Copy(path, aside, overwrite: true); } catch (IOException) { }
            Log.Error($"Preferences file {path} could not be read ({ex.Message}); starting empty, the old file is kept as {aside}.");
            texts.Clear();
            arrays.Clear();
        }
    }

    private void Save()
    {
        var root = new JsonObject();
        foreach (var (key, value) in texts) root[key] = value;
        foreach (var (key, value) in arrays) root[key] = new JsonArray(value.Select(v => (JsonNode?)JsonValue.Create(v)).ToArray());
        try
        {
            AtomicFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this run; a failing store must not stop the guide.
            Log.Error($"Preferences file {path} could not be written: {ex.Message}");
        }
    }
}

/// <summary>Static access to the current runtime's preferences store.</summary>
public static class Preferences
{
    private static readonly RuntimeLocal<PreferencesStore?> store = new();

    /// <summary>The store in use; unless one was set, the one in the configuration folder.</summary>
    public static PreferencesStore Store => store.Value ??= new PreferencesStore(Path.Combine(Storage.ConfigPath, "preferences.json"));

    public static void Use(PreferencesStore preferences) => store.Value = preferences;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static string[]? GetStringArray(string key) => Store.GetStringArray(key);
    public static void SetStringArray(string key, IEnumerable<string> values) => Store.SetStringArray(key, values);
}
