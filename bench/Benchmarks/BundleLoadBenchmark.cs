using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Platform.Scenes;
using Platform.World;

namespace Benchmarks;

/// <summary>
/// The five demo exhibits made into model templates from the demo bundle held in the download
/// cache, side by side with reading the same glTF files directly (the baseline): the bundle opened
/// once per exhibit as the guide's loader does (the main figure), and opened once for all five.
/// The cached copy was checked in full when it was stored, so every measured open reads only the
/// requested templates and checks their hashes. The templates are destroyed after each round on every side.
/// Besides the BenchmarkDotNet run, "bundle-load-rounds" runs the three side by side, alternated
/// load by load, and prints the ratios of the rounds' median times.
/// </summary>
[MemoryDiagnoser]
public class BundleLoadBenchmark : IDisposable
{
    private Runtime? runtime;
    private string root = "";
    private string url = "";
    private string[] files = [];
    private string[] names = [];

    [GlobalSetup]
    public void Setup()
    {
        var repository = FindRepository();
        var bundle = Path.Combine(repository, "demo", "ZAV", "Bundles", "exhibits.bundle");
        files = Directory.GetFiles(Path.Combine(repository, "assets", "Models"), "*.glb").Order(StringComparer.Ordinal).ToArray();
        names = files.Select(Path.GetFileNameWithoutExtension).ToArray()!;
        root = Directory.CreateTempSubdirectory("bundle-bench-").FullName;
        runtime = new Runtime();
        Platform.Storage.Storage.Configure(data: Path.Combine(root, "data"));
        url = new Uri(bundle).AbsoluteUri;
        // One download fills the cache; every measured load then reads the cached copy.
        using (var first = AssetBundleLoad.FromCacheOrDownload(url, 0))
        {
            Wait(() => first.IsDone);
            if (first.Error != null) throw new InvalidOperationException(first.Error);
            first.Bundle!.Unload(false);
        }
        if (!BundleCache.IsCached(url, 0)) throw new InvalidOperationException("The bundle did not reach the cache.");
        int direct = GltfFiles(), together = CachedBundle(), oneByOne = CachedBundleOneByOne();
        if (together != direct || oneByOne != direct)
            throw new InvalidOperationException($"The bundle gives {together} and {oneByOne} mesh renderers, the files {direct}.");
    }

    // BenchmarkDotNet does not dispose benchmark instances; its cleanup is the disposal.
    [GlobalCleanup]
    public void Dispose()
    {
        runtime?.Dispose();
        Directory.Delete(root, recursive: true);
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public int GltfFiles()
    {
        var templates = files.Select(ModelTemplates.LoadGltf).ToList();
        return Release(templates);
    }

    /// <summary>As the guide loads an exhibit, once per exhibit: open the bundle from the cache, request one template, unload.</summary>
    [Benchmark]
    public int CachedBundleOneByOne()
    {
        var templates = new List<GameObject>();
        foreach (var name in names)
        {
            using var load = Open();
            var request = load.Bundle!.LoadAssetAsync(name);
            Wait(() => request.IsDone);
            templates.Add(request.Asset ?? throw new InvalidOperationException("No template " + name));
            load.Bundle.Unload(false);
        }
        return Release(templates);
    }

    /// <summary>The bundle opened from the cache once, the five templates requested together.</summary>
    [Benchmark]
    public int CachedBundle()
    {
        using var load = Open();
        var requests = names.Select(load.Bundle!.LoadAssetAsync).ToList();
        Wait(() => requests.All(r => r.IsDone));
        var templates = requests.Select(r => r.Asset ?? throw new InvalidOperationException("No template " + r.Name)).ToList();
        load.Bundle.Unload(false);
        return Release(templates);
    }

    public static bool Handles(string mode) => mode == "bundle-load-rounds";

    /// <summary>Rounds of loads alternated one by one (files, one by one, once for all); per round the ratio of median times against the files.</summary>
    public static int Rounds(string[] args)
    {
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        const int LoadsPerRound = 60;
        using var bench = new BundleLoadBenchmark();
        bench.Setup();
        Func<int>[] ways = [bench.GltfFiles, bench.CachedBundleOneByOne, bench.CachedBundle];
        // Warm until the JIT has settled (no method compiled for a second): under load, tiering the
        // loads up takes seconds, and a round that runs half-tiered code measures the JIT, not the loads.
        var warm = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (warm.Elapsed < TimeSpan.FromSeconds(30) && (warm.Elapsed < TimeSpan.FromSeconds(3) || quiet.Elapsed < TimeSpan.FromSeconds(1)))
        {
            foreach (var way in ways) way();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) quiet.Restart();
            compiled = now;
        }
        var times = ways.Select(_ => new List<double>()).ToArray();
        var oneByOne = new List<double>();
        var together = new List<double>();
        var medians = ways.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
        {
            foreach (var t in times) t.Clear();
            for (int load = 0; load < LoadsPerRound; load++)
                for (int w = 0; w < ways.Length; w++)
                {
                    // The order turns each load, so no way always follows the same one.
                    int which = (w + load) % ways.Length;
                    long start = Stopwatch.GetTimestamp();
                    ways[which]();
                    times[which].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            for (int w = 0; w < ways.Length; w++) medians[w].Add(Median(times[w]));
            oneByOne.Add(medians[1][^1] / medians[0][^1]);
            together.Add(medians[2][^1] / medians[0][^1]);
        }
        Console.WriteLine(FormattableString.Invariant(
            $"warmed {warm.Elapsed.TotalSeconds:F1} s; {rounds} rounds of {LoadsPerRound} loads each way, alternated; median of the rounds' median times: glTF files {Median(medians[0]):F3} ms, cached bundle opened per exhibit {Median(medians[1]):F3} ms, opened once for all {Median(medians[2]):F3} ms"));
        Console.WriteLine(RatioLine.Of("bundle-load-one-by-one", oneByOne, "≤ 1.5"));
        Console.WriteLine(RatioLine.Of("bundle-load-once-for-all", together, "≤ 1.5"));
        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private AssetBundleLoad Open()
    {
        var load = AssetBundleLoad.FromCacheOrDownload(url, 0);
        Wait(() => load.IsDone);
        if (load.Bundle == null) throw new InvalidOperationException(load.Error);
        if (!load.FromCache) throw new InvalidOperationException("The bundle was downloaded again.");
        return load;
    }

    private static int Release(List<GameObject> templates)
    {
        int renderers = templates.Sum(t => t.GetComponentsInChildren<MeshRenderer>(true).Count);
        foreach (var t in templates) EngineObject.DestroyImmediate(t);
        return renderers;
    }

    private static void Wait(Func<bool> done)
    {
        var spin = new SpinWait();
        while (!done()) spin.SpinOnce(sleep1Threshold: -1);
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ExhibitionGuide.sln"))) return dir.FullName;
        throw new InvalidOperationException("The benchmark runs inside the repository.");
    }
}
