using Platform.Host;
using Platform.Ui.Text;
using Raylib_cs;

namespace Guide;

/// <summary>Draws a frame into the desktop window.</summary>
public sealed class ScreenPainter : IDisposable
{
    private readonly DesktopWindow window;
    private readonly FontLibrary fonts = new();

    public ScreenPainter(DesktopWindow window) => this.window = window;

    public void Paint()
    {
        window.BeginFrame(new Color(18, 24, 38, 255));
        foreach (var splash in EngineObject.FindObjectsOfType<SplashScreen>()) PaintSplash(splash);
        window.EndFrame();
    }

    private void PaintSplash(SplashScreen splash)
    {
        float scale = window.Width / 450f;
        var title = new TextStyle((int)MathF.Round(34 * scale), new Color(245, 240, 228, 255), FontFace.Bold);
        var sub = new TextStyle((int)MathF.Round(17 * scale), new Color(200, 196, 186, 255));
        float y = window.Height * 0.42f;
        DrawCentred(splash.title, title, y);
        y += fonts.MeasureText(splash.title, title).Y + 14 * scale;
        foreach (var line in fonts.WrapText(splash.subtitle, sub, window.Width * 0.8f))
        {
            DrawCentred(line, sub, y);
            y += fonts.MeasureText(line, sub).Y;
        }
    }

    private void DrawCentred(string text, TextStyle style, float y)
    {
        var size = fonts.MeasureText(text, style);
        fonts.DrawText(text, new Vector2(MathF.Round((window.Width - size.X) / 2f), MathF.Round(y)), style);
    }

    public void Dispose() => fonts.Dispose();
}
