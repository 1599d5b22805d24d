/*
 * Checks which copy of the placement document and the world map the host serves. An uploaded copy
 * comes before the committed one in the content folder, and a file found in neither place gives
 * 404. The tests change files in the content folder of their own host and read the result over
 * HTTP.
 */
using System.Net;

namespace ContentHost.Tests;

public sealed class ReferenceFileTests
{
    [Fact]
    public async Task Serves_the_committed_placement_document_while_nothing_was_uploaded()
    {
        await using var host = await DemoHost.StartAsync();

        using var response = await host.Client.GetAsync(Uploads.ModelFile);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        // Compared with the source folder of the demo files instead of the host's own content
        // folder, so a change made while copying would show too.
        Assert.Equal(await File.ReadAllBytesAsync(Path.Combine(DemoFiles.Directory, Uploads.ModelFile)),
            await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task Answers_404_for_a_world_map_that_exists_nowhere()
    {
        await using var host = await DemoHost.StartAsync();
        // The demo content ships a world map; without it (and without an upload) there is none.
        File.Delete(Path.Combine(host.ContentDirectory, Uploads.WorldMapFile));

        using var response = await host.Client.GetAsync(Uploads.WorldMapFile);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task Prefers_the_uploaded_copy_over_the_committed_one()
    {
        await using var host = await DemoHost.StartAsync();
        var committed = Path.Combine(host.ContentDirectory, Uploads.WorldMapFile);
        Directory.CreateDirectory(Path.GetDirectoryName(committed)!);
        // Three known bytes replace the shipped map, and fetching them first proves that this copy
        // is served before the upload.
        await File.WriteAllBytesAsync(committed, [1, 2, 3]);
        Assert.Equal([1, 2, 3], await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));

        var uploaded = Uploads.WorldMap(200, 9);
        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, uploaded))).EnsureSuccessStatusCode();

        Assert.Equal(uploaded, await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));
        // The upload must be stored apart from the content folder and leave the committed file
        // untouched.
        Assert.Equal([1, 2, 3], await File.ReadAllBytesAsync(committed));
    }
}
