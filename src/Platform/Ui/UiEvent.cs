using System.Reflection;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Ui;

/// <summary>
/// The listeners of an event such as a button's click. A listener is a method of an object
/// (optionally with one fixed argument, as a scene binds "ActivateInfoPoint(infoPoint)"), or any
/// delegate. In a copy of a template, listeners whose object or argument lies inside the copied
/// tree call the copies. A failing listener is logged and the others still run.
/// </summary>
public abstract class UiEventBase : ITemplateCopyable
{
    protected sealed record Listener(Delegate Method, bool HasArgument, object? Argument);

    protected List<Listener> listeners = new();

    public int ListenerCount => listeners.Count;

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls a method of a component with a fixed argument (remapped in template copies when it is a scene object).</summary>
    public void AddListener<TArg>(Action<TArg> method, TArg argument) => listeners.Add(new Listener(method, true, argument));

    /// <summary>Calls a public method by name on a target, with an optional fixed argument.</summary>
    public void AddListener(object target, string methodName, object? argument = null)
    {
        var method = FindMethod(target.GetType(), methodName, argument)
            ?? throw new MissingMethodException(target.GetType().Name, methodName);
        var parameters = method.GetParameters();
        var delegateType = parameters.Length == 0
            ? typeof(Action)
            : typeof(Action<>).MakeGenericType(parameters[0].ParameterType);
        listeners.Add(new Listener(Delegate.CreateDelegate(delegateType, target, method), parameters.Length == 1, argument));
    }

    private static MethodInfo? FindMethod(Type type, string name, object? argument)
        => type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && m.ReturnType == typeof(void))
            .FirstOrDefault(m => m.GetParameters() is var p && (argument == null
                ? p.Length == 0 || p.Length == 1 && !p[0].ParameterType.IsValueType
                : p.Length == 1 && p[0].ParameterType.IsInstanceOfType(argument)));

    protected void InvokeAll(Func<Listener, bool> special)
    {
        foreach (var l in listeners.ToArray())
        {
            try
            {
                if (special(l)) continue;
                if (l.HasArgument) l.Method.DynamicInvoke(l.Argument);
                else l.Method.DynamicInvoke();
            }
            catch (Exception ex)
            {
                var inner = ex is TargetInvocationException { InnerException: { } ie } ? ie : ex;
                Log.Error($"Exception in a UI event listener {l.Method.Method.DeclaringType?.Name}.{l.Method.Method.Name}: {inner}");
            }
        }
    }

    public object CopyForTemplate(Func<object?, object?> remap)
    {
        var copy = (UiEventBase)MemberwiseClone();
        copy.listeners = listeners.Select(l => l with { Method = Remap(l.Method, remap), Argument = remap(l.Argument) }).ToList();
        return copy;
    }

    private static Delegate Remap(Delegate d, Func<object?, object?> remap)
    {
        if (d.Target is not EngineObject target || d.Method.IsStatic) return d;
        var mapped = remap(target);
        return ReferenceEquals(mapped, target) || mapped == null ? d : Delegate.CreateDelegate(d.GetType(), mapped, d.Method);
    }
}

/// <summary>An event without a value (a click).</summary>
public sealed class UiEvent : UiEventBase
{
    public void AddListener(Action call) => listeners.Add(new Listener(call, false, null));

    public void RemoveListener(Action call) => listeners.RemoveAll(l => l.Method.Equals(call));

    public void Invoke() => InvokeAll(l =>
    {
        if (l.Method is Action a && !l.HasArgument) { a(); return true; }
        return false;
    });
}

/// <summary>An event with a value (a toggle's state, a slider's value, a field's text).</summary>
public sealed class UiEvent<T> : UiEventBase
{
    public void AddListener(Action<T> call) => listeners.Add(new Listener(call, false, null));

    /// <summary>A listener that does not take the value.</summary>
    public void AddListener(Action call) => listeners.Add(new Listener(call, false, null));

    public void RemoveListener(Action<T> call) => listeners.RemoveAll(l => l.Method.Equals(call));

    public void RemoveListener(Action call) => listeners.RemoveAll(l => l.Method.Equals(call));

    public void Invoke(T value) => InvokeAll(l =>
    {
        if (l.HasArgument) return false;
        switch (l.Method)
        {
            case Action<T> withValue: withValue(value); return true;
            case Action plain: plain(); return true;
            default: l.Method.DynamicInvoke(value); return true;
        }
    });
}
