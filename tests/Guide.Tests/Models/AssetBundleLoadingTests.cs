/*
 * Loads models from an asset bundle on a loopback server, mostly through ToolsHandler, and checks
 * what is placed, logged, cached and downloaded. InitializeAsync answers the bundle path with the
 * demo bundle and builds the tools and a hidden progress bar; tests replace that answer to bring
 * in faults. Load starts a request and runs frames until the loading flag drops, which also
 * happens on failure, so results are read from the scene, the log, BundleCache and the request
 * count. Other helpers build bundles and glTF data that reach or break a single limit.
 */
using System.Numerics;
using Guide.App;
using Guide.Ui;
using Platform.Scenes;
using Platform.Ui;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>Models loaded from the demo's asset bundle, served over loopback, through the shared tools component.</summary>
public sealed class AssetBundleLoadingTests : IAsyncLifetime, IDisposable
{
    private const string BundlePath = "/ZAV/Bundles/exhibits.bundle";
    /// <summary>
    /// Read once and shared by all the tests. Readonly protects the reference but not the bytes, so
    /// a test that changes some has to work on a copy, as Faulty does.
    /// </summary>
    private static readonly byte[] DemoBundle = File.ReadAllBytes(Path.Combine(DemoFiles.Directory, "ZAV", "Bundles", "exhibits.bundle"));

    private readonly GuideWorld world = new(realClock: true);
    private LoopbackServer server = null!;
    private ToolsHandler tools = null!;
    private Image fill = null!;

    private string Url => server.BaseUrl + BundlePath;

    public async Task InitializeAsync()
    {
        server = await LoopbackServer.StartAsync();
        server.Answer(BundlePath, Reply.Bytes(DemoBundle));
        tools = world.Add<ToolsHandler>("Tools");
        var canvas = GuideUi.Canvas("Canvas");
        fill = GuideUi.ProgressBar(canvas.Transform, "Track");
        // Hides the track that holds the fill, so a test can see the loader show it and hide it
        // again.
        fill.Transform.Parent!.GameObject.SetActive(false);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Counts requests for the bundle's path whatever the answer was, so a failed attempt counts as
    /// one too.
    /// </summary>
    private int Downloads => server.Received.Count(r => r.Path == BundlePath);

    /// <summary>
    /// True means only that loading ended in time, not that a model was placed. Callers find that
    /// out with Placed.
    /// </summary>
    private bool Load(string name, Vector3 scale, bool activate = true, Image? bar = null)
    {
        tools.loadModellFromAssetBundle(bar, Url, name, new Vector3(1, 0, 2), new Vector3(0, 45, 0), scale, activate);
        return world.RunUntil(() => !tools.modelIsLoadingFromAssetBundle);
    }

    /// <summary>
    /// Includes inactive objects, so a model loaded with activate false is found. Only objects
    /// without a parent count, which leaves out children that happen to have the same name.
    /// </summary>
    private static GameObject? Placed(string name)
        => Runtime.Current.FindObjectsOfType<Transform>(true).Select(t => t.GameObject).FirstOrDefault(g => g.Name == name && g.Transform.Parent == null);

    [Fact]
    public void A_model_comes_from_the_bundle_placed_as_asked_with_a_zero_scale_made_one_and_the_bar_shown_then_hidden()
    {
        var fills = new List<float>();
        bool shown = false;
        // Samples the bar in each render phase, because it is hidden again by the time Load
        // returns.
        world.Runtime.RenderPhase += () => { if (fill.Transform.Parent!.GameObject.ActiveSelf) { shown = true; fills.Add(fill.FillAmount); } };

        Assert.True(Load("Amphora", new Vector3(2, 0, 2), bar: fill));

        var model = Placed("Amphora");
        Assert.NotNull(model);
        Assert.True(model!.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), model.Transform.Position);
        Assert.Equal(45, model.Transform.EulerAngles.Y, 3);
        // The scale asked for was (2, 0, 2). One zero component replaces the whole vector by (1,
        // 1, 1), not just itself.
        Assert.Equal(Vector3.One, model.Transform.LocalScale);
        Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>());
        // Looks and stands as the built-in model: the same meshes, the same bounds about its origin.
        var builtIn = EngineObject.Instantiate(ExhibitModelsTemplate("Amphora"));
        // Takes the same position and rotation as the loaded model, so sizes and centres can be
        // compared directly.
        builtIn.Transform.Position = new Vector3(1, 0, 2);
        builtIn.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.Equal(tools.getBoundsSize(builtIn), tools.getBoundsSize(model));
        Assert.Equal(tools.getCenter(builtIn), tools.getCenter(model));

        Assert.True(shown);
        Assert.Equal(1f, fills[^1]);
        // Pairs each sample with the next one: fills of 0, 0.4 and 1 give (0, 0.4) and (0.4, 1),
        // and none may fall.
        Assert.All(fills.Zip(fills.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.False(fill.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(world.LogSink.Contains("Loading model"));
        Assert.True(BundleCache.IsCached(Url, 0));
    }

    private static GameObject ExhibitModelsTemplate(string id) => Guide.Models.ExhibitModels.Template(id)!;

    [Fact]
    public void A_cached_bundle_is_not_downloaded_again_and_the_model_can_stay_hidden()
    {
        Assert.True(Load("Globus", Vector3.One));
        // From here on the server only fails, so the second load can succeed from the cache alone.
        // It asks for another model, which shows that the whole bundle is cached and not one
        // template.
        server.Answer(BundlePath, Reply.Empty(500));

        Assert.True(Load("Obelisk", new Vector3(0.5f, 0.5f, 0.5f), activate: false));

        Assert.Equal(1, Downloads);
        var obelisk = Placed("Obelisk");
        Assert.NotNull(obelisk);
        Assert.False(obelisk!.ActiveSelf);
        Assert.Equal(new Vector3(0.5f), obelisk.Transform.LocalScale);
    }

    [Fact]
    public void A_second_request_while_one_loads_is_dropped()
    {
        var release = new TaskCompletionSource();
        // Holds the answer back after 1000 bytes until the test releases it, so the first load is
        // certain to be running when the second request comes.
        server.Answer(BundlePath, Reply.Bytes(DemoBundle).PausedAfter(1000, release.Task));
        tools.loadModellFromAssetBundle(fill, Url, "Amphora", Vector3.Zero, Vector3.Zero, Vector3.One, true);
        Assert.True(world.RunUntil(() => Downloads == 1));
        tools.loadModellFromAssetBundle(fill, Url, "Bueste", Vector3.Zero, Vector3.Zero, Vector3.One, true);
        release.SetResult();

        Assert.True(world.RunUntil(() => !tools.modelIsLoadingFromAssetBundle));

        Assert.NotNull(Placed("Amphora"));
        // The second request is dropped and not queued: its model does not appear even after the
        // first has finished.
        Assert.Null(Placed("Bueste"));
        Assert.Equal(1, Downloads);
    }

    /// <summary>
    /// Pairs each fault with a piece of the reason expected in the log line right after the one
    /// that names the URL.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "missing", "404" },
        { "truncated", "truncated" },
        { "cut", "Cannot connect to destination host" },
        { "manifest", "manifest of the asset bundle is broken" },
        { "damaged", "damaged" },
    };

    private static Reply Faulty(string fault)
    {
        // Works on a copy, since two of the cases change bytes and DemoBundle is shared.
        var bytes = (byte[])DemoBundle.Clone();
        switch (fault)
        {
            case "missing": return Reply.Empty(404);
            // The transfer itself succeeds here and the bundle is found too short. The next case
            // announces the full length but delivers half, so the download fails instead.
            case "truncated": return Reply.Bytes(bytes[..(bytes.Length / 2)]);
            case "cut": return Reply.Truncated(bytes[..(bytes.Length / 2)], bytes.Length);
            case "manifest":
                // The manifest begins at byte 12, after the 8-byte mark and the 4-byte length, so
                // index 14 is its third character.
                bytes[14] = (byte)'#';
                return Reply.Bytes(bytes);
            default:
                // Flips the tenth byte from the end, which lies in the payload. Manifest and total
                // length stay valid, so the damage shows only when contents are checked.
                bytes[^10] ^= 0xFF;
                return Reply.Bytes(bytes);
        }
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bundle_that_fails_places_nothing_logs_the_path_and_reason_stores_nothing_and_the_next_try_downloads_again(string fault, string reason)
    {
        server.Answer(BundlePath, Faulty(fault));

        Assert.True(Load("Amphora", Vector3.One, bar: fill));

        Assert.Null(Placed("Amphora"));
        Assert.False(fill.Transform.Parent!.GameObject.ActiveSelf);
        var lines = world.LogSink.Lines.ToList();
        int at = lines.FindIndex(l => l.Contains(Url));
        Assert.True(at >= 0, "the path is logged");
        // The reason has to follow the path directly, so a line logged between the two would break
        // this test.
        Assert.Contains(reason, lines[at + 1], StringComparison.OrdinalIgnoreCase);
        Assert.False(world.LogSink.Contains("Loading model"));
        Assert.False(BundleCache.IsCached(Url, 0));
        // A failed first download may never have created the folder, which counts as empty.
        Assert.Empty(Directory.Exists(BundleCache.Folder) ? Directory.GetFiles(BundleCache.Folder) : []);

        server.Answer(BundlePath, Reply.Bytes(DemoBundle));
        Assert.True(Load("Amphora", Vector3.One));
        // One request for the faulty answer and one for the good one, so nothing of the failed
        // attempt was reused.
        Assert.Equal(2, Downloads);
        Assert.NotNull(Placed("Amphora"));
    }

    /// <summary>
    /// Flips a byte in the middle of a template of the cached copy; with keepIdentity its length and
    /// last write time stay as they were, as after damage the file system does not notice.
    /// </summary>
    private static void DamageCachedTemplate(string name, bool keepIdentity)
    {
        var path = Directory.GetFiles(BundleCache.Folder).Single();
        // Remembered before the file is rewritten, because writing sets a new time.
        var written = File.GetLastWriteTimeUtc(path);
        var bytes = File.ReadAllBytes(path);
        var layout = AssetBundleArchive.ReadLayout(bytes, bytes.Length);
        var place = layout.Places[name];
        // Offsets count from the start of the payload, not of the file. The middle byte belongs to
        // this template, so the others stay intact.
        bytes[layout.PayloadStart + place.Offset + place.Length / 2] ^= 0xFF;
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, keepIdentity ? written : written.AddSeconds(5));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cached_copy_damaged_after_it_was_checked_places_nothing_is_dropped_and_the_next_load_downloads_again(bool keepIdentity)
    {
        Assert.True(Load("Globus", Vector3.One));
        // The second load opens the copy already checked, so the damage done next comes after that
        // check.
        Assert.True(Load("Laterne", Vector3.One));
        Assert.Equal(1, Downloads);
        DamageCachedTemplate("Amphora", keepIdentity);
        // The loads above logged the same message, so only lines from here on are searched for it.
        int logged = world.LogSink.Lines.Count;

        Assert.True(Load("Amphora", Vector3.One, bar: fill));

        Assert.Null(Placed("Amphora"));
        Assert.True(world.LogSink.Contains("The template Amphora of the asset bundle is damaged."));
        // A copy that looks as it did when checked opens at once; the damage shows when the template is read.
        Assert.Equal(keepIdentity, world.LogSink.Lines.Skip(logged).Any(l => l.Contains("Loading model")));
        Assert.False(BundleCache.IsCached(Url, 0));
        Assert.Empty(Directory.GetFiles(BundleCache.Folder));

        Assert.True(Load("Amphora", Vector3.One));
        Assert.Equal(2, Downloads);
        Assert.NotNull(Placed("Amphora"));
        // Another template loads without a third request, so the fresh copy was stored again after
        // the damaged one was dropped.
        Assert.True(Load("Obelisk", Vector3.One));
        Assert.Equal(2, Downloads);
        Assert.NotNull(Placed("Obelisk"));
    }

    [Fact]
    public void A_name_the_bundle_lacks_places_nothing_and_frees_the_loader()
    {
        Assert.True(Load("Sphinx", Vector3.One));

        Assert.Null(Placed("Sphinx"));
        // The bundle opened normally and only the name was not found, so this is no fault of the
        // bundle. The next load shows the loading flag was released.
        Assert.True(world.LogSink.Contains("Loading model"));
        Assert.True(Load("Laterne", Vector3.One));
        Assert.NotNull(Placed("Laterne"));
    }

    public static TheoryData<string, string> Unbounded => new()
    {
        { "stalls after its headers", "Request timeout: the download took longer than 1 s" },
        { "never ends", "The body exceeds the size limit of 1048576 bytes" },
    };

    [Theory]
    [MemberData(nameof(Unbounded))]
    public void A_bundle_answer_that_stalls_or_never_ends_fails_within_the_media_limits_and_the_next_load_works(string answer, string reason)
    {
        // The scene's download settings bound the bundle as they bound a media file.
        var limits = world.Add<Guide.Transfer.DownloadController>("Downloads");
        limits.downloadTimeoutVideo = 1;
        // One megabyte is 1024 * 1024 = 1048576 bytes, the number in the expected reason.
        limits.maxMediaFileMegabytes = 1;
        var endless = DemoBundle.Concat(new byte[3 * 1024 * 1024]).ToArray();
        // The first answer carries 3 MiB of zeros after the bundle and so exceeds the limit
        // whatever the bundle's size. The second announces the full length but sends only 1000
        // bytes, so the time limit has to end it.
        server.Answer(BundlePath, answer == "never ends" ? Reply.Bytes(endless).InChunks() : Reply.Endless(DemoBundle[..1000], DemoBundle.Length));

        Assert.True(Load("Amphora", Vector3.One, bar: fill));

        Assert.Null(Placed("Amphora"));
        Assert.False(fill.Transform.Parent!.GameObject.ActiveSelf);
        var lines = world.LogSink.Lines.ToList();
        int at = lines.FindIndex(l => l.Contains(Url));
        Assert.True(at >= 0, "the path is logged");
        Assert.Equal(reason, lines[at + 1]);
        Assert.Empty(Directory.GetFiles(BundleCache.Folder));

        server.Answer(BundlePath, Reply.Bytes(DemoBundle));
        Assert.True(Load("Amphora", Vector3.One));
        Assert.NotNull(Placed("Amphora"));
    }

    /// <summary>A bundle whose manifest lists the given places over one payload, each with the hash of the bytes it covers.</summary>
    private static byte[] BundleOver(byte[] payload, IEnumerable<(string Name, int Offset, int Length)> places)
    {
        // The hash covers exactly the bytes of each place, so the entries are valid in themselves
        // and a refusal can only come from their number or their overlap.
        var templates = string.Join(",", places.Select(p =>
            $"{{\"name\":\"{p.Name}\",\"offset\":{p.Offset},\"length\":{p.Length},\"sha256\":\"{Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(payload.AsSpan(p.Offset, p.Length)))}\"}}"));
        var manifest = System.Text.Encoding.UTF8.GetBytes("{\"format\":1,\"templates\":[" + templates + "]}");
        // The layout is the 8-byte mark, the manifest's length in 4 bytes, the manifest and the
        // payload. As offsets start at the payload, the manifest can grow without shifting them.
        return [.. "EGBUNDL1"u8, .. BitConverter.GetBytes(manifest.Length), .. manifest, .. payload];
    }

    private static byte[] AmphoraGlb()
    {
        var layout = AssetBundleArchive.ReadLayout(DemoBundle, DemoBundle.Length);
        var place = layout.Places["Amphora"];
        // Cuts the Amphora's bytes out of the demo bundle, so that the bundles built here hold a
        // model that really loads.
        return DemoBundle.AsSpan((int)(layout.PayloadStart + place.Offset), place.Length).ToArray();
    }

    public static TheoryData<string, string> Manifests => new()
    {
        { "50,000 names over one glTF", "lists 50000 templates, more than 4096" },
        { "ranges that overlap", "templates whose bytes overlap" },
    };

    [Theory]
    [MemberData(nameof(Manifests))]
    public void A_manifest_too_long_or_with_overlapping_ranges_is_refused_and_stores_nothing(string manifest, string reason)
    {
        var glb = AmphoraGlb();
        // The first bundle breaks only the count, since its entries all cover the same range. In
        // the second, each range starts one byte later and ends at the same place: for 100 bytes,
        // 0 to 100, 1 to 100 and so on, overlapping without being equal.
        server.Answer(BundlePath, Reply.Bytes(manifest.StartsWith("50,000", StringComparison.Ordinal)
            ? BundleOver(glb, Enumerable.Range(0, 50_000).Select(i => ("Copy" + i, 0, glb.Length)))
            : BundleOver(glb, Enumerable.Range(0, 8).Select(i => ("Part" + i, i, glb.Length - i)))));

        Assert.True(Load("Copy7", Vector3.One));

        Assert.Null(Placed("Copy7"));
        var lines = world.LogSink.Lines.ToList();
        Assert.Contains(reason, lines[lines.FindIndex(l => l.Contains(Url)) + 1]);
        Assert.False(BundleCache.IsCached(Url, 0));
    }

    [Fact]
    public void Templates_that_share_their_bytes_are_one_range_to_check_and_each_of_them_loads()
    {
        var glb = AmphoraGlb();
        // Uses exactly the highest number allowed, so the limit itself still loads, and the names
        // run up to Copy4095.
        var bundle = BundleOver(glb, Enumerable.Range(0, AssetBundleArchive.MaxTemplates).Select(i => ("Copy" + i, 0, glb.Length)));
        server.Answer(BundlePath, Reply.Bytes(bundle));

        // Entries with the same offset and length fall together into one range, so the shared
        // bytes need not be checked 4096 times.
        Assert.Single(AssetBundleArchive.Ranges(AssetBundleArchive.ReadLayout(bundle, bundle.Length)));
        Assert.True(Load("Copy4095", Vector3.One));
        Assert.True(Load("Copy12", Vector3.One));

        Assert.NotNull(Placed("Copy4095"));
        Assert.NotNull(Placed("Copy12"));
        Assert.Equal(1, Downloads);
    }

    /// <summary>A binary glTF whose one triangle hangs at the end of a chain of nodes, each the only child of the one before.</summary>
    private static byte[] DeepChain(int length)
    {
        // Each node names the next as its child and the last one holds the mesh: for a length of
        // 3, node 0 leads to 1, and 1 to 2 with the triangle.
        var nodes = string.Join(",", Enumerable.Range(0, length).Select(i => i + 1 < length ? $"{{\"children\":[{i + 1}]}}" : "{\"mesh\":0}"));
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as they are.
        var json = $$$"""
            {"asset":{"version":"2.0"},"scene":0,"scenes":[{"nodes":[0]}],"nodes":[{{{nodes}}}],
             "meshes":[{"primitives":[{"attributes":{"POSITION":0}}]}],
             "accessors":[{"bufferView":0,"componentType":5126,"count":3,"type":"VEC3","min":[0,0,0],"max":[1,1,0]}],
             "bufferViews":[{"buffer":0,"byteLength":36}],"buffers":[{"byteLength":36}]}
            """;
        var bin = new byte[36];
        // Three corners of three floats at 4 bytes each make the 36 bytes that the JSON declares.
        Buffer.BlockCopy(new float[] { 0, 0, 0, 1, 0, 0, 0, 1, 0 }, 0, bin, 0, 36);
        return GlbFiles.Glb(json, bin);
    }

    /// <summary>
    /// A caller that waits on a request at once (as a loader outside the frame loop does) is served
    /// by its own poll when no worker has taken the parse up yet; the template and the refusal come
    /// out as they do from a worker.
    /// </summary>
    [Theory]
    [InlineData("Amphora")]
    [InlineData("Deep")]
    public void A_template_waited_on_at_once_is_built_and_a_refused_one_still_drops_the_cached_copy(string name)
    {
        const string hostile = "/ZAV/Bundles/deep.bundle";
        // The bundle around the deep chain is well formed, so it can be downloaded and opened, and
        // is refused only when the template is parsed.
        server.Answer(hostile, Reply.Bytes(AssetBundleArchive.Write([new AssetBundleArchive.Entry("Deep", DeepChain(20_000))])));
        var url = name == "Deep" ? server.BaseUrl + hostile : Url;
        // The first pass only fills the cache and has the copy checked. It is unloaded and
        // disposed before the second pass opens that copy.
        using (var download = AssetBundleLoad.FromCacheOrDownload(url, 0))
        {
            Assert.True(SpinWait.SpinUntil(() => download.IsDone, TimeSpan.FromSeconds(30)));
            download.Bundle!.Unload(false);
        }

        using var load = AssetBundleLoad.FromCacheOrDownload(url, 0);
        Assert.True(load.IsDone && load.FromCache, "a copy checked in this run opens at once");
        var request = load.Bundle!.LoadAssetAsync(name);
        // No frames run here. Asking for IsDone is itself what can carry the parse out, so the
        // loop must keep polling it.
        Assert.True(SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(30)));
        load.Bundle.Unload(false);

        if (name == "Deep")
        {
            // A refused template also finishes its request, but with a null asset, so callers have
            // to check Asset and not just IsDone.
            Assert.Null(request.Asset);
            Assert.Equal(1, world.LogSink.Count("its nodes are nested more than"));
            Assert.False(BundleCache.IsCached(url, 0), "the refused bundle stayed in the cache");
        }
        else
        {
            Assert.NotEmpty(request.Asset!.GetComponentsInChildren<MeshRenderer>(true));
            Assert.True(BundleCache.IsCached(url, 0));
        }
        // Both passes together made a single request, which confirms that the second used the
        // cached copy.
        Assert.Equal(1, server.Received.Count(r => r.Path == new Uri(url).AbsolutePath));
    }

    [Fact]
    public void A_bundle_whose_model_is_a_20000_deep_node_chain_is_refused_and_dropped_from_the_cache()
    {
        const string hostile = "/ZAV/Bundles/deep.bundle";
        server.Answer(hostile, Reply.Bytes(AssetBundleArchive.Write([new AssetBundleArchive.Entry("Deep", DeepChain(20_000))])));
        var url = server.BaseUrl + hostile;
        // The second round shows that the refused bundle was dropped: it is downloaded and refused
        // again, so requests and log entries both equal the round. A copy left in the cache would
        // keep the requests at 1.
        for (int round = 1; round <= 2; round++)
        {
            tools.loadModellFromAssetBundle(null, url, "Deep", Vector3.Zero, Vector3.Zero, Vector3.One, true);
            Assert.True(world.RunUntil(() => !tools.modelIsLoadingFromAssetBundle));
            Assert.Null(Placed("Deep"));
            Assert.Equal(round, world.LogSink.Count("its nodes are nested more than"));
            Assert.False(BundleCache.IsCached(url, 0), "the refused bundle stayed in the cache");
            Assert.Equal(round, server.Received.Count(r => r.Path == hostile));
        }
        // The guide goes on loading other models.
        Assert.True(Load("Amphora", Vector3.One));
        Assert.NotNull(Placed("Amphora"));
    }
}
