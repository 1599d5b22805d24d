/*
 * Measures how much slower the studio is than two plain baselines, and prints one closing ratio
 * line for each. Both halves share a temporary root: the publishing half fills its content and
 * state folders, and the serving half then starts a real content host on those same folders, so
 * their order matters. Both ratios are arranged so that a value above 1 means the studio is
 * slower, although one compares times and the other request rates.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using ContentHost;
using ContentHost.Studio;

namespace Benchmarks;

/// <summary>
/// The studio side by side with its baselines, alternated round by round: publishing a catalogue
/// of 500 objects against System.Text.Json writing the same JSON to files, and the catalogue
/// request under 200 concurrent guides against the same host serving the same bytes as a static file.
/// </summary>
public static class StudioBench
{
    /// <summary>Rounds run first and not counted, while the JIT and the file system's caches settle.</summary>
    private const int Warmup = 3;

    public static bool Handles(string mode) => mode == "studio";

    /// <summary>
    /// Takes the arguments that follow the mode name. At least one round is needed, because the
    /// closing line reads a median and a minimum from the ratios.
    /// </summary>
    public static int Run(string[] args)
    {
        int rounds = Option(args, "--rounds", 15);
        double seconds = Option(args, "--seconds", 2);
        int guides = Option(args, "--guides", 200);
        var root = Directory.CreateTempSubdirectory("studio-bench-").FullName;
        try
        {
            var publish = PublishRatios(root, rounds);
            Console.WriteLine(RatioLine.Of("studio-publish-500-objects", publish, "≤ 1.5"));
            // The host is disposed inside this call, so it has stopped before the finally block
            // deletes the folders it works on.
            var serve = ServeRatios(root, rounds, seconds, guides).GetAwaiter().GetResult();
            Console.WriteLine(RatioLine.Of($"studio-catalogue-{guides}-guides", serve, "≤ 1.25"));
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>500 exhibits as a curator would write them: German and English title, an info box of heading, text and two pictures, an audio guide.</summary>
    public static StudioDocument Exhibition(int objects)
    {
        var d = new StudioDocument();
        for (int i = 0; i < objects; i++)
        {
            // The content depends only on the index, so each run publishes the same exhibition and
            // the ids stay unique.
            var o = new StudioObject { Id = "Exponat-" + i, Revision = 1 };
            o.Title["de"] = $"Exponat Nummer {i} aus der Sammlung";
            o.Title["en"] = $"Exhibit number {i} from the collection";
            var box = new StudioPoint { Type = PointKinds.InfoBox };
            box.Elements.Add(new StudioElement { Kind = ElementKinds.Title, Text = new Texts("Herkunft und Geschichte") });
            var text = new StudioElement { Kind = ElementKinds.Text, Text = new Texts(string.Concat(Enumerable.Repeat("Ein Stück mit einer langen Geschichte, erzählt in einigen Sätzen. ", 6))) };
            text.Text["en"] = string.Concat(Enumerable.Repeat("A piece with a long history, told in a few sentences. ", 6));
            box.Elements.Add(text);
            var slider = new StudioElement { Kind = ElementKinds.Image };
            for (int k = 0; k < 2; k++)
            {
                // The doubled braces leave a literal {host} in the address. The name is the index
                // in eight hex digits followed by the picture number: object 10, picture 1 gives
                // 0000000a1.png.
                var image = new StudioImage { Url = $"{{host}}/media/{i:x8}{k}.png", Caption = new Texts($"Ansicht {k + 1}"), Size = "0.25" };
                image.Caption["en"] = $"View {k + 1}";
                slider.Images.Add(image);
            }
            box.Elements.Add(slider);
            o.Points.Add(box);
            o.Points.Add(new StudioPoint { Type = PointKinds.Audio, Url = $"{{host}}/media/{i:x8}.mp3", Title = new Texts("Hörführung"), Size = "1.5" });
            d.Objects.Add(o);
        }
        return d;
    }

    /// <summary>
    /// Returns one ratio of publish time to baseline time per counted round. The published version
    /// stays in the state folder, where the serving half finds it.
    /// </summary>
    private static List<double> PublishRatios(string root, int rounds)
    {
        var layout = new ContentLayout(Path.Combine(root, "content"), Path.Combine(root, "state"));
        Directory.CreateDirectory(layout.ContentDirectory);
        var store = new StudioStore(layout);
        var exhibition = Exhibition(500);
        store.Change(d =>
        {
            d.Objects = exhibition.Objects;
            return null;
        });
        // The baseline writes the very JSON published, one file per language, from System.Text.Json's own tree.
        var (first, problems) = store.Publish("bench", DateTimeOffset.UtcNow);
        // A null version means that the publish was refused; the baseline's trees come from this
        // version, so there is nothing to compare without it.
        if (first == null) throw new InvalidOperationException("The bench exhibition does not publish: " + problems.Count + " problems");
        // Parsed once before the rounds, so the baseline's time covers only serializing and
        // writing.
        var trees = first.Catalogues.ToDictionary(c => c.Key, c => System.Text.Json.Nodes.JsonNode.Parse(c.Value)!);
        // The default encoder would write "ü" as an escape of six characters, which would make the
        // baseline write more bytes for the same text.
        var options = new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        var baselineFolder = Directory.CreateDirectory(Path.Combine(root, "baseline")).FullName;

        var ratios = new List<double>();
        // Starts below zero for the warm-up: 15 rounds mean 18 passes, numbered -3 to 14, and
        // those below zero do all the work but are not recorded.
        for (int r = -Warmup; r < rounds; r++)
        {
            var published = Stopwatch.StartNew();
            var (version, _) = store.Publish("bench", DateTimeOffset.UtcNow);
            published.Stop();
            // Stops here so that a refused publish does not enter the ratios as a quick one.
            if (version == null) throw new InvalidOperationException("A publish was refused");

            var written = Stopwatch.StartNew();
            foreach (var (language, tree) in trees)
            {
                // Adding the warm-up count starts the file numbers at 0 and gives each round new
                // files instead of overwriting old ones. The file is closed within the loop, so
                // flushing it is part of the measured time.
                using var file = File.Create(Path.Combine(baselineFolder, $"catalogue.{language}.{r + Warmup}.json"));
                JsonSerializer.Serialize(file, tree, options);
            }
            written.Stop();
            if (r < 0) continue;
            // 12 ms against 10 ms gives 1.2.
            ratios.Add(published.Elapsed.TotalMilliseconds / written.Elapsed.TotalMilliseconds);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"publish round {r + 1}: publish {published.Elapsed.TotalMilliseconds:F1} ms, System.Text.Json to files {written.Elapsed.TotalMilliseconds:F1} ms"));
        }
        return ratios;
    }

    private static async Task<List<double>> ServeRatios(string root, int rounds, double seconds, int guides)
    {
        var state = Path.Combine(root, "state");
        var content = Path.Combine(root, "content");
        await using var host = await ContentHostServer.StartAsync(new ContentHostOptions
        {
            ContentDirectory = content,
            StateDirectory = state,
            Urls = "http://127.0.0.1:0",
            LogRequests = false,
        });
        // The same bytes that the catalogue request answers in English, as a static file of the same host.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = guides, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
        {
            // The closing slash matters: relative addresses such as "api/exhibit" are resolved
            // against it.
            BaseAddress = new Uri(host.BaseUrl + "/"),
        };
        var english = await Fetch(client, Catalogue());
        // The copy goes into the studio's media folder, which the host answers under "media/". It
        // is written after the host has started, and the fetch that follows proves that it is
        // served.
        Directory.CreateDirectory(Path.Combine(state, StudioStore.Folder, "media"));
        await File.WriteAllBytesAsync(Path.Combine(state, StudioStore.Folder, "media", "catalogue-en.json"), english);
        var copy = await Fetch(client, () => new HttpRequestMessage(HttpMethod.Get, "media/catalogue-en.json"));
        // With equal bytes on both sides, a difference in rate comes from how the host produces
        // the answer and not from its size.
        if (!copy.AsSpan().SequenceEqual(english)) throw new InvalidOperationException("The static copy differs from the catalogue");
        Console.WriteLine($"catalogue of {english.Length} bytes in English, {guides} guides at once");

        var ratios = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            // Both requests are measured back to back in each round, so a slow spell of the
            // machine tends to hit both. Each has been answered once by the fetches above; no
            // round is dropped as warm-up.
            double catalogue = await Throughput(client, Catalogue(), seconds, guides);
            double file = await Throughput(client, () => new HttpRequestMessage(HttpMethod.Get, "media/catalogue-en.json"), seconds, guides);
            // Rates are better when higher, so the baseline stands on top: 50,000 static against
            // 40,000 catalogue requests a second gives 1.25.
            ratios.Add(file / catalogue);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"serve round {r + 1}: catalogue {catalogue:F0} requests/s, static file {file:F0} requests/s"));
        }
        return ratios;
    }

    /// <summary>
    /// Returns a factory because an HttpRequestMessage cannot be sent twice. The authorization
    /// header is built once outside it, so encoding it does not add to each request.
    /// </summary>
    private static Func<HttpRequestMessage> Catalogue()
    {
        var auth = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes("api:" + ContentHostOptions.DemoApiPassword)));
        return () =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
            request.Headers.Authorization = auth;
            request.Headers.AcceptLanguage.ParseAdd("en-US");
            return request;
        };
    }

    private static async Task<byte[]> Fetch(HttpClient client, Func<HttpRequestMessage> request)
    {
        using var response = await client.SendAsync(request());
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync();
    }

    /// <summary>Requests a second that many guides, each asking again as soon as its answer is read, get in the given time.</summary>
    private static async Task<double> Throughput(HttpClient client, Func<HttpRequestMessage> request, double seconds, int guides)
    {
        // Shared by all guides, hence the interlocked increment.
        long done = 0;
        var clock = Stopwatch.StartNew();
        var until = TimeSpan.FromSeconds(seconds);
        await Task.WhenAll(Enumerable.Range(0, guides).Select(async _ =>
        {
            var own = new byte[64 * 1024];
            // The time is checked only before a request, so those under way at the end are
            // finished and counted. The division therefore uses the time really elapsed: 100,000
            // requests in 2.05 s give about 48,780 a second, not 50,000.
            while (clock.Elapsed < until)
            {
                // Returns once the headers are in, so the client does not buffer the body; it is
                // read in pieces into the guide's own buffer and dropped. Reading to the end lets
                // the connection serve the next request.
                using var response = await client.SendAsync(request(), HttpCompletionOption.ResponseHeadersRead);
                response.EnsureSuccessStatusCode();
                await using var body = await response.Content.ReadAsStreamAsync();
                while (await body.ReadAsync(own) > 0) { }
                Interlocked.Increment(ref done);
            }
        }));
        return done / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// The value is the argument right after the name, so "--rounds 5" gives 5. A missing name, or
    /// one with nothing after it, gives the fallback; a value that is not a whole number throws.
    /// </summary>
    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
