using LibVLCSharp.Shared;

namespace Platform.Media;

/// <summary>libvlc is missing or would not start; raised at the first use of a player, never at start-up.</summary>
public sealed class MediaUnavailableException : Exception
{
    public MediaUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The one libvlc instance of the process, created at the first use of a player and disposed at
/// exit. Without a sound card the dummy audio output keeps the clock running, so playback, time
/// and events behave as with sound.
/// </summary>
public static class Vlc
{
    public const string InstallHint = "libvlc was not found or did not start; install the Debian packages libvlc-dev and vlc-plugin-base (scripts/setup.sh does).";

    private static readonly object gate = new();
    private static LibVLC? instance;
    private static Exception? failure;

    /// <summary>Extra libvlc options of this process (set before the first player, e.g. an audio output with sound).</summary>
    public static string[] Options { get; set; } = DefaultOptions();

    public static LibVLC Instance
    {
        get
        {
            lock (gate)
            {
                if (instance != null) return instance;
                if (failure != null) throw new MediaUnavailableException(InstallHint, failure);
                try
                {
                    Core.Initialize();
                    instance = new LibVLC(Options);
                    AppDomain.CurrentDomain.ProcessExit += (_, _) => Shutdown();
                    return instance;
                }
                catch (Exception e) when (e is VLCException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException)
                {
                    failure = e;
                    throw new MediaUnavailableException(InstallHint, e);
                }
            }
        }
    }

    private static string[] DefaultOptions()
    {
        var options = new List<string> { "--no-xlib", "--quiet", "--no-video-title-show", "--no-snapshot-preview", "--no-stats" };
        // A sound card shows up as an ALSA device or a Pulse/PipeWire socket; otherwise the dummy output.
        bool sound = Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcmC*p").Any();
        if (!sound || Environment.GetEnvironmentVariable("GUIDE_AUDIO") == "dummy") options.Add("--aout=dummy");
        return options.ToArray();
    }

    private static void Shutdown()
    {
        lock (gate)
        {
            instance?.Dispose();
            instance = null;
        }
    }
}
