using Platform.Scenes;

namespace Platform.Animations;

/// <summary>A state of an animator: a name and the clip it plays.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1f);

/// <summary>A change of state: on a trigger, or when the state's time passes ExitTime (normalised); From null means any state.</summary>
public sealed record AnimatorTransition(string? From, string To, string? Trigger = null, float? ExitTime = null);

/// <summary>The states and transitions of an animator (shared like an asset).</summary>
public sealed class AnimatorController
{
    public List<AnimatorState> States { get; } = new();
    public List<AnimatorTransition> Transitions { get; } = new();
    /// <summary>The state entered first; the first state when not set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        States.Add(new AnimatorState(name, clip, speed));
        return this;
    }

    public AnimatorController AddTransition(string? from, string to, string? trigger = null, float? exitTime = null)
    {
        Transitions.Add(new AnimatorTransition(from, to, trigger, exitTime));
        return this;
    }

    public AnimatorState? Find(string name) => States.FirstOrDefault(s => s.Name == name);
}

public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the clip of its current state on its object tree, one layer. States change by
/// <see cref="Play"/>, by triggers, or at an exit time. The normalised time counts clip lengths
/// played (past 1 on looping clips, and on finished ones).
/// </summary>
public sealed class Animator : Behaviour
{
    [NotCopied] private AnimatorState? current;
    [NotCopied] private float normalizedTime;
    [NotCopied] private readonly HashSet<string> triggers = new();

    public AnimatorController? Controller { get; set; }
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => current?.Name;

    public bool IsInState(string name) => current?.Name == name;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        EnsureState();
        if (current == null) return new AnimatorStateInfo("", 0, 0, 0, false);
        return new AnimatorStateInfo(current.Name, normalizedTime, current.Clip?.Length ?? 0, current.Speed, current.Clip?.Loop ?? false);
    }

    /// <summary>The clips playing on the layer (none when the state has no clip).</summary>
    public IReadOnlyList<AnimationClip> GetCurrentAnimatorClipInfo(int layer = 0)
    {
        EnsureState();
        return current?.Clip is { } clip ? new[] { clip } : Array.Empty<AnimationClip>();
    }

    /// <summary>Enters a state at a normalised time (0 start, 1 end) and applies it at once.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        var state = Controller?.Find(stateName);
        if (state == null)
        {
            Logging.Log.Warning($"Animator on '{Name}': no state named {stateName}.");
            return;
        }
        current = state;
        this.normalizedTime = float.IsNegativeInfinity(normalizedTime) ? 0 : normalizedTime;
        SampleNow();
    }

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    protected override void Update() => Advance(Platform.Timing.Time.DeltaTime);

    /// <summary>Moves the animator on by dt seconds (the runtime does it every frame).</summary>
    public void Advance(float dt)
    {
        EnsureState();
        if (current == null) return;
        float length = current.Clip?.Length ?? 0;
        float before = normalizedTime;
        normalizedTime += length > 0 ? dt * Speed * current.Speed / length : 1;
        var next = FindTransition(before);
        if (next != null)
        {
            current = next;
            normalizedTime = 0;
        }
        SampleNow();
    }

    private AnimatorState? FindTransition(float before)
    {
        if (Controller == null || current == null) return null;
        foreach (var t in Controller.Transitions)
        {
            if (t.From != null && t.From != current.Name) continue;
            if (t.Trigger != null)
            {
                if (!triggers.Contains(t.Trigger)) continue;
                if (t.From == null && t.To == current.Name) { triggers.Remove(t.Trigger); continue; }
                triggers.Remove(t.Trigger);
                return Controller.Find(t.To);
            }
            if (t.ExitTime is { } exit && before < exit && normalizedTime >= exit) return Controller.Find(t.To);
        }
        return null;
    }

    private void EnsureState()
    {
        if (current != null || Controller == null || Controller.States.Count == 0) return;
        current = (Controller.DefaultState != null ? Controller.Find(Controller.DefaultState) : null) ?? Controller.States[0];
        normalizedTime = 0;
    }

    private void SampleNow()
    {
        var clip = current?.Clip;
        if (clip == null) return;
        float length = clip.Length;
        float t = clip.Loop ? (normalizedTime % 1f + 1f) % 1f : Math.Clamp(normalizedTime, 0, 1);
        if (clip.Loop && normalizedTime > 0 && t == 0 && normalizedTime % 1f == 0) t = 1; // a whole number of loops shows the last frame
        clip.Sample(GameObject, t * length);
    }
}
