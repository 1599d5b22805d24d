using Microsoft.AspNetCore.Http;
using Platform.Scenes;

namespace Guide.Tests.Transfer;

/// <summary>The world map and placement downloads through the Temp_ file.</summary>
public class ReferenceDownloadTests
{
    [Fact]
    public async Task A_failed_download_keeps_the_stored_file_and_a_good_one_replaces_it_leaving_the_temp_copy()
    {
        bool fail = true;
        await using var server = await FakeServer.StartAsync(async ctx =>
        {
            if (fail) { ctx.Response.StatusCode = 404; await ctx.Response.WriteAsync("<html>Not Found</html>"); }
            else await ctx.Response.WriteAsync("new map bytes");
        });
        using var w = new GuideWorld(realClock: true);
        Deployment.Current = Deployment.ForHost(server.BaseUrl);
        var root = new GameObject("Controllers");
        var save = root.AddComponent<SaveLoadController>();
        var download = root.AddComponent<DownloadController>();
        File.WriteAllText(save.GetWorldMapSavePath(), "old map");
        var temp = w.DataPath + "/Data/Temp_ZAV-Worldmap.worldmap";

        var reports = new List<bool>();
        var task = download.StartTask(download.LoadWorldMapCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));
        Assert.Equal(new[] { false }, reports);
        Assert.Equal("old map", File.ReadAllText(save.GetWorldMapSavePath()));
        Assert.Equal("<html>Not Found</html>", File.ReadAllText(temp));
        Assert.True(w.LogSink.Contains("Error downloading data: HTTP/1.1 404 Not Found"));
        Assert.True(w.LogSink.Contains("Failed to load worldmap"));

        fail = false;
        task = download.StartTask(download.LoadWorldMapCoroutine(reports.Add));
        Assert.True(w.RunUntil(() => task.IsDone, 15));
        Assert.Equal(new[] { false, true }, reports);
        Assert.Equal("new map bytes", File.ReadAllText(save.GetWorldMapSavePath()));
        Assert.True(File.Exists(temp));
        Assert.True(w.LogSink.Contains("loading" + server.BaseUrl + "/ZAV/Data/WorldMap/ZAV-Worldmap.worldmap"));
        Assert.Empty(Directory.GetFiles(w.DataPath + "/Data", ".*.tmp"));
    }
}
