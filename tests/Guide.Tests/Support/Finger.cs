using System.Collections;
using System.Numerics;
using Guide.App.Host.Automation;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;

namespace Guide.Tests;

/// <summary>
/// The first touch of an in-process world, making the automation's own gestures (<see cref="HostScriptDevice"/>)
/// frame by frame: it presses only where a finger could (<see cref="FingerPoint"/>), and a press
/// anywhere else fails the test with what was in the way.
/// </summary>
public sealed class Finger(ScriptedInputSource input, Action frame, float frameTime)
{
    public ScriptedInputSource Input { get; } = input;

    private readonly HostScriptDevice device = new(input, null);

    /// <summary>Runs the frames of that many seconds with the finger as it is.</summary>
    public void Wait(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / frameTime); i++) frame();
    }

    /// <summary>A point where a finger reaches the object, as the automation's taps find it; fails saying what is in the way.</summary>
    public static Vector2 PointOn(GameObject target) => FingerPoint.On(target);

    /// <summary>The screen rectangle of the object, cut to the screen and to its clipping parents.</summary>
    private static (Vector2 Min, Vector2 Max) Visible(GameObject target)
    {
        var (min, max) = Bounds(target.Transform);
        min = Vector2.Max(min, Vector2.Zero);
        max = Vector2.Min(max, new Vector2(Screen.Width, Screen.Height));
        for (var t = target.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask2D>() is not { Enabled: true }) continue;
            var (clipMin, clipMax) = Bounds(t);
            min = Vector2.Max(min, clipMin);
            max = Vector2.Min(max, clipMax);
        }
        return (min, max);
    }

    private static (Vector2 Min, Vector2 Max) Bounds(Transform t)
    {
        var c = ((RectTransform)t).GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>A tap where a finger reaches the object, as a script's tap.</summary>
    public void Tap(GameObject target) => Play(device.Tap(target));

    /// <summary>Presses at from, moves to to over that time and lifts, as a script's drag.</summary>
    public void Drag(Vector2 from, Vector2 to, float seconds = 0.4f) => Play(device.Stroke(from, to, seconds));

    /// <summary>Two fingers either side of the point, their distance multiplied by factor over that time, as a script's pinch.</summary>
    public void Pinch(Vector2 centre, float factor, float seconds = 0.5f) => Play(device.Pinch(centre, factor, seconds));

    // Each step of a gesture waits for the next frame, as the script's routines do.
    private void Play(IEnumerator gesture)
    {
        while (gesture.MoveNext()) frame();
    }

    /// <summary>Scrolls the nearest scroll view around the object with finger drags until the object lies wholly in its view.</summary>
    public void ScrollIntoView(GameObject target)
        => ScrollIntoView(target, target.GetComponentInParent<ScrollRect>() ?? throw new InvalidOperationException(target.Name + " is in no scroll view"));

    private void ScrollIntoView(GameObject target, ScrollRect scroll)
    {
        var viewport = scroll.Viewport!.GameObject;
        // A scroll view inside another is first brought into the outer one's view.
        if (scroll.Transform.Parent?.GetComponentInParent<ScrollRect>() is { } outer) ScrollIntoView(viewport, outer);
        for (int attempt = 0; attempt < 10; attempt++)
        {
            var (min, max) = Bounds(target.Transform);
            var (viewMin, viewMax) = Visible(viewport);
            float shift = min.Y < viewMin.Y ? viewMin.Y - min.Y + 20 : max.Y > viewMax.Y ? viewMax.Y - max.Y - 20 : 0;
            if (shift == 0) return;
            shift = Math.Clamp(shift, -(viewMax.Y - viewMin.Y) * 0.6f, (viewMax.Y - viewMin.Y) * 0.6f);
            // Along the view's left edge, inside its padding, where no control takes the drag.
            var from = new Vector2(viewMin.X + 12, (viewMin.Y + viewMax.Y) / 2 - shift / 2);
            var top = UiRaycaster.RaycastAll(from)[0].GameObject;
            Assert.True(top.Transform.IsChildOf(scroll.Transform), $"the drag on {scroll.GameObject.Name} would start on {top.Name}");
            Drag(from, from + new Vector2(0, shift));
            for (int i = 0; i < 120 && scroll.Velocity.Length() > 1; i++) frame();
        }
        Assert.Fail($"{target.Name} could not be scrolled into view");
    }
}
