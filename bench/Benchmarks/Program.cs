using BenchmarkDotNet.Running;

public static class BenchProgram
{
    public static int Main(string[] args)
    {
        // Program modes that are not BenchmarkDotNet runs: they need a window or write files.
        if (args.Length > 0 && Benchmarks.WorldRenderBench.Handles(args[0])) return Benchmarks.WorldRenderBench.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
        return 0;
    }
}
