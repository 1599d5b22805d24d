using System.Diagnostics;

namespace Platform.Host;

/// <summary>
/// Keeps frames at a steady real-time rate. Headless runs use it too, so timers that count frame
/// time down see the same seconds as a transfer running beside them.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private readonly double frameSeconds;
    private double next;

    public FramePacer(int framesPerSecond) => frameSeconds = 1.0 / Math.Max(1, framesPerSecond);

    /// <summary>Sleeps until the next frame is due; a late frame starts at once and the pace resets.</summary>
    public void WaitForNextFrame()
    {
        next += frameSeconds;
        double now = watch.Elapsed.TotalSeconds;
        if (next < now - frameSeconds) next = now; // fell behind: do not try to catch up with a burst
        double wait = next - now;
        if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.001));
        while (watch.Elapsed.TotalSeconds < next) Thread.SpinWait(50);
    }
}
