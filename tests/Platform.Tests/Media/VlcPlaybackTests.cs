using LibVLCSharp.Shared;
using Platform.Host;
using Platform.Media;
using TestSupport;

namespace Platform.Tests.Media;

/// <summary>One libvlc player as the main thread sees it, on a real film, pumped frame by frame.</summary>
public class VlcPlaybackTests
{
    private static string Film => Path.Combine(DemoFiles.Directory, "media", "globus-film.mp4");

    [Fact]
    public async Task A_paused_clock_holds_from_the_pause_on_though_a_time_report_was_still_on_its_way()
    {
        using var playback = new VlcPlayback();
        var pacer = new FramePacer(60);
        bool Frames(Func<bool> until, bool pump = true)
        {
            var guard = System.Diagnostics.Stopwatch.StartNew();
            while (!until())
            {
                if (guard.Elapsed.TotalSeconds > 20) return false;
                if (pump) playback.Pump();
                pacer.WaitForNextFrame();
            }
            return true;
        }
        var media = new LibVLCSharp.Shared.Media(Vlc.Instance, Film, FromType.FromPath);
        Assert.Equal(MediaParsedStatus.Done, await media.Parse(MediaParseOptions.ParseLocal));
        playback.Open(media);
        int reports = 0;
        // Subscribed after the playback's own handler, so a report counted here is already queued for the next pump.
        playback.Player.TimeChanged += (_, _) => Interlocked.Increment(ref reports);
        playback.Play();
        Assert.True(Frames(() => playback.Time >= 0.5), "the film never reached 0.5 s");

        // libvlc reports its position while the pause is on its way to its threads, as a busy machine has it.
        int seen = Volatile.Read(ref reports);
        Assert.True(Frames(() => Volatile.Read(ref reports) > seen, pump: false), "libvlc sent no time report");
        double before = playback.Time;
        playback.Pause();
        double held = playback.Time;
        // The clock keeps whole milliseconds.
        Assert.True(held > before - 0.001, $"pausing set the clock back from {before} to {held}");
        Assert.True(Frames(() => playback.Player.State == VLCState.Paused), "libvlc never paused");
        playback.Pump();
        Assert.False(playback.IsPlaying);
        Assert.Equal(held, playback.Time);
    }
}
