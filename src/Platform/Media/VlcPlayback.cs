using System.Collections.Concurrent;
using System.Diagnostics;
using LibVLCSharp.Shared;

namespace Platform.Media;

/// <summary>
/// One libvlc media player as the main thread sees it: libvlc's events are queued from its
/// threads and handed over in <see cref="Pump"/>, and the playback time runs on smoothly between
/// libvlc's coarser time reports.
/// </summary>
internal sealed class VlcPlayback : IDisposable
{
    private readonly ConcurrentQueue<Action> pending = new();
    private readonly Stopwatch sinceTimeReport = new();
    private MediaPlayer? player;
    private LibVLCSharp.Shared.Media? media;
    private bool ownsMedia;
    private long reportedMs;
    private volatile bool playing;
    private volatile bool ended;
    private bool endPending;
    // Whether the media's clock runs: from libvlc's first time report or its start of playback.
    // Some streams (Ogg on the dummy output) report no time at all while they play.
    private bool clockRunning;

    public MediaPlayer Player => player ??= CreatePlayer();

    public event Action? Started;
    public event Action? Ended;
    public event Action<string>? Failed;
    public event Action? TimeReported;

    /// <summary>Playing as the system sees it: asked to play and neither paused, stopped nor at the end.</summary>
    public bool IsPlaying => playing && !ended;

    /// <summary>Length in seconds as the media or the player knows it; 0 when unknown.</summary>
    public double Length
    {
        get
        {
            long ms = media?.Duration ?? -1;
            if (ms <= 0 && player != null) ms = player.Length;
            return ms > 0 ? ms / 1000.0 : 0;
        }
    }

    /// <summary>Seconds played: libvlc's last report plus the time since, while playing; the length once ended.</summary>
    public double Time
    {
        get
        {
            if (media == null) return 0;
            if (ended) return Length;
            double t = reportedMs / 1000.0;
            if (IsPlaying && clockRunning) t += sinceTimeReport.Elapsed.TotalSeconds;
            double length = Length;
            return length > 0 ? Math.Min(t, length) : t;
        }
    }

    public bool IsSeekable => player?.IsSeekable ?? false;

    public LibVLCSharp.Shared.Media? Media => media;

    /// <param name="owned">Whether the playback disposes the media when it is replaced or disposed.</param>
    public void Open(LibVLCSharp.Shared.Media newMedia, bool owned = true)
    {
        Stop();
        if (ownsMedia) media?.Dispose();
        media = newMedia;
        ownsMedia = owned;
        reportedMs = 0;
        clockRunning = false;
        ended = false;
        Player.Media = newMedia;
    }

    public void Play()
    {
        if (media == null) return;
        if (ended) { Player.Stop(); ended = false; reportedMs = 0; clockRunning = false; }
        playing = true;
        sinceTimeReport.Restart();
        if (Player.State == VLCState.Paused) Player.SetPause(false);
        else Player.Play();
    }

    public void Pause()
    {
        if (!playing) return;
        playing = false;
        reportedMs = (long)(Time * 1000);
        player?.SetPause(true);
    }

    /// <summary>Stops and waits until libvlc's threads have let go of the media.</summary>
    public void Stop()
    {
        endPending = false;
        playing = false;
        ended = false;
        reportedMs = 0;
        clockRunning = false;
        player?.Stop();
    }

    public void Seek(double seconds)
    {
        if (player == null || media == null) return;
        long ms = (long)Math.Max(0, seconds * 1000);
        if (ended || endPending)
        {
            endPending = false;
            // libvlc forgets a finished media's position; start it again paused where wanted.
            ended = false;
            player.Stop();
            player.Play();
            if (!playing) player.SetPause(true);
        }
        player.Time = ms;
        reportedMs = ms;
        sinceTimeReport.Restart();
    }

    /// <summary>Hands libvlc's queued events over on the calling (main) thread.</summary>
    public void Pump()
    {
        while (pending.TryDequeue(out var action)) action();
        // libvlc ends the input once the last samples are handed to the output (at once, for the dummy
        // output); the clip is over when its clock has run to its length.
        if (endPending && (!playing || Time >= Length - 0.02))
        {
            endPending = false;
            if (!playing) return;
            ended = true;
            Ended?.Invoke();
        }
    }

    private MediaPlayer CreatePlayer()
    {
        var p = new MediaPlayer(Vlc.Instance);
        p.Playing += (_, _) => pending.Enqueue(() =>
        {
            if (!clockRunning && playing)
            {
                clockRunning = true;
                sinceTimeReport.Restart();
            }
            Started?.Invoke();
        });
        p.EndReached += (_, _) => pending.Enqueue(() => endPending = playing);
        p.EncounteredError += (_, _) => pending.Enqueue(() =>
        {
            playing = false;
            Failed?.Invoke("libvlc could not play " + (media?.Mrl ?? "the media"));
        });
        p.TimeChanged += (_, e) => pending.Enqueue(() =>
        {
            if (player?.State is VLCState.Stopped or VLCState.Ended) return;
            reportedMs = e.Time;
            clockRunning = true;
            sinceTimeReport.Restart();
            TimeReported?.Invoke();
        });
        return p;
    }

    public void Dispose()
    {
        Stop();
        player?.Dispose();
        player = null;
        if (ownsMedia) media?.Dispose();
        media = null;
    }
}
