using System.Diagnostics;
using System.Globalization;
using Platform.Json;

namespace Platform.Timing;

/// <summary>Where the main thread spends a frame, as the frame statistics split it.</summary>
public enum FramePhase
{
    /// <summary>Input, scene loads, Start, Update, tasks, LateUpdate, end-of-frame tasks and destroys.</summary>
    Update,
    /// <summary>UI layout and events, and painting the screen and world-space canvases.</summary>
    Ui,
    /// <summary>The 3D view and presenting the finished frame.</summary>
    World,
    /// <summary>Copying pictures, film frames and glyphs to the GPU.</summary>
    Textures,
}

/// <summary>The figures of a run so far, in milliseconds (the working set in megabytes).</summary>
public readonly record struct FrameStatsSummary(
    int Frames, double P50, double P95, double P99, double Max,
    double UpdateMs, double UiMs, double WorldMs, double TexturesMs,
    double PeakWorkingSetMB, int SlowFrames);

/// <summary>
/// Frame times and the main thread's time per phase over a run. A frame is timed from its start
/// to the next frame's start (what the screen shows); the phases are timed inside it. Everything
/// goes into fixed histograms made once, so recording a frame allocates nothing; percentiles are
/// read from them to <see cref="Resolution"/>.
/// </summary>
public sealed class FrameStats
{
    /// <summary>A frame longer than this is slow (below 30 frames a second).</summary>
    public const double SlowFrameMs = 33.0;
    /// <summary>Width of a histogram bin in milliseconds.</summary>
    public const double Resolution = 0.02;
    private const int Bins = 25_000; // up to 500 ms; longer ones count in the last bin, the maximum stays exact

    private static readonly int PhaseCount = Enum.GetValues<FramePhase>().Length;
    private static readonly double TicksPerMs = Stopwatch.Frequency / 1000.0;

    private readonly int[] frameBins = new int[Bins];
    private readonly int[][] phaseBins;
    private readonly long[] phaseTicks;
    private long frameStart, phaseSince;
    private FramePhase phase;
    private bool inFrame;
    private double maxMs;

    private readonly Func<long> timestamp;

    public FrameStats() : this(Stopwatch.GetTimestamp) { }

    /// <param name="timestamp">The clock, in <see cref="Stopwatch.Frequency"/> ticks a second.</param>
    public FrameStats(Func<long> timestamp)
    {
        this.timestamp = timestamp;
        phaseBins = new int[PhaseCount][];
        for (int i = 0; i < PhaseCount; i++) phaseBins[i] = new int[Bins];
        phaseTicks = new long[PhaseCount];
    }

    /// <summary>Frames whose duration is known (every frame but the running one).</summary>
    public int Frames { get; private set; }
    public int SlowFrames { get; private set; }

    /// <summary>A frame starts: the previous one's duration is now known.</summary>
    public void BeginFrame()
    {
        long now = timestamp();
        if (frameStart != 0) RecordFrame(now);
        frameStart = now;
        Array.Clear(phaseTicks);
        phase = FramePhase.Update;
        phaseSince = now;
        inFrame = true;
    }

    /// <summary>From now on the frame's time counts for <paramref name="next"/>; answers the phase it counted for until now.</summary>
    public FramePhase Switch(FramePhase next)
    {
        if (!inFrame) return phase;
        long now = timestamp();
        phaseTicks[(int)phase] += now - phaseSince;
        phaseSince = now;
        var previous = phase;
        phase = next;
        return previous;
    }

    /// <summary>The frame's work is done: its phases are recorded (its duration follows at the next start).</summary>
    public void EndFrame()
    {
        if (!inFrame) return;
        Switch(phase);
        for (int i = 0; i < PhaseCount; i++) phaseBins[i][Bin(phaseTicks[i] / TicksPerMs)]++;
        inFrame = false;
    }

    private void RecordFrame(long now)
    {
        double ms = (now - frameStart) / TicksPerMs;
        frameBins[Bin(ms)]++;
        if (ms > maxMs) maxMs = ms;
        if (ms > SlowFrameMs) SlowFrames++;
        Frames++;
    }

    private static int Bin(double ms) => Math.Clamp((int)(ms / Resolution), 0, Bins - 1);

    /// <summary>The value below which that share of the recorded values lies (the bin's middle).</summary>
    private static double Percentile(int[] bins, int count, double share)
    {
        if (count == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(share * count));
        long seen = 0;
        for (int i = 0; i < bins.Length; i++)
        {
            seen += bins[i];
            if (seen >= rank) return (i + 0.5) * Resolution;
        }
        return (bins.Length - 0.5) * Resolution;
    }

    public FrameStatsSummary Summary()
    {
        int phased = 0;
        foreach (int n in phaseBins[0]) phased += n;
        double Median(FramePhase p) => Percentile(phaseBins[(int)p], phased, 0.5);
        double Frame(double share) => Math.Min(Percentile(frameBins, Frames, share), maxMs);
        return new FrameStatsSummary(Frames, Frame(0.50), Frame(0.95), Frame(0.99), maxMs,
            Median(FramePhase.Update), Median(FramePhase.Ui), Median(FramePhase.World), Median(FramePhase.Textures),
            Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), SlowFrames);
    }

    /// <summary>The summary as one JSON object.</summary>
    public static string ToJson(FrameStatsSummary s)
    {
        static JsonNode N(double v) => JsonNode.FromNumber(Math.Round(v, 2, MidpointRounding.AwayFromZero));
        var frame = JsonNode.NewObject();
        frame["p50"] = N(s.P50);
        frame["p95"] = N(s.P95);
        frame["p99"] = N(s.P99);
        frame["max"] = N(s.Max);
        var cpu = JsonNode.NewObject();
        cpu["update"] = N(s.UpdateMs);
        cpu["ui"] = N(s.UiMs);
        cpu["world"] = N(s.WorldMs);
        cpu["textures"] = N(s.TexturesMs);
        var root = JsonNode.NewObject();
        root["frameMs"] = frame;
        root["cpuMs"] = cpu;
        root["peakWorkingSetMB"] = N(s.PeakWorkingSetMB);
        root["slowFrames"] = JsonNode.FromNumber((long)s.SlowFrames);
        root["frames"] = JsonNode.FromNumber((long)s.Frames);
        return root.ToJson();
    }

    /// <summary>Three short lines for a live display.</summary>
    public static string ToOverlayText(FrameStatsSummary s) => string.Create(CultureInfo.InvariantCulture,
        $"Frame ms  p50 {s.P50:F1}  p95 {s.P95:F1}  p99 {s.P99:F1}  max {s.Max:F1}\n" +
        $"CPU ms  update {s.UpdateMs:F2}  ui {s.UiMs:F2}  world {s.WorldMs:F2}  textures {s.TexturesMs:F2}\n" +
        $"{s.Frames} frames, {s.SlowFrames} slow, peak {s.PeakWorkingSetMB:F0} MB");
}

/// <summary>Counts the time until it is disposed as texture work of the running frame, when the run keeps frame statistics.</summary>
public readonly struct TextureWork : IDisposable
{
    private readonly FrameStats? stats;
    private readonly FramePhase previous;

    private TextureWork(FrameStats stats)
    {
        this.stats = stats;
        previous = stats.Switch(FramePhase.Textures);
    }

    public static TextureWork Begin() => Scenes.Runtime.CurrentOrNull?.Stats is { } s ? new TextureWork(s) : default;

    public void Dispose() => stats?.Switch(previous);
}
