using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// Keeps the OpenGL libraries loaded once a window has used them. Closing the window unloads
/// libGLX, the vendor library and the Mesa driver, but Raylib keeps the GL entry points it
/// resolved the first time; a second window in the same process would then call into unmapped
/// memory. Holding an extra reference keeps every address valid.
/// </summary>
internal static class GlLibraryPin
{
    private static readonly string[] markers = ["libGL", "libglapi", "_dri.so", "libgallium", "libEGL"];
    private static readonly HashSet<string> pinned = new();

    public static void PinLoadedLibraries()
    {
        if (!OperatingSystem.IsLinux()) return;
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return; }
        foreach (var line in lines)
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            var name = Path.GetFileName(path);
            if (!markers.Any(name.Contains) || !pinned.Add(path)) continue;
            NativeLibrary.TryLoad(path, out _);
        }
    }
}
