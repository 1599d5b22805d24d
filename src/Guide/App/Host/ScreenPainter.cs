using Platform.Host;
using Platform.Ui;
using Platform.World;

namespace Guide;

/// <summary>Draws a frame into the desktop window: the 3D view, then the screen canvases on top.</summary>
public sealed class ScreenPainter : IDisposable
{
    private readonly DesktopWindow window;
    private readonly RaylibUiPainter ui = new();

    public ScreenPainter(DesktopWindow window) => this.window = window;

    public void Paint()
    {
        window.BeginFrame(GuideUi.Background);
        Platform.Ui.WorldSpace.WorldCanvasRenderer.PaintAll(ui);
        WorldRenderer.RenderFrame();
        UiRenderer.PaintScreen(ui);
        window.EndFrame();
    }

    public void Dispose() => ui.Dispose();
}
