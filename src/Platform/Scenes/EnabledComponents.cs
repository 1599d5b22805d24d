namespace Platform.Scenes;

/// <summary>
/// The enabled components of one kind in a runtime, in creation order, kept by their own
/// OnEnable and OnDisable, so the renderer finds its cameras, lights and effects without a walk
/// over the scene.
/// </summary>
internal sealed class EnabledComponents<T> where T : Behaviour
{
    private static readonly RuntimeLocal<EnabledComponents<T>> local = new(_ => new EnabledComponents<T>());

    private readonly List<T> items = new();

    /// <summary>The runtime's list; empty when no runtime is current.</summary>
    public static IReadOnlyList<T> Of(Runtime? runtime) => runtime == null ? [] : local.For(runtime).items;

    public static void Add(T item)
    {
        var items = local.Value.items;
        if (items.Contains(item)) return;
        int at = items.Count;
        while (at > 0 && items[at - 1].CreationOrder > item.CreationOrder) at--;
        items.Insert(at, item);
    }

    public static void Remove(T item) => local.Value.items.Remove(item);
}
