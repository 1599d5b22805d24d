/*
 * Runs short automation scripts in a test world and checks what they leave behind: changed fields,
 * device calls, failure text and exit code. A test builds its objects and hands the script to Run,
 * which parses it, starts the ScriptRunner as a task and steps frames until the script ends or the
 * frames run out. Probe and Exhibit are the components that scripts name. The touch test drives a
 * HostScriptDevice on a TapStage, where the click list and PressRecorder show what the finger met;
 * the other tests use NoDevice, which only notes calls.
 */
using System.Collections;
using System.Numerics;
using Guide.App.Host.Automation;
using Guide.Ui;
using Platform.Host;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;

namespace Guide.Tests.App;

/// <summary>
/// Scripts reach these members by name, as in Probe.calls or Probe.Touch, so renaming one breaks
/// script texts that the compiler does not check. The starting values count too: scripts expect
/// speed 0.3 and calls 0 before they change anything.
/// </summary>
public sealed class Probe : Behaviour
{
    public float speed = 0.3f;
    public bool ready;
    public int calls;
    public GameObject? panel;
    public Label? status;
    public Exhibit? chosen;
    public string lastArg = "";

    public void Touch(string arg, int times) { lastArg = arg; calls += times; }
    public void Show(GameObject target) => target.SetActive(true);
    public void Choose(Exhibit exhibit) => chosen = exhibit;
    /// <summary>
    /// After 0.5 s it sets ready, the label and the log line in one step, with no yield between
    /// them. Once a script sees ready as true the line is already logged, so wait-log has to accept
    /// a line written before its own wait began.
    /// </summary>
    public IEnumerator Later()
    {
        yield return new Platform.Tasks.WaitForSeconds(0.5f);
        ready = true;
        if (status != null) status.Text = "Raum <b>erfolgreich</b> gespeichert!";
        Platform.Logging.Log.Info("Probe is ready");
    }
}

/// <summary>An object's record with a field that holds another object, as a model holds its info button.</summary>
public sealed class Exhibit : Behaviour
{
    public GameObject? infoButton;
}

/// <summary>Which object the ray under each new press of the first finger meets first.</summary>
public sealed class PressRecorder : Behaviour
{
    public readonly List<string> Hits = new();

    protected override void Update()
    {
        // The button counts as down only in the frame the press begins, so a drag adds one name at
        // most, that of the object under its start.
        if (!Platform.Input.Input.GetMouseButtonDown(0) || Camera.Main is not { } camera) return;
        // The ray meets 3D objects and passes through UI, so a press made on a cube behind a panel
        // would still show up in Hits.
        if (Physics.Raycast(camera.ScreenPointToRay(Platform.Input.Input.MousePosition), out var hit)) Hits.Add(hit.GameObject.Name);
    }
}

public class ScriptRunnerTests
{
    /// <summary>
    /// Tap and Type leave a note in Calls; the other routines end at once. Being iterators, they
    /// note the call only when the runner steps them, so an entry proves that the routine was run
    /// and not just created.
    /// </summary>
    private sealed class NoDevice : IScriptDevice
    {
        public List<string> Calls = new();
        public IEnumerator Tap(GameObject target) { Calls.Add("tap " + target.Name); yield break; }
        public IEnumerator Drag(IReadOnlyList<string> args) { yield break; }
        public IEnumerator Type(string text) { Calls.Add("type " + text); yield break; }
        public IEnumerator Key(string name) { yield break; }
        public IEnumerator Screenshot(string path) { yield break; }
        public void PlaceDevice(float x, float y, float z, float yaw, float pitch) { }
        public void Orientation(string name) { }
        public string Report(string objectName) => "report " + objectName;
    }

    private static (ScriptRunner runner, NoDevice device, StringWriter output) Run(GuideWorld w, string script, int frames = 120)
    {
        var device = new NoDevice();
        var (runner, output) = Run(w, script, device, frames);
        return (runner, device, output);
    }

    /// <summary>
    /// Steps the world until the script ends, for at most 120 frames of 0.05 s by default, which is
    /// 6 s of world time. After that it returns even if the script still runs, so the waits in a
    /// script must add up to less.
    /// </summary>
    private static (ScriptRunner runner, StringWriter output) Run(GuideWorld w, string script, IScriptDevice device, int frames = 120)
    {
        var output = new StringWriter();
        var runner = new ScriptRunner(ScriptCommand.ParseAll(script), w.LogSink, device, output);
        bool done = false;
        w.Runtime.Tasks.StartDetached(Finishing(runner.Run(), () => done = true));
        // Several scripts may run in one world: each asks to quit when it ends, so wait for this one.
        for (int i = 0; i < frames && !done; i++) w.Frames(1, 0.05f);
        return (runner, output);
    }

    /// <summary>
    /// Yielding the inner routine runs it to its end before this one goes on, so done is called
    /// after the last command.
    /// </summary>
    private static IEnumerator Finishing(IEnumerator routine, Action done)
    {
        yield return routine;
        done();
    }

    /// <summary>
    /// Later lines rely on earlier ones: calls goes from 0 to 2 and then to 3, and the Touch with
    /// 100 is skipped because calls is no longer 2. The last quit stands before an expect that
    /// would fail, so a null Failure also proves that quit ends the script.
    /// </summary>
    [Fact]
    public void Commands_invoke_set_expect_and_wait_in_order()
    {
        using var w = new GuideWorld();
        var probe = w.Add<Probe>("probe");
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        probe.panel = panel;
        // Expect takes the rest of its line as the value, so zwei Wörter needs no quotes there,
        // while invoke needs them to keep the words one argument. An object, or a field that holds
        // one, reads as true or false by whether it is active.
        var (runner, device, output) = Run(w, """
            # comments and blank lines are skipped

            invoke Probe.Touch "zwei Wörter" 2
            expect Probe.calls 2
            expect Probe.lastArg zwei Wörter
            expect Probe.speed 0.3
            set Probe.speed 1.5
            expect Probe.speed 1.5
            expect Panel false
            invoke Probe.Show Panel
            expect Probe.panel true
            invoke Probe.Later
            wait-until Probe.ready true 2
            wait-log "Probe is ready" 1
            tap Panel
            report Panel
            if Probe.calls 2 invoke Probe.Touch "zwei Wörter" 1
            if Probe.calls 2 invoke Probe.Touch never 100
            if Probe.ready true if Panel true type nested
            if Probe.ready false quit
            expect Probe.calls 3
            if Panel true quit
            expect Probe.calls 99
            """);
        Assert.Null(runner.Failure);
        Assert.Equal(0, Application.ExitCode);
        Assert.Equal(1.5f, probe.speed);
        Assert.Equal(3, probe.calls);
        Assert.Equal(new[] { "tap Panel", "type nested" }, device.Calls);
        Assert.Equal("report Panel", output.ToString().Trim());
    }

    [Theory]
    [InlineData("expect Probe.calls 3", "expected Probe.calls to be \"3\", found \"0\"")]
    [InlineData("wait-until Probe.ready true 0.5", "expected Probe.ready to be true within 0.5 s, found false")]
    [InlineData("wait-log \"never said\" 0.2", "expected a log line with \"never said\" within 0.2 s")]
    [InlineData("expect Nobody.field 1", "expected a Nobody in the open scene, found none")]
    [InlineData("invoke Probe.Touch onlyone", "Probe has no public operation Touch with 1 argument(s)")]
    [InlineData("tap Missing", "expected an object 'Missing' to tap, found none")]
    [InlineData("frobnicate", "unknown command 'frobnicate'")]
    [InlineData("wait-scene Menu 0.3", "expected scene Menu within 0.3 s, found scene Untitled")]
    [InlineData("if Probe.calls 0 frobnicate", "unknown command 'frobnicate'")]
    [InlineData("expect-text probe Hallo 0.2", "expected a label at or below 'probe' to contain \"Hallo\" within 0.2 s, found no label shown")]
    public void A_failed_expectation_ends_the_run_with_what_was_expected_and_found(string line, string message)
    {
        using var w = new GuideWorld();
        w.Add<Probe>("probe");
        var (runner, _, _) = Run(w, "expect Probe.calls 0\n" + line + "\nexpect Probe.calls 0\n");
        Assert.Equal(1, Application.ExitCode);
        Assert.NotNull(runner.Failure);
        Assert.True(runner.Failure!.Contains("line 2"), runner.Failure);
        Assert.Contains(message, runner.Failure);
    }

    /// <summary>
    /// A 1080 × 1920 screen (canvas units are pixels) with buttons a finger can and cannot reach, and
    /// a camera at the origin looking along +z at cubes, one behind another, one under a screen panel.
    /// </summary>
    private sealed class TapStage
    {
        public readonly List<string> Clicks = new();
        public readonly PressRecorder Presses;

        public TapStage()
        {
            UiFactory.CreateEventSystem();
            var canvas = GuideUi.Canvas("Canvas").Transform;
            Place(Button(canvas, "Shown"), 0.05f, 0.8f, 0.3f, 0.9f);
            Place(Button(canvas, "Outside"), 1.1f, 0.8f, 1.4f, 0.9f);
            Place(Button(canvas, "Covered"), 0.35f, 0.8f, 0.6f, 0.9f);
            // Added after Covered, so it lies on top, and larger on all four sides, so no point of
            // that button stays free.
            var cover = GuideUi.Area(canvas, "Cover", 0.33f, 0.78f, 0.62f, 0.92f);
            GuideUi.Panel(cover.Transform, "Sheet", GuideUi.Surface);
            // Only its left part lies under a panel; the rest can be touched.
            Place(Button(canvas, "HalfCovered"), 0.05f, 0.65f, 0.45f, 0.75f);
            // The button's centre, 0.25 × 1080 = 270, lies under this panel, which ends at 0.3 ×
            // 1080 = 324, while the button goes on to 486. A tap that tried only the centre would
            // fail here.
            Place(GuideUi.Panel(canvas, "Corner", GuideUi.Surface).GameObject, 0.03f, 0.64f, 0.3f, 0.76f);
            var bare = GuideUi.Area(canvas, "Bare", 0.65f, 0.8f, 0.95f, 0.9f);
            GuideUi.Label(bare.Transform, "Caption", "Nur Text", 40, GuideUi.Text);
            // At 0.15 × 1920 = 288 pixels the list is too low for its ten rows: Row0 can be
            // touched, Row9 is clipped.
            var list = GuideUi.Area(canvas, "List", 0.55f, 0.45f, 0.95f, 0.6f);
            ScrollView.Create(list.Transform, "Scroll", out var rows);
            for (int i = 0; i < 10; i++) Button(rows.Transform, "Row" + i);
            var hidden = Button(GuideUi.Area(canvas, "HiddenArea", 0.05f, 0.45f, 0.3f, 0.55f).Transform, "Hidden");
            hidden.SetActive(false);
            // Spans pixels 378 to 702 across. The cube Under stands at x = 0 and so appears around
            // the middle column, 540, behind this panel.
            Place(GuideUi.Panel(canvas, "Shade", GuideUi.Scrim).GameObject, 0.35f, 0.1f, 0.65f, 0.4f);

            var camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            Presses = camera.GameObject.AddComponent<PressRecorder>();
            Cube("Cube", new Vector3(-1f, -1.5f, 5f), 0.4f);
            Cube("Front", new Vector3(1f, -1.5f, 4f), 0.6f);
            // Front's position times 1.5, so both centres lie on one line from the camera. Seen
            // from there this cube is also the smaller, 0.3 / 6 = 0.05 against 0.6 / 4 = 0.15, so
            // no part of it shows past Front.
            Cube("Behind", new Vector3(1.5f, -2.25f, 6f), 0.3f);
            Cube("Under", new Vector3(0, -1.5f, 5f), 0.4f);
        }

        private GameObject Button(Transform parent, string name)
            => GuideUi.Button(parent, name, name, () => Clicks.Add(name)).GameObject;

        /// <summary>
        /// Corners are fractions of the canvas with y counted from the bottom, while scripts and
        /// messages count pixels from the top. Outside, from 1.1 to 1.4 and 0.8 to 0.9, has its
        /// centre at 1.25 × 1080 = 1350 and (1 − 0.85) × 1920 = 288, the point its failure names.
        /// </summary>
        private static void Place(GameObject go, float x0, float y0, float x1, float y1)
            => GuideUi.Rect(go).SetPlacement(new(x0, y0), new(x1, y1), new(0.5f), Vector2.Zero, Vector2.Zero);

        private static void Cube(string name, Vector3 position, float size)
        {
            var cube = Primitives.Cube();
            cube.Name = name;
            cube.Transform.Position = position;
            cube.Transform.LocalScale = new Vector3(size);
        }
    }

    [Theory]
    [InlineData("tap Shown", null)]
    [InlineData("tap Row0", null)]
    [InlineData("tap HalfCovered", null)]
    [InlineData("tap Cube", null)]
    [InlineData("drag Cube 300 1800 0.2", null)]
    [InlineData("tap Outside", "the point (1350, 288) lies outside the window (1080 × 1920)")]
    [InlineData("tap Row9", "is clipped by 'Canvas/List/Scroll/Viewport'")]
    [InlineData("tap Covered", "the point (513, 288) is covered by 'Canvas/Cover/Sheet'")]
    [InlineData("tap Bare", "a tap at (864, 288) reaches nothing: no UI or 3D object takes touches there")]
    [InlineData("tap Hidden", "it is not shown: 'Canvas/HiddenArea/Hidden' is inactive")]
    [InlineData("tap Behind", "is covered by 'Front'")]
    [InlineData("tap Under", "is covered by 'Canvas/Shade'")]
    [InlineData("drag Under 300 1800", "is covered by 'Canvas/Shade'")]
    [InlineData("drag 300 1800 1200 1800", "the point (1200, 1800) lies outside the window (1080 × 1920)")]
    public void A_tap_or_drag_acts_only_where_a_finger_could_reach_the_object(string line, string? failure)
    {
        using var w = new GuideWorld();
        // A tall phone, so the stage's points are whole canvas units.
        var screen = DeviceScreen.For(w.Runtime);
        (screen.Width, screen.Height) = (1080, 1920);
        var input = new ScriptedInputSource();
        InputState.For(w.Runtime).Source = input;
        var stage = new TapStage();
        var (runner, _) = Run(w, line, new HostScriptDevice(input, null));
        if (failure == null)
        {
            Assert.True(runner.Failure == null, runner.Failure);
            // In the lines that succeed, the second word is the object's name. The comparison asks
            // for exactly one entry, so a second click or press would fail it too.
            var target = line.Split(' ')[1];
            // The press reached the object: a button was clicked, a cube was the first thing under the finger.
            Assert.Equal(new[] { target }, target.StartsWith("Cube", StringComparison.Ordinal) ? stage.Presses.Hits : stage.Clicks);
        }
        else
        {
            Assert.Equal(1, Application.ExitCode);
            Assert.Contains(failure, runner.Failure);
            // The refusal has to come before the finger goes down. A press at Behind would have
            // left Front in Hits, and one at Under would have left Under itself.
            Assert.Empty(stage.Clicks);
            Assert.Empty(stage.Presses.Hits);
        }
    }

    /// <summary>
    /// A bare name is resolved by what the operation takes: Choose needs an Exhibit, so Amphora
    /// passes over the list entry, which comes first but has none. The form path:Component.field
    /// picks the component on one object and then reads the field, or taps the object it holds.
    /// </summary>
    [Fact]
    public void Objects_are_named_by_the_component_they_need_and_by_the_field_that_holds_them()
    {
        using var w = new GuideWorld();
        var probe = w.Add<Probe>("probe");
        // A list entry of the same name comes first, as the model list's entries do.
        UiFactory.CreateObject("Amphora", UiFactory.CreateObject("ModelList").Transform);
        var objects = new GameObject("Objects");
        var amphora = new GameObject("Amphora", objects.Transform).AddComponent<Exhibit>();
        amphora.infoButton = new GameObject("InfoButton", amphora.Transform);
        var globe = new GameObject("Globus", objects.Transform).AddComponent<Exhibit>();
        globe.infoButton = new GameObject("InfoButton", globe.Transform);
        globe.infoButton.SetActive(false);
        probe.panel = new GameObject("Panel");

        var (runner, device, _) = Run(w, """
            invoke Probe.Choose Amphora
            expect Objects/Amphora:Exhibit.infoButton true
            expect Globus:Exhibit.infoButton false
            tap Objects/Amphora:Exhibit.infoButton
            tap Probe.panel
            """);
        Assert.True(runner.Failure == null, runner.Failure);
        Assert.Same(amphora, probe.chosen);
        Assert.Equal(new[] { "tap InfoButton", "tap Panel" }, device.Calls);

        // Exhibit alone is ambiguous here because two objects carry one. A path to an object
        // without the component is an error and does not fall back to the other Amphora.
        foreach (var (line, message) in new[]
                 {
                     ("tap Exhibit.infoButton", "expected one Exhibit in the open scene, found several"),
                     ("tap ModelList/Amphora:Exhibit.infoButton", "object 'ModelList/Amphora' has no Exhibit"),
                     ("tap Nowhere:Exhibit.infoButton", "expected an object 'Nowhere', found none"),
                     ("expect Objects/Amphora:Exhibit.nothing true", "Exhibit has no field 'nothing'"),
                     ("invoke Probe.Choose ModelList", "object 'ModelList' has no Exhibit"),
                 })
        {
            (runner, _, _) = Run(w, line);
            Assert.True(runner.Failure?.Contains(message) == true, line + " → " + runner.Failure);
        }
    }

    [Fact]
    public void Expect_text_waits_for_a_shown_label_below_the_object_and_lists_what_the_labels_show()
    {
        using var w = new GuideWorld();
        var probe = w.Add<Probe>("probe");
        var canvas = GuideUi.Canvas("Canvas");
        var line = GuideUi.Area(canvas.Transform, "InfoLine", 0, 0, 1, 1);
        probe.status = GuideUi.Label(line.Transform, "Label", "Raum wird <color=#ff0000>gespeichert</color> …", 40, GuideUi.Text);
        GuideUi.Label(line.Transform, "Hint", "Zweite\nZeile", 40, GuideUi.Text);
        GuideUi.Label(line.Transform, "Gone", "Raum erfolgreich gespeichert!", 40, GuideUi.Text).GameObject.SetActive(false);

        // A hidden label does not count, and the failure lists what the shown ones show, without their tags.
        var (runner, _, _) = Run(w, "expect-text InfoLine erfolgreich 0.3");
        Assert.Contains("expected a label at or below 'InfoLine' to contain \"erfolgreich\" within 0.3 s, found the labels \"Raum wird gespeichert …\", \"Zweite\\nZeile\"", runner.Failure);

        (runner, _, _) = Run(w, """
            expect-text InfoLine "wird gespeichert" 0
            invoke Probe.Later
            expect-text Canvas/InfoLine "Raum erfolgreich gespeichert!" 2
            """);
        // A limit of 0 still checks the text once, and "wird gespeichert" matches although a
        // colour tag splits it. Later then rewrites the label after 0.5 s, within the 2 s allowed.
        Assert.True(runner.Failure == null, runner.Failure);
        // Only the parent is switched off; the label below still contains Raum, so the failure can
        // come from the hiding alone.
        line.SetActive(false);
        (runner, _, _) = Run(w, "expect-text InfoLine Raum 0.1");
        Assert.Contains("found it hidden", runner.Failure);
    }
}
