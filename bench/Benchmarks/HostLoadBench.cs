using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Benchmarks;

/// <summary>
/// The content host as its own process with many idle connections open (each taken by the host,
/// then a request whose headers never end, opened anew whenever the host closes it) while 200
/// guides fetch what a visitor's device fetches: catalogue, world map, placement, media.
/// </summary>
internal static class HostLoadBench
{
    public static bool Handles(string mode) => mode == "host-load";

    private const string ApiPassword = "zav-demo-2026";

    public static int Run(string[] args)
    {
        // host-load HOST_DLL CONTENT_DIR [IDLE] [GUIDES] [ROUNDS]
        var hostDll = args[1];
        var content = args[2];
        int idleCount = args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 10_000;
        int guides = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 200;
        int rounds = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 3;
        var state = Directory.CreateTempSubdirectory("host-load-state-").FullName;
        int port = FreePort();
        var baseUrl = $"http://127.0.0.1:{port}";
        using var host = StartHost(hostDll, content, state, baseUrl);
        try
        {
            var media = Directory.GetFiles(Path.Combine(content, "media")).Select(f => "media/" + Uri.EscapeDataString(Path.GetFileName(f))).ToArray();
            WaitUntilUp(baseUrl);
            Console.WriteLine($"content host pid {host.Id} on {baseUrl}; {guides} guides, {idleCount} idle connections, {rounds} rounds; idle footprint {Rss(host.Id) / 1048576.0:F0} MB");
            var ratios = new List<double>();
            var served = new List<double>();
            Visits(baseUrl, guides, media, 2).GetAwaiter().GetResult(); // warm-up
            for (int round = 1; round <= rounds; round++)
            {
                var calm = Visits(baseUrl, guides, media, 5).GetAwaiter().GetResult();
                using var idle = new IdleConnections(port, idleCount);
                idle.OpenAsync().GetAwaiter().GetResult();
                long rss = Rss(host.Id);
                int heldBefore = idle.Open;
                // Longer than the host's header time, so the guides meet it closing and the idle side reopening.
                var loaded = Visits(baseUrl, guides, media, 15).GetAwaiter().GetResult();
                int heldAfter = idle.Open;
                bool alive = !host.HasExited;
                Console.WriteLine($"round {round}: calm: visit median {calm.Median * 1000:F0} ms, {calm.Served} served, {calm.Failed} failed; " +
                    $"with {heldBefore}..{heldAfter} idle open: visit median {loaded.Median * 1000:F0} ms, {loaded.Served} served, {loaded.Failed} failed; " +
                    $"{idle.Reopened} idle ones closed by the host and reopened; host {(alive ? "alive" : "DEAD")}, RSS {rss / 1048576.0:F0} MB");
                ratios.Add(loaded.Median / calm.Median);
                served.Add(loaded.Served / (double)(loaded.Served + loaded.Failed));
                if (!alive) break;
            }
            Console.WriteLine(RatioLine.Of("host-idle-visit-time", ratios, "≤ 3"));
            Console.WriteLine(RatioLine.Of("host-idle-served", served, "1"));
            return served.All(s => s == 1) ? 0 : 1;
        }
        finally
        {
            if (!host.HasExited) host.Kill(entireProcessTree: true);
            host.WaitForExit();
            Directory.Delete(state, true);
        }
    }

    private static Process StartHost(string dll, string content, string state, string url)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { dll, "--content", content, "--state", state, "--urls", url, "--quiet" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) => { if (e.Data is { } line && (line.Contains("warn", StringComparison.OrdinalIgnoreCase) || line.Contains("fail", StringComparison.OrdinalIgnoreCase) || line.Contains("limits", StringComparison.Ordinal))) Console.WriteLine("  host: " + Shorten(line)); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is { } line) Console.WriteLine("  host stderr: " + Shorten(line)); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static readonly HashSet<string> Seen = new();

    // Repeated warnings (one per rejected connection) would flood the output; each kind once.
    private static string Shorten(string line)
    {
        var key = line.Length > 60 ? line[9..Math.Min(line.Length, 80)] : line;
        lock (Seen) return Seen.Add(key) ? (line.Length > 300 ? line[..300] + "…" : line) : "(repeated)";
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static void WaitUntilUp(string baseUrl)
    {
        using var client = new HttpClient();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            try
            {
                if (client.GetAsync(baseUrl + "/ZAV/Data/ModelInformation/ZAV-Model-Data.json").GetAwaiter().GetResult().IsSuccessStatusCode) return;
            }
            catch (HttpRequestException) when (DateTime.UtcNow < until)
            {
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Each guide, a device of its own (its own connection, kept while the host keeps it), visits again and again for the given
    /// time: catalogue, world map, placement and three media files. Median seconds of a visit, and
    /// visits served and failed.
    /// </summary>
    private static async Task<(double Median, int Served, int Failed)> Visits(string baseUrl, int guides, string[] media, double seconds)
    {
        var auth = "Basic " + Convert.ToBase64String(Encoding.Latin1.GetBytes("api:" + ApiPassword));
        var times = new List<double>();
        int failed = 0;
        var phase = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, guides).Select(async g =>
        {
            int visit = 0;
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1 }) { BaseAddress = new Uri(baseUrl + "/"), Timeout = TimeSpan.FromSeconds(60) };
            while (phase.Elapsed.TotalSeconds < seconds)
            {
                var watch = Stopwatch.StartNew();
                try
                {
                    using var catalogue = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
                    catalogue.Headers.TryAddWithoutValidation("Authorization", auth);
                    (await client.SendAsync(catalogue)).EnsureSuccessStatusCode();
                    await client.GetByteArrayAsync("ZAV/Data/WorldMap/ZAV-Worldmap.worldmap");
                    await client.GetByteArrayAsync("ZAV/Data/ModelInformation/ZAV-Model-Data.json");
                    for (int i = 0; i < 3; i++) await client.GetByteArrayAsync(media[(g * 3 + visit * 7 + i) % media.Length]);
                    lock (times) times.Add(watch.Elapsed.TotalSeconds);
                }
                catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
                {
                    Interlocked.Increment(ref failed);
                }
                visit++;
            }
        }));
        var sorted = times.OrderBy(t => t).ToArray();
        return (sorted.Length == 0 ? double.NaN : sorted[sorted.Length / 2], sorted.Length, failed);
    }

    /// <summary>Connections the host has taken that then hang in an unfinished request; each one the host closes is opened again.</summary>
    private sealed class IdleConnections(int port, int count) : IDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly List<Task> holders = new();
        private int open;
        private int reopened;

        public int Open => Volatile.Read(ref open);
        public int Reopened => Volatile.Read(ref reopened);

        public async Task OpenAsync()
        {
            var started = new List<Task>();
            using var gate = new SemaphoreSlim(200);
            for (int i = 0; i < count; i++)
            {
                await gate.WaitAsync();
                var ready = new TaskCompletionSource();
                holders.Add(Task.Run(() => HoldAsync(ready, gate)));
                started.Add(ready.Task);
            }
            await Task.WhenAll(started);
        }

        private async Task HoldAsync(TaskCompletionSource ready, SemaphoreSlim gate)
        {
            bool first = true;
            var buffer = new byte[256];
            while (!stop.IsCancellationRequested)
            {
                using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, port, stop.Token);
                    await socket.SendAsync("GET /api/exhibit HTTP/1.1\r\nHost: 127.0.0.1\r\nX-Slow: "u8.ToArray(), stop.Token);
                    Interlocked.Increment(ref open);
                    if (first) { first = false; gate.Release(); ready.TrySetResult(); }
                    while (await socket.ReceiveAsync(buffer, stop.Token) > 0) { }
                    Interlocked.Decrement(ref open);
                    Interlocked.Increment(ref reopened);
                    await Task.Delay(100, stop.Token);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                catch (SocketException)
                {
                    if (first) { first = false; gate.Release(); ready.TrySetResult(); }
                    await Task.Delay(100, CancellationToken.None);
                }
            }
        }

        public void Dispose()
        {
            stop.Cancel();
            try { Task.WaitAll(holders.ToArray(), TimeSpan.FromSeconds(30)); } catch (AggregateException) { }
            stop.Dispose();
        }
    }

    private static long Rss(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }
}
