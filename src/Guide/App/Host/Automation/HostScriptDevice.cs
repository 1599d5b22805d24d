using System.Globalization;
using Guide.Ar;
using Platform.Host;
using Platform.Input;

namespace Guide.App.Host.Automation;

/// <summary>Carries out a script's gestures on the desktop device: touches through the scripted input.</summary>
public sealed class HostScriptDevice : IScriptDevice
{
    private readonly ScriptedInputSource input;
    private readonly DesktopWindow? window;

    public HostScriptDevice(ScriptedInputSource input, DesktopWindow? window)
    {
        this.input = input;
        this.window = window;
    }

    public IEnumerator Tap(GameObject target)
    {
        input.Press(FingerPoint.On(target));
        yield return null;
        yield return null;
        input.Release();
        yield return null;
    }

    /// <summary>
    /// drag X1 Y1 X2 Y2 [SECONDS]: a one-finger drag in window pixels (origin top left, as in screenshots);
    /// drag NAME X2 Y2 [SECONDS]: from where an object is shown;
    /// drag twist NAME DEGREES [SECONDS]: two fingers turning about a point beside the object, the first on it;
    /// drag pinch NAME|X Y FACTOR [SECONDS]: two fingers either side of where the object is shown (or of a window point),
    /// their distance multiplied by FACTOR.
    /// </summary>
    public IEnumerator Drag(IReadOnlyList<string> args)
    {
        float N(int i) => float.TryParse(args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new ScriptFailureException($"'{args[i]}' is not a number");
        if (args.Count >= 3 && args[0] == "twist") return Twist(Shown(args[1]), N(2), args.Count > 3 ? N(3) : 0.8f);
        if (args.Count >= 3 && args[0] == "pinch")
        {
            bool atPoint = args.Count >= 4 && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
            int f = atPoint ? 3 : 2;
            var centre = atPoint ? ToScreen(N(1), N(2)) : Shown(args[1]);
            float factor = N(f);
            if (factor <= 0) throw new ScriptFailureException($"'{args[f]}' is no pinch factor: it must be above 0");
            return Pinch(centre, factor, args.Count > f + 1 ? N(f + 1) : 0.8f);
        }
        if (args.Count >= 3 && !float.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            return Stroke(Shown(args[0]), ToScreen(N(1), N(2)), args.Count > 3 ? N(3) : 0.5f);
        if (args.Count < 4) throw new ScriptFailureException("'drag' needs X1 Y1 X2 Y2 [SECONDS], NAME X2 Y2 [SECONDS], twist NAME DEGREES [SECONDS] or pinch NAME|X Y FACTOR [SECONDS]");
        return Stroke(ToScreen(N(0), N(1)), ToScreen(N(2), N(3)), args.Count > 4 ? N(4) : 0.5f);
    }

    private static Vector2 Shown(string name)
    {
        var target = ScriptValues.FindObject(name) ?? throw new ScriptFailureException($"expected an object '{name}' to drag, found none");
        return FingerPoint.On(target);
    }

    private IEnumerator Twist(Vector2 start, float degrees, float seconds)
    {
        const float radius = 60f;
        var pivot = start - new Vector2(radius, 0);
        input.MoveTo(pivot);
        input.Hold(KeyCode.LeftControl);
        yield return null;
        input.Press(start);
        yield return null;
        double began = Time.TimeSinceStart;
        float f = 0;
        while (f < 1)
        {
            f = Math.Clamp((float)((Time.TimeSinceStart - began) / Math.Max(seconds, 1e-3f)), 0f, 1f);
            float a = degrees * f * MathF.PI / 180f;
            input.MoveTo(pivot + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            yield return null;
        }
        input.Release();
        input.Lift(KeyCode.LeftControl);
        yield return null;
    }

    /// <summary>The first finger right of the centre and the mirrored second one left of it, moved along the line between them.</summary>
    public IEnumerator Pinch(Vector2 centre, float factor, float seconds)
    {
        const float start = 80f;
        var from = FingerPoint.InWindow(centre + new Vector2(start / 2, 0));
        var to = FingerPoint.InWindow(centre + new Vector2(start * factor / 2, 0));
        FingerPoint.InWindow(centre - new Vector2(start * factor / 2, 0));
        input.MoveTo(centre);
        input.Hold(KeyCode.LeftControl);
        yield return null;
        input.Press(from);
        yield return null;
        double began = Time.TimeSinceStart;
        float f = 0;
        while (f < 1)
        {
            f = Math.Clamp((float)((Time.TimeSinceStart - began) / Math.Max(seconds, 1e-3f)), 0f, 1f);
            input.MoveTo(Vector2.Lerp(from, to, f));
            yield return null;
        }
        input.Release();
        input.Lift(KeyCode.LeftControl);
        yield return null;
    }

    /// <summary>One finger pressed at from, moved to to over that time, one step a frame, and lifted.</summary>
    public IEnumerator Stroke(Vector2 from, Vector2 to, float seconds)
    {
        input.Press(from);
        yield return null;
        double start = Time.TimeSinceStart;
        while (Time.TimeSinceStart - start < seconds)
        {
            float f = (float)((Time.TimeSinceStart - start) / Math.Max(seconds, 1e-3f));
            input.MoveTo(Vector2.Lerp(from, to, Math.Clamp(f, 0f, 1f)));
            yield return null;
        }
        input.MoveTo(to);
        yield return null;
        input.Release();
        yield return null;
    }

    private static Vector2 ToScreen(float x, float yFromTop) => FingerPoint.InWindow(new(x, Screen.Height - yFromTop));

    public IEnumerator Type(string text)
    {
        input.Type(text);
        yield return null;
    }

    public IEnumerator Key(string name)
    {
        if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key)) throw new ScriptFailureException($"'{name}' is not a key name");
        input.Hold(key);
        yield return null;
        input.Lift(key);
        yield return null;
    }

    public IEnumerator Screenshot(string path)
    {
        if (window == null) throw new ScriptFailureException("a screenshot needs the window; this run is headless");
        window.CaptureNextFrame();
        yield return WaitForEndOfFrame.Instance; // the picture of a frame that has been drawn
        window.SaveScreenshot(path);
        Log.Info("Screenshot saved: " + path);
    }

    /// <summary>Places the simulated phone in room coordinates; an AR scene's camera follows it from the next frame.</summary>
    public void PlaceDevice(float x, float y, float z, float yaw, float pitch) => ArSettings.Device.Place(x, y, z, yaw, pitch);

    public void Orientation(string name)
    {
        if (!Enum.TryParse<DeviceOrientation>(name, ignoreCase: true, out var orientation))
            throw new ScriptFailureException($"'{name}' is not an orientation (Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown)");
        DeviceScreen.Current.Turn(orientation);
    }

    public string Report(string objectName)
    {
        var go = ScriptValues.FindObject(objectName) ?? throw new ScriptFailureException($"expected an object '{objectName}' to report, found none");
        var session = go.Transform.Position;
        // The scene's coordinates are the AR session's; without a session they are the room's.
        var glue = EngineObject.FindObjectOfType<ARSessionGlue>();
        var room = glue?.Service != null ? Vector3.Transform(session, glue.Service.SessionToRoom) : session;
        string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.####} {v.Y:0.####} {v.Z:0.####}");
        return $"report {objectName} room {V(room)} session {V(session)} shown {(go.ActiveInHierarchy ? "true" : "false")}";
    }
}
