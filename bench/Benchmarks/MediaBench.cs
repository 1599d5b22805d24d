/*
 * Measures the guide's download batch over a loopback web server and prints times, ratios and
 * memory figures. One run serves 50 audio-like files and sets the batch beside curl on the same
 * URLs; the other serves 50 large JPEGs and watches resident memory. Each run fills a temporary
 * folder, serves it, takes the URLs from the started server, and passes them to one shared batch
 * runner that drives the guide runtime frame by frame until the download task is done. The server
 * lives in the same process as the guide and has to stay up until the batch has returned.
 */
using System.Diagnostics;
using System.Globalization;
using Guide;
using Guide.App;
using Guide.App.Host;
using Guide.Content;
using Guide.Transfer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Platform.Host;
using Platform.Scenes;
using Platform.Storage;

namespace Benchmarks;

/// <summary>A loopback server for a folder of files, and a guide runtime that downloads from it.</summary>
internal static class MediaBench
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so callers build their URLs from the app's Urls
    /// after this returns. The caller owns the app and disposes it.
    /// </summary>
    public static WebApplication Serve(string folder)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.Run(async ctx =>
        {
            // Only the last path segment is used, so "/x/clip-01.mp3" finds clip-01.mp3 directly
            // in the folder. An empty name leaves the folder path itself, which File.Exists
            // rejects, and the answer is 404.
            var file = Path.Combine(folder, Path.GetFileName(ctx.Request.Path.Value ?? ""));
            if (!File.Exists(file)) { ctx.Response.StatusCode = 404; return; }
            // Set before the body is sent, so the client learns the size from the headers instead
            // of getting a chunked answer without one.
            ctx.Response.ContentLength = new FileInfo(file).Length;
            await ctx.Response.SendFileAsync(file);
        });
        // Blocks until the server listens; before that the real port is not known.
        app.StartAsync().GetAwaiter().GetResult();
        return app;
    }

    /// <summary>Runs the guide's media batch over the URLs in real-time frames; returns seconds and frames without the closing pause.</summary>
    public static (double Seconds, int Frames, long PeakRssBytes, long IdleRssBytes) RunBatch(string[] urls, Action<DownloadController> configure)
    {
        var root = Directory.CreateTempSubdirectory("media-bench-").FullName;
        using var runtime = new Runtime();
        // Storage is set through a static call, so each batch points it at its own fresh root
        // before the controllers are created.
        Storage.Configure(data: Path.Combine(root, "data"), assets: Path.Combine(root, "assets"), config: Path.Combine(root, "config"));
        var go = new GameObject("Controllers");
        go.AddComponent<SaveLoadController>();
        var download = go.AddComponent<DownloadController>();
        configure(download);
        // One frame runs and unused assets are released before the idle reading, so start-up work
        // does not count as memory of the batch. The caller's settings are applied before that
        // frame.
        runtime.RunFrame();
        ToolsHandler.ReleaseUnusedAssets();
        long idle = Rss();
        long peak = idle;
        var files = urls.Select(u => new KeyValuePair<string, float>(u, 1.5f)).ToList();
        var pacer = new FramePacer(GuideHost.FramesPerSecond);
        var watch = Stopwatch.StartNew();
        var task = download.StartTask(download.DownloadFilesCoroutine(files));
        int frames = 0;
        // Zero means that the last file has not been seen yet; both the loop and the fallback
        // after it test for this.
        double batchEnd = 0;
        int stored = 0;
        while (!task.IsDone)
        {
            runtime.RunFrame();
            frames++;
            peak = Math.Max(peak, Rss());
            // The batch counts as finished in the first frame that finds as many files in the data
            // folder as there are URLs, so the time is exact to about a frame. The loop still runs
            // until the task ends, which keeps the peak reading going through the closing pause.
            if (batchEnd == 0 && Directory.GetFiles(Path.Combine(root, "data")).Length >= urls.Length) { batchEnd = watch.Elapsed.TotalSeconds; stored = frames; }
            pacer.WaitForNextFrame();
        }
        // If the file count was never reached, the closing pause of one second is taken off the
        // total instead, as time and as frames: at 60 frames a second, 200 frames would become
        // 140.
        if (batchEnd == 0) { batchEnd = watch.Elapsed.TotalSeconds - 1.0; stored = frames - GuideHost.FramesPerSecond; }
        // A folder that cannot be removed because of an I/O error is left behind, so the
        // measurement is not lost over it.
        try { Directory.Delete(root, true); } catch (IOException) { }
        return (batchEnd, stored, peak, idle);
    }

    /// <summary>
    /// Seconds the batch's checks of untrusted answers take for these files, measured on their own
    /// beside the batch: what each file costs beyond the transfer (address and name, the free
    /// space behind the size limit, and the first bytes and content type of audio).
    /// </summary>
    public static double TimeChecks(string folder, string[] urls)
    {
        const int Passes = 20;
        int refused = 0;
        // The counter is shared by all passes, the untimed one included, so a single refusal
        // anywhere makes the method throw at the end.
        void Pass()
        {
            foreach (var url in urls)
            {
                var name = ToolsHandler.GetValidFilenameFromURL(url);
                if (!Platform.Net.WebRequest.IsRemoteAddress(url) || !AtomicFile.IsFileName(name)) refused++;
                // The pattern holds for anything but a positive number, so null counts as a
                // refusal just as zero does.
                if (Storage.FreeBytes(folder) is not > 0) refused++;
                var head = MediaCheck.ReadHead(Path.Combine(folder, name));
                if (MediaCheck.AudioOrVideoRefusal("audio/mpeg", head) != null) refused++;
            }
        }
        // An untimed pass first, so that JIT compilation and cold file reads stay out of the
        // figure.
        Pass();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Passes; i++) Pass();
        if (refused > 0) throw new InvalidOperationException("the checks refused good files");
        // The average is for one pass over all the URLs, not for one file: 0.2 s over 20 passes
        // gives 0.01 s. That makes it comparable with the time of a whole batch.
        return watch.Elapsed.TotalSeconds / Passes;
    }

    /// <summary>Resident memory of this process now.</summary>
    public static long Rss()
    {
        // Reads Linux's process status, where the value is given in kB: 2048 becomes 2,097,152
        // bytes.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        // Zero stands for a status without a VmRSS line.
        return 0;
    }
}

/// <summary>50 files of 1–2 MB over loopback: the guide's batch against curl fetching the same URLs one after another.</summary>
internal static class MediaBatchBench
{
    /// <summary>
    /// Targets are printed, not enforced: a missed one still returns 0, while a failing curl or a
    /// refused check ends the run with an exception.
    /// </summary>
    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("media-files-").FullName;
        // The fixed seed gives the same sizes and bytes on each run, which keeps runs comparable.
        var random = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            // Sizes run from 1,000,000 to 1,999,999 bytes, as the upper bound of Next is
            // exclusive.
            var bytes = new byte[1_000_000 + random.Next(1_000_000)];
            random.NextBytes(bytes);
            "ID3"u8.CopyTo(bytes); // stored only when it starts as audio does
            File.WriteAllBytes(Path.Combine(folder, $"clip-{i:00}.mp3"), bytes);
        }
        using var app = MediaBench.Serve(folder);
        var baseUrl = app.Urls.First().TrimEnd('/');
        var urls = Enumerable.Range(0, 50).Select(i => $"{baseUrl}/clip-{i:00}.mp3").ToArray();

        // Warm both paths once so neither pays for first-use costs in the measurement.
        Curl(urls.Take(2).ToArray(), separate: true);
        MediaBench.RunBatch(urls.Take(2).ToArray(), _ => { });

        // The first figure includes one process start per URL; the second starts curl once and
        // lets it reuse its connection.
        double curlSeparate = Curl(urls, separate: true);
        double curlOne = Curl(urls, separate: false);
        var guide = MediaBench.RunBatch(urls, _ => { });
        Console.WriteLine($"curl, one process per URL:        {curlSeparate:F3} s");
        Console.WriteLine($"curl, one process for all URLs:   {curlOne:F3} s");
        Console.WriteLine($"guide media batch (without the closing 1 s pause): {guide.Seconds:F3} s in {guide.Frames} frames at {GuideHost.FramesPerSecond} fps");
        // Above 1 the guide is slower: 2.6 s against 2.0 s gives 1.30, just on target.
        Console.WriteLine($"ratio guide / curl (one process per URL): {guide.Seconds / curlSeparate:F2} (target <= 1.3)");
        Console.WriteLine($"ratio guide / curl (one process for all): {guide.Seconds / curlOne:F2}");
        Console.WriteLine($"frames per file: {(double)guide.Frames / urls.Length:F2}");
        Console.WriteLine(RatioLine.Of("media-batch-against-curl", [guide.Seconds / curlSeparate], "≤ 1.3"));
        // Both figures cover all 50 files. With checks of 0.01 s and a batch of 2 s, the share is
        // 0.5 %, and the closing line gives 0.005 / 0.05 = 0.1 of the budget.
        double checks = MediaBench.TimeChecks(folder, urls);
        Console.WriteLine($"checks of the 50 answers (address, name, free space, first bytes, content type): {checks * 1000:F2} ms = {100 * checks / guide.Seconds:F3} % of the batch (target <= 5 %)");
        // The checks' share of the batch against its budget of 5 %.
        Console.WriteLine(RatioLine.Of("media-batch-checks-of-5pct", [checks / guide.Seconds / 0.05], "≤ 1"));
        Directory.Delete(folder, true);
        return 0;
    }

    /// <summary>
    /// The target folder is made before the clock starts and deleted after it is read, so neither
    /// step adds to curl's time.
    /// </summary>
    private static double Curl(string[] urls, bool separate)
    {
        var target = Directory.CreateTempSubdirectory("curl-").FullName;
        var watch = Stopwatch.StartNew();
        if (separate)
        {
            for (int i = 0; i < urls.Length; i++) RunCurl(new[] { "-s", "-o", Path.Combine(target, i + ".bin"), urls[i] });
        }
        else
        {
            var args = new List<string> { "-s" };
            // Each URL needs its own -o, since curl matches outputs to URLs in order.
            for (int i = 0; i < urls.Length; i++) { args.Add("-o"); args.Add(Path.Combine(target, i + ".bin")); args.Add(urls[i]); }
            RunCurl(args);
        }
        double seconds = watch.Elapsed.TotalSeconds;
        Directory.Delete(target, true);
        return seconds;
    }

    /// <summary>
    /// ArgumentList passes each argument whole, so a path with spaces needs no quoting. A non-zero
    /// exit code throws, so that an aborted curl run is not taken for a quick one.
    /// </summary>
    private static void RunCurl(IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo("curl") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException("curl failed with exit code " + p.ExitCode);
    }
}

/// <summary>50 pictures of 4000 × 3000 pixels through the batch with shrinking: peak memory above the idle footprint.</summary>
internal static class MediaMemoryBench
{
    public static int Run(string[] args)
    {
        var folder = Directory.CreateTempSubdirectory("media-pictures-").FullName;
        var jpeg = MakePicture(4000, 3000);
        // One encoded picture is written under 50 names, so the batch sees 50 separate downloads
        // while the slow drawing and encoding happen once.
        for (int i = 0; i < 50; i++) File.WriteAllBytes(Path.Combine(folder, $"photo-{i:00}.jpg"), jpeg);
        using var app = MediaBench.Serve(folder);
        var baseUrl = app.Urls.First().TrimEnd('/');
        var urls = Enumerable.Range(0, 50).Select(i => $"{baseUrl}/photo-{i:00}.jpg").ToArray();
        var result = MediaBench.RunBatch(urls, d => { d.scaleDownImages = true; d.useMaxTextureWidthForDownScale = true; });
        // Subtracting the idle reading removes what the process already held, such as the
        // picture's bytes and the started server. Memory the server takes while sending still
        // counts, as it shares the process: a 400 MB peak over 290 MB idle gives 110 MB.
        double mb = (result.PeakRssBytes - result.IdleRssBytes) / 1024.0 / 1024.0;
        Console.WriteLine($"picture: 4000 x 3000 JPEG of {jpeg.Length / 1024.0 / 1024.0:F2} MB, 50 files, shrunk to 1024 wide");
        Console.WriteLine($"idle footprint {result.IdleRssBytes / 1048576.0:F0} MB, peak {result.PeakRssBytes / 1048576.0:F0} MB: {mb:F0} MB above idle (target <= 150 MB), {result.Seconds:F1} s");
        // The memory above idle against its budget of 150 MB.
        Console.WriteLine(RatioLine.Of("media-batch-memory-of-150MB", [mb / 150], "≤ 1"));
        var header = Stopwatch.StartNew();
        // Reads the size from the same in-memory bytes 50 times, so no file access is timed. A
        // wrong size throws, which keeps a misread from passing as a fast check.
        for (int i = 0; i < 50; i++)
            if (Platform.Imaging.PixelImage.ReadSize(jpeg) is not (4000, 3000)) throw new InvalidOperationException("the picture's header was misread");
        Console.WriteLine($"pixel-count check of the 50 headers before decoding: {header.Elapsed.TotalMilliseconds:F2} ms = {100 * header.Elapsed.TotalSeconds / result.Seconds:F3} % of the batch (target <= 5 %)");
        Directory.Delete(folder, true);
        return 0;
    }

    /// <summary>
    /// Draws thousands of random circles so that the JPEG has detail to encode; a plain area would
    /// shrink to a very small file. The fixed seed repeats the same picture on each run.
    /// </summary>
    private static byte[] MakePicture(int w, int h)
    {
        using var bitmap = new SkiaSharp.SKBitmap(w, h);
        // The inner block disposes the canvas, and so ends the drawing, before the image is taken
        // from the bitmap.
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            var random = new Random(3);
            canvas.Clear(new SkiaSharp.SKColor(90, 110, 140));
            using var paint = new SkiaSharp.SKPaint { IsAntialias = true };
            for (int i = 0; i < 4000; i++)
            {
                paint.Color = new SkiaSharp.SKColor((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
                canvas.DrawCircle(random.Next(w), random.Next(h), random.Next(5, 80), paint);
            }
        }
        using var image = SkiaSharp.SKImage.FromBitmap(bitmap);
        return image.Encode(SkiaSharp.SKEncodedImageFormat.Jpeg, 90).ToArray();
    }
}
