using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// The GLX context current on a thread, let go there and taken up on another, so a window can be
/// opened on one thread and drawn into from another. A context is current on one thread at a time.
/// </summary>
internal static class GlxCurrent
{
    private const string Library = "libGLX.so.0";

    public readonly record struct Handles(IntPtr Display, IntPtr Drawable, IntPtr Context)
    {
        public bool IsValid => Display != IntPtr.Zero && Drawable != IntPtr.Zero && Context != IntPtr.Zero;
    }

    /// <summary>The calling thread's context, no longer current there; invalid (and left as it is) when the thread has no GLX context.</summary>
    public static Handles Release()
    {
        try
        {
            var handles = new Handles(glXGetCurrentDisplay(), glXGetCurrentDrawable(), glXGetCurrentContext());
            if (handles.IsValid && glXMakeCurrent(handles.Display, IntPtr.Zero, IntPtr.Zero) == 0) return default;
            return handles;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }

    /// <summary>Makes the context current on the calling thread.</summary>
    public static bool Bind(Handles handles) => glXMakeCurrent(handles.Display, handles.Drawable, handles.Context) != 0;

    /// <summary>Lets go of the context on the calling thread.</summary>
    public static bool Unbind(Handles handles) => glXMakeCurrent(handles.Display, IntPtr.Zero, IntPtr.Zero) != 0;

    [DllImport(Library)]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport(Library)]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport(Library)]
    private static extern IntPtr glXGetCurrentContext();

    [DllImport(Library)]
    private static extern int glXMakeCurrent(IntPtr display, IntPtr drawable, IntPtr context);
}
