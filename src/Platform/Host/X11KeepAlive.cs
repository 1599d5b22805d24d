using System.Runtime.InteropServices;

namespace Platform.Host;

/// <summary>
/// Holds one idle X connection for the life of the process. An X server such as Xvfb resets
/// when its last client disconnects, so a window reopened right after closing one would race
/// that reset and fail with "Failed to open display".
/// </summary>
internal static class X11KeepAlive
{
    private static IntPtr display;

    public static void Ensure()
    {
        if (display != IntPtr.Zero || !OperatingSystem.IsLinux()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { display = XOpenDisplay(IntPtr.Zero); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);
}
