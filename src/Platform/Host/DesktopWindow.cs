using System.Globalization;
using System.Numerics;
using Platform.Logging;
using Raylib_cs;

namespace Platform.Host;

/// <summary>
/// The native desktop window (Raylib). Raylib keeps one window per process, so only one
/// instance can be open at a time.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static readonly object gate = new();
    private static DesktopWindow? current;

    private readonly FrameCapture capture = new();
    private bool inFrame;
    private bool captureNext;
    private bool disposed;

    private DesktopWindow(WindowOptions options) => Options = options;

    public WindowOptions Options { get; }

    /// <summary>True when a display server is reachable (X11 or Wayland).</summary>
    public static bool IsDisplayAvailable() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>
    /// Starts opening the window on a thread of its own and returns at once; the caller takes it
    /// with <see cref="PendingWindow.Take"/> once the rest of its start is done.
    /// </summary>
    public static PendingWindow OpenInBackground(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size must be positive, got {options.Width} x {options.Height}.");
        return new PendingWindow(options);
    }

    public static DesktopWindow Open(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size must be positive, got {options.Width} x {options.Height}.");
        lock (gate)
        {
            if (current != null)
                throw new InvalidOperationException("A window is already open; Raylib allows only one window per process. Dispose it before opening another.");
            if (!IsDisplayAvailable())
                throw new InvalidOperationException("No display available (neither DISPLAY nor WAYLAND_DISPLAY is set); run under xvfb-run or use --headless.");

            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.Msaa4x) flags |= ConfigFlags.Msaa4xHint;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            X11KeepAlive.Ensure();
            RaylibTrace.Install();
            RaylibTrace.TakeRecent();
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            var initMessages = RaylibTrace.TakeRecent();
            if (!Raylib.IsWindowReady())
                throw new InvalidOperationException("The window could not be opened: "
                    + string.Join(" ", initMessages.DefaultIfEmpty("no usable OpenGL context on this display.")));
            GlLibraryPin.PinLoadedLibraries();
            // The guide has no quit key of its own; Escape must not close it behind its back.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(options.TargetFps);
            GlContext.Opened();
            current = new DesktopWindow(options);
            return current;
        }
    }

    /// <summary>The user asked to close the window (close button).</summary>
    public bool CloseRequested { get { ThrowIfDisposed(); return Raylib.WindowShouldClose(); } }

    /// <summary>Current size in logical pixels, after any resize.</summary>
    public int Width { get { ThrowIfDisposed(); return Raylib.GetScreenWidth(); } }
    public int Height { get { ThrowIfDisposed(); return Raylib.GetScreenHeight(); } }

    /// <summary>Size of the framebuffer in device pixels (what screenshots contain).</summary>
    public int RenderWidth { get { ThrowIfDisposed(); return Raylib.GetRenderWidth(); } }
    public int RenderHeight { get { ThrowIfDisposed(); return Raylib.GetRenderHeight(); } }

    /// <summary>Device pixels per logical pixel reported by the monitor (1 on Xvfb).</summary>
    public Vector2 DpiScale { get { ThrowIfDisposed(); return Raylib.GetWindowScaleDPI(); } }

    public bool IsInFrame => inFrame;

    public long CompletedFrames { get; private set; }

    /// <summary>Asks for a new window size; the new size shows in Width/Height after the next frame at the latest.</summary>
    public void Resize(int width, int height)
    {
        ThrowIfDisposed();
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Window size must be positive.");
        Raylib.SetWindowSize(width, height);
    }

    public void BeginFrame(Color clear)
    {
        ThrowIfDisposed();
        if (inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(clear.ToRaylib());
        inFrame = true;
    }

    public void EndFrame()
    {
        ThrowIfDisposed();
        if (!inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame.");
        bool screenshotKey = Options.ScreenshotFolder != null && Raylib.IsKeyPressed(Options.ScreenshotKey);
        // The copy costs a blit of the whole frame; a window that announces its screenshots makes it only for them.
        if (captureNext || screenshotKey || Options.KeepEveryFrame) capture.CaptureBackBuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        captureNext = false;
        Raylib.EndDrawing();
        inFrame = false;
        CompletedFrames++;
        if (screenshotKey) SaveKeyScreenshot();
    }

    /// <summary>Keeps a copy of the frame being drawn when it completes, for <see cref="SaveScreenshot"/> after it.</summary>
    public void CaptureNextFrame()
    {
        ThrowIfDisposed();
        captureNext = true;
    }

    /// <summary>Writes the last kept frame as a PNG (folders are created).</summary>
    public void SaveScreenshot(string path)
    {
        ThrowIfDisposed();
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        capture.SavePng(path);
    }

    private void SaveKeyScreenshot()
    {
        var name = "screenshot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(Options.ScreenshotFolder!, name);
        try
        {
            SaveScreenshot(path);
            Log.Info("Screenshot saved: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Screenshot could not be saved: " + path + " (" + e.Message + ")");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>Set for a window opened on another thread than the one drawing: closes it there.</summary>
    internal Action? CloseElsewhere { get; set; }

    /// <summary>Closes the window on the calling thread, where its GL context is current.</summary>
    internal static void CloseHere()
    {
        GlContext.Closed();
        Raylib.CloseWindow();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            if (inFrame) { Raylib.EndDrawing(); inFrame = false; }
            capture.Dispose();
            if (CloseElsewhere is { } close) close();
            else CloseHere();
            current = null;
        }
    }
}
