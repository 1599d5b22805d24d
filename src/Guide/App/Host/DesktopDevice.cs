using Platform.Host;
using Platform.Input;
using Platform.Ui;
using Platform.Ui.Text;

namespace Guide;

/// <summary>
/// The desktop device of one run: its screen follows the window (or a fixed phone size headless),
/// its touches come from the mouse or from a script, and UI text is measured with the real fonts.
/// </summary>
public sealed class DesktopDevice
{
    public const int HeadlessWidth = 450;
    public const int HeadlessHeight = 800;

    private readonly Runtime runtime;
    private readonly DesktopWindow? window;

    public DesktopDevice(Runtime runtime, DesktopWindow? window, ScriptedInputSource? scripted)
    {
        this.runtime = runtime;
        this.window = window;
        Scripted = scripted;
        UiSystem.For(runtime).TextMeasurer = new FontTextMeasurer();
        UiSystem.For(runtime).EventCamera = new Platform.Ui.WorldSpace.MainCameraRays();
        InputState.For(runtime).Source = scripted != null ? scripted : window != null ? new RaylibInputSource() : null;
        var screen = DeviceScreen.For(runtime);
        screen.Width = window?.RenderWidth ?? HeadlessWidth;
        screen.Height = window?.RenderHeight ?? HeadlessHeight;
        runtime.InputPhase += FollowWindow;
        Platform.World.RenderScreen.SizeSource = () => (DeviceScreen.For(runtime).Width, DeviceScreen.For(runtime).Height);
        // Headless, renderers still learn whether a camera sees them.
        if (window == null) runtime.RenderPhase += Platform.World.WorldRenderer.UpdateVisibility;
    }

    /// <summary>The input a script drives; null when the mouse does.</summary>
    public ScriptedInputSource? Scripted { get; }

    public DesktopWindow? Window => window;

    private void FollowWindow()
    {
        if (window == null) return;
        var screen = DeviceScreen.For(runtime);
        screen.Width = window.RenderWidth;
        screen.Height = window.RenderHeight;
    }
}
