using System.Collections;
using Platform.Tasks;

namespace Platform.Scenes;

/// <summary>Anything attached to a game object: its transform, a renderer, a behaviour.</summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    public GameObject GameObject => owner ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => GameObject.Transform;

    public override string Name { get => owner?.Name ?? base.Name; set { if (owner != null) owner.Name = value; else base.Name = value; } }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal virtual void Attach(GameObject gameObject) => owner = gameObject;

    /// <summary>The component is now part of the runtime (added to an object, or a copy made); kinds that keep a list of themselves join it.</summary>
    internal virtual void OnAdded(Runtime runtime) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public IReadOnlyList<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
}

/// <summary>
/// A component with a lifecycle. The runtime calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the component is created on an object that is active in a
///   running scene; otherwise when its object first becomes active or its scene is activated
///   (so a scene's field values are all set before any Awake).</item>
/// <item><see cref="OnEnable"/> right after Awake and each time the component is enabled or its object
///   becomes active again.</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which it is enabled, before any Update.</item>
/// <item><see cref="Update"/> every frame while enabled and active; then the tasks are resumed;
///   then <see cref="LateUpdate"/> ("after each frame's updates").</item>
/// <item><see cref="OnDisable"/> when disabled, deactivated or before destruction.</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it (or its object) was destroyed,
///   or when its scene is unloaded; only for components that had their Awake.</item>
/// <item><see cref="IDisposable.Dispose"/> right after that, for a component that holds native
///   resources and so is disposable; also for one that never had its Awake.</item>
/// </list>
/// Deactivating the object or destroying the component stops its tasks; disabling it does not.
/// An exception thrown by any of these is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal long CreationOrder { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.CurrentOrNull?.OnEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy && Awoken;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>Starts a task owned by this component; its first step runs at once.</summary>
    public TaskHandle StartTask(IEnumerator routine) => Runtime.Current.Tasks.Start(this, routine, null);

    /// <summary>Starts the routine method of that name (no argument, or one); it can be stopped by name.</summary>
    public TaskHandle StartTask(string methodName, object? argument = null)
        => Runtime.Current.Tasks.Start(this, TaskMethods.Invoke(this, methodName, argument), methodName);

    public void StopTask(TaskHandle? handle) => Runtime.Current.Tasks.Stop(handle);

    /// <summary>Stops every task of this component that was started under that name.</summary>
    public void StopTask(string methodName) => Runtime.Current.Tasks.Stop(this, methodName);

    public void StopAllTasks() => Runtime.Current.Tasks.StopAll(this);
}
