using System.Reflection;
using Platform.Logging;
using Platform.Tasks;
using Platform.Timing;

namespace Platform.Scenes;

/// <summary>
/// The device runtime of one run: scenes, objects, components, tasks and time, and the one place
/// that owns the order of a frame. <see cref="RunFrame"/> does, in this order:
/// <list type="number">
/// <item>time: the frame's duration is measured;</item>
/// <item>input: the <see cref="InputPhase"/> hook reads touches and keys;</item>
/// <item>scenes: pending scene loads advance or activate;</item>
/// <item>start: Start of components that have not started;</item>
/// <item>ui events: the <see cref="UiEventPhase"/> hook dispatches pointer and key events;</item>
/// <item>update: Update of every active, enabled component, in creation order;</item>
/// <item>tasks: tasks whose wait is over are resumed;</item>
/// <item>after-update: LateUpdate of every active, enabled component;</item>
/// <item>render: the <see cref="RenderPhase"/> hooks lay out the UI and draw the frame;</item>
/// <item>end of frame: tasks waiting for the end of the frame are resumed;</item>
/// <item>destroy: objects destroyed during the frame are removed.</item>
/// </list>
/// </summary>
public sealed class Runtime : IDisposable
{
    // The one ambient runtime. It flows with the code that made the runtime, into awaits and into
    // background work started from there, so each run's code finds its own runtime.
    private static readonly AsyncLocal<Runtime?> current = new();

    private readonly Dictionary<object, object?> locals = new(ReferenceEqualityComparer.Instance);

    // Only the behaviours whose kind has an Update (a LateUpdate) of its own are called for it, in creation order.
    private readonly List<Behaviour> updaters = new();
    private readonly List<Behaviour> lateUpdaters = new();
    private readonly List<Behaviour> pendingStart = new();
    private readonly List<EngineObject> pendingDestroy = new();
    private readonly List<(EngineObject obj, double at)> delayedDestroy = new();
    private long creationCounter;
    private double lastFrameAt;

    public Runtime(IClock? clock = null)
    {
        if (current.Value != null) throw new InvalidOperationException("A runtime is already current here; dispose it before making another.");
        Clock = clock ?? new RealClock();
        Time = new FrameTime();
        Tasks = new TaskRunner(this);
        Scenes = new SceneRegistry(this);
        lastFrameAt = Clock.Now;
        current.Value = this;
    }

    /// <summary>The runtime of the code running now.</summary>
    public static Runtime Current => current.Value ?? throw new InvalidOperationException("No runtime is current here: objects and services belong to a runtime, and none has been made.");
    public static Runtime? CurrentOrNull => current.Value;

    public IClock Clock { get; }
    public FrameTime Time { get; }
    public TaskRunner Tasks { get; }
    public SceneRegistry Scenes { get; }
    /// <summary>Frame times and phase times of the run, when someone asked for them.</summary>
    public FrameStats? Stats { get; set; }

    /// <summary>Reads input for the frame (the desktop host's touch and keys).</summary>
    public event Action? InputPhase;
    /// <summary>Dispatches the UI's pointer and key events (after Start, before Update).</summary>
    public event Action? UiEventPhase;
    /// <summary>Draws the frame.</summary>
    public event Action? RenderPhase;
    /// <summary>True while the frame's render phase runs.</summary>
    public bool IsRendering { get; private set; }
    /// <summary>Called for every component before its Awake (deployment field overrides use it).</summary>
    public event Action<Behaviour>? BeforeAwake;

    public void Dispose()
    {
        foreach (var scene in Scenes.LiveScenes.ToArray()) UnloadScene(scene);
        // Work still waiting, such as a model's textures on their way, lets go of what it holds.
        Tasks.StopEvery();
        if (current.Value == this) current.Value = null;
    }

    /// <summary>This runtime's value of a <see cref="RuntimeLocal{T}"/>, made on first use.</summary>
    internal object? Local(object key, Func<Runtime, object?> create)
    {
        // Made under the lock so a service is made once; the lock is re-entrant for services that use others.
        lock (locals)
        {
            if (!locals.TryGetValue(key, out var value)) locals[key] = value = create(this);
            return value;
        }
    }

    internal void SetLocal(object key, object? value)
    {
        lock (locals) locals[key] = value;
    }

    /// <summary>Runs one frame, its duration measured on the clock since the previous frame.</summary>
    public void RunFrame()
    {
        var stats = Stats;
        stats?.BeginFrame();
        double now = Clock.Now;
        Time.BeginFrame(now - lastFrameAt, now);
        lastFrameAt = now;

        InputPhase?.Invoke();
        Scenes.Advance();
        RunStarts();
        stats?.Switch(FramePhase.Ui);
        try { UiEventPhase?.Invoke(); }
        catch (Exception ex) { Log.Error("Exception while dispatching UI events: " + ex); }
        stats?.Switch(FramePhase.Update);
        var updating = Snapshot(updaters);
        for (int i = 0; i < updating.Count; i++) if (updating[i] is { Started: true, IsActiveAndEnabled: true } b) SafeUpdate(b, late: false);
        Tasks.ResumeFrameWaits();
        updating = Snapshot(lateUpdaters);
        for (int i = 0; i < updating.Count; i++) if (updating[i] is { Started: true, IsActiveAndEnabled: true } b) SafeUpdate(b, late: true);
        snapshot.Clear();
        // The renderer switches between the UI and the world itself.
        stats?.Switch(FramePhase.World);
        IsRendering = true;
        try { RenderPhase?.Invoke(); }
        catch (Exception ex) { Log.Error("Exception while rendering: " + ex); }
        finally { IsRendering = false; }
        stats?.Switch(FramePhase.Update);
        Tasks.ResumeEndOfFrameWaits();
        RunDestroys();
        stats?.EndFrame();
    }

    /// <summary>Advances a manual clock by dt and runs one frame (for tests).</summary>
    public void Step(float dt = 1f / 60f)
    {
        if (Clock is not ManualClock manual) throw new InvalidOperationException("Step needs a runtime made with a ManualClock.");
        manual.Advance(dt);
        RunFrame();
    }

    // The behaviours to call this frame, copied as a callback may add or remove some; the list is kept for the next frame.
    private readonly List<Behaviour> snapshot = new();

    private List<Behaviour> Snapshot(List<Behaviour> of)
    {
        snapshot.Clear();
        snapshot.AddRange(of);
        return snapshot;
    }

    // Update and LateUpdate run for every behaviour every frame: called without making a delegate each time.
    private static void SafeUpdate(Behaviour b, bool late)
    {
        try
        {
            if (late) b.CallLateUpdate(); else b.CallUpdate();
        }
        catch (Exception ex)
        {
            Log.Error($"Exception in {b.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{SafeName(b)}': {ex}");
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> ownUpdates = new();

    /// <summary>Whether a kind of behaviour has an Update and a LateUpdate of its own (the base ones do nothing).</summary>
    private static (bool Update, bool LateUpdate) OwnUpdates(Type type) => ownUpdates.GetOrAdd(type, static t => (Declares(t, "Update"), Declares(t, "LateUpdate")));

    private static bool Declares(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        try { return type.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour); }
        // A kind that hides the method with one of its own: called, as it may well do something.
        catch (AmbiguousMatchException) { return true; }
    }

    private void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        foreach (var b in batch)
        {
            if (b.Started || b.IsDestroyed) { pendingStart.Remove(b); continue; }
            if (!b.IsActiveAndEnabled) continue;
            b.Started = true;
            pendingStart.Remove(b);
            Safe(b, b.CallStart, "Start");
        }
    }

    internal static void Safe(Behaviour b, Action call, string what)
    {
        try { call(); }
        catch (Exception ex)
        {
            Log.Error($"Exception in {b.GetType().Name}.{what} on '{SafeName(b)}': {ex}");
        }
    }

    private static string SafeName(Component c)
    {
        try { return c.GameObject.Name; } catch (InvalidOperationException) { return "?"; }
    }

    /// <summary>True when the object takes part in frames: in an active scene and active in its hierarchy.</summary>
    public bool IsLive(GameObject go)
    {
        if (go.IsDestroyed) return false;
        // One walk up to the root: every object on the way active, the root no template and in an active scene.
        var t = go.Transform;
        while (true)
        {
            if (!t.GameObject.ActiveSelf) return false;
            if (t.Parent is not { } parent) break;
            t = parent;
        }
        var root = t.GameObject;
        return !root.IsTemplateRoot && root.RootScene is { IsActive: true };
    }

    internal void OnComponentAdded(Component c, bool deferAwake = false)
    {
        c.OnAdded(this);
        if (c is not Behaviour b) return;
        b.CreationOrder = ++creationCounter;
        var own = OwnUpdates(b.GetType());
        if (own.Update) updaters.Add(b);
        if (own.LateUpdate) lateUpdaters.Add(b);
        if (!deferAwake && IsLive(b.GameObject)) Awaken(b);
    }

    private void Awaken(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { BeforeAwake?.Invoke(b); }
            catch (Exception ex) { Log.Error($"Exception while preparing {b.GetType().Name}: {ex}"); }
            Safe(b, b.CallAwake, "Awake");
        }
        if (b.Enabled && !b.IsDestroyed && IsLive(b.GameObject)) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        Safe(b, b.CallOnEnable, "OnEnable");
        if (!b.Started && !pendingStart.Contains(b)) pendingStart.Add(b);
    }

    private static void Disable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Safe(b, b.CallOnDisable, "OnDisable");
    }

    internal void OnEnabledChanged(Behaviour b)
    {
        if (!b.Awoken || !IsLive(b.GameObject)) return;
        if (b.Enabled) Enable(b); else Disable(b);
    }

    /// <summary>Brings the behaviours of a subtree in line with whether it is now live.</summary>
    internal void Reconcile(GameObject root, bool wasLive)
    {
        bool nowLive = IsLive(root);
        if (wasLive == nowLive) return;
        foreach (var go in Subtree(root))
        {
            foreach (var b in go.componentList.OfType<Behaviour>().ToArray())
            {
                if (b.IsDestroyed) continue;
                if (nowLive)
                {
                    if (IsLive(go)) Awaken(b);
                }
                else if (b.EnabledCalled)
                {
                    Disable(b);
                    Tasks.StopAll(b);
                }
            }
        }
    }

    internal static IEnumerable<GameObject> Subtree(GameObject root)
    {
        var stack = new Stack<Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.GameObject;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
        }
    }

    internal void ActivateScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            Reconcile(root, wasLive: false);
    }

    internal void UnloadScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
    }

    /// <summary>Every object of the live scenes, depth first; inactive ones only when asked.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in Scenes.LiveScenes)
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var go in Subtree(root))
                    if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy)) yield return go;
    }

    public IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var found = new List<T>();
        foreach (var go in AllObjects(includeInactive))
            foreach (var c in go.componentList)
                if (c is T t && !c.IsDestroyed && (includeInactive || c is not Behaviour { Enabled: false })) found.Add(t);
        return found;
    }

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (obj is Transform) throw new InvalidOperationException("A transform cannot be destroyed; destroy its object.");
        if (delay > 0)
        {
            delayedDestroy.Add((obj!, Time.Time + delay));
            return;
        }
        if (obj!.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        pendingDestroy.Add(obj);
    }

    private void RunDestroys()
    {
        for (int i = delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (delayedDestroy[i].at > Time.Time) continue;
            var obj = delayedDestroy[i].obj;
            delayedDestroy.RemoveAt(i);
            DestroyNow(obj);
        }
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (!EngineObject.IsAlive(obj)) return;
        if (obj is GameObject go)
        {
            var objects = Subtree(go).ToList();
            var all = objects.SelectMany(o => o.componentList.OfType<Behaviour>()).Where(b => !b.IsDestroyed).ToList();
            foreach (var b in all) { Disable(b); Tasks.StopAll(b); }
            foreach (var b in all) if (b.Awoken) Safe(b, b.CallOnDestroy, "OnDestroy");
            foreach (var b in all) if (b is IDisposable d) Safe(b, d.Dispose, "Dispose");
            var scene = go.Transform.Parent == null ? go.RootScene : null;
            scene?.RemoveRoot(go);
            go.Transform.DetachFromParent();
            foreach (var o in objects)
            {
                foreach (var c in o.componentList) c.IsDestroyed = true;
                o.IsDestroyed = true;
            }
            updaters.RemoveAll(static b => b.IsDestroyed);
            lateUpdaters.RemoveAll(static b => b.IsDestroyed);
            pendingStart.RemoveAll(b => b.IsDestroyed);
        }
        else if (obj is Behaviour b)
        {
            Disable(b);
            Tasks.StopAll(b);
            if (b.Awoken) Safe(b, b.CallOnDestroy, "OnDestroy");
            if (b is IDisposable d) Safe(b, d.Dispose, "Dispose");
            b.IsDestroyed = true;
            b.GameObject.componentList.Remove(b);
            updaters.Remove(b);
            lateUpdaters.Remove(b);
            pendingStart.Remove(b);
        }
        else if (obj is Component c)
        {
            c.IsDestroyed = true;
            c.GameObject.componentList.Remove(c);
        }
    }
}
