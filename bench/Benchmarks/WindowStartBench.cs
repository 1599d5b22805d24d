using System.Diagnostics;
using System.Globalization;

namespace Benchmarks;

/// <summary>
/// "window-start --demo DIR --pair NAME GUIDE_DLL BARE_DLL [--pair …] [--rounds N]": the windowed
/// start of the guide in its menu (a process of its own, "--scene Menu" on a data folder as a
/// content update leaves it) against a bare Raylib-cs program that opens a window of the same size
/// and flags, draws one frame and quits, both started as "dotnet X.dll" under the same display.
/// The end point of each is the line it writes once its first frame has been presented (the
/// guide's "First frame shown (scene Menu)."), read from its standard output; the time runs from
/// just before the process is started. The two alternate round by round; each pair of builds
/// (e.g. published and plainly built) gets its own ratio line.
/// </summary>
public static class WindowStartBench
{
    public static bool Handles(string mode) => mode == "window-start";

    private const string GuideMark = "First frame shown (scene Menu).";
    private const string BareMark = "First frame shown.";

    public static int Run(string[] args)
    {
        var demo = Option(args, "--demo") ?? "demo";
        int rounds = int.Parse(Option(args, "--rounds") ?? "10", CultureInfo.InvariantCulture);
        var pairs = new List<(string Name, string Guide, string Bare)>();
        for (int i = 0; i + 3 < args.Length; i++)
            if (args[i] == "--pair") pairs.Add((args[i + 1], args[i + 2], args[i + 3]));
        if (pairs.Count == 0) throw new ArgumentException("no --pair NAME GUIDE_DLL BARE_DLL given");

        var root = Directory.CreateTempSubdirectory("window-start-").FullName;
        try
        {
            var data = DemoData.Prepare(root, demo);
            var script = Path.Combine(root, "quit.script");
            File.WriteAllText(script, "wait-scene Menu\nquit\n");
            var lines = new List<string>();
            foreach (var (name, guide, bare) in pairs)
            {
                // Each build its own config folder, kept from start to start as a visitor's device keeps it.
                var config = Path.Combine(root, "config-" + name);
                string[] guideArgs = [guide, "--scene", "Menu", "--culture", "de-DE", "--data-dir", data, "--config-dir", config, "--script", script];
                // One start of each first: the files are in the page cache and the config folder is made.
                Start(guideArgs, GuideMark);
                Start([bare, "450", "800"], BareMark);
                var ratios = new List<double>();
                var guideTimes = new List<double>();
                var bareTimes = new List<double>();
                for (int round = 0; round < rounds; round++)
                {
                    // Which goes first alternates, so neither always follows the other's exit.
                    bool guideFirst = round % 2 == 0;
                    double g = 0, b = 0;
                    if (guideFirst) g = Start(guideArgs, GuideMark);
                    b = Start([bare, "450", "800"], BareMark);
                    if (!guideFirst) g = Start(guideArgs, GuideMark);
                    guideTimes.Add(g);
                    bareTimes.Add(b);
                    ratios.Add(g / b);
                    Console.WriteLine(FormattableString.Invariant($"{name} round {round + 1}: guide {g * 1000:F0} ms, bare window {b * 1000:F0} ms, ratio {g / b:F2}"));
                }
                guideTimes.Sort();
                bareTimes.Sort();
                Console.WriteLine(FormattableString.Invariant(
                    $"{name}: guide median {guideTimes[rounds / 2] * 1000:F0} ms (min {guideTimes[0] * 1000:F0}), bare window median {bareTimes[rounds / 2] * 1000:F0} ms (min {bareTimes[0] * 1000:F0})"));
                lines.Add(RatioLine.Of(name, ratios, "≤ 1.5"));
            }
            foreach (var line in lines) Console.WriteLine(line);
            return 0;
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>Seconds from starting "dotnet ARGS…" to the line <paramref name="mark"/> on its standard output; the process is then waited for.</summary>
    private static double Start(string[] arguments, string mark)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        double seen = -1;
        while (process.StandardOutput.ReadLine() is { } line)
            if (seen < 0 && line.Contains(mark, StringComparison.Ordinal)) seen = watch.Elapsed.TotalSeconds;
        process.WaitForExit();
        if (process.ExitCode != 0 || seen < 0)
            throw new InvalidOperationException($"{arguments[0]} ended with {process.ExitCode} without \"{mark}\": {errors.Result}");
        return seen;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
