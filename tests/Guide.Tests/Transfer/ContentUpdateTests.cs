using System.Net.Http.Headers;
using System.Text;
using Microsoft.AspNetCore.Http;
using Platform.Imaging;
using Platform.Json;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.Transfer;

/// <summary>The content update end to end: catalogue fetch and media batch against servers on loopback.</summary>
public class ContentUpdateTests
{
    private sealed class Update
    {
        public required DownloadController Download;
        public required SaveLoadController Save;
        public required Image Bar;
        public required Label Title;
        public required Label Percent;
        public readonly List<bool> Reports = new();
    }

    private static Update Prepare(GuideWorld w, string host, Action<DownloadController>? configure = null)
    {
        Deployment.Current = Deployment.ForHost(host);
        w.ShipApiPassword();
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        root.AddComponent<EncryptionController>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        var bar = UiFactory.Create<Image>("Bar", canvas.Transform);
        var title = UiFactory.Create<Label>("Title", canvas.Transform);
        var percent = UiFactory.Create<Label>("Percent", canvas.Transform);
        var download = root.AddComponent<DownloadController>();
        download.imageProgress = bar;
        download.downloadProgressInfoLabel = title;
        download.percentageProgressInfoLabel = percent;
        configure?.Invoke(download);
        return new Update { Download = download, Save = save, Bar = bar, Title = title, Percent = percent };
    }

    private static void RunUpdate(GuideWorld w, Update u, double guard = 30)
    {
        var task = u.Download.StartTask(u.Download.LoadApiJsonCoroutine(u.Reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, guard), "the update did not end in time");
    }

    private static async Task<string> FetchCatalogue(string baseUrl)
    {
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "/api/exhibit");
        request.Headers.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.ASCII.GetBytes("api:" + ContentHost.ContentHostOptions.DemoApiPassword)));
        return await (await http.SendAsync(request)).Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task A_content_update_caches_the_catalogue_and_stores_every_media_file_once()
    {
        await using var host = await DemoHost.StartAsync();
        var served = JsonNode.Parse(await FetchCatalogue(host.BaseUrl));
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, host.BaseUrl, d =>
        {
            d.scaleDownImages = true;
            d.useMaxTextureWidthForDownScale = true;
            d.showDownloadedSize = true;
        });
        RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        var cached = JsonNode.Parse(File.ReadAllText(u.Save.GetDrupalJsonSavePath()));
        Assert.True(JsonNode.DeepEquals(cached, served), "the cache reads back into the served tree");

        foreach (var entry in Catalogue.GetMediaEntries(served, includeVideo: false))
            Assert.True(File.Exists(u.Save.GetDeviceSavePath(ToolsHandler.GetValidFilenameFromURL(entry.Url))), entry.Url);
        Assert.True(File.Exists(w.DataPath + "/Audio_Guide_1.mp3"));
        Assert.False(File.Exists(w.DataPath + "/globus-film.mp4")); // videos only when asked for
        Assert.Equal(File.ReadAllBytes(Path.Combine(host.ContentDirectory, "media", "bueste-audio.mp3")), File.ReadAllBytes(w.DataPath + "/bueste-audio.mp3"));

        // A 1600 × 1000 JPEG arrives as PNG data under its jpg name, shrunk to the width limit.
        var stored = File.ReadAllBytes(w.DataPath + "/amphora-1.jpg");
        Assert.Equal("\x89PNG", Encoding.Latin1.GetString(stored, 0, 4));
        using (var image = PixelImage.Decode(stored)!) Assert.Equal((1024, 640), (image.Width, image.Height));
        using (var small = PixelImage.Decode(File.ReadAllBytes(w.DataPath + "/laterne-1.jpg"))!) Assert.Equal((600, 900), (small.Width, small.Height));

        Assert.Equal(1f, u.Bar.FillAmount);
        Assert.Equal("100%", u.Percent.Text);
        Assert.StartsWith("Inhalte werden aktualisiert...\n<size=55>", u.Title.Text);
        Assert.True(w.LogSink.Contains("Download files duration: "));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));

        // Nothing is fetched twice.
        Assert.Empty(u.Download.GetFilesURLs(cached));
        int saved = w.LogSink.Count("Saved ");
        RunUpdate(w, u);
        Assert.Equal(new[] { true, true }, u.Reports);
        Assert.Equal(saved, w.LogSink.Count("Saved "));
    }

    public enum Fault { ServerError, WrongPassword, BrokenJson, EmptyBody, Slow, Offline }

    [Theory]
    [InlineData(Fault.ServerError, true)]
    [InlineData(Fault.ServerError, false)]
    [InlineData(Fault.WrongPassword, true)]
    [InlineData(Fault.BrokenJson, true)]
    [InlineData(Fault.BrokenJson, false)]
    [InlineData(Fault.EmptyBody, true)]
    [InlineData(Fault.Slow, true)]
    [InlineData(Fault.Offline, true)]
    [InlineData(Fault.Offline, false)]
    public async Task A_failed_fetch_keeps_the_cache_falls_back_to_it_and_reports_once(Fault fault, bool cached)
    {
        await using var server = await FakeServer.StartAsync(async ctx =>
        {
            switch (fault)
            {
                case Fault.ServerError: ctx.Response.StatusCode = 500; await ctx.Response.WriteAsync("Internal error"); break;
                case Fault.WrongPassword: ctx.Response.StatusCode = 401; ctx.Response.Headers.WWWAuthenticate = "Basic realm=\"x\""; break;
                case Fault.BrokenJson: await ctx.Response.WriteAsync("{\"objects\": [ {\"id\": \"Amph"); break;
                case Fault.EmptyBody: break;
                case Fault.Slow: await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted); break;
            }
        });
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, fault == Fault.Offline ? FakeServer.ClosedPort() : server.BaseUrl, d => d.downloadTimeout = 2);
        const string Cache = "{\"objects\":[{\"id\":\"Amphora\",\"infoPoints\":[]}]}";
        if (cached) File.WriteAllText(u.Save.GetDrupalJsonSavePath(), Cache);

        RunUpdate(w, u, guard: 15);

        Assert.Equal(new[] { cached }, u.Reports);
        if (cached) Assert.Equal(Cache, File.ReadAllText(u.Save.GetDrupalJsonSavePath()));
        else Assert.False(File.Exists(u.Save.GetDrupalJsonSavePath()));
        Assert.True(w.LogSink.Contains("Error downloading drupal data: "));
        Assert.True(w.LogSink.Contains("Trying to get local data.."));
        Assert.Equal(1f, u.Bar.FillAmount);
        if (fault is Fault.BrokenJson or Fault.EmptyBody) Assert.True(w.LogSink.Contains("the response is not a catalogue"));
    }

    [Fact]
    public async Task Media_failures_are_skipped_and_nothing_truncated_or_undecodable_is_stored()
    {
        var png = PixelImage.Create(40, 30, 0x336699FF);
        var pngBytes = png.EncodePng();
        png.Dispose();
        string catalogue = "";
        await using var server = await FakeServer.StartAsync(async ctx =>
        {
            switch (ctx.Request.Path.Value)
            {
                case "/api/exhibit": await ctx.Response.WriteAsync(catalogue); break;
                case "/m/good.png": await ctx.Response.Body.WriteAsync(pngBytes); break;
                case "/m/page.jpg": ctx.Response.ContentType = "text/html"; await ctx.Response.WriteAsync("<html>not a picture</html>"); break;
                case "/m/cut.mp3":
                    ctx.Response.ContentLength = 100_000;
                    await ctx.Response.Body.WriteAsync(new byte[5_000]);
                    await ctx.Response.Body.FlushAsync();
                    ctx.Abort();
                    break;
                case "/m/stall.mp3":
                    ctx.Response.ContentLength = 10_000;
                    await ctx.Response.Body.WriteAsync(new byte[100]);
                    await ctx.Response.Body.FlushAsync();
                    await Task.Delay(TimeSpan.FromSeconds(20), ctx.RequestAborted);
                    break;
                default: ctx.Response.StatusCode = 404; break;
            }
        });
        catalogue = $$"""
            {"objects": [{"id": "A", "infoPoints": [
              {"type": "infoBox", "elements": [{"image": [
                 {"url": "{{server.BaseUrl}}/m/good.png", "size": "1"},
                 {"url": "{{server.BaseUrl}}/m/page.jpg"},
                 {"url": "{{server.BaseUrl}}/m/missing.png"}]}]},
              {"type": "audio", "url": "{{server.BaseUrl}}/m/cut.mp3"},
              {"type": "audio", "url": "{{server.BaseUrl}}/m/stall.mp3"}]}]}
            """;
        using var w = new GuideWorld(realClock: true);
        var u = Prepare(w, server.BaseUrl, d => d.downloadTimeoutVideo = 2);
        RunUpdate(w, u);

        Assert.Equal(new[] { true }, u.Reports);
        Assert.True(File.Exists(w.DataPath + "/good.png"));
        Assert.False(File.Exists(w.DataPath + "/page.jpg"));
        Assert.False(File.Exists(w.DataPath + "/missing.png"));
        Assert.False(File.Exists(w.DataPath + "/cut.mp3"));
        Assert.False(File.Exists(w.DataPath + "/stall.mp3"));
        Assert.True(w.LogSink.Contains("Error decoding image " + server.BaseUrl + "/m/page.jpg"));
        Assert.True(w.LogSink.Contains("Error downloading file " + server.BaseUrl + "/m/missing.png ,error HTTP/1.1 404"));
        Assert.True(w.LogSink.Contains("Timeout downloading file " + server.BaseUrl + "/m/stall.mp3"));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".download-*"));
        Assert.Equal(1f, u.Bar.FillAmount);

        // The failed ones are listed again by the next batch; the stored one is not.
        var listed = u.Download.GetFilesURLs(JsonNode.Parse(catalogue)).Select(f => f.Key.Split('/')[^1]).ToList();
        Assert.Equal(new[] { "page.jpg", "missing.png", "cut.mp3", "stall.mp3" }, listed);
    }
}
