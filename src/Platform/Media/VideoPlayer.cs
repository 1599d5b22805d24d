using System.Runtime.CompilerServices;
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
/// main thread. Frames arrive through libvlc's video callbacks as two-plane YUV, are uploaded once
/// each, in <see cref="Update"/>, and turned into colour by a shader where <see cref="Texture"/>
/// is drawn. No call that waits for libvlc's threads runs on the caller's thread:
/// stopping hands the libvlc player to a worker. The runtime disposes it when it is destroyed.
/// </summary>
public sealed class VideoPlayer : Behaviour, IDisposable
{
    private readonly VideoOutput output = new();
    private VlcPlayback? playback;
    private Task<MediaParsedStatus>? parsing;
    private long framesSeen;
    private bool seeking;
    // The picture size the tracks report; libvlc's own format may be padded to its alignment.
    private volatile int pictureWidth, pictureHeight;
    private double frameRate;
    private int playersStopping, picturesInMemory;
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
    public IChangingTexture Texture => output;

    /// <summary>Frames decoded since the current source began (for measuring).</summary>
    public long FramesDecoded => output.Current?.FramesDecoded ?? 0;

    /// <summary>Frames that reached the screen since the current source began (for measuring).</summary>
    public long FramesShown => output.Current?.FramesShown ?? 0;

    /// <summary>libvlc players let go and not yet stopped and released by their worker.</summary>
    public int PlayersStopping => Volatile.Read(ref playersStopping);

    /// <summary>Pictures whose memory is held, shown or waiting for their libvlc player to be released.</summary>
    public int PicturesInMemory => Volatile.Read(ref picturesInMemory);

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

    /// <summary>Stops playback at once: the picture is gone; libvlc is stopped and its pictures freed on a worker.</summary>
    public void Stop()
    {
        playback?.Stop();
        seeking = false;
    }

    private static bool IsAddress(string path) => path.Contains("://", StringComparison.Ordinal);

    private VlcPlayback Playback()
    {
        if (playback != null) return playback;
        var p = new VlcPlayback { Bind = player => new Session(this, player) };
        p.Ended += () => LoopPointReached?.Invoke(this);
        p.Failed += Fail;
        playback = p;
        return p;
    }

    /// <summary>
    /// The pictures one libvlc player writes. Once it is let go, it shows nothing; its pictures are
    /// freed when libvlc has stopped it, as until then its decoder may still write into them.
    /// </summary>
    private sealed class Session : IPlayerBinding
    {
        private readonly VideoPlayer owner;
        private readonly List<VideoTexture> made = new();
        // libvlc keeps only pointers to the callbacks; the session holds the delegates for the player's life.
        private readonly MediaPlayer.LibVLCVideoLockCb lockCb;
        private readonly MediaPlayer.LibVLCVideoDisplayCb displayCb;
        private readonly MediaPlayer.LibVLCVideoFormatCb formatCb;
        private readonly MediaPlayer.LibVLCVideoCleanupCb cleanupCb;
        private volatile VideoTexture? writing;
        private bool retired;

        public Session(VideoPlayer owner, MediaPlayer player)
        {
            this.owner = owner;
            lockCb = (opaque, planes) =>
            {
                if (writing is { } texture) texture.BeginFrame(planes);
                else for (int p = 0; p < VideoTexture.PlaneCount; p++) Marshal.WriteIntPtr(planes, p * IntPtr.Size, IntPtr.Zero);
                return IntPtr.Zero;
            };
            displayCb = (opaque, picture) => writing?.FrameDone();
            formatCb = Format;
            cleanupCb = (ref IntPtr opaque) => writing = null;
            player.SetVideoFormatCallbacks(formatCb, cleanupCb);
            player.SetVideoCallbacks(lockCb, null, displayCb);
        }

        private uint Format(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
        {
            Marshal.Copy(Encoding.ASCII.GetBytes(VideoTexture.Chroma), 0, chroma, 4);
            // libvlc may ask before the main thread has read the parsed tracks; its own size is the
            // decoder's buffer (480 × 272 or 480 × 290 for a 480 × 270 film), so the track is asked here.
            var (w, h) = owner.pictureWidth > 0 && owner.pictureHeight > 0 ? (owner.pictureWidth, owner.pictureHeight) : PictureSize(owner.playback?.Media);
            if (w > 0 && h > 0)
            {
                width = (uint)w;
                height = (uint)h;
            }
            var texture = new VideoTexture((int)width, (int)height);
            Interlocked.Increment(ref owner.picturesInMemory);
            lock (made)
            {
                made.Add(texture);
                if (!retired) owner.output.Show(texture);
            }
            writing = texture;
            // pitches and lines are libvlc's arrays, one entry a plane.
            for (int p = 0; p < VideoTexture.PlaneCount; p++)
            {
                Unsafe.Add(ref pitches, p) = (uint)texture.PitchOf(p);
                Unsafe.Add(ref lines, p) = (uint)texture.LinesOf(p);
            }
            return 1;
        }

        public void Retiring()
        {
            Interlocked.Increment(ref owner.playersStopping);
            lock (made)
            {
                retired = true;
                foreach (var t in made) owner.output.Hide(t);
            }
        }

        public void Released()
        {
            lock (made)
            {
                foreach (var t in made) owner.output.Free(t);
                Interlocked.Add(ref owner.picturesInMemory, -made.Count);
                made.Clear();
            }
            Interlocked.Decrement(ref owner.playersStopping);
        }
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
        output.Refresh();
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
    /// The texture the UI holds: it shows the frames of the <see cref="VideoTexture"/> libvlc writes
    /// now. A picture no longer shown gives up its GPU copy on the main thread; its memory is freed
    /// once its libvlc player is released, and its GPU copy (if it was shown again) on the next frame.
    /// </summary>
    private sealed class VideoOutput : IChangingTexture, IDisposable
    {
        private readonly object gate = new();
        private readonly List<VideoTexture> hidden = new();
        private readonly List<VideoTexture> freed = new();
        private volatile VideoTexture? current;
        private VideoTexture? refreshed;
        private long revision;

        public VideoTexture? Current => current;
        public int Width => current?.Width ?? 0;
        public int Height => current?.Height ?? 0;
        public bool IsFlippedVertically => false;
        public long Revision => Interlocked.Read(ref revision);

        public Raylib_cs.Texture2D? GetGpuTexture() => null;
        public bool CanDraw => current?.CanDraw ?? false;
        public void Draw(Raylib_cs.Rectangle rect, System.Drawing.RectangleF uv, Raylib_cs.Color tint) => current?.Draw(rect, uv, tint);

        /// <summary>Uploads a new frame of the current picture (main thread, before drawing).</summary>
        public void Refresh()
        {
            var texture = current;
            bool changed = texture?.Refresh() ?? false;
            if (changed || texture != refreshed) Interlocked.Increment(ref revision);
            refreshed = texture;
        }

        /// <summary>libvlc begins a new picture format (a libvlc thread).</summary>
        public void Show(VideoTexture texture)
        {
            lock (gate)
            {
                if (current != null && current != texture) hidden.Add(current);
                current = texture;
            }
        }

        /// <summary>The picture's player is let go: it is not shown from now on.</summary>
        public void Hide(VideoTexture texture)
        {
            lock (gate)
            {
                if (current == texture) current = null;
                if (!hidden.Contains(texture)) hidden.Add(texture);
            }
        }

        /// <summary>The picture's player is released (a worker): its memory goes at once, its GPU copy on the main thread.</summary>
        public void Free(VideoTexture texture)
        {
            texture.FreeMemory();
            lock (gate)
            {
                if (current == texture) current = null;
                hidden.Remove(texture);
                freed.Add(texture);
            }
        }

        /// <summary>GPU copies of pictures not shown any more (main thread).</summary>
        public void ReleaseRetired()
        {
            lock (gate)
            {
                foreach (var t in hidden) t.ReleaseGpu();
                foreach (var t in freed) t.ReleaseGpu();
                freed.Clear();
            }
        }

        public void Dispose()
        {
            lock (gate)
            {
                if (current != null) hidden.Add(current);
                current = null;
            }
            ReleaseRetired();
        }
    }
}
