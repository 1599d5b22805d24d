using Platform.Scenes;
using Platform.Timing;

namespace Platform.Tests;

/// <summary>A runtime on a manual clock, disposed at the end of the test.</summary>
public sealed class TestRuntime : IDisposable
{
    public TestRuntime() => Runtime = new Runtime(Clock);

    public ManualClock Clock { get; } = new();
    public Runtime Runtime { get; }

    public void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Runtime.Step(dt);
    }

    public void Dispose() => Runtime.Dispose();
}
