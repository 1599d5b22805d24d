/*
 * Holds the root objects of one scene and its state, which for a built scene SceneRegistry moves
 * from Building through Loaded and Active to Unloaded.
 */
namespace Platform.Scenes;

public enum SceneState { Building, Loaded, Active, Unloaded }

/// <summary>A set of root objects, made by the builder registered under its name.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, SceneState state)
    {
        Name = name;
        State = state;
    }

    public string Name { get; }
    public SceneState State { get; internal set; }
    public bool IsActive => State == SceneState.Active;
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        // A root already listed keeps its place, so adding it again changes nothing.
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);
    internal int RootIndex(GameObject go) => roots.IndexOf(go);

    public override string ToString() => Name;
}
