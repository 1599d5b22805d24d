namespace Platform.Tasks;

/// <summary>Yielded by a task: resume once this many seconds of frame time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yielded by a task: resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yielded by a task: resume on the first frame in which the condition holds.</summary>
public sealed class WaitUntil : IWaitable
{
    private readonly Func<bool> condition;
    public WaitUntil(Func<bool> condition) => this.condition = condition;
    public bool IsDone => condition();
}

/// <summary>Yielded by a task: resume on the first frame in which the condition no longer holds.</summary>
public sealed class WaitWhile : IWaitable
{
    private readonly Func<bool> condition;
    public WaitWhile(Func<bool> condition) => this.condition = condition;
    public bool IsDone => !condition();
}
