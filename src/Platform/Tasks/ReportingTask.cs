using System.Collections;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Tasks;

/// <summary>
/// A callback that reports a result exactly once. A second report is dropped with a log line;
/// a routine wrapped by <see cref="Run"/> that ends without reporting reports false, so a caller
/// waiting for the answer always gets one before the task ends.
/// </summary>
public sealed class ReportOnce<T>
{
    private readonly Action<T>? callback;
    private readonly string what;

    public ReportOnce(Action<T>? callback, string what)
    {
        this.callback = callback;
        this.what = what;
    }

    public bool HasReported { get; private set; }

    public void Report(T value)
    {
        if (HasReported)
        {
            Log.Warning($"{what} reported a second result; it was ignored.");
            return;
        }
        HasReported = true;
        callback?.Invoke(value);
    }
}

public static class ReportingTask
{
    /// <summary>
    /// Starts body as a task of owner; body gets the report function. When body ends (normally or by
    /// an exception) without having reported, fallback is reported.
    /// </summary>
    public static TaskHandle Run<T>(Behaviour owner, string name, Func<Action<T>, IEnumerator> body, Action<T>? callback, T fallback)
    {
        var once = new ReportOnce<T>(callback, name);
        return owner.StartTask(Wrap(body(once.Report), once, fallback));
    }

    // Nested routines are run here rather than by the scheduler, so that an exception anywhere
    // inside still ends in a report.
    private static IEnumerator Wrap<T>(IEnumerator inner, ReportOnce<T> once, T fallback)
    {
        var stack = new Stack<IEnumerator>();
        stack.Push(inner);
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception ex)
                {
                    Log.Error("Exception in a reporting task: " + ex);
                    stack.Pop();
                    break;
                }
                if (!moved) { stack.Pop(); continue; }
                if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
                yield return top.Current;
            }
            if (!once.HasReported) once.Report(fallback);
        }
        finally
        {
            // Stopped, or ended by an exception: the routines still open run their finally blocks.
            while (stack.Count > 0) (stack.Pop() as IDisposable)?.Dispose();
        }
    }
}
