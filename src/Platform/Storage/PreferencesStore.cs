using System.Text;
using Platform.Json;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Storage;

/// <summary>
/// The device's key-value store of texts (and text arrays), kept as one JSON file that is
/// rewritten atomically on every change, so a crash never loses what was stored before it. The
/// file is one object: a text is a string member, an array an array of strings ({"UpdateChecked":
/// "true", "seen": ["a", "b"]}); a stored empty text is kept as the empty string.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>The largest preferences file read; its texts and lists are a few kilobytes.</summary>
    private const long MaxFileBytes = 16 << 20;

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
            var root = JsonNode.Parse(RegularFile.ReadAllText(path, MaxFileBytes));
            if (root.Kind != JsonKind.Object) throw new FormatException("the top level is not an object");
            // Members, not the reading rules: an empty text is a stored value here, not an absent one.
            foreach (var (key, value) in root.Members)
            {
                if (value.Kind == JsonKind.Array) arrays[key] = value.Children.Select(v => ArrayElement(key, v)).ToArray();
                else if (value.Kind == JsonKind.String) texts[key] = value.Value;
            }
        }
        catch (Exception ex) when (ex is JsonParseException or FormatException or IOException or UnauthorizedAccessException)
        {
            // Keep the unreadable file for inspection instead of overwriting it with the next save.
            var aside = path + ".unreadable";
            // A FIFO or device would never end a copy; it is moved aside, as a folder is.
            try
            {
                if (RegularFile.Is(path)) File.Copy(path, aside, overwrite: true);
                else File.Move(path, aside, overwrite: true);
            }
            catch (IOException) { }
            Log.Error($"Preferences file {path} could not be read ({ex.Message}); starting empty, the old file is kept as {aside}.");
            texts.Clear();
            arrays.Clear();
        }
    }

    /// <summary>A text of a stored array; null stands for the empty text, as the store never holds null.</summary>
    private static string ArrayElement(string key, JsonNode element) => element.Kind switch
    {
        JsonKind.String => element.Value,
        JsonKind.Null => "",
        _ => throw new FormatException($"the array \"{key}\" holds {element.ToJson()}, which is not a text"),
    };

    private void Save()
    {
        try
        {
            AtomicFile.WriteAllText(path, ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The values stay in memory for this run; a failing store must not stop the guide.
            Log.Error($"Preferences file {path} could not be written: {ex.Message}");
        }
    }

    /// <summary>
    /// The file's text, indented. Written by hand rather than through the JSON tree, which drops
    /// members holding the empty string (a stored empty text).
    /// </summary>
    private string ToJson()
    {
        var sb = new StringBuilder("{");
        bool first = true;
        void Key(string key)
        {
            sb.Append(first ? "\n  " : ",\n  ");
            first = false;
            JsonText.AppendQuoted(sb, key);
            sb.Append(": ");
        }
        foreach (var (key, value) in texts)
        {
            Key(key);
            JsonText.AppendQuoted(sb, value);
        }
        foreach (var (key, values) in arrays)
        {
            Key(key);
            sb.Append('[');
            for (int i = 0; i < values.Length; i++)
            {
                sb.Append(i == 0 ? "\n    " : ",\n    ");
                JsonText.AppendQuoted(sb, values[i]);
            }
            sb.Append(values.Length > 0 ? "\n  ]" : "]");
        }
        return sb.Append(first ? "}" : "\n}").ToString();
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
