namespace Platform.Scenes;

/// <summary>
/// An object of a scene: a name, tag and layer, an active flag, a transform and components.
/// Created objects go into the scene being built, or else the open scene. An object made with
/// <see cref="CreateTemplate"/> is a template: it never runs, and live copies come from Instantiate.
/// </summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> componentList = new();
    private bool activeSelf = true;

    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; private set; }

    internal Scene? RootScene { get; set; }

    /// <summary>The scene that holds the object; null for templates.</summary>
    public Scene? Scene => IsTemplate ? null : Transform.Root.GameObject.RootScene;

    internal bool IsTemplateRoot { get; set; }

    public GameObject(string name = "GameObject") : this(name, null, null) { }

    /// <summary>
    /// Creates an object, under a parent when one is given (it then belongs to the parent's scene,
    /// or is part of the parent's template), with a transform of a special kind when one is given
    /// (a rect transform for UI).
    /// </summary>
    public GameObject(string name, Transform? parent, Transform? transform = null)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        componentList.Add(Transform);
        var runtime = Runtime.CurrentOrNull ?? throw new InvalidOperationException("Objects can only be made while a runtime is current.");
        if (parent != null) Transform.AttachToParent(parent);
        else runtime.Scenes.AdoptNewRoot(this);
    }

    private GameObject(string name, Transform transform, bool template)
    {
        Name = name;
        Transform = transform;
        transform.Attach(this);
        componentList.Add(transform);
        IsTemplateRoot = template;
    }

    /// <summary>An object outside every scene that serves as the template of copies.</summary>
    public static GameObject CreateTemplate(string name, Transform? transform = null)
        => new(name, transform ?? new Transform(), template: true);

    /// <summary>True when this object or one of its parents is a template.</summary>
    public bool IsTemplate => Transform.Root.GameObject.IsTemplateRoot;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => componentList;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var runtime = Runtime.CurrentOrNull;
        bool wasLive = runtime != null && runtime.IsLive(this);
        activeSelf = value;
        runtime?.Reconcile(this, wasLive);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>An object made outside every scene, for the copies of a template.</summary>
    internal static GameObject CreateDetached(string name, Transform transform) => new(name, transform, template: true);

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        componentList.Add(component);
        Runtime.CurrentOrNull?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in componentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in componentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public IReadOnlyList<T> GetComponents<T>() where T : class
        => componentList.Where(c => !c.IsDestroyed).OfType<T>().ToList();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>First match on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = GetComponentsInChildren<T>(includeInactive);
        return found.Count > 0 ? found[0] : null;
    }

    public IReadOnlyList<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(Transform, includeInactive, found);
        return found;
    }

    private static void Collect<T>(Transform t, bool includeInactive, List<T> found) where T : class
    {
        if (!includeInactive && !t.GameObject.ActiveInHierarchy) return;
        foreach (var c in t.GameObject.componentList)
            if (c is T match && !c.IsDestroyed) found.Add(match);
        foreach (var child in t.Children) Collect(child, includeInactive, found);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object of that name in the open scenes.</summary>
    public static GameObject? Find(string name)
        => Runtime.Current.AllObjects(false).FirstOrDefault(o => o.Name == name);

    public static GameObject? FindWithTag(string tag)
        => Runtime.Current.AllObjects(false).FirstOrDefault(o => o.Tag == tag);

    public static IReadOnlyList<GameObject> FindGameObjectsWithTag(string tag)
        => Runtime.Current.AllObjects(false).Where(o => o.Tag == tag).ToList();
}
