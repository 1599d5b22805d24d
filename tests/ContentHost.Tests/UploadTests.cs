using System.Net;
using System.Text;

namespace ContentHost.Tests;

public sealed class UploadTests
{
    private const int Limit = 4096;

    public static TheoryData<string, string, string> Scripts => new()
    {
        { Uploads.WorldMapScript, Uploads.WorldMapName, Uploads.WorldMapFile },
        { Uploads.ModelScript, Uploads.ModelName, Uploads.ModelFile },
    };

    private static Task<DemoHost> StartAsync() => DemoHost.StartAsync(o =>
    {
        o.MaxWorldMapBytes = Limit;
        o.MaxModelDataBytes = Limit;
    });

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Stores_the_upload_in_the_state_folder_and_serves_it_byte_for_byte(string script, string name, string file)
    {
        await using var host = await StartAsync();
        var contentBefore = DemoHost.Snapshot(host.ContentDirectory);
        var data = Uploads.Payload(script, 3000, 7);

        using var response = await host.Client.PostAsync(script, Uploads.Form(name, data));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await File.ReadAllBytesAsync(Path.Combine(host.StateDirectory, file)));
        Assert.Equal(data, await host.Client.GetByteArrayAsync(file));
        Assert.Equal(contentBefore, DemoHost.Snapshot(host.ContentDirectory));
        Assert.Equal([file], DemoHost.Snapshot(host.StateDirectory).Keys.Select(k => k.Replace('\\', '/')));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Accepts_the_file_part_before_the_name(string script, string name, string file)
    {
        await using var host = await StartAsync();
        var data = Uploads.Payload(script, 100, 3);

        using var response = await host.Client.PostAsync(script, Uploads.Form(name, data, dataFirst: true));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await host.Client.GetByteArrayAsync(file));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task A_second_upload_replaces_the_first_completely(string script, string name, string file)
    {
        await using var host = await StartAsync();
        var first = Uploads.Payload(script, 4000, 1);
        var second = Uploads.Payload(script, 200, 2);

        (await host.Client.PostAsync(script, Uploads.Form(name, first))).EnsureSuccessStatusCode();
        (await host.Client.PostAsync(script, Uploads.Form(name, second))).EnsureSuccessStatusCode();

        Assert.Equal(second, await host.Client.GetByteArrayAsync(file));
        Assert.Single(DemoHost.Snapshot(host.StateDirectory));
    }

    public static TheoryData<string, string?, bool, int> Rejected => new()
    {
        // script, dataName (null: part missing), whether the data part is sent, data length
        { Uploads.WorldMapScript, Uploads.ModelName, true, 100 },
        { Uploads.ModelScript, Uploads.WorldMapName, true, 100 },
        { Uploads.WorldMapScript, "zav-worldmap.worldmap", true, 100 },
        { Uploads.WorldMapScript, "ZAV-Worldmap.worldmap ", true, 100 },
        { Uploads.WorldMapScript, "../ZAV-Worldmap.worldmap", true, 100 },
        { Uploads.ModelScript, "../../../exhibit.json", true, 100 },
        { Uploads.ModelScript, "", true, 100 },
        { Uploads.WorldMapScript, null, true, 100 },
        { Uploads.ModelScript, null, true, 100 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, false, 0 },
        { Uploads.ModelScript, Uploads.ModelName, false, 0 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, true, 0 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, true, Limit + 1 },
        { Uploads.ModelScript, Uploads.ModelName, true, Limit + 1 },
        { Uploads.WorldMapScript, Uploads.WorldMapName, true, 40 * Limit },
        { Uploads.ModelScript, Uploads.ModelName, true, 400 * Limit },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public async Task Rejects_wrong_names_missing_parts_and_oversize_bodies_and_keeps_the_stored_file(
        string script, string? dataName, bool sendData, int length)
    {
        await using var host = await StartAsync();
        var file = script == Uploads.WorldMapScript ? Uploads.WorldMapFile : Uploads.ModelFile;
        var name = script == Uploads.WorldMapScript ? Uploads.WorldMapName : Uploads.ModelName;
        var good = Uploads.Payload(script, 500, 9);
        (await host.Client.PostAsync(script, Uploads.Form(name, good))).EnsureSuccessStatusCode();
        var stateBefore = DemoHost.Snapshot(host.StateDirectory);
        var contentBefore = DemoHost.Snapshot(host.ContentDirectory);

        using var response = await host.Client.PostAsync(script, Uploads.Form(dataName, sendData ? Uploads.Payload(script, length, 5) : null));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(stateBefore, DemoHost.Snapshot(host.StateDirectory));
        Assert.Equal(contentBefore, DemoHost.Snapshot(host.ContentDirectory));
        Assert.Equal(good, await host.Client.GetByteArrayAsync(file));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Accepts_a_file_of_exactly_the_limit(string script, string name, string file)
    {
        await using var host = await StartAsync();
        var data = Uploads.Payload(script, Limit, 4);
        Assert.Equal(Limit, data.Length);

        using var response = await host.Client.PostAsync(script, Uploads.Form(name, data));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(data, await host.Client.GetByteArrayAsync(file));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"models\": [")]
    public async Task Rejects_a_placement_document_that_is_not_a_json_object(string text)
    {
        await using var host = await StartAsync();

        using var response = await host.Client.PostAsync(Uploads.ModelScript, Uploads.Form(Uploads.ModelName, Encoding.UTF8.GetBytes(text)));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Empty(DemoHost.Snapshot(host.StateDirectory));
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public async Task Rejects_a_body_that_is_not_a_multipart_form(string script, string name, string file)
    {
        await using var host = await StartAsync();
        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["dataName"] = name, ["data"] = "{}" });

        using var response = await host.Client.PostAsync(script, form);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(File.Exists(Path.Combine(host.StateDirectory, file)));
    }

    [Fact]
    public async Task Readers_during_repeated_uploads_see_one_whole_version_or_the_other()
    {
        await using var host = await DemoHost.StartAsync();
        var versions = new[] { Uploads.Payload(Uploads.WorldMapScript, 512 * 1024, 1), Uploads.Payload(Uploads.WorldMapScript, 300 * 1024, 2) };
        (await host.Client.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, versions[0]))).EnsureSuccessStatusCode();

        var writer = Task.Run(async () =>
        {
            for (var i = 1; i <= 20; i++)
            {
                (await host.Client.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, versions[i % 2]))).EnsureSuccessStatusCode();
            }
        });
        var reads = new List<byte[]>();
        for (var i = 0; i < 40; i++)
        {
            reads.Add(await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));
        }
        await writer;

        Assert.All(reads, bytes => Assert.True(bytes.AsSpan().SequenceEqual(versions[0]) || bytes.AsSpan().SequenceEqual(versions[1])));
        Assert.Equal(versions[0], await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));
        Assert.Single(DemoHost.Snapshot(host.StateDirectory));
    }
}
