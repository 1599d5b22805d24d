using System.Numerics;
using Guide.Media;
using Guide.Scenes;
using Guide.Ui;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Text;

namespace Guide.Tests.Media;

/// <summary>
/// The messages of the film and audio panels (loading, cannot be fetched), laid out with the real
/// fonts on the room's screen canvas at every text size: each lies whole on its backdrop, inside
/// the panel's picture, and leaves the film's play button free to be tapped.
/// </summary>
public class MediaMessageLayoutTests
{
    public static TheoryData<string, string, float> Cases()
    {
        var cases = new TheoryData<string, string, float>();
        foreach (float size in Legibility.TextSizes)
        {
            cases.Add("video", VideoController.LoadingText, size);
            cases.Add("video", VideoController.ErrorText, size);
            cases.Add("audio", AudioController.ErrorText, size);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_panels_message_lies_whole_on_its_backdrop_and_clear_of_the_play_button(string panel, string text, float textSize)
    {
        using var world = new GuideWorld();
        var ui = UiSystem.For(world.Runtime);
        ui.TextMeasurer = new FontTextMeasurer();
        ui.TextScale = textSize;
        var screen = DeviceScreen.For(world.Runtime);
        (screen.Width, screen.Height) = (450, 800);
        Label label = null!;
        GameObject message = null!, frame = null!;
        GameObject? play = null;
        world.Runtime.Scenes.Register("Panel", _ =>
        {
            var canvas = GuideUi.Canvas("Screen");
            var holder = MediaPanels.ScreenHolder(canvas.Transform, "Holder", 40);
            if (panel == "video")
            {
                var video = MediaPanels.VideoPanel(holder);
                video.GameObject.SetActive(true);
                video.loadingInfo!.SetActive(true);
                (label, message, frame, play) = (video.infoLabel!, video.loadingInfo!, video.videoContainer!, video.playButton!);
            }
            else
            {
                var audio = MediaPanels.AudioPanel(holder);
                audio.GameObject.SetActive(true);
                audio.errorInfo!.SetActive(true);
                (label, message, frame) = (audio.infoLabel!, audio.errorInfo!, audio.GameObject);
            }
        });
        SceneManager.LoadScene("Panel");
        world.Frames(1);
        label.Text = text;
        world.Frames(2);

        var block = label.TextLayout;
        var own = ((RectTransform)label.Transform).Rect;
        Assert.True(block.Height <= own.Height + 0.5f, $"text {block.Height} high in a label {own.Height} high");
        Assert.All(block.Lines, line => Assert.True(line.Width <= own.Width + 0.5f, $"a line {line.Width} wide in a label {own.Width} wide"));
        var backdrop = ScreenBox.Of(Backdrop(label));
        ScreenBox.AssertInside(ScreenBox.Of(label.Transform), backdrop, "the text");
        ScreenBox.AssertInside(backdrop, ScreenBox.Of(frame.Transform), "the backdrop");
        Assert.True(message.ActiveInHierarchy);
        if (play != null)
        {
            var button = ScreenBox.Of(play.Transform);
            Assert.True(backdrop.Bottom >= button.Top - 0.5f || backdrop.Top <= button.Bottom + 0.5f, $"the message {backdrop} lies over the play button {button}");
        }
    }

    /// <summary>The nearest card drawn behind the label: the image on it or on one of its ancestors.</summary>
    private static Transform Backdrop(Label label)
    {
        for (var p = label.Transform.Parent; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Image>() != null) return p;
        throw new InvalidOperationException("the label has no card behind it");
    }
}
