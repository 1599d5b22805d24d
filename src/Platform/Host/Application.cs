using Platform.Scenes;

namespace Platform.Host;

/// <summary>Application state of a run that components may touch: quitting and screen sleep.</summary>
public static class Application
{
    private sealed class State
    {
        public volatile bool QuitRequested;
        public volatile int ExitCode;
        public bool KeepScreenAwake;
    }

    private static readonly RuntimeLocal<State> local = new(_ => new State());

    public static bool QuitRequested => local.Value.QuitRequested;

    /// <summary>Exit code the host ends with once the loop stops.</summary>
    public static int ExitCode => local.Value.ExitCode;

    public static void Quit(int exitCode = 0) => Quit(Runtime.Current, exitCode);

    /// <summary>Asks the host of that runtime to stop; safe from any thread (a stop signal's, say).</summary>
    public static void Quit(Runtime runtime, int exitCode = 0)
    {
        var state = local.For(runtime);
        state.ExitCode = exitCode;
        state.QuitRequested = true;
    }

    /// <summary>Whether the device may dim and sleep; the desktop just records the wish.</summary>
    public static bool KeepScreenAwake
    {
        get => local.Value.KeepScreenAwake;
        set => local.Value.KeepScreenAwake = value;
    }
}
