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

    /// <summary>A clip from a sound file's bytes (MP3, WAV, AAC, Ogg, FLAC, MP4, WebM: what libvlc decodes); null when they hold no sound.</summary>
    public static AudioClip? FromBytes(byte[] data, string name)
    {
        // libvlc's parser reads lengths from files only, so the clip keeps its bytes in a private temporary file.
        var file = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "guide-audio-" + Guid.NewGuid().ToString("N") + System.IO.Path.GetExtension(name));
        File.WriteAllBytes(file, data);
        var media = new LibVLCSharp.Shared.Media(Vlc.Instance, file, FromType.FromPath, ":no-video");
        var parse = media.Parse(MediaParseOptions.ParseLocal, 5000);
        bool parsed = parse.Wait(6000) && parse.Result == MediaParsedStatus.Done;
        bool sound = parsed && media.Tracks.Any(t => t.TrackType == TrackType.Audio);
        double length = media.Duration > 0 ? media.Duration / 1000.0 : 0;
        // libvlc's parser knows no length for a bare AAC stream until it plays; its frame headers tell it.
        if (sound && length <= 0 && MediaSignature.Of(data.AsSpan(0, Math.Min(data.Length, MediaSignature.HeadLength))) == MediaFormat.Aac)
            length = AdtsSeconds(data);
        if (!sound || length <= 0)
        {
            media.Dispose();
            File.Delete(file);
            return null;
        }
        return new AudioClip(name, file, media, length);
    }

    /// <summary>The playing time of an AAC stream in ADTS frames: 1024 samples a frame at the rate its header names; 0 when a header is broken.</summary>
    internal static double AdtsSeconds(ReadOnlySpan<byte> data)
    {
        ReadOnlySpan<int> rates = [96000, 88200, 64000, 48000, 44100, 32000, 24000, 22050, 16000, 12000, 11025, 8000, 7350];
        long samples = 0;
        int rate = 0;
        int at = 0;
        while (at + 7 <= data.Length)
        {
            if (data[at] != 0xFF || (data[at + 1] & 0xF6) != 0xF0) return 0;
            int rateIndex = (data[at + 2] >> 2) & 0x0F;
            if (rateIndex >= rates.Length) return 0;
            rate = rates[rateIndex];
            int frameLength = ((data[at + 3] & 0x03) << 11) | (data[at + 4] << 3) | (data[at + 5] >> 5);
            if (frameLength < 7) return 0;
            samples += 1024L * ((data[at + 6] & 0x03) + 1);
            at += frameLength;
        }
        return rate > 0 ? (double)samples / rate : 0;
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
