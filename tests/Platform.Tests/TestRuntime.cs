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

    /// <summary>Runs frames until the condition holds (work on other threads, such as a model's pictures, takes its own time); fails after 60 s.</summary>
    public void FramesUntil(Func<bool> condition, string what)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed.TotalSeconds > 60) throw new TimeoutException("Still waiting for " + what + " after 60 s.");
            Runtime.Step(0.02f);
            Thread.Yield();
        }
    }

    public void Dispose() => Runtime.Dispose();
}
