namespace Platform.Timing;

/// <summary>Time as one frame sees it: set once at the start of the frame, read everywhere.</summary>
public sealed class FrameTime
{
    /// <summary>A frame longer than this (a stall, a debugger) counts as this long, so timers do not jump.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    /// <summary>Sum of the frame durations so far (what waits for seconds count against).</summary>
    public double Time { get; private set; }
    public double RealtimeSinceStartup { get; private set; }
    public int FrameCount { get; private set; }

    internal void BeginFrame(double realDelta, double realNow)
    {
        UnscaledDeltaTime = (float)Math.Max(0, realDelta);
        DeltaTime = Math.Min(UnscaledDeltaTime, MaximumDeltaTime);
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        Time += DeltaTime;
        RealtimeSinceStartup = realNow;
        FrameCount++;
    }
}

/// <summary>Static access to the running frame's time, as components read it.</summary>
public static class Time
{
    private static FrameTime Current => Scenes.Runtime.Current.Time;
    public static float DeltaTime => Current.DeltaTime;
    public static float SmoothDeltaTime => Current.SmoothDeltaTime;
    public static float UnscaledDeltaTime => Current.UnscaledDeltaTime;
    public static double TimeSinceStart => Current.Time;
    public static double RealtimeSinceStartup => Current.RealtimeSinceStartup;
    public static int FrameCount => Current.FrameCount;
}
