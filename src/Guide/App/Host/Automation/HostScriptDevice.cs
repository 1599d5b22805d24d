using System.Globalization;
using Platform.Input;
using Platform.Ui;

namespace Guide;

/// <summary>Carries out a script's gestures on the desktop device: touches through the scripted input.</summary>
public sealed class HostScriptDevice : IScriptDevice
{
    private readonly DesktopDevice device;
    private readonly ScriptedInputSource input;

    public HostScriptDevice(DesktopDevice device)
    {
        this.device = device;
        input = device.Scripted ?? throw new ArgumentException("A script needs the scripted input source.");
    }

    /// <summary>Where an object is on the screen (pixels, origin bottom-left), if it is shown there.</summary>
    public static Vector2? ScreenPointOf(GameObject target)
    {
        if (!target.ActiveInHierarchy) return null;
        if (target.Transform is RectTransform rect && target.GetComponentInParent<Canvas>() is { } canvas
            && canvas.RootCanvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            var c = rect.GetWorldCorners();
            return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
        }
        return null;
    }

    public IEnumerator Tap(GameObject target)
    {
        var point = ScreenPointOf(target) ?? throw new ScriptFailure($"expected '{target.Name}' to be shown on the screen, found it hidden or off screen");
        input.Press(point);
        yield return null;
        yield return null;
        input.Release();
        yield return null;
    }

    /// <summary>drag X1 Y1 X2 Y2 [SECONDS]: a one-finger drag in window pixels (origin top left, as in screenshots).</summary>
    public IEnumerator Drag(IReadOnlyList<string> args)
    {
        if (args.Count < 4) throw new ScriptFailure("'drag' needs X1 Y1 X2 Y2 [SECONDS]");
        float N(int i) => float.Parse(args[i], CultureInfo.InvariantCulture);
        var from = ToScreen(N(0), N(1));
        var to = ToScreen(N(2), N(3));
        float seconds = args.Count > 4 ? N(4) : 0.5f;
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

    private static Vector2 ToScreen(float x, float yFromTop) => new(x, Screen.Height - yFromTop);

    public IEnumerator Type(string text)
    {
        input.Type(text);
        yield return null;
    }

    public IEnumerator Key(string name)
    {
        if (!Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key)) throw new ScriptFailure($"'{name}' is not a key name");
        input.Hold(key);
        yield return null;
        input.Lift(key);
        yield return null;
    }

    public void Screenshot(string path)
    {
        if (device.Window == null) throw new ScriptFailure("a screenshot needs the window; this run is headless");
        device.Window.SaveScreenshot(path);
        Log.Info("Screenshot saved: " + path);
    }

    /// <summary>Places the simulated phone in room coordinates; an AR scene's camera follows it from the next frame.</summary>
    public void PlaceDevice(float x, float y, float z, float yaw, float pitch) => ArSettings.Device.Place(x, y, z, yaw, pitch);

    public void Orientation(string name)
    {
        if (!Enum.TryParse<DeviceOrientation>(name, ignoreCase: true, out var orientation))
            throw new ScriptFailure($"'{name}' is not an orientation (Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight, FaceUp, FaceDown)");
        DeviceScreen.Current.Turn(orientation);
    }

    public string Report(string objectName)
    {
        var go = ScriptValues.FindObject(objectName) ?? throw new ScriptFailure($"expected an object '{objectName}' to report, found none");
        var session = go.Transform.Position;
        // The scene's coordinates are the AR session's; without a session they are the room's.
        var glue = EngineObject.FindObjectOfType<ARSessionGlue>();
        var room = glue?.Service != null ? Vector3.Transform(session, glue.Service.SessionToRoom) : session;
        string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.####} {v.Y:0.####} {v.Z:0.####}");
        return $"report {objectName} room {V(room)} session {V(session)} shown {(go.ActiveInHierarchy ? "true" : "false")}";
    }
}
