using System.Diagnostics;
using Platform.Scenes;
using Platform.Timing;

namespace Benchmarks;

/// <summary>The guide's frames timed as --stats times them: the runtime's own frame statistics over a stretch of frames.</summary>
internal static class GuideFrames
{
    /// <summary>Runs frames for that many seconds and answers their figures.</summary>
    public static FrameStatsSummary For(Runtime runtime, Action frame, double seconds)
    {
        var stats = runtime.Stats = new FrameStats();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds) frame();
        // The last frame's duration is known once the next one starts.
        stats.BeginFrame();
        runtime.Stats = null;
        return stats.Summary();
    }

    /// <summary>Runs that many frames and answers their figures.</summary>
    public static FrameStatsSummary For(Runtime runtime, Action frame, int frames)
    {
        var stats = runtime.Stats = new FrameStats();
        for (int i = 0; i < frames; i++) frame();
        stats.BeginFrame();
        runtime.Stats = null;
        return stats.Summary();
    }

    /// <summary>Frames a second at the median frame time.</summary>
    public static double Fps(FrameStatsSummary s) => s.P50 > 0 ? 1000 / s.P50 : 0;

    /// <summary>The main thread's median time a frame, all phases.</summary>
    public static double CpuMs(FrameStatsSummary s) => s.UpdateMs + s.UiMs + s.WorldMs + s.TexturesMs;
}
