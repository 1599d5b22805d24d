/*
 * Copies Raylib's current mouse and keyboard state into the caller's RawInputState on each Read,
 * replacing the held keys but appending typed text.
 */
using System.Numerics;
using Platform.Input;
using Raylib_cs;

namespace Platform.Host;

/// <summary>The window's mouse and keyboard as raw input (origin turned to the bottom left).</summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly KeyCode[] Keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

    public void Read(RawInputState state)
    {
        var m = Raylib.GetMousePosition();
        // Raylib counts y down from the top, so in a window 800 high a y of 100 becomes 700.
        state.MousePosition = new Vector2(m.X, Raylib.GetScreenHeight() - m.Y);
        state.LeftButton = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.RightButton = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MiddleButton = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.Wheel = Raylib.GetMouseWheelMove();
        state.KeysHeld.Clear();
        foreach (var key in Keys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) state.KeysHeld.Add(key);
        // Each call takes one code point off Raylib's queue until 0 says it is empty; one above
        // U+FFFF appends two chars.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            state.Typed.Append(char.ConvertFromUtf32(c));
    }
}
