using System.Numerics;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// The input of one runtime, read once per frame in the runtime's input phase from an
/// <see cref="IInputSource"/>. Components read it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    private readonly RawInputState raw = new();
    private readonly HashSet<KeyCode> previousKeys = new();
    private readonly bool[] previousButtons = new bool[3];
    private TouchSimulator simulator;
    private IInputSource? source;
    private IReadOnlyList<Touch> touches = [];
    private readonly List<Touch> stepped = new();

    private InputState(Runtime runtime)
    {
        simulator = new TouchSimulator(Options);
        runtime.InputPhase += () => Poll(runtime);
    }

    private static readonly RuntimeLocal<InputState> local = new(r => new InputState(r));

    public static InputState Current => local.Value;
    public static InputState For(Runtime runtime) => local.For(runtime);

    public TouchSimulationOptions Options { get; } = new();

    /// <summary>Where input comes from; without a source there are no touches or keys.</summary>
    public IInputSource? Source
    {
        get => source;
        // A new simulator has no finger down and no remembered tap, so a gesture or double tap
        // does not carry over from the old source; the options object stays the same.
        set { source = value; simulator = new TouchSimulator(Options); }
    }

    public IReadOnlyList<Touch> Touches => touches;
    public Vector2 MousePosition => raw.MousePosition;
    public float WheelDelta => raw.Wheel;
    public string TypedText { get; private set; } = "";
    /// <summary>The point the second finger is mirrored about.</summary>
    public Vector2 SecondFingerPivot => simulator.Pivot;

    private bool Button(int button) => button switch { 0 => raw.LeftButton, 1 => raw.RightButton, _ => raw.MiddleButton };

    internal void Poll(Runtime runtime)
    {
        previousKeys.Clear();
        previousKeys.UnionWith(raw.KeysHeld);
        for (int i = 0; i < previousButtons.Length; i++) previousButtons[i] = Button(i);
        raw.Wheel = 0;
        raw.Typed.Clear();
        source?.Read(raw);
        TypedText = raw.Typed.ToString();
        stepped.Clear();
        simulator.Step(raw, runtime.Time.UnscaledDeltaTime, runtime.Time.Time, stepped);
        // A frame's touches stay as they were for whoever keeps them; a frame without any makes no list.
        touches = stepped.Count == 0 ? [] : stepped.ToArray();
    }

    public bool GetKey(KeyCode key) => raw.KeysHeld.Contains(key);
    public bool GetKeyDown(KeyCode key) => raw.KeysHeld.Contains(key) && !previousKeys.Contains(key);
    public bool GetKeyUp(KeyCode key) => !raw.KeysHeld.Contains(key) && previousKeys.Contains(key);
    public bool GetMouseButton(int button) => button is >= 0 and < 3 && Button(button);
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && Button(button) && !previousButtons[button];
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !Button(button) && previousButtons[button];
    public bool AnyKey => raw.KeysHeld.Count > 0 || raw.LeftButton || raw.RightButton || raw.MiddleButton;
}

/// <summary>Touches, mouse and keys of the current frame, as components read them.</summary>
public static class Input
{
    private static InputState State => InputState.Current;

    public static int TouchCount => State.Touches.Count;
    /// <summary>
    /// The index is a place in this frame's list, not a finger id; outside 0 to TouchCount - 1 it
    /// throws.
    /// </summary>
    public static Touch GetTouch(int index) => State.Touches[index];
    public static IReadOnlyList<Touch> Touches => State.Touches;
    public static bool TouchSupported => true;
    public static bool MultiTouchEnabled => true;

    /// <summary>The mouse (the first touch's pointer) in screen pixels, origin bottom-left.</summary>
    public static Vector2 MousePosition => State.MousePosition;
    public static float MouseScrollDelta => State.WheelDelta;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool AnyKey => State.AnyKey;
    /// <summary>Characters typed this frame.</summary>
    public static string InputString => State.TypedText;

    /// <summary>
    /// Not part of the poll: a call to DeviceScreen.Turn shows here at once, even in mid-frame.
    /// </summary>
    public static DeviceOrientation DeviceOrientation => DeviceScreen.Current.DeviceOrientation;
}
