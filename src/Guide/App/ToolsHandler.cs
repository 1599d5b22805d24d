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

    /// <summary>
    /// The local file name of a downloaded media file. Where two addresses of the catalogue in use
    /// would get the same name (/a/pic.png and /b/pic.png), each gets a name of its own with a
    /// tag from its whole address (pic-1a2b3c4d.png); every other address keeps its plain name, so
    /// files stored before stay valid.
    /// </summary>
    public static string GetValidFilenameFromURL(string url)
    {
        var name = PlainFilenameFromURL(url);
        return MediaNames.SharedInCatalogue(name) ? MediaNames.OwnName(url, name) : name;
    }

    /// <summary>The last segment with blanks as "_" and the characters no file name takes removed.</summary>
    private static string PlainFilenameFromURL(string url)
    {
        var name = getFullNameFromURL(url).Replace(' ', '_');
        if (name.IndexOfAny(RemovedFromFileNames) < 0) return name;
        var kept = new System.Text.StringBuilder(name.Length);
        foreach (var c in name)
            if (Array.IndexOf(RemovedFromFileNames, c) < 0) kept.Append(c);
        return kept.ToString();
    }

    /// <summary>
    /// The plain names that more than one media address of the cached catalogue maps to. The cache
    /// is the catalogue that the media batch and every reader of the stored files go by; it is read
    /// again only when the file changes.
    /// </summary>
    private static class MediaNames
    {
        private sealed record Known(string Path, DateTime Written, long Length, HashSet<string> Shared);

        private static Known? known;

        public static bool SharedInCatalogue(string name)
        {
            // Outside a running scene there is no catalogue in use, and so nothing to collide with.
            var save = Platform.Scenes.Runtime.CurrentOrNull == null ? null : Guide.Content.SaveLoadController.instance;
            if (save == null) return false;
            return SharedNames(save).Contains(name);
        }

        public static string OwnName(string url, string name)
        {
            var hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url));
            var tag = "-" + Convert.ToHexStringLower(hash, 0, 4);
            int dot = name.LastIndexOf('.');
            return dot > 0 ? name[..dot] + tag + name[dot..] : name + tag;
        }

        /// <summary>Takes the addresses as those of the cached catalogue when the tree is the one held for the unchanged file.</summary>
        public static void Know(Platform.Json.JsonNode catalogue, IEnumerable<string> addresses)
        {
            var save = Platform.Scenes.Runtime.CurrentOrNull == null ? null : Guide.Content.SaveLoadController.instance;
            if (save == null) return;
            var path = save.GetDrupalJsonSavePath();
            var file = new FileInfo(path);
            if (!file.Exists || !ReferenceEquals(save.HeldCachedCatalogue(), catalogue)) return;
            known = new Known(path, file.LastWriteTimeUtc, file.Length, Shared(addresses));
        }

        private static HashSet<string> Shared(IEnumerable<string> addresses)
        {
            var shared = new HashSet<string>(StringComparer.Ordinal);
            var first = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var url in addresses)
            {
                var name = PlainFilenameFromURL(url);
                if (!first.TryAdd(name, url) && first[name] != url) shared.Add(name);
            }
            return shared;
        }

        private static HashSet<string> SharedNames(Guide.Content.SaveLoadController save)
        {
            var path = save.GetDrupalJsonSavePath();
            var file = new FileInfo(path);
            if (!file.Exists) return [];
            var seen = known;
            if (seen != null && seen.Path == path && seen.Written == file.LastWriteTimeUtc && seen.Length == file.Length) return seen.Shared;
            HashSet<string> shared;
            try
            {
                // The tree in hand when the file is unchanged, else the file parsed.
                var catalogue = save.HeldCachedCatalogue() ?? Platform.Json.JsonNode.Parse(File.ReadAllText(path));
                shared = Shared(Guide.Content.Catalogue.GetMediaEntries(catalogue, includeVideo: true).Select(e => e.Url));
            }
            catch (Exception ex) when (ex is Platform.Json.JsonParseException or IOException or UnauthorizedAccessException)
            {
                // An unreadable cache names no media; its readers report it.
                return [];
            }
            known = new Known(path, file.LastWriteTimeUtc, file.Length, shared);
            return shared;
        }
    }

    /// <summary>
    /// Takes every media address of a catalogue tree (video too) as the cached catalogue's when the
    /// tree is the one held for the unchanged cache file, so that the names of its files need no
    /// walk of their own.
    /// </summary>
    public static void KnowMediaAddresses(Platform.Json.JsonNode catalogue, IEnumerable<string> addresses) => MediaNames.Know(catalogue, addresses);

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
