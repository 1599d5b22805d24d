using System.Diagnostics;

namespace Platform.Timing;

/// <summary>The source of real time the frame loop measures frame durations with.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Now { get; }
}

public sealed class RealClock : IClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>
/// A clock that moves only when told. For tests that step time exactly; use it only where no
/// real I/O is pending, because a transfer does not finish faster when this clock is advanced.
/// </summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
