using Platform.Json;
using Platform.Net;

namespace Guide.Transfer;

/// <summary>What identifies the server's copy of a media file: its entity tag and its last-modified date, as sent.</summary>
public sealed record MediaValidator(string? ETag, string? LastModified)
{
    /// <summary>The validators of an answer; null when it sends neither.</summary>
    public static MediaValidator? Of(WebRequest request)
    {
        var etag = request.GetResponseHeader("ETag");
        var modified = request.GetResponseHeader("Last-Modified");
        if (string.IsNullOrWhiteSpace(etag)) etag = null;
        if (string.IsNullOrWhiteSpace(modified)) modified = null;
        return etag == null && modified == null ? null : new MediaValidator(etag, modified);
    }

    /// <summary>
    /// The value for If-Range: a strong entity tag, else the date; null when neither can say that
    /// the copy is unchanged (a weak tag may not be used for a range).
    /// </summary>
    public string? RangeValidator => ETag is { } tag && !tag.StartsWith("W/", StringComparison.Ordinal) ? tag : LastModified;
}

/// <summary>
/// The validators of the media files stored by the batch, by local file name, in a file of the
/// save folder. Stored files without an entry (those stored before the file existed) are asked
/// about by their own last write time; a file that cannot be read counts as empty.
/// </summary>
public sealed class MediaValidators
{
    /// <summary>A file this large is not ours: a few hundred bytes per media file.</summary>
    private const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly Dictionary<string, MediaValidator> byName = new(StringComparer.Ordinal);
    private readonly string path;

    private MediaValidators(string path) => this.path = path;

    public static MediaValidators Load(string path)
    {
        var validators = new MediaValidators(path);
        try
        {
            var file = new FileInfo(path);
            if (!file.Exists) return validators;
            if (file.Length > MaxFileBytes) throw new InvalidDataException($"it has {file.Length} bytes");
            if (!JsonNode.TryParse(File.ReadAllText(path), out var root, out var error)) throw new InvalidDataException(error);
            foreach (var (name, entry) in root.Members)
            {
                var etag = entry["etag"].IsPresent ? entry["etag"].Value : null;
                var modified = entry["lastModified"].IsPresent ? entry["lastModified"].Value : null;
                if (etag != null || modified != null) validators.byName[name] = new MediaValidator(etag, modified);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Info("The media validators " + path + " could not be read (" + ex.Message + "); stored files are checked by their dates");
            validators.byName.Clear();
        }
        return validators;
    }

    public MediaValidator? this[string name] => byName.TryGetValue(name, out var v) ? v : null;

    /// <summary>Records the validators of a file just stored (none: the entry goes) and writes the file.</summary>
    public void Set(string name, MediaValidator? validator)
    {
        if (validator == null ? !byName.Remove(name) : byName.TryGetValue(name, out var known) && known == validator) return;
        if (validator != null) byName[name] = validator;
        var root = JsonNode.NewObject();
        foreach (var (key, v) in byName)
        {
            var entry = JsonNode.NewObject();
            if (v.ETag != null) entry["etag"] = JsonNode.FromString(v.ETag);
            if (v.LastModified != null) entry["lastModified"] = JsonNode.FromString(v.LastModified);
            root[key] = entry;
        }
        try
        {
            AtomicFile.WriteAllText(path, root.ToJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Error writing the media validators " + path + ": " + ex.Message);
        }
    }
}
