/*
 * Checks that stopping a task disposes its suspended routines, so their finally and using blocks
 * run. Holder's routines append to Log as they open and close; the tests start them, step frames
 * through TestRuntime, stop them and compare Log in exact order.
 */
using System.Collections;
using Platform.Scenes;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

/// <summary>A routine that holds something open across its waits, nested one deep.</summary>
public sealed class Holder : Behaviour
{
    public readonly List<string> Log = new();

    public IEnumerator Outer()
    {
        try
        {
            Log.Add("outer open");
            // Yielding an enumerator runs it as a nested routine. Outer stays suspended inside its
            // try block for as long as Inner waits.
            yield return Inner();
        }
        finally { Log.Add("outer closed"); }
    }

    public IEnumerator Inner()
    {
        using var held = new Closing(Log, "inner closed");
        // The loop has no end, so "inner closed" can only be logged when the enumerator is
        // disposed.
        for (; ; ) yield return null;
    }

    public IEnumerator StopsItself()
    {
        try
        {
            yield return null;
            // The routine is in the middle of a step here, so it cannot be disposed yet. It runs
            // on to the next yield, and only then does the finally block run.
            StopTask(nameof(StopsItself));
            Log.Add("after stop");
            yield return null;
            Log.Add("never");
        }
        finally { Log.Add("self closed"); }
    }

    private sealed class Closing(List<string> log, string line) : IDisposable
    {
        public void Dispose() => log.Add(line);
    }
}

public class TaskDisposalTests
{
    public enum StopBy { Handle, Name, Component, Destroy }

    [Theory]
    [InlineData(StopBy.Handle)]
    [InlineData(StopBy.Name)]
    [InlineData(StopBy.Component)]
    [InlineData(StopBy.Destroy)]
    public void Stopping_a_task_runs_the_finally_and_using_blocks_of_every_nested_routine_innermost_first(StopBy how)
    {
        using var t = new TestRuntime();
        var h = new GameObject("h").AddComponent<Holder>();
        // Stopping by name is tested on a task that was also started by name; the other cases
        // start from an enumerator.
        var task = how == StopBy.Name ? h.StartTask(nameof(Holder.Outer)) : h.StartTask(h.Outer());
        t.Frames(3);
        Assert.Equal(new[] { "outer open" }, h.Log);

        switch (how)
        {
            case StopBy.Handle: h.StopTask(task); break;
            case StopBy.Name: h.StopTask(nameof(Holder.Outer)); break;
            case StopBy.Component: h.StopAllTasks(); break;
            case StopBy.Destroy: EngineObject.Destroy(h); break;
        }
        // Stepped for every way of stopping, so that a Destroy can take effect before the log is
        // read.
        t.Frames(1);

        Assert.Equal(new[] { "outer open", "inner closed", "outer closed" }, h.Log);
        Assert.Equal(0, t.Runtime.Tasks.RunningCount);
    }

    [Fact]
    public void A_task_that_stops_itself_finishes_its_step_then_closes()
    {
        using var t = new TestRuntime();
        var h = new GameObject("h").AddComponent<Holder>();
        h.StartTask(nameof(Holder.StopsItself));
        t.Frames(3);
        // The start runs to the first yield and the first frame resumes it. The remaining frames
        // show that "never" is not reached.
        Assert.Equal(new[] { "after stop", "self closed" }, h.Log);
    }

    [Fact]
    public void A_stopped_reporting_task_closes_the_routines_it_runs()
    {
        using var t = new TestRuntime();
        var h = new GameObject("h").AddComponent<Holder>();
        var reports = new List<bool>();
        // The routine ignores its report callback, so the last argument, false, is what would be
        // reported if it simply ended.
        var task = ReportingTask.Run<bool>(h, "report", _ => h.Outer(), reports.Add, false);
        t.Frames(2);
        h.StopTask(task);
        // No frame is stepped after StopTask, so the closing has to happen within that call. A
        // stopped task also reports nothing, not even its fallback.
        Assert.Equal(new[] { "outer open", "inner closed", "outer closed" }, h.Log);
        Assert.Empty(reports);
    }
}
