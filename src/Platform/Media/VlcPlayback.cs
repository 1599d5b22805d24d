using System.Collections.Concurrent;
using System.Diagnostics;
using LibVLCSharp.Shared;

namespace Platform.Media;

/// <summary>What a user of <see cref="VlcPlayback"/> attached to one libvlc player (its video callbacks and pictures).</summary>
internal interface IPlayerBinding
{
    /// <summary>The player is being let go (main thread): nothing of it is shown any more.</summary>
    void Retiring();

    /// <summary>libvlc has stopped and released the player (a worker thread): no callback of it runs any more.</summary>
    void Released();
}

/// <summary>
/// One libvlc media player as the main thread sees it: libvlc's events are queued from its
/// threads and handed over in <see cref="Pump"/>, and the playback time runs on smoothly between
/// libvlc's coarser time reports. libvlc's stop waits for its input thread, which a stream that
/// never answers holds for minutes, so a player is never stopped on the calling thread: it is
/// let go to a worker that stops and releases it, and the next use takes a fresh one.
/// </summary>
internal sealed class VlcPlayback : IDisposable
{

    private readonly ConcurrentQueue<Action> pending = new();
    private readonly Stopwatch sinceTimeReport = new();
    private MediaPlayer? player;
    private IPlayerBinding? binding;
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

    /// <summary>Called for each new libvlc player before it gets its media (e.g. to set its video callbacks).</summary>
    public Func<MediaPlayer, IPlayerBinding?>? Bind { get; set; }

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
        // The old media goes with its player, or on its own: releasing it cancels its parsing, which waits as well.
        if (ownsMedia && media != null) Release(null, null, media);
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
        if (ended) { LetGo(); ended = false; reportedMs = 0; clockRunning = false; }
        playing = true;
        sinceTimeReport.Restart();
        if (Player.State == VLCState.Paused) Player.SetPause(false);
        else Player.Play();
    }

    public void Pause()
    {
        if (!playing) return;
        // The clock stops where it shows now, libvlc's last report plus the time since.
        reportedMs = (long)(Time * 1000);
        playing = false;
        player?.SetPause(true);
    }

    /// <summary>Stops at once; libvlc's threads let go of the media on a worker, and the binding hears when they have.</summary>
    public void Stop()
    {
        endPending = false;
        playing = false;
        ended = false;
        reportedMs = 0;
        clockRunning = false;
        LetGo();
    }

    /// <summary>Hands the current libvlc player to a worker that stops and releases it.</summary>
    private void LetGo()
    {
        if (player == null) return;
        var old = player;
        var oldBinding = binding;
        player = null;
        binding = null;
        oldBinding?.Retiring();
        Release(old, oldBinding, null);
    }

    private static void Release(MediaPlayer? old, IPlayerBinding? oldBinding, LibVLCSharp.Shared.Media? oldMedia)
    {
        Task.Run(() =>
        {
            try
            {
                old?.Stop();
                old?.Dispose();
                oldMedia?.Dispose();
            }
            finally
            {
                oldBinding?.Released();
            }
        });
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
            LetGo();
            Player.Play();
            if (!playing) Player.SetPause(true);
        }
        Player.Time = ms;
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
        // Events of a player already let go are dropped: they belong to a film no longer shown.
        p.Playing += (_, _) => pending.Enqueue(() =>
        {
            if (player != p) return;
            if (!clockRunning && playing)
            {
                clockRunning = true;
                sinceTimeReport.Restart();
            }
            Started?.Invoke();
        });
        p.EndReached += (_, _) => pending.Enqueue(() => { if (player == p) endPending = playing; });
        p.EncounteredError += (_, _) => pending.Enqueue(() =>
        {
            if (player != p) return;
            playing = false;
            Failed?.Invoke("libvlc could not play " + (media?.Mrl ?? "the media"));
        });
        p.TimeChanged += (_, e) => pending.Enqueue(() =>
        {
            // A report sent before a pause reached libvlc's threads would set the paused clock back.
            if (player != p || !playing || p.State is VLCState.Stopped or VLCState.Ended) return;
            reportedMs = e.Time;
            clockRunning = true;
            sinceTimeReport.Restart();
            TimeReported?.Invoke();
        });
        binding = Bind?.Invoke(p);
        if (media != null) p.Media = media;
        return p;
    }

    public void Dispose()
    {
        Stop();
        if (ownsMedia && media != null) Release(null, null, media);
        media = null;
    }
}
