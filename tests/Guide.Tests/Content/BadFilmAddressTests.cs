/*
 * Plays through one model that has an info box, an audio point and a film with a bad address. The
 * film is tapped first and must fail with a text in its panel; then Info and audio are tapped in
 * turn, which works only if the failed start has released the shared video and info state.
 */
using Guide.Media;

namespace Guide.Tests.Content;

/// <summary>A film whose catalogue address is malformed: the start ends in the panel's error text and the model's other info points still open.</summary>
public class BadFilmAddressTests
{
    /// <summary>
    /// A space in the host, a port above 65535, an unclosed IPv6 bracket and a udp address without
    /// a host.
    /// </summary>
    [Theory]
    [InlineData("http://exa mple.org/film.mp4")]
    [InlineData("http://127.0.0.1:99999/film.mp4")]
    [InlineData("http://[::1/film.mp4")]
    [InlineData("udp://@:5004")]
    public void After_a_film_with_a_malformed_address_Info_and_Hoeren_still_open(string address)
    {
        var catalogue = InfoStage.Catalogue(InfoStage.Box("{\"text\": \"a\"}")
            + ", {\"type\": \"audio\", \"url\": \"http://127.0.0.1:9/media/guide.wav\"}"
            + ", {\"type\": \"video\", \"url\": \"" + address + "\"}");
        using var stage = new InfoStage(catalogue, models: 1);
        stage.PlaceAll();
        var model = stage.Model(0);
        var video = VideoController.instance!;

        stage.Finger.Tap(model.videoButton!);
        // Bounded at 60 steps, so a start that never ends fails at the next assertion instead of
        // hanging the run.
        for (int i = 0; i < 60 && (video.isVideoStarting() || stage.Info.isActivatingInfoBox); i++) stage.Step();
        Assert.False(video.isVideoStarting(), address + ": the start never ended");
        Assert.Equal(VideoController.ErrorText, model.videoTarget!.infoLabel!.Text);
        // A flag left set here would make the controller look busy or broken to the next tap.
        Assert.False(video.isError || video.videoIsPrepared || video.frameIsReady || video.isSwitchingFullscreen || video.isFullscreen || video.isRotating);
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("Video address refused"));
        Assert.DoesNotContain(stage.World.LogSink.Lines, l => l.Contains("Exception"));

        stage.Finger.Tap(model.infoButton!);
        stage.Seconds(0.3f);
        Assert.True(stage.Point(model.infoButton!).infoPanel!.ActiveInHierarchy, address + ": Info did not open");
        Assert.Same(stage.Point(model.infoButton!), stage.Info.currentActiveInfoPoint);

        stage.Finger.Tap(model.audioButton!);
        stage.Seconds(0.3f);
        Assert.Same(stage.Point(model.audioButton!), stage.Info.currentActiveInfoPoint);
        Assert.True(stage.Point(model.audioButton!).infoPanel!.ActiveInHierarchy, address + ": Hören did not open");
    }
}
