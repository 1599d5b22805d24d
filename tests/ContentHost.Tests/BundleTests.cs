/*
 * Checks over HTTP that the host delivers the demo bundle unchanged and refuses other files under
 * the bundle path, with a fresh demo host for each case.
 */
using System.Net;
using System.Text;

namespace ContentHost.Tests;

public sealed class BundleTests
{
    [Fact]
    public async Task Serves_the_demo_exhibit_bundle_byte_for_byte_with_every_demo_model_in_its_manifest()
    {
        await using var host = await DemoHost.StartAsync();
        using var response = await host.Client.GetAsync("ZAV/Bundles/exhibits.bundle");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var expected = await File.ReadAllBytesAsync(Path.Combine(host.ContentDirectory, "ZAV", "Bundles", "exhibits.bundle"));
        var served = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(expected, served);
        Assert.Equal("application/octet-stream", response.Content.Headers.ContentType?.MediaType);
        // The header is an 8-byte signature followed by a 4-byte manifest length at offset 8, so
        // the JSON starts at byte 12. A length of 300 would cover bytes 12 to 311.
        Assert.Equal("EGBUNDL1", Encoding.ASCII.GetString(served, 0, 8));
        var manifest = Encoding.UTF8.GetString(served, 12, BitConverter.ToInt32(served, 8));
        foreach (var id in new[] { "Amphora", "Bueste", "Globus", "Laterne", "Obelisk" })
            Assert.Contains($"\"name\": \"{id}\"", manifest);
    }

    /// <summary>
    /// Covers a bundle that does not exist and two ways of climbing out of the folder, with plain
    /// and with percent-encoded dots.
    /// </summary>
    [Theory]
    [InlineData("ZAV/Bundles/none.bundle")]
    [InlineData("ZAV/Bundles/../../exhibit.json")]
    [InlineData("ZAV/Bundles/%2e%2e/%2e%2e/exhibit.json")]
    public async Task Serves_nothing_but_the_bundles_under_the_bundle_path(string path)
    {
        await using var host = await DemoHost.StartAsync();
        // This file does exist in the bundle folder, so its 404 shows that the host refuses it by
        // kind and not because it is missing.
        File.WriteAllText(Path.Combine(host.ContentDirectory, "ZAV", "Bundles", "notes.txt"), "not a bundle");

        using var response = await host.Client.GetAsync(path);
        using var text = await host.Client.GetAsync("ZAV/Bundles/notes.txt");

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, text.StatusCode);
    }
}
