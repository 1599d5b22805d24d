using Platform.Logging;

namespace Platform.Scenes;

/// <summary>
/// Scenes by name, the open scene, the scene of objects kept across loads, and pending loads.
/// Loads are carried out in the scene phase at the start of a frame, never in the middle of one.
/// </summary>
public sealed class SceneRegistry
{
    /// <summary>Frames that a background load spends "building" by default, so its progress can be watched.</summary>
    public const int BackgroundBuildFrames = 3;

    private readonly Runtime runtime;
    private readonly Dictionary<string, (Action<Scene> Build, int Frames)> builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoadOperation> pending = new();
    private Scene? buildTarget;

    internal SceneRegistry(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", SceneState.Active);
        Active = new Scene("Untitled", SceneState.Active);
    }

    public Scene Active { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been activated (its objects have had Awake and OnEnable).</summary>
    public event Action<Scene>? SceneActivated;

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers a scene; a heavy one can take more frames to load in the background.</summary>
    public void Register(string name, Action<Scene> builder, int buildFrames = BackgroundBuildFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(buildFrames, 1);
        builders[name] = (builder, buildFrames);
    }
    public bool IsRegistered(string name) => builders.ContainsKey(name);

    internal Scene CreationTarget => buildTarget ?? Active;

    internal IEnumerable<Scene> LiveScenes
    {
        get { yield return Active; yield return Persistent; }
    }

    /// <summary>Replaces the open scene at the start of the next frame.</summary>
    public SceneLoadOperation Load(string name)
    {
        var op = Enqueue(name);
        op.BuildStep = op.BuildFrames; // builds in one go
        return op;
    }

    /// <summary>Loads in the background over a few frames, reporting progress.</summary>
    public SceneLoadOperation LoadInBackground(string name) => Enqueue(name);

    private SceneLoadOperation Enqueue(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!builders.TryGetValue(name, out var entry))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            op.IsDone = true;
            op.Progress = 1;
            return op;
        }
        op.BuildFrames = entry.Frames;
        pending.Add(op);
        return op;
    }

    internal void AdoptNewRoot(GameObject go)
    {
        go.RootScene = CreationTarget;
        CreationTarget.AddRoot(go);
    }

    internal void MoveToPersistent(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null) return;
        if (go.Transform.Parent != null)
        {
            Log.Warning("DontDestroyOnLoad only works for root objects.");
            return;
        }
        go.Scene?.RemoveRoot(go);
        go.RootScene = Persistent;
        Persistent.AddRoot(go);
    }

    /// <summary>
    /// Builds the scenes asked for with <see cref="Load"/> now instead of in the next frame's scene
    /// phase, which then only activates them: their components come alive there, as ever.
    /// </summary>
    public void BuildPending()
    {
        foreach (var op in pending.ToArray())
        {
            if (op.Staged != null || op.BuildStep < op.BuildFrames) continue;
            op.Staged = Build(op.SceneName);
            op.Progress = 0.9f;
        }
    }

    /// <summary>Advances pending loads; called once per frame by the runtime's scene phase.</summary>
    internal void Advance()
    {
        foreach (var op in pending.ToArray())
        {
            if (op.Staged == null)
            {
                op.BuildStep++;
                op.Progress = Math.Min(0.9f, 0.9f * op.BuildStep / op.BuildFrames);
                if (op.BuildStep < op.BuildFrames) continue;
                op.Staged = Build(op.SceneName);
                op.Progress = 0.9f;
            }
            if (!op.AllowSceneActivation) continue;
            pending.Remove(op);
            // A newer load of the same frame wins; older staged scenes are dropped.
            Activate(op.Staged);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    private Scene Build(string name)
    {
        var scene = new Scene(name, SceneState.Building);
        var previous = buildTarget;
        buildTarget = scene;
        try
        {
            builders[name].Build(scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Exception while building scene '{name}': {ex}");
        }
        finally
        {
            buildTarget = previous;
        }
        scene.State = SceneState.Loaded;
        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        old.State = SceneState.Unloaded;
        runtime.UnloadScene(old);
        Active = scene;
        scene.State = SceneState.Active;
        runtime.ActivateScene(scene);
        SceneActivated?.Invoke(scene);
    }
}
