using Platform.Scenes;

namespace Platform.Animations;

/// <summary>
/// The legacy animation component: named clips played one at a time by <see cref="Play(string)"/>,
/// from the start; a clip that does not loop stops at its last frame.
/// </summary>
public sealed class Animation : Behaviour
{
    [NotCopied] private AnimationClip? playing;
    [NotCopied] private float time;

    public List<AnimationClip> Clips { get; set; } = new();
    /// <summary>The clip of <see cref="Play()"/> and of playing automatically.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => playing != null;
    public bool IsPlayingClip(string name) => playing?.Name == name;
    public float Time => time;

    public void AddClip(AnimationClip clip)
    {
        Clips.RemoveAll(c => c.Name == clip.Name);
        Clips.Add(clip);
    }

    public AnimationClip? GetClip(string name) => Clips.FirstOrDefault(c => c.Name == name) ?? (Clip?.Name == name ? Clip : null);

    public bool Play() => Clip != null && Begin(Clip);

    public bool Play(string name)
    {
        var clip = GetClip(name);
        if (clip == null)
        {
            Logging.Log.Warning($"Animation on '{Name}': no clip named {name}.");
            return false;
        }
        return Begin(clip);
    }

    private bool Begin(AnimationClip clip)
    {
        playing = clip;
        time = 0;
        clip.Sample(GameObject, 0);
        return true;
    }

    public void Stop() => playing = null;

    protected override void Start()
    {
        if (PlayAutomatically && playing == null) Play();
    }

    protected override void Update() => Advance(Platform.Timing.Time.DeltaTime);

    /// <summary>Moves the playing clip on by dt seconds (the runtime does it every frame).</summary>
    public void Advance(float dt)
    {
        if (playing == null) return;
        time += dt;
        float length = playing.Length;
        if (!playing.Loop && time >= length)
        {
            playing.Sample(GameObject, length);
            playing = null;
            return;
        }
        playing.Sample(GameObject, playing.Loop && length > 0 ? time % length : time);
    }
}
