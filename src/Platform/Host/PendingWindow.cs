using System.Runtime.ExceptionServices;
using Platform.Rendering;

namespace Platform.Host;

/// <summary>
/// A window being opened on a thread of its own (<see cref="DesktopWindow.OpenInBackground"/>):
/// the display connection, the GL driver and Raylib come up while the caller does the rest of its
/// start. <see cref="Take"/> waits for the window and makes its GL context current on the calling
/// thread, which draws from then on. The opening thread stays the window's owner and closes it, as
/// the windowing library expects of the thread that made the window.
/// </summary>
public sealed class PendingWindow : IDisposable
{
    private readonly WindowOptions options;
    private readonly Thread owner;
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource closing = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private DesktopWindow? window;
    private GlxCurrent.Handles context;
    private ExceptionDispatchInfo? failure;
    private bool taken;

    internal PendingWindow(WindowOptions options)
    {
        this.options = options;
        // A background thread: a process that ends without taking the window is not held up by it.
        owner = new Thread(Own) { IsBackground = true, Name = "Window" };
        owner.Start();
    }

    private void Own()
    {
        try
        {
            window = DesktopWindow.Open(options);
            context = GlxCurrent.Release();
            // Without a GLX context to hand over, the window is opened again where it is taken.
            if (!context.IsValid)
            {
                window.Dispose();
                window = null;
            }
            else window.CloseElsewhere = CloseOnOwner;
        }
        catch (Exception ex)
        {
            failure = ExceptionDispatchInfo.Capture(ex);
        }
        finally
        {
            opened.SetResult();
        }
        if (window == null) return;
        closing.Task.Wait();
        GlxCurrent.Bind(context);
        DesktopWindow.CloseHere();
    }

    // Called by the window's Dispose on the drawing thread.
    private void CloseOnOwner()
    {
        GlxCurrent.Unbind(context);
        closing.SetResult();
        owner.Join();
    }

    /// <summary>The open window, drawn into from the calling thread; throws what opening it threw.</summary>
    public DesktopWindow Take()
    {
        if (taken) throw new InvalidOperationException("The window has been taken already.");
        taken = true;
        opened.Task.Wait();
        failure?.Throw();
        if (window == null) return DesktopWindow.Open(options);
        if (!GlxCurrent.Bind(context))
        {
            window.Dispose();
            throw new InvalidOperationException("The window's GL context could not be made current on the drawing thread.");
        }
        return window;
    }

    /// <summary>Closes a window that was never taken; a taken one is closed by its own Dispose.</summary>
    public void Dispose()
    {
        if (taken) return;
        try { Take().Dispose(); }
        catch (InvalidOperationException) { }
    }
}
