using LibVLCSharp.Shared;
using Platform.Scenes;

namespace Platform.Media;

/// <summary>A sound decoded from a file's bytes: what an audio player plays. Its length is read when it is made.</summary>
public sealed class AudioClip : IDisposable
{
    private readonly string file;

    private AudioClip(string name, string file, LibVLCSharp.Shared.Media media, double length)
    {
        Name = name;
        this.file = file;
        Media = media;
        Length = length;
    }

    public string Name { get; }

    /// <summary>Length in seconds; 0 when the bytes are no sound libvlc knows.</summary>
    public double Length { get; }

    internal LibVLCSharp.Shared.Media Media { get; }

    /// <summary>A clip from a sound file's bytes (MP3, WAV, AAC, Ogg: what libvlc decodes); null when they hold no sound.</summary>
    public static AudioClip? FromBytes(byte[] data, string name)
    {
        // libvlc's parser reads lengths from files only, so the clip keeps its bytes in a private temporary file.
        var file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "guide-audio-" + Guid.NewGuid().ToString("N") + System.IO.Path.GetExtension(name));
        File.WriteAllBytes(file, data);
        var media = new LibVLCSharp.Shared.Media(Vlc.Instance, file, FromType.FromPath, ":no-video");
        var parse = media.Parse(MediaParseOptions.ParseLocal, 5000);
        bool parsed = parse.Wait(6000) && parse.Result == MediaParsedStatus.Done;
        bool sound = parsed && media.Tracks.Any(t => t.TrackType == TrackType.Audio);
        if (!sound || media.Duration <= 0)
        {
            media.Dispose();
            File.Delete(file);
            return null;
        }
        return new AudioClip(name, file, media, media.Duration / 1000.0);
    }

    public void Dispose()
    {
        Media.Dispose();
        File.Delete(file);
    }
}

/// <summary>
/// Plays one audio clip at a time on libvlc: play from the start, pause, resume, stop, time and
/// playing state. The runtime disposes it when it is destroyed, which releases the libvlc player.
/// </summary>
public sealed class AudioPlayer : Behaviour, IDisposable
{
    private VlcPlayback? playback;
    private AudioClip? clip;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            Stop();
            clip = value;
        }
    }

    public bool IsPlaying => playback?.IsPlaying ?? false;

    /// <summary>Seconds played of the clip; setting it seeks.</summary>
    public double Time
    {
        get => playback?.Time ?? 0;
        set => playback?.Seek(Math.Clamp(value, 0, clip?.Length ?? 0));
    }

    public void Play()
    {
        if (clip == null) return;
        var p = playback ??= new VlcPlayback();
        if (p.Media != clip.Media) p.Open(clip.Media, owned: false);
        else p.Stop();
        p.Play();
    }

    public void Pause() => playback?.Pause();

    public void UnPause()
    {
        if (clip != null && playback?.Media != null && !playback.IsPlaying) playback.Play();
    }

    public void Stop() => playback?.Stop();

    protected override void Update() => playback?.Pump();

    public void Dispose()
    {
        playback?.Dispose();
        playback = null;
    }
}
