namespace Platform.Rendering;

/// <summary>
/// Identifies the current GL context. GPU objects made for one window are dead once it closes,
/// so holders compare the generation they were made in with the current one. There is one GL
/// context per process (Raylib's one window), so this is the process's state, not a runtime's.
/// </summary>
internal static class GlContext
{
    private static int generation;

    public static int Generation => Volatile.Read(ref generation);

    public static bool IsOpen { get; private set; }

    public static void Opened()
    {
        Interlocked.Increment(ref generation);
        IsOpen = true;
    }

    public static void Closed() => IsOpen = false;
}
