using System.Runtime.CompilerServices;

namespace Platform.Scenes;

/// <summary>One instance of a service per runtime (input state, screen, UI registry), made on first use.</summary>
public static class RuntimeLocal<T> where T : class
{
    private static readonly ConditionalWeakTable<Runtime, T> table = new();

    public static T For(Runtime runtime, Func<Runtime, T> create)
        => table.GetValue(runtime, r => create(r));
}
