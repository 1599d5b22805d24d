using Platform.Input;
using Platform.Scenes;
using Platform.Timing;
using Platform.Ui;
using Platform.Ui.Text;
using Platform.Ui.WorldSpace;
using Platform.World;

namespace Platform.Host;

/// <summary>
/// Binds a runtime to the desktop, the same for the program and for in-process tests: the device
/// screen follows the window (a phone-sized portrait screen headless), touches come from a script
/// or the mouse, UI text is measured with the fonts the window draws with, and taps reach
/// world-space canvases through the main camera. With a window each frame is drawn in one order:
/// world-space canvases into their textures, the 3D view, then the screen canvases on top.
/// Headless, renderers still learn whether a camera sees them.
/// </summary>
public sealed class DesktopBinding : IDisposable
{
    public const int HeadlessWidth = 450;
    public const int HeadlessHeight = 800;

    private readonly Runtime runtime;
    private readonly Color clear;
    private readonly RaylibUiPainter? painter;

    /// <param name="clear">The colour behind everything, where neither the 3D view nor the UI draws.</param>
    /// <param name="scripted">The input a script drives; without it the window's mouse and keyboard.</param>
    public DesktopBinding(Runtime runtime, DesktopWindow? window, Color clear, ScriptedInputSource? scripted = null)
    {
        this.runtime = runtime;
        this.clear = clear;
        Window = window;
        Scripted = scripted;
        var ui = UiSystem.For(runtime);
        ui.TextMeasurer = new FontTextMeasurer();
        ui.EventCamera = new MainCameraRays();
        InputState.For(runtime).Source = scripted != null ? scripted : window != null ? new RaylibInputSource() : null;
        var screen = DeviceScreen.For(runtime);
        screen.Width = window?.RenderWidth ?? HeadlessWidth;
        screen.Height = window?.RenderHeight ?? HeadlessHeight;
        RenderScreen.For(runtime).SizeSource = () => (screen.Width, screen.Height);
        if (window != null)
        {
            painter = new RaylibUiPainter();
            runtime.InputPhase += FollowWindow;
            runtime.RenderPhase += Paint;
        }
        else runtime.RenderPhase += WorldRenderer.UpdateVisibility;
    }

    /// <summary>The input a script drives; null when the mouse does.</summary>
    public ScriptedInputSource? Scripted { get; }

    public DesktopWindow? Window { get; }

    private void FollowWindow()
    {
        var screen = DeviceScreen.For(runtime);
        screen.Width = Window!.RenderWidth;
        screen.Height = Window.RenderHeight;
    }

    private void Paint()
    {
        var stats = runtime.Stats;
        Window!.BeginFrame(clear);
        // A fault while drawing still closes the frame, so the next one can begin.
        try
        {
            stats?.Switch(FramePhase.Ui);
            WorldCanvasRenderer.PaintAll(painter!);
            stats?.Switch(FramePhase.World);
            WorldRenderer.RenderFrame();
            stats?.Switch(FramePhase.Ui);
            UiRenderer.PaintScreen(painter!);
        }
        finally
        {
            // Presenting draws what was queued; it counts for the world.
            stats?.Switch(FramePhase.World);
            Window.EndFrame();
        }
    }

    public void Dispose()
    {
        runtime.InputPhase -= FollowWindow;
        runtime.RenderPhase -= Paint;
        runtime.RenderPhase -= WorldRenderer.UpdateVisibility;
        painter?.Dispose();
    }
}
