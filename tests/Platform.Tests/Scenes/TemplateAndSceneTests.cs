/*
 * Covers copying templates, loading scenes and destroying objects, each on a fresh TestRuntime
 * stepped by whole frames. Holder has a field for each kind of value that a copy must treat
 * differently, and counts its Awake calls to show whether it ever came alive. Scenes are
 * registered with a builder and then requested, and the swap happens in a later frame, so the
 * tests look at the world before and after stepping.
 */
using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>
/// References into the copied tree must point to the copies, references out of it stay as they are,
/// and the list and the array must be new ones.
/// </summary>
public sealed class Holder : Behaviour
{
    public GameObject? Target;
    public Holder? Peer;
    public Transform? Outside;
    public List<GameObject> Items = new();
    /// <summary>
    /// Never assigned by the tests, so it shows that a copy gets its own array even for a default
    /// value.
    /// </summary>
    public int[] Numbers = { 1, 2 };
    public string Text = "";
    public int AwakeCount;
    protected override void Awake() => AwakeCount++;
}

public class TemplateAndSceneTests
{
    [Fact]
    public void A_copy_of_a_template_is_deep_and_remaps_references_inside_its_tree()
    {
        using var t = new TestRuntime();
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("model");
        var button = new GameObject("button", template.Transform);
        button.Transform.LocalPosition = new(0, 1.5f, 0);
        var rootHolder = template.AddComponent<Holder>();
        var childHolder = button.AddComponent<Holder>();
        rootHolder.Target = button;
        rootHolder.Peer = childHolder;
        rootHolder.Outside = outside.Transform;
        rootHolder.Items.Add(button);
        // One entry from inside the tree and one from outside, so the list has to be remapped
        // entry by entry.
        rootHolder.Items.Add(outside);
        rootHolder.Text = "Amphora";
        childHolder.Enabled = false;
        Assert.Equal(0, rootHolder.AwakeCount); // templates never run

        var copy = EngineObject.Instantiate(template);
        var h = copy.GetComponent<Holder>()!;
        var copiedButton = copy.Transform.Find("button")!.GameObject;
        Assert.NotSame(template, copy);
        Assert.Same(copiedButton, h.Target);
        Assert.Same(copiedButton.GetComponent<Holder>(), h.Peer);
        Assert.Same(outside.Transform, h.Outside);
        // The first entry became the copied button, the second is still the same outside object.
        Assert.Equal(new[] { copiedButton, outside }, h.Items);
        Assert.NotSame(rootHolder.Items, h.Items);
        Assert.NotSame(rootHolder.Numbers, h.Numbers);
        Assert.Equal("Amphora", h.Text);
        Assert.False(h.Peer!.Enabled);
        // The template's count of 0 was copied, and the copy's own Awake raised it to 1.
        Assert.Equal(1, h.AwakeCount);
        Assert.Equal(new System.Numerics.Vector3(0, 1.5f, 0), copiedButton.Transform.LocalPosition);

        // Changing the copy leaves the template alone.
        h.Items.Clear();
        Assert.Equal(2, rootHolder.Items.Count);
        // A template belongs to no scene, while its copy joins the active one.
        Assert.Null(template.Scene);
        Assert.Same(SceneManager.ActiveScene, copy.Scene);
    }

    /// <summary>
    /// The template sits at x = 1 and the parent at x = 10. Keeping local values puts the copy at
    /// 10 + 1 = 11; keeping the world pose leaves it at 1, which makes its local x -9.
    /// </summary>
    [Fact]
    public void Copy_under_a_parent_keeps_local_values_unless_world_pose_is_asked_for()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("p");
        parent.Transform.Position = new(10, 0, 0);
        var template = GameObject.CreateTemplate("m");
        template.Transform.LocalPosition = new(1, 0, 0);
        var local = EngineObject.Instantiate(template, parent.Transform);
        var world = EngineObject.Instantiate(template, parent.Transform, worldPositionStays: true);
        Assert.Equal(new System.Numerics.Vector3(11, 0, 0), local.Transform.Position);
        Assert.Equal(new System.Numerics.Vector3(1, 0, 0), world.Transform.Position);
    }

    [Fact]
    public void Scene_loads_replace_the_open_scene_but_keep_objects_marked_to_stay()
    {
        using var t = new TestRuntime();
        var built = new List<string>();
        t.Runtime.Scenes.Register("A", _ => { built.Add("A"); new GameObject("inA").AddComponent<Holder>(); });
        t.Runtime.Scenes.Register("B", scene => { built.Add("B"); _ = new GameObject("inB"); });
        var keeper = new GameObject("keeper");
        // Without this mark the keeper would go with the scene it was made in as soon as A is
        // loaded.
        EngineObject.DontDestroyOnLoad(keeper);
        SceneManager.LoadScene("A");
        t.Frames(1);
        Assert.NotNull(GameObject.Find("inA"));
        // Held across the next load, so the check below sees the destroyed object itself and not
        // just a failed search.
        var inA = GameObject.Find("inA")!;
        SceneManager.LoadScene("B");
        Assert.NotNull(GameObject.Find("inA")); // not before the next frame
        t.Frames(1);
        Assert.True(inA == null);
        Assert.NotNull(GameObject.Find("inB"));
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.Equal("B", SceneManager.ActiveScene.Name);
        // One entry per load: neither builder ran twice.
        Assert.Equal(new[] { "A", "B" }, built);
    }

    [Theory]
    [InlineData(SceneRegistry.BackgroundBuildFrames)]
    [InlineData(40)] // a heavy scene: progress rises over more frames
    public void Background_load_reports_progress_and_holds_activation_until_allowed(int buildFrames)
    {
        using var t = new TestRuntime();
        t.Runtime.Scenes.Register("Home", scene => _ = new GameObject("home"), buildFrames);
        var op = SceneManager.LoadSceneAsync("Home");
        // Set before the first frame is stepped; otherwise the scene could go live as soon as it
        // is built.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        // Three frames more than the build takes, so the load is surely waiting for permission at
        // the end.
        for (int i = 0; i < buildFrames + 3; i++)
        {
            t.Frames(1);
            progress.Add(op.Progress);
        }
        // Equal to its own sorted copy, so progress never goes back.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(progress[0] < 0.8f);
        Assert.True(progress[buildFrames / 2] < 0.8f, "half-way through the build");
        // A finished build stays at 0.9 while activation is withheld; 1 is reported only once the
        // scene is live.
        Assert.Equal(0.9f, progress[^1]);
        Assert.False(op.IsDone);
        Assert.Null(GameObject.Find("home"));
        op.AllowSceneActivation = true;
        // The build is already done, so a single frame is enough to go live.
        t.Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.NotNull(GameObject.Find("home"));
    }

    [Fact]
    public void Loading_an_unregistered_scene_is_logged_and_changes_nothing()
    {
        using var t = new TestRuntime();
        var sink = new Logging.MemoryLogSink();
        Logging.Log.AddSink(sink);
        try
        {
            var op = SceneManager.LoadScene("Nowhere");
            t.Frames(1);
            // IsDone says only that the load is over, not that it succeeded, so code waiting for
            // it does not hang on an unknown name.
            Assert.True(op.IsDone);
            Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
            Assert.True(sink.Contains("Scene 'Nowhere' couldn't be loaded"));
        }
        finally { Logging.Log.RemoveSink(sink); }
    }

    [Fact]
    public void Destroyed_objects_read_as_null_after_the_frame_and_destroying_a_component_calls_it()
    {
        using var t = new TestRuntime();
        var go = new GameObject("x");
        var r = go.AddComponent<Recorder>();
        EngineObject.Destroy(r);
        // Destruction takes effect at the end of the frame, so until then the component still
        // compares as alive.
        Assert.False(r == null);
        t.Frames(1);
        Assert.True(r == null);
        Assert.False(go == null);
        Assert.Null(go.GetComponent<Recorder>());
        // Its fields can still be read after destruction, because only the comparison with null
        // changes and the object stays in memory.
        Assert.Contains("r:OnDestroy", r!.Calls);
        // Delayed by one second of frame time: five frames of 0.1 s reach 0.5 s and leave it
        // alive, and six more reach 1.1 s. The extra frame keeps rounding in the summed steps from
        // deciding the result.
        EngineObject.Destroy(go, 1f);
        t.Frames(5, 0.1f);
        Assert.False(go == null);
        t.Frames(6, 0.1f);
        Assert.True(go == null);
    }
}
