/*
 * Pins down when the runtime calls a component's lifecycle methods: within a frame, on scene
 * loads, on enabling and activation, and on destruction. Recorder writes each callback as
 * "label:name" into a list, and the tests compare that list with the expected order after stepping
 * TestRuntime by whole frames. Several recorders and the render phase can share one list, which
 * makes the order between objects visible. The list is usually cleared between steps, so an
 * assertion covers only the latest one.
 */
using System.Collections;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// Also used by the scene tests in this namespace, so a change to its labels or its calls affects
/// both classes.
/// </summary>
public sealed class Recorder : Behaviour
{
    /// <summary>
    /// In a live scene Awake and OnEnable run inside AddComponent, before a caller can set any
    /// field. Those two calls therefore land in this first list under the label "r", and tests swap
    /// in their own list afterwards.
    /// </summary>
    public List<string> Calls = new();
    public string Label = "r";
    public Recorder? Other;

    private void Add(string what) => Calls.Add(Label + ":" + what);
    /// <summary>
    /// Names the neighbour known at this moment, which shows whether fields were set before Awake
    /// ran.
    /// </summary>
    protected override void Awake() => Add("Awake(other=" + (Other?.Label ?? "none") + ")");
    protected override void OnEnable() => Add("OnEnable");
    /// <summary>
    /// The task begins only here, so a component that never reaches Start, or does not reach it
    /// again, has no running task.
    /// </summary>
    protected override void Start() { Add("Start"); StartTask(Routine()); }
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");

    /// <summary>
    /// Waits before it records, so the first "Task" appears in the frame after Start. It never ends
    /// by itself; only the runtime can stop it, which is what the RunningCount checks rely on.
    /// </summary>
    private IEnumerator Routine()
    {
        while (true)
        {
            yield return null;
            Add("Task");
        }
    }
}

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_its_phases_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Made in a live scene: Awake and OnEnable at once, Start waits for the frame.
        Assert.Equal(new[] { "r:Awake(other=none)", "r:OnEnable" }, r.Calls);
        r.Calls = log;
        t.Runtime.RenderPhase += () => log.Add("Render");

        t.Frames(1);
        Assert.Equal(new[] { "r:Start", "r:Update", "r:LateUpdate", "Render" }, log);
        log.Clear();
        t.Frames(1);
        // The second frame has no Start, and the task resumes between Update and LateUpdate.
        Assert.Equal(new[] { "r:Update", "r:Task", "r:LateUpdate", "Render" }, log);
        log.Clear();

        // Added after the logging handler, so "Render" is recorded first. Destroy is called in the
        // middle of the frame, yet its callbacks come after all the phases.
        t.Runtime.RenderPhase += () => EngineObject.Destroy(go);
        t.Frames(1);
        Assert.Equal(new[] { "r:Update", "r:Task", "r:LateUpdate", "Render", "r:OnDisable", "r:OnDestroy" }, log);
        // The variable still holds the object; the comparison reports a destroyed one as null.
        Assert.True(go == null);
        Assert.Equal(0, t.Runtime.Tasks.RunningCount);
    }

    [Fact]
    public void A_scene_sets_all_fields_before_any_awake_and_inactive_objects_wait_for_activation()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        Recorder? hidden = null;
        // Inside a scene builder AddComponent does not wake the component, unlike in a live scene,
        // so the builder can connect its objects first.
        t.Runtime.Scenes.Register("S", _ =>
        {
            var a = new GameObject("a").AddComponent<Recorder>();
            var b = new GameObject("b").AddComponent<Recorder>();
            a.Calls = b.Calls = log;
            a.Label = "a"; b.Label = "b";
            a.Other = b; // set after both were made: Awake must still see it
            var h = new GameObject("h");
            h.SetActive(false);
            hidden = h.AddComponent<Recorder>();
            hidden.Calls = log;
            hidden.Label = "h";
        });
        t.Runtime.Scenes.Load("S");
        // Load only asks for the scene; the callbacks come with the next frame.
        Assert.Empty(log);
        t.Frames(1);
        // Awake and OnEnable run as a pair for each object in the order of creation, and Start
        // follows only when all the active ones are awake.
        Assert.Equal(new[] { "a:Awake(other=b)", "a:OnEnable", "b:Awake(other=none)", "b:OnEnable", "a:Start", "b:Start" }, log.Take(6));
        Assert.DoesNotContain(log, l => l.StartsWith("h:", StringComparison.Ordinal));

        log.Clear();
        // Activation wakes the component within the call itself, without waiting for a frame.
        hidden!.GameObject.SetActive(true);
        Assert.Equal(new[] { "h:Awake(other=none)", "h:OnEnable" }, log);
    }

    [Fact]
    public void A_scene_built_ahead_comes_alive_in_the_next_frame_as_a_loaded_one_does()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var before = new GameObject("before").AddComponent<Recorder>();
        before.Calls = log;
        before.Label = "old";
        // Lets the old recorder get through its Start, so that later only its teardown is left to
        // record.
        t.Frames(1);
        log.Clear();
        t.Runtime.Scenes.Register("S", _ =>
        {
            log.Add("built");
            var a = new GameObject("a").AddComponent<Recorder>();
            a.Calls = log;
            a.Label = "a";
        });
        t.Runtime.Scenes.Load("S");

        // Runs the builder early but wakes nothing: the old scene stays active and its objects
        // stay alive until the next frame.
        t.Runtime.Scenes.BuildPending();
        Assert.Equal(new[] { "built" }, log);
        Assert.NotEqual("S", t.Runtime.Scenes.Active.Name);
        Assert.False(before.IsDestroyed);

        t.Frames(1);
        Assert.Equal("S", t.Runtime.Scenes.Active.Name);
        // The old scene's objects are torn down before the new ones wake, and the builder does not
        // run a second time.
        Assert.Equal(new[] { "built", "old:OnDisable", "old:OnDestroy", "a:Awake(other=none)", "a:OnEnable", "a:Start" }, log.Take(6));
        Assert.Single(log, "built");
    }

    [Fact]
    public void Enabled_flag_and_activation_of_trees()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Calls = log;
        t.Frames(1);
        log.Clear();

        r.Enabled = false;
        t.Frames(1);
        // OnDisable comes at once, Update and LateUpdate are skipped, and the task keeps running.
        Assert.Equal(new[] { "r:OnDisable", "r:Task" }, log); // a disabled component keeps its tasks
        log.Clear();
        r.Enabled = true;
        t.Frames(1);
        Assert.Equal(new[] { "r:OnEnable", "r:Update", "r:Task", "r:LateUpdate" }, log); // no second Start
        log.Clear();

        parent.SetActive(false);
        // Deactivating the parent reaches the child through the hierarchy and leaves the child's
        // own flag as it was.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.Frames(1);
        Assert.Equal(new[] { "r:OnDisable" }, log); // deactivation stops the tasks
        Assert.Equal(0, t.Runtime.Tasks.RunningCount);
        log.Clear();
        parent.SetActive(true);
        t.Frames(1);
        // No "Task" any more: the stopped task is not resumed, and Start, which would begin a new
        // one, runs only once.
        Assert.Equal(new[] { "r:OnEnable", "r:Update", "r:LateUpdate" }, log);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        using var t = new TestRuntime();
        var sink = new Logging.MemoryLogSink();
        // The log is shared by the whole process, so the sink must be removed even if an assertion
        // fails.
        Logging.Log.AddSink(sink);
        try
        {
            var log = new List<string>();
            // Made before the good one, so its exception comes first and would keep the other
            // Update from running if it were not caught.
            new GameObject("bad").AddComponent<Throwing>();
            var good = new GameObject("good").AddComponent<Recorder>();
            good.Calls = log;
            t.Frames(2);
            Assert.Contains("r:Update", log);
            Assert.True(sink.Contains("Exception in Throwing.Update on 'bad'"));
        }
        finally { Logging.Log.RemoveSink(sink); }
    }

    private sealed class Throwing : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Find_by_type_tag_and_name_honours_activity()
    {
        using var t = new TestRuntime();
        var a = new GameObject("a") { Tag = "Ground" };
        var b = new GameObject("b") { Tag = "Ground" };
        b.AddComponent<Recorder>();
        b.SetActive(false);
        Assert.Same(a, GameObject.FindWithTag("Ground"));
        Assert.Single(GameObject.FindGameObjectsWithTag("Ground"));
        Assert.Null(GameObject.Find("b"));
        // By type, too, only active objects are found unless the caller asks for the inactive
        // ones.
        Assert.Null(EngineObject.FindObjectOfType<Recorder>());
        Assert.NotNull(EngineObject.FindObjectOfType<Recorder>(includeInactive: true));
        // With no parent and no children, a is its own root, so the search has to include the
        // object it starts from.
        Assert.NotNull(a.Transform.Root.GameObject.GetComponentInChildren<Transform>());
    }
}
