using System.Collections;
using Platform.Logging;
using Platform.Scenes;

namespace Platform.Tasks;

/// <summary>
/// Cooperative tasks resumed once per frame on the main thread. A task's first step runs inside
/// the call that starts it; after that it runs in the frame's task phase (or at the end of the
/// frame) whenever its wait is over. A yielded routine runs nested and its caller continues when
/// it ends.
/// </summary>
public sealed class TaskRunner
{
    private readonly Runtime runtime;
    private readonly List<TaskHandle> running = new();
    private bool inEndOfFrame;

    internal TaskRunner(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => running.Count;

    internal TaskHandle Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var handle = new TaskHandle(owner, name);
        if (!runtime.IsLive(owner.GameObject))
        {
            Log.Warning($"Task '{name ?? routine.GetType().Name}' couldn't be started because the object '{owner.GameObject.Name}' is inactive.");
            handle.IsDone = true;
            handle.WasStopped = true;
            return handle;
        }
        handle.Stack.Push(routine);
        running.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Starts a task that belongs to no component (the automation runner's own work).</summary>
    public TaskHandle StartDetached(IEnumerator routine)
    {
        var handle = new TaskHandle(null, null);
        handle.Stack.Push(routine);
        running.Add(handle);
        Step(handle);
        return handle;
    }

    internal void Stop(TaskHandle? handle)
    {
        if (handle == null || handle.IsDone) return;
        End(handle, stopped: true);
    }

    internal void Stop(Behaviour owner, string name)
    {
        foreach (var h in running.ToArray())
            if (ReferenceEquals(h.Owner, owner) && h.Name == name) End(h, stopped: true);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var h in running.ToArray())
            if (ReferenceEquals(h.Owner, owner)) End(h, stopped: true);
    }

    /// <summary>Stops every task, so each routine's finally blocks run (the runtime is ending).</summary>
    internal void StopEvery()
    {
        foreach (var h in running.ToArray()) End(h, stopped: true);
    }

    private void End(TaskHandle h, bool stopped)
    {
        h.IsDone = true;
        h.WasStopped = stopped;
        running.Remove(h);
        // A routine that is running right now (it stopped its own task) is disposed once its step returns.
        if (!h.Stepping) DisposeStack(h);
    }

    /// <summary>Disposes the routines of a task from the innermost out, so their using and finally blocks run.</summary>
    private static void DisposeStack(TaskHandle h)
    {
        while (h.Stack.Count > 0)
        {
            var routine = h.Stack.Pop();
            try { (routine as IDisposable)?.Dispose(); }
            catch (Exception ex)
            {
                Log.Error($"Exception while stopping task{(h.Name != null ? " '" + h.Name + "'" : "")} of {h.Owner?.GetType().Name ?? "runtime"}: {ex}");
            }
        }
    }

    internal void ResumeFrameWaits()
    {
        int frame = runtime.Time.FrameCount;
        double now = runtime.Time.Time;
        foreach (var h in running.ToArray())
        {
            if (h.IsDone || h.Kind == WaitKind.EndOfFrame || h.WaitFrame >= frame) continue;
            bool ready = h.Kind switch
            {
                WaitKind.NextFrame => true,
                WaitKind.Seconds => now >= h.WaitUntilTime,
                WaitKind.Waitable => IsDoneSafe(h.WaitOn!),
                _ => false,
            };
            if (ready) Step(h);
        }
    }

    internal void ResumeEndOfFrameWaits()
    {
        int frame = runtime.Time.FrameCount;
        inEndOfFrame = true;
        try
        {
            foreach (var h in running.ToArray())
                if (!h.IsDone && h.Kind == WaitKind.EndOfFrame && h.WaitFrame <= frame) Step(h);
        }
        finally { inEndOfFrame = false; }
    }

    private static bool IsDoneSafe(IWaitable w)
    {
        try { return w.IsDone; }
        catch (Exception ex)
        {
            Log.Error("Exception in a task's wait condition: " + ex);
            return true;
        }
    }

    private void Step(TaskHandle h)
    {
        while (!h.IsDone)
        {
            var top = h.Stack.Peek();
            bool moved;
            h.Stepping = true;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                h.Stepping = false;
                Log.Error($"Exception in task{(h.Name != null ? " '" + h.Name + "'" : "")} of {h.Owner?.GetType().Name ?? "runtime"}: {ex}");
                // The failed routine has run its finally blocks; those it was nested in have not.
                if (h.Stack.Count > 0 && ReferenceEquals(h.Stack.Peek(), top)) h.Stack.Pop();
                End(h, stopped: false);
                return;
            }
            h.Stepping = false;
            if (h.IsDone)
            {
                DisposeStack(h); // stopped from inside its own step
                return;
            }
            if (!moved)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { End(h, stopped: false); return; }
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                h.Stack.Push(nested);
                continue;
            }
            SetWait(h, top.Current);
            return;
        }
    }

    private void SetWait(TaskHandle h, object? yielded)
    {
        int frame = runtime.Time.FrameCount;
        h.WaitFrame = frame;
        h.WaitOn = null;
        switch (yielded)
        {
            case WaitForSeconds s:
                h.Kind = WaitKind.Seconds;
                h.WaitUntilTime = runtime.Time.Time + s.Seconds;
                break;
            case WaitForEndOfFrame:
                h.Kind = WaitKind.EndOfFrame;
                h.WaitFrame = inEndOfFrame ? frame + 1 : frame;
                break;
            case IWaitable w:
                h.Kind = WaitKind.Waitable;
                h.WaitOn = w;
                break;
            default:
                h.Kind = WaitKind.NextFrame;
                break;
        }
    }
}
