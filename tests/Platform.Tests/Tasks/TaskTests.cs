/*
 * Checks when tasks written as iterators are resumed, how they are stopped, and how a reporting
 * task delivers its result. Worker supplies iterators that note their progress in Log; the tests
 * start them, advance a TestRuntime by a fixed number of frames and compare the notes. Starting a
 * task on an active object runs it at once up to its first yield, so the first note can exist
 * before a frame has passed.
 */
using System.Collections;
using Platform.Scenes;
using Platform.Tasks;

namespace Platform.Tests.Tasks;

public sealed class Worker : Behaviour
{
    /// <summary>
    /// Notes from all tasks on this component land in one list, in the order in which the tasks
    /// ran.
    /// </summary>
    public readonly List<string> Log = new();

    public IEnumerator Waits(float seconds)
    {
        Log.Add("begin@" + Timing.Time.FrameCount);
        yield return new WaitForSeconds(seconds);
        Log.Add("seconds@" + Timing.Time.FrameCount);
        yield return null;
        Log.Add("frame@" + Timing.Time.FrameCount);
        yield return WaitForEndOfFrame.Instance;
        Log.Add("endOfFrame@" + Timing.Time.FrameCount);
    }

    /// <summary>
    /// Has no end of its own, so it runs until it is stopped or its component goes away.
    /// </summary>
    public IEnumerator Counter()
    {
        for (int i = 0; ; i++)
        {
            Log.Add("tick" + i);
            yield return null;
        }
    }

    public IEnumerator Child()
    {
        yield return null;
        Log.Add("child done");
    }

    public IEnumerator Parent()
    {
        // Yielding the iterator itself runs it nested inside this task, whereas the StartTask call
        // below makes a separate task and waits on its handle.
        yield return Child();
        Log.Add("after nested");
        var other = StartTask(Child());
        yield return other;
        Log.Add("after other task");
    }
}

public class TaskTests
{
    private static Worker NewWorker() => new GameObject("w").AddComponent<Worker>();

    [Fact]
    public void Waits_for_seconds_frames_and_end_of_frame_resume_at_the_right_frame()
    {
        using var t = new TestRuntime();
        var w = NewWorker();
        string? rendered = null;
        // Overwritten in each frame, so it ends up holding the log as it stood when the last frame
        // was drawn.
        t.Runtime.RenderPhase += () => rendered = string.Join(",", w.Log);
        t.Frames(1, 0.1f); // frame 1
        // The wait ends in the first frame with at least 0.25 s behind it: after 3 steps of 0.1 s,
        // which is frame 4.
        w.StartTask(w.Waits(0.25f));
        Assert.Equal(new[] { "begin@1" }, w.Log);
        t.Frames(2, 0.1f); // frames 2, 3: 0.2 s passed
        Assert.Single(w.Log);
        t.Frames(1, 0.1f); // frame 4: 0.3 s passed
        Assert.Equal("seconds@4", w.Log[1]);
        t.Frames(1, 0.1f);
        Assert.Equal("frame@5", w.Log[2]);
        Assert.Equal("endOfFrame@5", w.Log[3]);
        Assert.DoesNotContain("endOfFrame", rendered); // resumed only after drawing
    }

    [Fact]
    public void Waitables_conditions_nested_routines_and_other_tasks()
    {
        using var t = new TestRuntime();
        var w = NewWorker();
        bool flag = false;
        var done = new List<string>();
        IEnumerator WaitFlag() { yield return new WaitUntil(() => flag); done.Add("flag"); }
        w.StartTask(WaitFlag());
        w.StartTask(w.Parent());
        t.Frames(3);
        Assert.Empty(done);
        // Only the first two notes are compared, because the second Child may or may not have
        // finished within these three frames.
        Assert.Equal(new[] { "child done", "after nested" }, w.Log.Take(2));
        flag = true;
        t.Frames(3);
        Assert.Equal(new[] { "flag" }, done);
        Assert.Equal(new[] { "child done", "after nested", "child done", "after other task" }, w.Log);
    }

    [Fact]
    public void Tasks_stop_by_handle_by_name_and_with_their_component()
    {
        using var t = new TestRuntime();
        var w = NewWorker();
        var byHandle = w.StartTask(w.Counter());
        w.StartTask("Counter");
        // At 0.1 s a frame this wait stays pending throughout, which leaves one task for the
        // destroy step at the end.
        w.StartTask("Waits", 100f);
        t.Frames(1);
        Assert.Equal(3, t.Runtime.Tasks.RunningCount);
        w.StopTask(byHandle);
        Assert.True(byHandle.IsDone && byHandle.WasStopped);
        // One Counter is already stopped by its handle, so the name stops the other: 3 - 1 - 1 = 1
        // still running.
        w.StopTask("Counter");
        Assert.Equal(1, t.Runtime.Tasks.RunningCount);
        int ticks = w.Log.Count(l => l.StartsWith("tick", StringComparison.Ordinal));
        t.Frames(2);
        Assert.Equal(ticks, w.Log.Count(l => l.StartsWith("tick", StringComparison.Ordinal)));

        // The frame that follows gives the destruction time to take effect before the count is
        // read.
        EngineObject.Destroy(w);
        t.Frames(1);
        Assert.Equal(0, t.Runtime.Tasks.RunningCount);
    }

    [Fact]
    public void A_task_on_an_inactive_object_does_not_start()
    {
        using var t = new TestRuntime();
        var w = NewWorker();
        w.GameObject.SetActive(false);
        var h = w.StartTask(w.Counter());
        // The caller still gets a handle, already done, so code that waits on it does not hang.
        Assert.True(h.IsDone);
        Assert.Empty(w.Log);
    }

    [Fact]
    public void A_reporting_task_reports_exactly_once()
    {
        using var t = new TestRuntime();
        var w = NewWorker();
        var reports = new List<bool>();

        IEnumerator Twice(Action<bool> report) { yield return null; report(true); report(false); }
        IEnumerator Never(Action<bool> report) { yield return null; }
        IEnumerator Throws(Action<bool> report) { yield return null; throw new IOException("disk"); }

        var a = ReportingTask.Run<bool>(w, "Twice", Twice, reports.Add, false);
        var b = ReportingTask.Run<bool>(w, "Never", Never, reports.Add, false);
        var c = ReportingTask.Run<bool>(w, "Throws", Throws, reports.Add, false);
        t.Frames(3);
        Assert.True(a.IsDone && b.IsDone && c.IsDone);
        // One entry per task: Twice's second report is dropped, and Never and Throws each yield
        // the false passed to Run. A second report let through would make four entries.
        Assert.Equal(new[] { true, false, false }, reports);
    }
}
