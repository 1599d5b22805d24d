using BenchmarkDotNet.Running;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // Side-by-side runs of the guide against a baseline that are not micro-benchmarks.
        if (args.Length > 0 && args[0] == "media-batch") return MediaBatchBench.Run(args.Skip(1).ToArray());
        if (args.Length > 0 && args[0] == "media-memory") return MediaMemoryBench.Run(args.Skip(1).ToArray());
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
