/*
 * Measures what a large catalogue costs the guide's start-up update in peak memory and time,
 * compared with the demo catalogue. Run builds both catalogues, times the parse and write
 * baseline, then fills a warm data folder with one update. After that, each round runs Update once
 * per catalogue, each time on a fresh copy of the warm folder. The loopback server hands out
 * whatever its Body holds, so Body must be set before the guide process starts. The differences
 * between the two updates are divided by the file size and the baseline to give the printed
 * ratios.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Platform.Json;

namespace Benchmarks;

/// <summary>
/// The start-up content update of the built guide (a process of its own: catalogue, media batch,
/// world map, placement, then the menu with its info box) with a large catalogue against the same
/// update with the demo catalogue, alternated round by round. The extra peak memory is set against
/// the file's size, the extra time against System.Text.Json's JsonDocument parsing the file plus one
/// durable write of it, measured in the same run.
/// </summary>
public static class CatalogueUpdateBench
{
    public static bool Handles(string mode) => mode == "catalogue-update";

    public static int Run(string[] args)
    {
        string guide = Option(args, "--guide", "");
        string contentHost = Option(args, "--content-host", "");
        string work = Option(args, "--work", "");
        int rounds = int.Parse(Option(args, "--rounds", "5"), CultureInfo.InvariantCulture);
        double targetMb = double.Parse(Option(args, "--megabytes", "55.8"), CultureInfo.InvariantCulture);
        bool indented = args.Contains("--indented");
        Directory.CreateDirectory(work);

        // Parsing and writing the demo again gives it the same formatting as the large catalogue,
        // so the two differ in content and not in layout. The host's trailing slash is cut because
        // the placeholder stands in front of a path.
        var small = Encoding.UTF8.GetBytes(JsonNode.Parse(File.ReadAllText(Path.Combine(Option(args, "--demo", ""), "exhibit.json"))).ToJson(indented)
            .Replace("{host}", contentHost.TrimEnd('/'), StringComparison.Ordinal));
        var large = Large(small, targetMb, indented);
        Console.WriteLine($"catalogue: {large.Length / 1e6:F1} MB ({(indented ? "indented" : "compact")}), demo catalogue {small.Length / 1e3:F1} kB");

        // Gives one parse time and one write time per round, which the loop below picks by the
        // round's index.
        var (parse, write) = Baseline(large, Path.Combine(work, "baseline.json"), rounds);
        using var server = new CatalogueServer();
        // A first update fills the data folder with the demo's media, world map and placement.
        var warm = Path.Combine(work, "warm");
        server.Body = small;
        Update(guide, contentHost, server.Url, work, warm, fresh: true);

        var memory = new List<double>();
        var time = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            // Both updates run within one round, so a slow drift of the machine touches them alike
            // and largely drops out of the difference.
            server.Body = small;
            var a = Update(guide, contentHost, server.Url, work, warm, fresh: false);
            server.Body = large;
            var b = Update(guide, contentHost, server.Url, work, warm, fresh: false);
            // Both sizes are in MiB, unlike the catalogue line above, which prints units of 1e6
            // bytes. A file of 55.8e6 bytes is 53.2 MiB, so 106.4 MiB of extra peak gives a ratio
            // of 2.
            double extraMb = (b.PeakKb - a.PeakKb) / 1024.0;
            double extraS = b.Seconds - a.Seconds;
            double fileMb = large.Length / (1024.0 * 1024.0);
            memory.Add(extraMb / fileMb);
            // An extra 1.2 s against a parse of 0.4 s and a write of 0.2 s gives a ratio of 2.
            time.Add(extraS / (parse[round] + write[round]));
            Console.WriteLine(FormattableString.Invariant(
                $"round {round + 1}: demo {a.Seconds:F2} s {a.PeakKb / 1024.0:F0} MiB, large {b.Seconds:F2} s {b.PeakKb / 1024.0:F0} MiB: +{extraS:F2} s +{extraMb:F0} MiB; JsonDocument parse {parse[round] * 1000:F0} ms, write {write[round] * 1000:F0} ms"));
        }
        Console.WriteLine(RatioLine.Of("catalogue-update-memory", memory, "≤ 3"));
        Console.WriteLine(RatioLine.Of("catalogue-update-time", time, "≤ 2"));
        return 0;
    }

    /// <summary>The demo catalogue with generated exhibits appended until it is about the size asked for; their media are the demo's own.</summary>
    private static byte[] Large(byte[] demo, double megabytes, bool indented)
    {
        var root = JsonNode.Parse(Encoding.UTF8.GetString(demo));
        var media = new List<string>();
        foreach (var o in root["objects"].Children)
            foreach (var p in o["infoPoints"].Children)
            {
                // Audio and image addresses are collected, video addresses are not; generated
                // videos therefore point at one of these too. At least one address must be found,
                // because the modulo below divides by the list's length.
                if (p["url"].IsPresent && p["type"].Value == "audio") media.Add(p["url"].Value);
                foreach (var e in p["elements"].Children)
                    foreach (var i in e["image"].Children) media.Add(i["url"].Value);
            }
        int perMb = 430; // generated exhibits per megabyte, about
        // A first guess, corrected by the loop: 55.8 MB gives 23994 exhibits.
        int count = (int)(megabytes * perMb);
        for (int attempt = 0; ; attempt++)
        {
            var generated = JsonNode.Parse(Encoding.UTF8.GetString(CatalogueGenerator.Generate(count)));
            // Writing and parsing the demo again gives each attempt its own copy, so exhibits from
            // an earlier attempt do not pile up.
            var objects = JsonNode.Parse(root.ToJson());
            int n = 0;
            foreach (var o in generated["objects"].Children)
            {
                foreach (var p in o["infoPoints"].Children)
                {
                    // The shared counter n walks through the addresses and wraps: with five of
                    // them, the sixth use takes the first again.
                    if (p["type"].Value is "audio" or "video") p["url"] = JsonNode.FromString(media[n++ % media.Count]);
                    foreach (var e in p["elements"].Children)
                        foreach (var i in e["image"].Children) i["url"] = JsonNode.FromString(media[n++ % media.Count]);
                }
                objects["objects"].Add(o);
            }
            var bytes = Encoding.UTF8.GetBytes(objects.ToJson(indented));
            double got = bytes.Length / 1e6;
            // Accepts a size within 0.3 MB of the target, or whatever the fourth attempt gives, so
            // the loop ends even if the size does not settle.
            if (Math.Abs(got - megabytes) < 0.3 || attempt == 3) return bytes;
            // Scales the count by the size missed: 23994 exhibits that came to 60 MB become 22314
            // for a target of 55.8.
            count = (int)(count * megabytes / got);
        }
    }

    /// <summary>Per round: JsonDocument's parse of the file and one write of it to disk, in seconds (median of three).</summary>
    private static (List<double> Parse, List<double> Write) Baseline(byte[] file, string path, int rounds)
    {
        var parse = new List<double>();
        var write = new List<double>();
        // An unmeasured parse first, so that loading and first compilation of the parser stay out
        // of the first round.
        using (JsonDocument.Parse(file)) { }
        for (int round = 0; round < rounds; round++)
        {
            var p = new List<double>();
            var w = new List<double>();
            for (int i = 0; i < 3; i++)
            {
                var watch = Stopwatch.StartNew();
                using (JsonDocument.Parse(file)) { }
                p.Add(watch.Elapsed.TotalSeconds);
                watch.Restart();
                // The time includes opening and closing the file. Flush with flushToDisk waits for
                // the device; without it the figure would mostly show a copy into the system's
                // cache.
                using (var stream = new FileStream(path, FileMode.Create, FileAccess.Write))
                {
                    stream.Write(file);
                    stream.Flush(flushToDisk: true);
                }
                w.Add(watch.Elapsed.TotalSeconds);
            }
            p.Sort();
            w.Sort();
            // With three sorted samples, index 1 is the median, so a single outlier does not
            // count.
            parse.Add(p[1]);
            write.Add(w[1]);
        }
        File.Delete(path);
        return (parse, write);
    }

    /// <summary>
    /// Seconds is wall time for the whole process, runtime start included; PeakKb is its largest
    /// resident memory in kilobytes.
    /// </summary>
    private readonly record struct Outcome(double Seconds, long PeakKb);

    /// <summary>One start-up update of the guide in a copy of the warm data folder, until the menu shows its box.</summary>
    private static Outcome Update(string guide, string contentHost, string catalogueUrl, string work, string warm, bool fresh)
    {
        var data = Path.Combine(work, "data");
        if (Directory.Exists(data)) Directory.Delete(data, true);
        // A fresh run works in the warm folder itself and so fills it. Later runs get a copy,
        // which leaves the warm folder unchanged and starts each of them from the same state.
        if (fresh) data = warm;
        else CopyFolder(warm, data);
        // The configuration folder sits beside the data folder and is removed before each run, so
        // no settings carry over.
        var config = data + ".config";
        if (Directory.Exists(config)) Directory.Delete(config, true);
        var settings = Path.Combine(work, "settings.json");
        File.WriteAllText(settings, $"{{\"contentHost\": \"{contentHost}\", \"catalogueHost\": \"{catalogueUrl}\"}}");
        var script = Path.Combine(work, "update.script");
        // The script quits once the expected text is there, so the process's lifetime is the
        // measured span.
        File.WriteAllText(script, "wait-scene Menu 600\ntap MenuHelper.infoButton\nexpect-text MenuHelper.infoElementsHolder \"Willkommen in der Ausstellung\" 600\nquit\n");
        var timeFile = Path.Combine(work, "time.txt");
        // GNU time reports the peak: %M is the maximum resident set size in kilobytes, and -o
        // keeps it apart from the guide's own error output.
        var start = new ProcessStartInfo("/usr/bin/time")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-f", "%M", "-o", timeFile, "dotnet", guide, "--headless", "--scene", "Splash", "--culture", "de-DE",
                     "--data-dir", data, "--config-dir", config, "--settings", settings, "--script", script })
            start.ArgumentList.Add(a);
        // Started after the folder copy and the file writes, so their cost is not measured.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        // The guide's console log is read and dropped, as a terminal would take it.
        var drain = process.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        // Both pipes are read while the process runs; a full pipe would block the guide and
        // WaitForExit would not return.
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        drain.Wait();
        double seconds = watch.Elapsed.TotalSeconds;
        if (process.ExitCode != 0) throw new InvalidOperationException("the guide's update failed: " + errors.Result);
        // Only the last line is parsed, as time can put a message line before the figure.
        long peak = long.Parse(File.ReadAllText(timeFile).Trim().Split('\n')[^1], CultureInfo.InvariantCulture);
        return new Outcome(seconds, peak);
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        // File.Copy does not overwrite, so the target must not hold these files yet; Update
        // deletes it first.
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    /// <summary>Serves the catalogue API from memory with its length announced, whatever the request; nothing else.</summary>
    private sealed class CatalogueServer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource stop = new();
        /// <summary>
        /// Volatile because Run replaces the array while server tasks read it. The array is swapped
        /// whole and not changed in place.
        /// </summary>
        public volatile byte[] Body = [];

        public CatalogueServer()
        {
            // Port 0 lets the system choose a free port, so Url is valid only after Start.
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

        private async Task Serve()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); }
                catch (OperationCanceledException) { return; }
                // Each connection gets its own task, so a slow client does not hold up the next
                // accept.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        var stream = client.GetStream();
                        var head = new List<byte>();
                        var one = new byte[1];
                        // Reads byte by byte up to the blank line that ends the request head, or
                        // until the client closes. A request body would not be read.
                        while (await stream.ReadAsync(one) == 1)
                        {
                            head.Add(one[0]);
                            if (head.Count >= 4 && head[^1] == '\n' && head[^2] == '\r' && head[^3] == '\n' && head[^4] == '\r') break;
                        }
                        // Body is read once, so the announced length and the bytes sent belong to
                        // the same array even if Run swaps it meanwhile.
                        var body = Body;
                        var header = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json; charset=utf-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(header);
                        await stream.WriteAsync(body);
                    }
                });
            }
        }

        public void Dispose()
        {
            // Cancelling first ends the pending accept with the exception that Serve catches,
            // before the listener goes away.
            stop.Cancel();
            listener.Dispose();
            stop.Dispose();
        }
    }

    private static string Option(string[] args, string name, string fallback)
    {
        int i = Array.IndexOf(args, name);
        // A name given as the last argument has no value and yields the fallback.
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
    }
}
