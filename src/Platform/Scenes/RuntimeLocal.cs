namespace Platform.Scenes;

/// <summary>
/// A variable with one value per runtime, as a thread-static field has one per thread. Everything
/// a run keeps between calls (its screen, input, UI, folders, log sinks, settings, class-wide
/// instances) lives in one, so two runtimes in one process never share it. A runtime's value is
/// made on first use and goes away with the runtime.
/// </summary>
public sealed class RuntimeLocal<T>
{
    // Typed for the runtime's table once, so a read makes no delegate.
    private readonly Func<Runtime, object?> create;

    /// <summary>A variable whose first value in each runtime is made by <paramref name="create"/>.</summary>
    public RuntimeLocal(Func<Runtime, T> create) => this.create = r => create(r);

    /// <summary>A variable that starts at the type's default (null) in each runtime.</summary>
    public RuntimeLocal() : this(_ => default!) { }

    /// <summary>The value of the current runtime.</summary>
    public T Value
    {
        get => For(Runtime.Current);
        set => Set(Runtime.Current, value);
    }

    public T For(Runtime runtime) => (T)runtime.Local(this, create)!;

    public void Set(Runtime runtime, T value) => runtime.SetLocal(this, value);
}
