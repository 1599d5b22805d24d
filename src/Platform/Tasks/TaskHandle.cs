using System.Collections;
using Platform.Scenes;

namespace Platform.Tasks;

/// <summary>A running task. Yield it from another task to wait until it has ended.</summary>
public sealed class TaskHandle : IWaitable
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal TaskHandle(Behaviour? owner, string? name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour? Owner { get; }
    /// <summary>The routine's name when it was started by name.</summary>
    public string? Name { get; }
    public bool IsDone { get; internal set; }
    /// <summary>True when the task was stopped (or its component went away) rather than ending by itself.</summary>
    public bool WasStopped { get; internal set; }

    internal bool Stepping;
    internal WaitKind Kind;
    internal int WaitFrame;
    internal double WaitUntilTime;
    internal IWaitable? WaitOn;
}

internal enum WaitKind { NextFrame, Seconds, EndOfFrame, Waitable }
