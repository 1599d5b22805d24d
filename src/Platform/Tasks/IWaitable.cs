namespace Platform.Tasks;

/// <summary>
/// Something a task can yield to wait on: the scheduler resumes the task on the first frame
/// in which <see cref="IsDone"/> reads true. Web requests, scene loads, bundle loads and other
/// tasks implement it.
/// </summary>
public interface IWaitable
{
    bool IsDone { get; }
}
