using System.Runtime.InteropServices;
using System.Text;
using LibVLCSharp.Shared;
using Platform.Scenes;
using Platform.Ui.Drawing;

namespace Platform.Media;

/// <summary>Where a video player's film comes from.</summary>
public enum VideoSource { Url, Clip }

/// <summary>
/// A video player on libvlc that renders into a UI texture: a packaged clip or a URL (a file path
/// or an http(s) address, streamed), prepare, play, pause, stop, a settable time, frame count and
/// rate, and the events prepared, frame ready, error, seek completed and end, all raised on the
/// main thread. Frames arrive through libvlc's video callbacks into <see cref="Texture"/>, one
/// texture updated in place. The runtime disposes it when it is destroyed, which releases the
/// libvlc player and the picture.
/// </summary>
public sealed class VideoPlayer : Behaviour, IDisposable
{
    private readonly VideoOutput output = new();
    private VlcPlayback? playback;
    private MediaPlayer.LibVLCVideoLockCb? lockCb;
    private MediaPlayer.LibVLCVideoDisplayCb? displayCb;
    private MediaPlayer.LibVLCVideoFormatCb? formatCb;
    private MediaPlayer.LibVLCVideoCleanupCb? cleanupCb;
    private Task<MediaParsedStatus>? parsing;
    private long framesSeen;
    private bool seeking;
    // The picture size the tracks report; libvlc's own format may be padded to its alignment.
    private volatile int pictureWidth, pictureHeight;
    private double frameRate;
    private double length;

    public VideoSource Source { get; set; } = VideoSource.Url;
    public string Url { get; set; } = "";
    public VideoClip? Clip { get; set; }

    /// <summary>Whether <see cref="FrameReady"/> is raised; off by default, as each frame costs a call.</summary>
    public bool SendFrameReadyEvents { get; set; }

    public event Action<VideoPlayer>? Prepared;
    public event Action<VideoPlayer, long>? FrameReady;
    public event Action<VideoPlayer, string>? ErrorReceived;
    public event Action<VideoPlayer>? SeekCompleted;
    public event Action<VideoPlayer>? LoopPointReached;

    public bool IsPrepared { get; private set; }
    public bool IsPlaying => playback?.IsPlaying ?? false;
    public bool CanSetTime => playback?.IsSeekable ?? false;

    /// <summary>The picture of the current film, the same object for the player's life; 0 × 0 until the first frame.</summary>
    public IGpuTexture Texture => output;

    /// <summary>Frames decoded since the current source began (for measuring).</summary>
    public long FramesDecoded => output.Current?.FramesDecoded ?? 0;

    /// <summary>Frames that reached the screen since the current source began (for measuring).</summary>
    public long FramesShown => output.Current?.FramesShown ?? 0;

    public double FrameRate => frameRate;
    public ulong FrameCount => (ulong)Math.Max(0, Math.Round(length * frameRate));
    public double Length => length;

    /// <summary>Seconds played; setting it seeks (see <see cref="SeekCompleted"/>).</summary>
    public double Time
    {
        get => playback?.Time ?? 0;
        set
        {
            if (playback == null) return;
            seeking = true;
            framesSeen = FramesDecoded;
            playback.Seek(value);
        }
    }

    /// <summary>Opens the source and reads its tracks; <see cref="Prepared"/> follows, or <see cref="ErrorReceived"/>.</summary>
    public void Prepare()
    {
        var p = Playback();
        IsPrepared = false;
        pictureWidth = pictureHeight = 0;
        frameRate = 0;
        length = 0;
        var libvlc = Vlc.Instance;
        string? path = Source == VideoSource.Clip ? Clip?.Path : Url;
        if (string.IsNullOrEmpty(path)) { Fail("no video source is set"); return; }
        Uri? address = null;
        if (IsAddress(path) && !Uri.TryCreate(path, UriKind.Absolute, out address)) { Fail("malformed video address"); return; }
        var media = address != null ? new LibVLCSharp.Shared.Media(libvlc, address) : new LibVLCSharp.Shared.Media(libvlc, path, FromType.FromPath);
        p.Open(media);
        parsing = media.Parse(IsAddress(path) ? MediaParseOptions.ParseNetwork : MediaParseOptions.ParseLocal, 10000);
    }

    public void Play()
    {
        if (playback?.Media == null) Prepare();
        playback!.Play();
    }

    public void Pause() => playback?.Pause();

    /// <summary>Stops playback; when it returns no libvlc thread writes into the texture any more.</summary>
    public void Stop()
    {
        playback?.Stop();
        seeking = false;
    }

    private static bool IsAddress(string path) => path.Contains("://", StringComparison.Ordinal);

    private VlcPlayback Playback()
    {
        if (playback != null) return playback;
        var p = new VlcPlayback();
        lockCb = (opaque, planes) =>
        {
            var target = output.Writing;
            Marshal.WriteIntPtr(planes, target?.BeginFrame() ?? IntPtr.Zero);
            return IntPtr.Zero;
        };
        displayCb = (opaque, picture) => output.Writing?.FrameDone();
        formatCb = Format;
        cleanupCb = (ref IntPtr opaque) => output.EndWriting();
        p.Player.SetVideoFormatCallbacks(formatCb, cleanupCb);
        p.Player.SetVideoCallbacks(lockCb, null, displayCb);
        p.Ended += () => LoopPointReached?.Invoke(this);
        p.Failed += Fail;
        playback = p;
        return p;
    }

    private uint Format(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        Marshal.Copy(Encoding.ASCII.GetBytes("RGBA"), 0, chroma, 4);
        // libvlc may ask before the main thread has read the parsed tracks; its own size is the
        // decoder's buffer (480 × 272 or 480 × 290 for a 480 × 270 film), so the track is asked here.
        var (w, h) = pictureWidth > 0 && pictureHeight > 0 ? (pictureWidth, pictureHeight) : PictureSize(playback?.Media);
        if (w > 0 && h > 0)
        {
            width = (uint)w;
            height = (uint)h;
        }
        output.BeginWriting(new VideoTexture((int)width, (int)height));
        pitches = width * 4;
        lines = height;
        return 1;
    }

    private void Fail(string message)
    {
        IsPrepared = false;
        ErrorReceived?.Invoke(this, message);
    }

    protected override void Update()
    {
        playback?.Pump();
        output.ReleaseRetired();
        if (parsing is { IsCompleted: true } done)
        {
            parsing = null;
            FinishPreparing(done);
        }
        long decoded = FramesDecoded;
        if (decoded == framesSeen) return;
        framesSeen = decoded;
        if (seeking)
        {
            seeking = false;
            SeekCompleted?.Invoke(this);
        }
        if (SendFrameReadyEvents) FrameReady?.Invoke(this, decoded);
    }

    private void FinishPreparing(Task<MediaParsedStatus> done)
    {
        var media = playback?.Media;
        if (media == null) return;
        var status = done.IsCompletedSuccessfully ? done.Result : MediaParsedStatus.Failed;
        if (status != MediaParsedStatus.Done) { Fail($"libvlc could not open {media.Mrl} ({status})"); return; }
        foreach (var track in media.Tracks)
        {
            if (track.TrackType != TrackType.Video || track.Data.Video.FrameRateDen == 0) continue;
            frameRate = track.Data.Video.FrameRateNum / (double)track.Data.Video.FrameRateDen;
            break;
        }
        (pictureWidth, pictureHeight) = PictureSize(media);
        length = media.Duration > 0 ? media.Duration / 1000.0 : 0;
        if (frameRate <= 0) { Fail($"{media.Mrl} has no video track"); return; }
        IsPrepared = true;
        Prepared?.Invoke(this);
    }

    /// <summary>The picture size of the media's first video track that knows one; (0, 0) when none does yet.</summary>
    private static (int Width, int Height) PictureSize(LibVLCSharp.Shared.Media? media)
    {
        if (media == null) return (0, 0);
        foreach (var track in media.Tracks)
            if (track.TrackType == TrackType.Video && track.Data.Video.Width > 0 && track.Data.Video.Height > 0)
                return ((int)track.Data.Video.Width, (int)track.Data.Video.Height);
        return (0, 0);
    }

    public void Dispose()
    {
        playback?.Dispose();
        playback = null;
        parsing = null;
        output.Dispose();
    }

    /// <summary>
    /// The texture the UI holds: it shows the frames of whichever <see cref="VideoTexture"/> libvlc
    /// writes now. A texture of an earlier format is freed on the main thread once libvlc let go of it.
    /// </summary>
    private sealed class VideoOutput : IGpuTexture, IDisposable
    {
        private readonly object gate = new();
        private readonly List<VideoTexture> retired = new();
        private volatile VideoTexture? current;
        private volatile VideoTexture? writing;

        public VideoTexture? Current => current;
        public VideoTexture? Writing => writing;
        public int Width => current?.Width ?? 0;
        public int Height => current?.Height ?? 0;
        public bool IsFlippedVertically => false;

        public Raylib_cs.Texture2D? GetGpuTexture() => current?.GetGpuTexture();

        public void BeginWriting(VideoTexture texture)
        {
            lock (gate)
            {
                if (current != null && current != texture) retired.Add(current);
                current = texture;
                writing = texture;
            }
        }

        public void EndWriting() => writing = null;

        public void ReleaseRetired()
        {
            lock (gate)
            {
                foreach (var t in retired) t.Dispose();
                retired.Clear();
            }
        }

        public void Dispose()
        {
            ReleaseRetired();
            current?.Dispose();
            current = null;
        }
    }
}
