using Platform.Logging;
using Platform.Scenes;
using Platform.Tasks;
using SharpGLTF.Schema2;

namespace Platform.World;

/// <summary>
/// A loaded asset bundle: model templates by name, read from its bundle file in the cache
/// (<see cref="AssetBundleArchive"/>), each checked against its hash when it is read. Templates
/// are built on request; <see cref="Unload"/> closes the file and, if asked, destroys the
/// templates built from it.
/// </summary>
public sealed class AssetBundle
{
    private BundleFile? file;
    private readonly List<GameObject> built = [];
    private readonly string? cachedCopy;

    internal AssetBundle(string name, BundleFile file, string? cachedCopy = null)
    {
        Name = name;
        this.file = file;
        this.cachedCopy = cachedCopy;
    }

    public string Name { get; }

    public bool IsUnloaded => file == null;

    public bool Contains(string name) => file?.Contains(name) == true;

    public IReadOnlyList<string> GetAllAssetNames() => file?.Names.Order(StringComparer.Ordinal).ToList() ?? [];

    /// <summary>
    /// Starts building the template of that name: the glTF is read, checked and parsed on a
    /// worker (or by the first poll that finds no worker has taken it up yet), the template made
    /// on the main thread when the request is polled. A name the bundle does not hold gives a
    /// request that is done at once without an asset.
    /// </summary>
    public AssetBundleRequest LoadAssetAsync(string name)
    {
        var source = file;
        if (source == null || !source.Contains(name)) return new AssetBundleRequest(this, name, null);
        return new AssetBundleRequest(this, name, new TemplateParse(() => ModelTemplates.ParseGlb(source.Read(name)!, name)));
    }

    /// <summary>The template of that name at once, or null when the bundle holds none or it is unreadable.</summary>
    public GameObject? LoadAsset(string name)
    {
        if (file == null || !file.Contains(name)) return null;
        byte[] data;
        try { data = file.Read(name)!; }
        catch (InvalidDataException ex)
        {
            Log.Warning($"The template {name} of the asset bundle {Name} could not be read: {ex.Message}");
            return null;
        }
        try { return Keep(ModelTemplates.LoadGlb(data, name)); }
        catch (InvalidDataException ex)
        {
            Refused(name, ex.Message);
            return null;
        }
    }

    /// <summary>
    /// A template the bundle holds but the model reader refuses: logged, and the cached copy of the
    /// bundle dropped, so the next load fetches the bundle anew instead of meeting the same file again.
    /// </summary>
    internal void Refused(string name, string? reason)
    {
        Log.Warning($"The template {name} of the asset bundle {Name} could not be read: {reason}");
        if (cachedCopy == null) return;
        try
        {
            File.Delete(cachedCopy);
            BundleCache.CheckedCopies.TryRemove(cachedCopy, out _);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cached copy of the asset bundle {Name} could not be removed: {ex.Message}");
        }
    }

    /// <summary>Closes the bundle's file; with unloadAllLoadedObjects also destroys the templates built from it (their live copies stay).</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        file?.Close();
        file = null;
        if (unloadAllLoadedObjects)
            foreach (var template in built) EngineObject.DestroyImmediate(template);
        built.Clear();
    }

    internal GameObject Keep(GameObject template)
    {
        built.Add(template);
        return template;
    }
}

/// <summary>A template being built from a bundle; <see cref="Asset"/> is set once done (null when the bundle has no such template or it is unreadable).</summary>
public sealed class AssetBundleRequest : IWaitable
{
    private readonly AssetBundle bundle;
    private readonly TemplateParse? parse;
    private bool finished;
    private GameObject? asset;

    internal AssetBundleRequest(AssetBundle bundle, string name, TemplateParse? parse)
    {
        this.bundle = bundle;
        Name = name;
        this.parse = parse;
        finished = parse == null;
    }

    public string Name { get; }

    public bool IsDone
    {
        get
        {
            if (finished) return true;
            var parsed = parse!.Result;
            if (!parsed.IsCompleted && !parse.TryRun()) return false;
            finished = true;
            try
            {
                if (parsed.IsCompletedSuccessfully) asset = bundle.Keep(ModelTemplates.Build(parsed.Result, Name));
                else if (parsed.Exception?.InnerException is InvalidDataException refused) bundle.Refused(Name, refused.Message);
                else Log.Warning($"The template {Name} of the asset bundle {bundle.Name} could not be read: {parsed.Exception?.InnerException?.Message}");
            }
            catch (InvalidDataException ex) { bundle.Refused(Name, ex.Message); }
            return true;
        }
    }

    public GameObject? Asset => IsDone ? asset : null;

    public float Progress => IsDone ? 1f : 0f;
}

/// <summary>
/// A template's read, check and parse, queued for a worker. Whoever comes first runs it: a worker,
/// or a poll of the request that finds no worker has taken it up yet. A caller that waits on the
/// request so never waits for a worker to wake, which on a busy machine costs more than the parse.
/// </summary>
internal sealed class TemplateParse
{
    private readonly Func<ModelRoot> work;
    private readonly TaskCompletionSource<ModelRoot> result = new();
    private int taken;

    public TemplateParse(Func<ModelRoot> work)
    {
        this.work = work;
        ThreadPool.QueueUserWorkItem(static p => p.TryRun(), this, preferLocal: false);
    }

    public Task<ModelRoot> Result => result.Task;

    /// <summary>Runs the work unless it was taken up already; true when this call ran it.</summary>
    public bool TryRun()
    {
        if (Interlocked.Exchange(ref taken, 1) != 0) return false;
        try { result.SetResult(work()); }
        catch (Exception ex) { result.SetException(ex); }
        return true;
    }
}
