using System.Reflection;

namespace Guide;

/// <summary>
/// Calls a public operation without arguments by name, for operations of controllers that are
/// still being built elsewhere; a missing operation is written to the debug log and skipped.
/// Replace each use by the direct call once the operation exists.
/// </summary>
public static class LaterParts
{
    public static bool Call(object? target, string operation)
    {
        if (target == null) return false;
        var method = target.GetType().GetMethod(operation, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes);
        if (method == null)
        {
            Log.Warning(target.GetType().Name + "." + operation + " is not available; skipped");
            return false;
        }
        method.Invoke(target, null);
        return true;
    }
}
