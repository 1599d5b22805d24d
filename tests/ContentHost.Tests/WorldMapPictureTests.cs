/*
 * Checks the picture that can accompany a world map: it goes through the world-map script under
 * its own form name and is served as a PNG only while it belongs to an uploaded map. Most tests
 * therefore call UploadMap first and send the picture second; that order matters, because a later
 * map upload drops the picture. The remaining tests cover bodies that are no usable PNG, a picture
 * without an uploaded map, and the placement script, which refuses pictures.
 */
using System.Net;

namespace ContentHost.Tests;

/// <summary>The camera picture beside the world map: taken by the world-map script under its own name, served as a PNG, checked as one.</summary>
public sealed class WorldMapPictureTests
{
    private const string PictureName = "ZAV-Worldmap.png";
    private const string PictureFile = "ZAV/Data/WorldMap/ZAV-Worldmap.png";

    /// <summary>A map uploaded first, as the guide does: a picture is served beside the map it was taken with.</summary>
    private static async Task<byte[]> UploadMap(DemoHost host)
    {
        // Returns the bytes sent so that a caller can check the map is unchanged; a length of 300
        // yields 80 + 14 * 16 = 304 bytes.
        var map = Uploads.Payload(Uploads.WorldMapScript, 300, 9);
        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, map))).EnsureSuccessStatusCode();
        return map;
    }

    [Fact]
    public async Task A_picture_uploaded_beside_the_world_map_is_stored_and_served_as_a_png_and_the_map_stays()
    {
        await using var host = await DemoHost.StartAsync();
        var map = await UploadMap(host);
        // The map alone has no picture, which proves that the later answer comes from the upload
        // and not from a file already there.
        using (var missing = await host.Client.GetAsync(PictureFile)) Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        var picture = Pictures.PngClaiming(320, 240);

        using var response = await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(PictureName, picture));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var served = await host.Client.GetAsync(PictureFile);
        Assert.Equal("image/png", served.Content.Headers.ContentType?.MediaType);
        Assert.Equal(picture, await served.Content.ReadAsByteArrayAsync());
        Assert.Equal(map, await host.Client.GetByteArrayAsync(Uploads.WorldMapFile));
    }

    /// <summary>
    /// The first value of a row is also the text expected in the host's answer, so it must match
    /// the wording of the refusal, not just describe the case.
    /// </summary>
    public static TheoryData<string, byte[]> NotPictures
    {
        get
        {
            var png = Pictures.PngClaiming(320, 240);
            var data = new TheoryData<string, byte[]>
            {
                { "no PNG signature", "<html>error</html>                                            "u8.ToArray() },
                { "size 0 x 240", Pictures.PngClaiming(0, 240) },
                { "size 100000 x 10", Pictures.PngClaiming(100_000, 10) },
                { "no end chunk", png[..^12].Concat(new byte[12]).ToArray() },
                { "too short", png[..20] },
            };
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(NotPictures))]
    public async Task What_is_not_a_png_picture_is_refused_and_an_earlier_picture_stays(string why, byte[] bytes)
    {
        await using var host = await DemoHost.StartAsync();
        await UploadMap(host);
        // Its size differs from the 320 x 240 used for the bad bodies, so the last check can tell
        // the earlier picture from a damaged newer one.
        var earlier = Pictures.PngClaiming(64, 48);
        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(PictureName, earlier))).EnsureSuccessStatusCode();

        using var response = await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(PictureName, bytes));

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains(why, await response.Content.ReadAsStringAsync());
        Assert.Equal(earlier, await host.Client.GetByteArrayAsync(PictureFile));
    }

    /// <summary>
    /// The second map uses seed 5 instead of 9 and so has different content; the old picture no
    /// longer shows what that map describes.
    /// </summary>
    [Fact]
    public async Task A_new_world_map_drops_the_picture_of_the_old_one()
    {
        await using var host = await DemoHost.StartAsync();
        await UploadMap(host);
        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(PictureName, Pictures.PngClaiming(64, 48)))).EnsureSuccessStatusCode();

        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(Uploads.WorldMapName, Uploads.Payload(Uploads.WorldMapScript, 300, 5)))).EnsureSuccessStatusCode();

        using var served = await host.Client.GetAsync(PictureFile);
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
    }

    /// <summary>
    /// Storing and serving are separate here: the upload succeeds, yet the picture stays hidden
    /// because the map being served was not uploaded.
    /// </summary>
    [Fact]
    public async Task A_picture_uploaded_without_a_map_is_not_served_beside_the_committed_map()
    {
        await using var host = await DemoHost.StartAsync();
        (await host.Administrator.PostAsync(Uploads.WorldMapScript, Uploads.Form(PictureName, Pictures.PngClaiming(64, 48)))).EnsureSuccessStatusCode();
        using var served = await host.Client.GetAsync(PictureFile);
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
    }

    [Fact]
    public async Task The_placement_script_takes_no_picture()
    {
        await using var host = await DemoHost.StartAsync();
        using var response = await host.Administrator.PostAsync(Uploads.ModelScript, Uploads.Form(PictureName, Pictures.PngClaiming(64, 48)));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // Looks in the placement folder as well, since a refusal by status alone would not show
        // that no file was left there.
        using var served = await host.Client.GetAsync("ZAV/Data/ModelInformation/ZAV-Worldmap.png");
        Assert.Equal(HttpStatusCode.NotFound, served.StatusCode);
    }
}
