namespace Platform.Scenes;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null, as a
/// device runtime's objects do, so "if (obj != null)" is the liveness test everywhere.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public virtual string Name { get => name; set => name = value ?? ""; }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the call to Destroy until the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && !IsAlive(this);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj) => Runtime.Current.Destroy(obj, 0f);

    /// <summary>Destroys after the given number of seconds.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds) => Runtime.Current.Destroy(obj, delaySeconds);

    /// <summary>Destroys at once, inside the current call. Only for objects nothing is iterating over.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Runtime.Current.DestroyNow(obj);

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => Runtime.Current.Scenes.MoveToPersistent(obj);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var found = Runtime.Current.FindObjectsOfType<T>(includeInactive);
        return found.Count > 0 ? found[0] : null;
    }

    public static IReadOnlyList<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.FindObjectsOfType<T>(includeInactive);

    /// <summary>A deep copy of a template's object tree, live in the open scene.</summary>
    public static GameObject Instantiate(GameObject template, Transform? parent = null, bool worldPositionStays = false)
        => TemplateCopier.Instantiate(template, parent, worldPositionStays);

    /// <summary>Copies the component's whole object and returns the copy's counterpart of the component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var copy = TemplateCopier.Instantiate(template.GameObject, parent, worldPositionStays, out var map);
        return (T)map[template];
    }
}
