/*
 * Sets up a complete UI environment for one test and drives it frame by frame. The constructor
 * creates the runtime first, then sets the screen, text measurer and input on the current
 * services, and only then creates the canvas and event system, which rely on them. Tests build
 * content with Box and Add, act through Tap, Drag and Step, and look at the result through Paint.
 * Disposing the harness disposes its runtime, so each test holds it in a using declaration.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.Ui.EventSystems;

namespace Platform.Tests.Ui;

/// <summary>A runtime with a screen, a fixed-advance text measurer, scripted input, one screen canvas and an event system.</summary>
public sealed class UiHarness : IDisposable
{
    public UiHarness(int width = 1080, int height = 1920)
    {
        T = new TestRuntime();
        var screen = DeviceScreen.Current;
        // The size is set before the canvas exists and the first frame runs, so scaling starts
        // from the requested screen.
        screen.Width = width;
        screen.Height = height;
        UiSystem.Current.TextMeasurer = new FixedAdvanceTextMeasurer();
        Input = new ScriptedInputSource();
        InputState.Current.Source = Input;
        Canvas = UiFactory.CreateCanvas("Canvas");
        Events = UiFactory.CreateEventSystem();
        Step();
    }

    public TestRuntime T { get; }
    public ScriptedInputSource Input { get; }
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public RecordingPainter Painter { get; } = new();
    public Transform Root => Canvas.Transform;

    /// <summary>
    /// Each frame advances by a fixed 1/60 s, so results do not depend on real time; zero frames
    /// does nothing.
    /// </summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) T.Runtime.Step(1f / 60f);
    }

    /// <summary>An object at a fixed place: anchored at the parent's bottom-left, pivot bottom-left.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
    {
        var rt = (RectTransform)UiFactory.CreateObject(name, parent).Transform;
        rt.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return rt;
    }

    public static T Add<T>(RectTransform rt) where T : Component, new() => rt.GameObject.AddComponent<T>();

    /// <summary>
    /// Press and release are each followed by a frame, so that both states are seen; without the
    /// step between them the press would be over before any frame read it.
    /// </summary>
    public void Tap(Vector2 p)
    {
        Input.Press(p);
        Step();
        Input.Release();
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Input.Press(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            // Starts at i = 1 because the press is already at the start point, and ends exactly on
            // the target as steps / steps = 1. The cast avoids integer division, which would give
            // 0 until the last step.
            Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.Release();
        Step();
    }

    /// <summary>
    /// Returns the one shared painter after clearing it, so a caller that compares two passes must
    /// keep what it needs from the first.
    /// </summary>
    public RecordingPainter Paint()
    {
        Painter.Clear();
        UiRenderer.PaintScreen(Painter);
        return Painter;
    }

    public void Dispose() => T.Dispose();
}
