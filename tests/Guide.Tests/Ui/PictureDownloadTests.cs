/*
 * Asks ToolsHandler for pictures that are not yet in the data folder and watches the server, the
 * folder and the image component while the download runs. Frames must be run for it to advance,
 * and isDownloading tells when it has ended. One test pauses the server half-way to see what
 * exists before completion; the other cuts the first answer short and repeats the request with a
 * full one.
 */
using Guide.App;
using Guide.Tests.Content;
using Guide.Ui;
using Platform.Imaging;
using Platform.Ui;

namespace Guide.Tests.Ui;

public class PictureDownloadTests
{
    /// <summary>
    /// The width of 300 is what the test later recognises the shown sprite by.
    /// </summary>
    private static byte[] Png()
    {
        using var image = PixelImage.Create(300, 200, 0x805020FFu);
        return image.EncodePng();
    }

    [Fact]
    public async Task A_picture_fetched_on_demand_is_stored_only_when_complete_and_shown_and_a_second_request_waits_for_none()
    {
        var png = Png();
        var release = new TaskCompletionSource();
        await using var server = await LoopbackServer.StartAsync();
        // Half the bytes go out at once; the rest waits until release is set.
        server.Answer("/media/slow.png", Reply.Bytes(png).PausedAfter(png.Length / 2, release.Task));
        server.Answer("/media/other.png", Reply.Bytes(png));
        using var world = new GuideWorld(realClock: true);
        var tools = world.Add<ToolsHandler>();
        var canvas = GuideUi.Canvas("C").Transform;
        var image = UiFactory.Create<Image>("Picture", canvas);
        var other = UiFactory.Create<Image>("Other", canvas);
        var target = world.DataPath + "/slow.png";

        Assert.False(tools.LoadTextureIntoSpriteImage(image, server.BaseUrl + "/media/slow.png", true, true));
        Assert.True(tools.isDownloading);
        Assert.True(world.RunUntil(() => server.Received.Any(r => r.Path == "/media/slow.png")));
        // The condition never holds, so this simply runs frames for half a second and gives the
        // first half time to arrive.
        world.RunUntil(() => false, 0.5);
        // Half the picture has arrived: nothing lies under its name, and another picture is not fetched meanwhile.
        Assert.False(File.Exists(target));
        // The wildcard also catches a partial file whose name contains that of the picture.
        Assert.Empty(Directory.GetFiles(world.DataPath, "*slow*"));
        // Requested while isDownloading is true, this picture is dropped and not queued: later
        // checks find no request for it and no sprite.
        tools.LoadTextureIntoSpriteImage(other, server.BaseUrl + "/media/other.png", true, true);
        release.SetResult();
        Assert.True(world.RunUntil(() => !tools.isDownloading));

        Assert.Equal(png, File.ReadAllBytes(target));
        Assert.Contains("Downloaded file to " + target, world.LogSink.Lines);
        Assert.Equal(300f, image.Sprite!.Rect.Width);
        Assert.DoesNotContain(server.Received, r => r.Path == "/media/other.png");
        Assert.Null(other.Sprite);
        // Stored now, the picture is shown from the data folder without a request.
        int requests = server.Received.Count;
        // A fresh component, so its sprite can only come from this call.
        var again = UiFactory.Create<Image>("Again", canvas);
        tools.LoadTextureIntoSpriteImage(again, server.BaseUrl + "/media/slow.png", true, true);
        Assert.False(tools.isDownloading);
        Assert.NotNull(again.Sprite);
        Assert.Equal(requests, server.Received.Count);
    }

    [Fact]
    public async Task A_picture_download_that_breaks_off_stores_nothing_and_a_later_request_tries_again()
    {
        var png = Png();
        await using var server = await LoopbackServer.StartAsync();
        // The full length is announced but half the bytes follow, so the client can tell a broken
        // transfer from a short file.
        server.Answer("/media/cut.png", Reply.Truncated(png[..(png.Length / 2)], png.Length));
        using var world = new GuideWorld(realClock: true);
        var tools = world.Add<ToolsHandler>();
        var image = UiFactory.Create<Image>("Picture", GuideUi.Canvas("C").Transform);

        tools.LoadTextureIntoSpriteImage(image, server.BaseUrl + "/media/cut.png", true, true);
        Assert.True(world.RunUntil(() => !tools.isDownloading));

        Assert.Contains("Failed downloadFile", world.LogSink.Lines);
        Assert.Empty(Directory.GetFiles(world.DataPath, "*cut*"));
        Assert.Null(image.Sprite);
        // Replaces the answer for the same path. The second call can only succeed if the failure
        // has cleared isDownloading and left nothing behind that passes for the picture.
        server.Answer("/media/cut.png", Reply.Bytes(png));
        tools.LoadTextureIntoSpriteImage(image, server.BaseUrl + "/media/cut.png", true, true);
        Assert.True(world.RunUntil(() => !tools.isDownloading));
        Assert.NotNull(image.Sprite);
    }
}
