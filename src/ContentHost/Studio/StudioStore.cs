using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Platform.Json;
using Platform.Storage;

namespace ContentHost.Studio;

/// <summary>
/// A published catalogue: its bytes per language, as written, with the host placeholder still in
/// them. They are read from the version's files when asked for; a version is never changed once
/// written, and the catalogue request keeps its own copy, with the host's address put in.
/// </summary>
public sealed record PublishedVersion(int Number, IReadOnlyDictionary<string, byte[]> Catalogues, string DefaultLanguage)
{
    /// <summary>Whether the catalogue exists in more than one language.</summary>
    public bool HasTranslations => Catalogues.Count > 1;
}

public sealed record VersionInfo(int Number, DateTimeOffset Time, string Curator, List<string> Languages);

/// <summary>
/// The studio's files in the state folder: the draft, the published versions (each a folder that
/// is never changed once written) and the pointer to the one served, replaced atomically.
/// Every change goes through one lock, so two curators or two publishes never interleave.
/// </summary>
public sealed class StudioStore
{
    public const string Folder = "studio";
    private const string DraftFile = "draft.json";
    private const string CurrentFile = "current";
    private const string InfoFile = "version.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly object gate = new();
    private readonly ContentLayout layout;
    private StudioDocument draft;
    private volatile PublishedVersion? published;
    private readonly CatalogueBuilder builder = new();
    private int? lastVersion;

    public StudioStore(ContentLayout layout, ILogger? log = null)
    {
        this.layout = layout;
        Directory.CreateDirectory(MediaDirectory);
        Directory.CreateDirectory(VersionsDirectory);
        published = LoadCurrent(log);
        draft = LoadDraft();
    }

    public string Root => Path.Combine(layout.StateDirectory, Folder);

    /// <summary>Uploaded media, named by their content hash; served under /media beside the content's own.</summary>
    public string MediaDirectory => Path.Combine(Root, "media");

    public string VersionsDirectory => Path.Combine(Root, "versions");

    /// <summary>The version the catalogue request serves; null while nothing was published.</summary>
    public PublishedVersion? Published => published;

    /// <summary>A copy of the draft to read or change; <see cref="Change"/> puts changes back.</summary>
    public StudioDocument Snapshot()
    {
        lock (gate) return Clone(draft);
    }

    /// <summary>
    /// Changes the draft under the lock and writes it; the change returns an error text to refuse
    /// (the draft then stays as it was).
    /// </summary>
    public string? Change(Func<StudioDocument, string?> change)
    {
        lock (gate)
        {
            var copy = Clone(draft);
            var refusal = change(copy);
            if (refusal != null) return refusal;
            AtomicFile.WriteAllBytes(Path.Combine(Root, DraftFile), JsonSerializer.SerializeToUtf8Bytes(copy, Json));
            draft = copy;
            return null;
        }
    }

    /// <summary>
    /// Writes the draft as a new version and serves it, or returns the problems found, nothing changed.
    /// The version folder is complete before the pointer names it, so a request never sees half of one.
    /// </summary>
    public (PublishedVersion? Version, List<(string Language, CatalogueProblem Problem)> Problems) Publish(string curator, DateTimeOffset now)
    {
        lock (gate)
        {
            var languages = draft.Languages.ToList();
            var written = builder.Write(draft);
            int number = NextVersionNumber();
            var folder = VersionFolder(number);
            var building = folder + ".building";
            List<CatalogueProblem> problems;
            // The guide's reader checks the catalogue while its files are written beside it; the
            // folder is named a version only once both are done and the check found nothing.
            builder.BeginCheck();
            try
            {
                try
                {
                    if (Directory.Exists(building)) Directory.Delete(building, recursive: true);
                    Directory.CreateDirectory(building);
                    for (int l = 0; l < languages.Count; l++) WriteNew(Path.Combine(building, CatalogueName(languages[l])), written[l]);
                    WriteNew(Path.Combine(building, InfoFile), [JsonSerializer.SerializeToUtf8Bytes(new VersionInfo(number, now, curator, languages), Json)]);
                }
                finally
                {
                    // The check reads the builder's buffers, which the next publish writes again.
                    problems = builder.EndCheck();
                }
                if (problems.Count > 0)
                {
                    TryDelete(building);
                    return (null, problems.Select(p => (languages[0], p)).ToList());
                }
                Directory.Move(building, folder);
            }
            catch
            {
                TryDelete(building);
                throw;
            }
            lastVersion = number;
            var version = new PublishedVersion(number, new VersionFiles(folder, languages), languages[0]);
            PointAt(number);
            published = version;
            return (version, []);
        }
    }

    /// <summary>The number after the highest version; the folder is looked at once, later numbers are counted on.</summary>
    private int NextVersionNumber()
    {
        lastVersion ??= VersionNumbers().DefaultIfEmpty(0).Max();
        int number = lastVersion.Value + 1;
        // A version folder put there from outside this host is never overwritten.
        while (Directory.Exists(VersionFolder(number))) number++;
        return number;
    }

    /// <summary>Serves an earlier version again and makes the draft its copy; false when there is no such version.</summary>
    public bool GoBack(int number, string curator)
    {
        lock (gate)
        {
            var version = LoadVersion(number);
            if (version == null) return false;
            var restored = ImportVersion(version);
            // Every object counts as changed, so an editor still open on the newer text cannot overwrite it unseen.
            foreach (var o in restored.Objects)
            {
                o.Revision = (draft.Find(o.Id)?.Revision ?? 0) + 1;
                o.SavedBy = curator;
            }
            AtomicFile.WriteAllBytes(Path.Combine(Root, DraftFile), JsonSerializer.SerializeToUtf8Bytes(restored, Json));
            PointAt(number);
            draft = restored;
            published = version;
            return true;
        }
    }

    /// <summary>The published versions, newest first.</summary>
    public List<VersionInfo> Versions()
    {
        var list = new List<VersionInfo>();
        foreach (var n in VersionNumbers().OrderDescending())
        {
            try
            {
                var info = JsonSerializer.Deserialize<VersionInfo>(File.ReadAllBytes(Path.Combine(VersionFolder(n), InfoFile)));
                if (info != null) list.Add(info);
            }
            catch (Exception ex) when (ex is IOException or JsonException)
            {
            }
        }
        return list;
    }

    /// <summary>The local file behind a media address of the catalogue, uploaded or from the content folder; null when there is none.</summary>
    public string? LocalMediaFile(string url)
    {
        var prefix = ContentLayout.HostPlaceholder + ContentLayout.MediaPath + "/";
        if (!url.StartsWith(prefix, StringComparison.Ordinal)) return null;
        var name = Uri.UnescapeDataString(url[prefix.Length..]);
        if (!AtomicFile.IsFileName(name) || name.Contains('\\')) return null;
        foreach (var folder in new[] { MediaDirectory, layout.MediaDirectory })
        {
            var path = Path.Combine(folder, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private StudioDocument LoadDraft()
    {
        var path = Path.Combine(Root, DraftFile);
        if (File.Exists(path))
        {
            var loaded = JsonSerializer.Deserialize<StudioDocument>(File.ReadAllBytes(path));
            if (loaded != null && loaded.Languages.Count > 0) return loaded;
        }
        if (published != null) return ImportVersion(published);
        if (File.Exists(layout.CatalogueFilePath) && JsonNode.TryParse(File.ReadAllText(layout.CatalogueFilePath), out var tree, out _))
            return StudioCatalogue.Import(tree);
        return new StudioDocument();
    }

    private static StudioDocument ImportVersion(PublishedVersion version)
    {
        var others = version.Catalogues.Where(c => c.Key != version.DefaultLanguage)
            .ToDictionary(c => c.Key, c => JsonNode.Parse(c.Value));
        var document = StudioCatalogue.Import(JsonNode.Parse(version.Catalogues[version.DefaultLanguage]), others);
        // Keep the version's order of languages even where a language has no text of its own yet.
        document.Languages = [version.DefaultLanguage, .. version.Catalogues.Keys.Where(k => k != version.DefaultLanguage)];
        return document;
    }

    /// <summary>
    /// The version the pointer names. Versions are written without waiting for the disk, so after
    /// a power cut the newest may be cut short: the newest one up to the pointer's that the guide's
    /// reader takes whole is served instead.
    /// </summary>
    private PublishedVersion? LoadCurrent(ILogger? log)
    {
        var path = Path.Combine(Root, CurrentFile);
        // A link to the version's info file; state folders written before hold the number as text.
        var link = new FileInfo(path).LinkTarget;
        var named = link != null ? Path.GetFileName(Path.GetDirectoryName(link)) : File.Exists(path) ? File.ReadAllText(path).Trim() : null;
        if (!int.TryParse(named, NumberStyles.None, CultureInfo.InvariantCulture, out var pointed)) return null;
        foreach (var n in VersionNumbers().Where(n => n <= pointed).OrderDescending())
        {
            if (LoadWhole(n) is not { } version) continue;
            if (n != pointed) log?.LogWarning("Catalogue version {Pointed} does not read whole; serving version {Number}", pointed, n);
            return version;
        }
        return null;
    }

    private PublishedVersion? LoadWhole(int number)
    {
        try
        {
            var version = LoadVersion(number);
            if (version == null) return null;
            foreach (var (_, bytes) in version.Catalogues)
                if (CatalogueCheck.Check(bytes).Count > 0) return null;
            return version;
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            return null;
        }
    }

    private PublishedVersion? LoadVersion(int number)
    {
        var folder = VersionFolder(number);
        var infoPath = Path.Combine(folder, InfoFile);
        if (!File.Exists(infoPath)) return null;
        var info = JsonSerializer.Deserialize<VersionInfo>(File.ReadAllBytes(infoPath));
        if (info == null || info.Languages.Count == 0) return null;
        return new PublishedVersion(number, new VersionFiles(folder, info.Languages), info.Languages[0]);
    }

    private IEnumerable<int> VersionNumbers() =>
        Directory.EnumerateDirectories(VersionsDirectory)
            .Select(Path.GetFileName)
            .Where(n => n != null && n.Length == 6 && n.All(char.IsAsciiDigit))
            .Select(n => int.Parse(n!, CultureInfo.InvariantCulture));

    private string VersionFolder(int number) => Path.Combine(VersionsDirectory, number.ToString("D6", CultureInfo.InvariantCulture));

    private static string CatalogueName(string language) => "catalogue." + language + ".json";

    private static StudioDocument Clone(StudioDocument d) =>
        JsonSerializer.Deserialize<StudioDocument>(JsonSerializer.SerializeToUtf8Bytes(d, Json))!;

    /// <summary>
    /// Names the served version: a link to its info file, which replaces the old link in one
    /// rename, so a reader finds one or the other. The version folders stay, so a pointer can always
    /// be set anew.
    /// </summary>
    private void PointAt(int number)
    {
        var path = Path.Combine(Root, CurrentFile);
        var temp = path + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp";
        // A link holds its target in the folder entry itself: no file content to write or flush.
        File.CreateSymbolicLink(temp, Path.Combine(Path.GetFileName(VersionsDirectory), Path.GetFileName(VersionFolder(number)), InfoFile));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Writes a file of a version folder that is being built; nothing names the folder until it is complete.</summary>
    private static void WriteNew(string path, IReadOnlyList<ReadOnlyMemory<byte>> pieces)
    {
        using var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write);
        RandomAccess.Write(file, pieces, 0);
    }

    /// <summary>The catalogues of a version folder by language, each read from its file when asked for.</summary>
    private sealed class VersionFiles(string folder, IReadOnlyList<string> languages) : IReadOnlyDictionary<string, byte[]>
    {
        public byte[] this[string key] => TryGetValue(key, out var bytes) ? bytes : throw new KeyNotFoundException(key);

        public IEnumerable<string> Keys => languages;

        public IEnumerable<byte[]> Values => languages.Select(l => this[l]);

        public int Count => languages.Count;

        public bool ContainsKey(string key) => languages.Contains(key, StringComparer.Ordinal);

        public bool TryGetValue(string key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out byte[] value)
        {
            value = ContainsKey(key) ? File.ReadAllBytes(Path.Combine(folder, CatalogueName(key))) : null;
            return value != null;
        }

        public IEnumerator<KeyValuePair<string, byte[]>> GetEnumerator() =>
            languages.Select(l => new KeyValuePair<string, byte[]>(l, this[l])).GetEnumerator();

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
