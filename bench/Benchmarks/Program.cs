/*
 * Chooses what to run from the first argument. The modes are tried from top to bottom, the first
 * that accepts the argument runs, and its return value becomes the exit code. When none matches,
 * the arguments go to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // Program modes that are not BenchmarkDotNet runs: side-by-side runs against a baseline,
        // runs that need a window, and the model generator.
        if (args.Length > 0 && args[0] == "media-batch") return MediaBatchBench.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "media-memory") return MediaMemoryBench.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && Benchmarks.VideoPanelBench.Handles(args[0])) return Benchmarks.VideoPanelBench.Run(args);
        if (args.Length > 0 && Benchmarks.ImageTargetBench.Handles(args[0])) return Benchmarks.ImageTargetBench.Run(args);
        if (args.Length > 0 && Benchmarks.WorldRenderBench.Handles(args[0])) return Benchmarks.WorldRenderBench.Run(args);
        if (args.Length > 0 && Benchmarks.InfoBoxBench.Handles(args[0])) return Benchmarks.InfoBoxBench.Run(args);
        if (args.Length > 0 && Benchmarks.GlowRenderBench.Handles(args[0])) return Benchmarks.GlowRenderBench.Run(args);
        if (args.Length > 0 && Benchmarks.HostLoadBench.Handles(args[0])) return Benchmarks.HostLoadBench.Run(args);
        // Some modes get the arguments without the mode name and others get the whole array, so a
        // mode's call has to match what its Run expects.
        if (args.Length > 0 && Benchmarks.StudioBench.Handles(args[0])) return Benchmarks.StudioBench.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && Benchmarks.WorldMapFrameBench.Handles(args[0])) return Benchmarks.WorldMapFrameBench.Run(args);
        if (args.Length > 0 && Benchmarks.CatalogueUpdateBench.Handles(args[0])) return Benchmarks.CatalogueUpdateBench.Run(args);
        if (args.Length > 0 && Benchmarks.FieldModelBench.Handles(args[0])) return Benchmarks.FieldModelBench.Run(args);
        if (args.Length > 0 && BundleLoadBenchmark.Handles(args[0])) return BundleLoadBenchmark.Rounds(args);
        if (args.Length > 0 && Benchmarks.WindowStartBench.Handles(args[0])) return Benchmarks.WindowStartBench.Run(args);
        // Reached with no arguments or an unknown first one. The arguments are passed on whole, so
        // BenchmarkDotNet's own options work here, and the exit code is 0 whatever its summaries
        // say.
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
