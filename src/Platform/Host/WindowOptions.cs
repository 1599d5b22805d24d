using Raylib_cs;

namespace Platform.Host;

/// <summary>How the desktop window is opened. The defaults give a phone-like portrait window.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 450;
    public int Height { get; init; } = 800;
    /// <summary>The title bar's text; the program names itself.</summary>
    public string Title { get; init; } = "";
    public bool Resizable { get; init; } = true;
    public bool Msaa4x { get; init; } = true;
    public int TargetFps { get; init; } = 60;

    /// <summary>Off in tests: Xvfb has no real refresh and vsync only slows frames down.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Where the screenshot key saves pictures; null disables the key.</summary>
    public string? ScreenshotFolder { get; init; }

    public KeyboardKey ScreenshotKey { get; init; } = KeyboardKey.F12;

    /// <summary>
    /// Every completed frame is kept for a screenshot after it. Off, only a frame asked for with
    /// <see cref="DesktopWindow.CaptureNextFrame"/> (or the screenshot key's) is kept, which spares
    /// a copy of the whole frame each frame.
    /// </summary>
    public bool KeepEveryFrame { get; init; } = true;
}
