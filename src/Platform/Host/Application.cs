namespace Platform.Host;

/// <summary>Run-wide application state that components may touch: quitting and screen sleep.</summary>
public static class Application
{
    private static volatile bool quitRequested;

    public static bool QuitRequested => quitRequested;

    /// <summary>Exit code the host ends with once the loop stops.</summary>
    public static int ExitCode { get; private set; }

    public static void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        quitRequested = true;
    }

    /// <summary>Whether the device may dim and sleep; the desktop just records the wish.</summary>
    public static bool KeepScreenAwake { get; set; }

    /// <summary>Clears a quit request, for hosts that run the loop more than once in a process (tests).</summary>
    public static void Reset() { quitRequested = false; ExitCode = 0; }
}
