using System.Numerics;
using System.Text;

namespace Platform.Input;

/// <summary>
/// The raw desktop input of one frame: mouse in screen pixels with the origin bottom-left (the
/// host turns the window's top-left origin over), buttons and keys held now, wheel notches and
/// characters typed since the last frame.
/// </summary>
public sealed class RawInputState
{
    public Vector2 MousePosition { get; set; }
    public bool LeftButton { get; set; }
    public bool RightButton { get; set; }
    public bool MiddleButton { get; set; }
    /// <summary>Wheel notches this frame, positive when turned away from the user.</summary>
    public float Wheel { get; set; }
    public HashSet<KeyCode> KeysHeld { get; } = new();
    public StringBuilder Typed { get; } = new();
}

/// <summary>Where input comes from: the window (bound by the host) or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Fills the state for this frame; wheel and typed text have been cleared, held values are the previous frame's.</summary>
    void Read(RawInputState state);
}

/// <summary>Input set by code: tests and automation scripts press, move, release and type through it.</summary>
public sealed class ScriptedInputSource : IInputSource
{
    private readonly HashSet<KeyCode> held = new();
    private readonly StringBuilder typed = new();
    private float wheel;

    public Vector2 MousePosition { get; set; }
    public bool LeftButton { get; set; }
    public bool RightButton { get; set; }

    public void Press(Vector2 position) { MousePosition = position; LeftButton = true; }
    public void MoveTo(Vector2 position) => MousePosition = position;
    public void Release() => LeftButton = false;
    public void Hold(KeyCode key) => held.Add(key);
    public void Lift(KeyCode key) => held.Remove(key);
    public void Type(string text) => typed.Append(text);
    public void TurnWheel(float notches) => wheel += notches;

    public void Read(RawInputState state)
    {
        state.MousePosition = MousePosition;
        state.LeftButton = LeftButton;
        state.RightButton = RightButton;
        state.Wheel = wheel;
        state.KeysHeld.Clear();
        state.KeysHeld.UnionWith(held);
        state.Typed.Append(typed);
        typed.Clear();
        wheel = 0;
    }
}
