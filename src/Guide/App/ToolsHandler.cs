/*
 * Cuts names out of URLs and paths by plain text search, without touching the disk, and edits
 * string arrays kept in the preferences. Awake publishes the component through Instance, which
 * stays null until then unless set elsewhere. The preference methods read a whole array and write
 * back a changed one only if the element's presence requires it.
 */
namespace Guide.App;

/// <summary>
/// The shared utility component of a scene: file names from URLs, preference arrays, scene
/// loading and timed messages, and the UI helpers.
/// </summary>
public partial class ToolsHandler : Behaviour
{
    private static readonly RuntimeLocal<ToolsHandler?> runInstance = new();
    public static ToolsHandler? Instance { get => runInstance.Value; set => runInstance.Value = value; }

    /// <summary>
    /// Widens the cube of generateBoxCollider in x and z only; the height stays unscaled.
    /// </summary>
    public float boundingBoxScale = 1f;
    /// <summary>
    /// Alpha change per second, so 5 completes a fade in about 0.2 seconds.
    /// </summary>
    public float fadingSpeed = 5f;

    protected override void Awake() => Instance = this;

    private static readonly char[] RemovedFromFileNames = { '\\', '/', ':', '*', '?', '"', '<', '>', '|' };

    /// <summary>The local file name of a downloaded media file.</summary>
    public static string GetValidFilenameFromURL(string url)
    {
        var name = getFullNameFromURL(url).Replace(' ', '_');
        if (name.IndexOfAny(RemovedFromFileNames) < 0) return name;
        var kept = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
            if (Array.IndexOf(RemovedFromFileNames, c) < 0) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>
    /// A query stays in the name, and a URL ending in "/" gives the empty text.
    /// </summary>
    public static string getFullNameFromURL(string url)
    {
        int slash = url.LastIndexOf('/');
        return slash < 0 ? url : url[(slash + 1)..];
    }

    public static string getNameFromURL(string url)
    {
        var full = getFullNameFromURL(url);
        int dot = full.IndexOf('.');
        // Cuts at the first dot, so "a/b.tar.gz" gives "b"; a leading dot keeps the whole name.
        return dot <= 0 ? full : full[..dot];
    }

    public static string getExtension(string file)
    {
        int dot = file.LastIndexOf('.');
        // Without a dot the whole input comes back, not an empty text.
        return dot < 0 ? file : file[(dot + 1)..];
    }

    /// <summary>The text before the last "/"; the empty text when there is none.</summary>
    public static string getFolder(string file)
    {
        int slash = file.LastIndexOf('/');
        return slash < 0 ? "" : file[..slash];
    }

    public static void addElementToPreferencesArray(string arrayID, string elm)
    {
        var list = Preferences.GetStringArray(arrayID) ?? Array.Empty<string>();
        if (Array.IndexOf(list, elm) >= 0)
        {
            Log.Info(elm + " already exists in array: " + arrayID);
            return;
        }
        Preferences.SetStringArray(arrayID, list.Append(elm));
    }

    public static void removeElementFromPreferencesArray(string arrayID, string elm)
    {
        var list = Preferences.GetStringArray(arrayID);
        if (list == null) return;
        int at = Array.IndexOf(list, elm);
        if (at < 0) return;
        // Filters by index, so only the first match goes if the stored array holds duplicates.
        Preferences.SetStringArray(arrayID, list.Where((_, i) => i != at));
    }
}
