/*
 * Plays a list of script commands as one routine that is stepped frame by frame. Run takes the
 * commands in order, gets a routine for each from Execute and drives it through MoveNextNested,
 * handing up a yielded wait whenever frames must pass. Commands that wait for a state share
 * WaitFor, which polls a condition against a deadline; ScriptValues resolves names, fields and
 * values, and the device carries out gestures and screenshots. The routine stack, log cursor and
 * quitting flag live in the instance, and Run does not reset them, so a second Run would start
 * from what the first left.
 */
using System.Globalization;
using System.Reflection;
using Platform.Host;
using Platform.Ui;
using Platform.Ui.Labels;

namespace Guide.App.Host.Automation;

/// <summary>
/// Runs an automation script inside the frame loop, one command after the other. A failed wait or
/// expectation ends the run with a message naming what was expected and what was found, and exit
/// code 1; the end of the script (or "quit") ends it with 0.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>
    /// Applies when wait-until, wait-log, wait-scene or expect-text is given no SECONDS; a plain
    /// "wait" must name its own.
    /// </summary>
    public const float DefaultWaitSeconds = 10f;

    private readonly IReadOnlyList<ScriptCommand> commands;
    private readonly MemoryLogSink log;
    private readonly IScriptDevice device;
    private readonly TextWriter output;
    /// <summary>
    /// Where the next wait-log starts searching. It only moves forward, past each line already
    /// matched.
    /// </summary>
    private int logCursor;
    /// <summary>
    /// Set by "quit", even one nested in an "if", and read by Run once that command has ended.
    /// </summary>
    private bool quitting;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, MemoryLogSink log, IScriptDevice device, TextWriter output)
    {
        this.commands = commands;
        this.log = log;
        this.device = device;
        this.output = output;
    }

    /// <summary>
    /// Null unless a command has failed; set before the application is told to quit.
    /// </summary>
    public string? Failure { get; private set; }

    public IEnumerator Run()
    {
        // The first scene is activated in the first frame; the script begins once it is open.
        yield return null;
        foreach (var command in commands)
        {
            // This only creates the iterator. The command's code first runs inside MoveNextNested,
            // so even its argument checks throw within the try below.
            var step = Execute(command);
            while (true)
            {
                // C# allows no yield return inside a try that has a catch, so the step is tried
                // here and its outcome carried out to the yield below.
                bool moved;
                try { moved = MoveNextNested(step); }
                catch (Exception ex) when (ex is ScriptFailureException or FormatException or MissingMemberException or TargetInvocationException or InvalidOperationException or ArgumentException or IOException or OverflowException)
                {
                    // Reflection wraps whatever an invoked operation or property throws, so the
                    // inner message is the one that tells the cause.
                    Fail(command, ex is TargetInvocationException t ? "the operation failed: " + t.InnerException?.Message : ex.Message);
                    yield break;
                }
                if (!moved) break;
                // The innermost open routine has just yielded this value, a null for the next
                // frame or a wait object.
                yield return stack.Peek().Current;
            }
            if (quitting) break;
        }
        Log.Info("Script finished.");
        Application.Quit(0);
    }

    // The routines of one command run here so their failures are caught by the line that caused them.
    private readonly Stack<IEnumerator> stack = new();

    /// <summary>
    /// Advances the current command to its next real wait; false means it has ended and the stack
    /// is empty again. A nested routine starts, and a finished one returns to its parent, without
    /// costing a frame. For "tap", Execute yields the device's routine, which is pushed and stepped
    /// until its first null reaches Run.
    /// </summary>
    private bool MoveNextNested(IEnumerator step)
    {
        // Run passes the same step each time, so it is pushed only when a command begins; later
        // calls resume what is on the stack.
        if (stack.Count == 0) stack.Push(step);
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext()) { stack.Pop(); continue; }
            if (top.Current is IEnumerator nested) { stack.Push(nested); continue; }
            return true;
        }
        return false;
    }

    private void Fail(ScriptCommand command, string message)
    {
        stack.Clear();
        Failure = $"Script failed at {command}: {message}";
        Log.Error(Failure);
        Application.Quit(1);
    }

    /// <summary>
    /// Checks the arguments and carries out one command. Immediate commands end without yielding,
    /// so several can run in one frame.
    /// </summary>
    private IEnumerator Execute(ScriptCommand c)
    {
        var a = c.Args;
        switch (c.Verb)
        {
            case "invoke": Need(c, 1); Invoke(a[0], a.Skip(1).ToList()); yield break;
            case "set": Need(c, 2); Set(a[0], string.Join(' ', a.Skip(1))); yield break;
            case "expect": Need(c, 2); Expect(a[0], string.Join(' ', a.Skip(1))); yield break;
            case "wait": Need(c, 1); yield return new WaitForSeconds(Seconds(a[0])); yield break;
            // The expected value is the single argument a[1], not the joined rest as in "expect",
            // because a[2] is the time limit.
            case "wait-until":
                Need(c, 2);
                yield return WaitFor($"{a[0]} to be {a[1]}", () => Matches(a[0], a[1], out _), a.Count > 2 ? Seconds(a[2]) : DefaultWaitSeconds, () => { Matches(a[0], a[1], out var found); return found; });
                yield break;
            case "wait-log":
                Need(c, 1);
                yield return WaitFor($"a log line with \"{a[0]}\"", () => FindLog(a[0]), a.Count > 1 ? Seconds(a[1]) : DefaultWaitSeconds, () => "no such line");
                yield break;
            case "wait-scene":
                Need(c, 1);
                yield return WaitFor($"scene {a[0]}", () => SceneManager.ActiveScene.Name == a[0], a.Count > 1 ? Seconds(a[1]) : DefaultWaitSeconds, () => "scene " + SceneManager.ActiveScene.Name);
                yield break;
            case "expect-text":
                Need(c, 2);
                // Without quotes, a further word of the text would be taken for SECONDS, so
                // surplus arguments are refused.
                if (a.Count > 3) throw new ScriptFailureException("'expect-text' takes NAME|PATH TEXT [SECONDS]; quote a TEXT with blanks");
                yield return WaitFor($"a label at or below '{a[0]}' to contain \"{a[1]}\"", () => ShownTexts(a[0]).Any(t => t.Contains(a[1], StringComparison.Ordinal)),
                    a.Count > 2 ? Seconds(a[2]) : DefaultWaitSeconds, () => DescribeTexts(a[0]));
                yield break;
            case "if":
                Need(c, 3);
                // The rest of the line becomes a command of its own: "if Panel true tap Button"
                // runs "tap" with the one argument Button. A condition that does not hold skips it
                // without failing.
                if (Matches(a[0], a[1], out _)) yield return Execute(c with { Verb = a[2], Args = a.Skip(3).ToList() });
                yield break;
            case "tap": Need(c, 1); yield return device.Tap(ScriptValues.FindObject(a[0]) ?? throw new ScriptFailureException($"expected an object '{a[0]}' to tap, found none")); yield break;
            // No Need here: the number of arguments depends on the form of drag, and the device
            // checks it.
            case "drag": yield return device.Drag(a); yield break;
            case "type": Need(c, 1); yield return device.Type(string.Join(' ', a)); yield break;
            case "key": Need(c, 1); yield return device.Key(a[0]); yield break;
            case "device":
                Need(c, 5);
                device.PlaceDevice(Number(a[0]), Number(a[1]), Number(a[2]), Number(a[3]), Number(a[4]));
                // Lets a frame pass, so the next command meets the device in its new pose.
                yield return null;
                yield break;
            case "orientation": Need(c, 1); device.Orientation(a[0]); yield return null; yield break;
            case "report": Need(c, 1); output.WriteLine(device.Report(a[0])); output.Flush(); yield break;
            case "screenshot":
                Need(c, 1);
                yield return device.Screenshot(a[0]);
                yield break;
            case "quit": quitting = true; yield break;
            default: throw new ScriptFailureException($"unknown command '{c.Verb}'");
        }
    }

    private static void Need(ScriptCommand c, int count)
    {
        if (c.Args.Count < count) throw new ScriptFailureException($"'{c.Verb}' needs {count} argument{(count == 1 ? "" : "s")}");
    }

    /// <summary>
    /// Zero is allowed; negative numbers and NaN both fail the comparison.
    /// </summary>
    private static float Seconds(string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 ? s : throw new ScriptFailureException($"'{text}' is not a number of seconds");

    private static float Number(string text)
        => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : throw new ScriptFailureException($"'{text}' is not a number");

    /// <summary>
    /// The condition is tested before the deadline, so a limit of 0 still gives it one try, and a
    /// state reached in the last frame counts. An exception from the condition ends the wait at
    /// once.
    /// </summary>
    private IEnumerator WaitFor(string what, Func<bool> condition, float seconds, Func<string> found)
    {
        double until = Time.TimeSinceStart + seconds;
        while (!condition())
        {
            if (Time.TimeSinceStart >= until)
                throw new ScriptFailureException($"expected {what} within {seconds.ToString(CultureInfo.InvariantCulture)} s, found {found()}");
            yield return null;
        }
    }

    private bool FindLog(string fragment)
    {
        int found = log.IndexOf(fragment, logCursor);
        if (found < 0) return false;
        // A match at 4 moves the cursor to 5, so waiting for the same text again needs a later
        // line. A miss leaves the cursor alone.
        logCursor = found + 1;
        return true;
    }

    /// <summary>
    /// Compares exact text: a float field holding 1 reads "1" and does not match "1.0". A missing
    /// object yields the text "no such object", whereas a field reference that cannot be resolved
    /// throws, which makes even wait-until fail without waiting.
    /// </summary>
    private static bool Matches(string target, string expected, out string found)
    {
        if (!ScriptValues.IsFieldReference(target))
        {
            var go = ScriptValues.FindObject(target);
            found = go == null ? "no such object" : ScriptValues.Describe(go);
            return found == expected;
        }
        var (owner, member) = ScriptValues.ResolveField(target);
        found = ScriptValues.Describe(ScriptValues.Read(owner, member));
        return found == expected;
    }

    /// <summary>The texts of the labels shown at or below the object, rich-text tags left out.</summary>
    private static List<string> ShownTexts(string reference)
    {
        var go = ScriptValues.FindObject(reference);
        if (go == null || !go.ActiveInHierarchy) return [];
        return go.GetComponentsInChildren<Label>().Where(l => l.IsActiveAndEnabled)
            .Select(l => l.RichText ? RichText.StripTags(l.Text) : l.Text).ToList();
    }

    private static string DescribeTexts(string reference)
    {
        var go = ScriptValues.FindObject(reference);
        if (go == null) return "no such object";
        // Completes the sentence "expected …, found it hidden" that WaitFor builds.
        if (!go.ActiveInHierarchy) return "it hidden";
        var texts = ShownTexts(reference);
        return texts.Count == 0 ? "no label shown" : "the labels " + string.Join(", ", texts.Select(t => "\"" + t.Replace("\n", "\\n") + "\""));
    }

    private static void Expect(string target, string expected)
    {
        if (!Matches(target, expected, out var found))
            throw new ScriptFailureException($"expected {target} to be \"{expected}\", found \"{found}\"");
    }

    private static void Set(string target, string text)
    {
        var (owner, member) = ScriptValues.ResolveField(target);
        var current = ScriptValues.Read(owner, member);
        // What the member holds now decides the meaning: an object is shown or hidden, a component
        // with a writable text gets that text, and the member keeps its reference. Anything else,
        // null included, is replaced by the converted value.
        switch (current)
        {
            case GameObject go: go.SetActive((bool)ScriptValues.Convert(text, typeof(bool))!); return;
            case Component c when ScriptValues.TrySetText(c, text): return;
        }
        var value = ScriptValues.Convert(text, ScriptValues.MemberType(member));
        if (member is FieldInfo f) f.SetValue(owner, value);
        else ((PropertyInfo)member).SetValue(owner, value);
    }

    private static void Invoke(string classDotOperation, List<string> args)
    {
        int dot = classDotOperation.IndexOf('.');
        // Refuses a missing dot (-1) and an empty class name (0).
        if (dot <= 0) throw new ScriptFailureException($"'{classDotOperation}' is not Class.Operation");
        string cls = classDotOperation[..dot], name = classDotOperation[(dot + 1)..];
        var owner = ScriptValues.SingleComponent(cls);
        // A callback a script cannot give (the last parameters, when they are delegates) is left out.
        static bool Fits(MethodInfo m, int count)
        {
            var ps = m.GetParameters();
            return ps.Length == count || (ps.Length > count && ps.Skip(count).All(p => typeof(Delegate).IsAssignableFrom(p.ParameterType)));
        }
        var methods = owner.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public).Where(m => m.Name == name).ToList();
        // An exact parameter count wins over one padded with callbacks. With one argument, an
        // operation taking (string, Action) is chosen only if no overload takes a single
        // parameter, and its Action is then null.
        var method = methods.FirstOrDefault(m => m.GetParameters().Length == args.Count) ?? methods.FirstOrDefault(m => Fits(m, args.Count))
            ?? throw new ScriptFailureException($"{cls} has no public operation {name} with {args.Count} argument(s)");
        var values = method.GetParameters().Select((p, i) => i < args.Count ? ScriptValues.Convert(args[i], p.ParameterType) : null).ToArray();
        var result = method.Invoke(owner, values);
        // An operation that is a task runs as a task of its component, as when a button starts it.
        if (result is IEnumerator routine && owner is Behaviour b) b.StartTask(routine);
    }
}
