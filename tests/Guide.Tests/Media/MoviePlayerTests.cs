/*
 * Opens films in the device's own player through ToolsHandler on real libvlc and works the
 * resulting panel with simulated taps. Each test builds its own MediaStage, has the shared
 * ToolsHandler instance open a path, and only then looks up the MoviePlayerPanel in the scene, so
 * that order has to stay. Progress is awaited with the stage's RunUntil, whose false result fails
 * the test with its message.
 */
using Guide.App;
using Guide.Ui;
using TestSupport;

namespace Guide.Tests.Media;

/// <summary>The device's own movie player: full window, real libvlc playback, its controls tapped.</summary>
public class MoviePlayerTests
{
    private static string Film => Path.Combine(DemoFiles.Directory, "media", "globus-film.mp4");

    [Fact]
    public void The_movie_player_plays_a_file_full_window_pauses_seeks_and_stops_when_closed()
    {
        using var stage = new MediaStage();
        ToolsHandler.Instance!.PlayVideoWithNativePlayer(Film);
        var panel = Platform.Scenes.EngineObject.FindObjectOfType<MoviePlayerPanel>()!;
        var player = panel.player!;
        Assert.Equal("globus-film.mp4", panel.fileLabel!.Text);

        Assert.True(stage.RunUntil(() => player.Time >= 1.0 && panel.currentTimeLabel!.Text != "0:00"), "the film never reached 0:01");
        // Accepts 0:00 to 0:19, because playback goes on between the poll that saw the label move
        // and this check.
        Assert.Matches("^0:[01][0-9]$", panel.currentTimeLabel!.Text);
        // The picture is the film's own 480 × 270, whichever libvlc set up first: its format or the parsed track.
        Assert.Equal((480, 270), (player.Texture.Width, player.Texture.Height));
        Assert.Equal(16f / 9f, panel.pictureFitter!.AspectRatio, 0.001f);
        Assert.Same(player.Texture, panel.picture!.Texture);
        Assert.StartsWith("-", panel.leftTimeLabel!.Text);
        Assert.True(panel.pauseButton!.ActiveSelf);

        stage.Finger.Tap(panel.pauseButton);
        Assert.False(player.IsPlaying);
        Assert.True(panel.playButton!.ActiveSelf);
        // Paused, the clock holds from the tap on.
        var held = player.Time;
        stage.Wait(0.6f);
        Assert.Equal(held, player.Time);

        // Letting the slider go seeks to its share of the film.
        var track = ((Platform.Ui.RectTransform)panel.timeSlider!.Transform).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean Y is the track's middle and their
        // X difference its width.
        float y = (track[0].Y + track[2].Y) / 2, x0 = track[0].X, width = track[2].X - track[0].X;
        stage.Finger.Drag(new System.Numerics.Vector2(x0 + 0.1f * width, y), new System.Numerics.Vector2(x0 + 0.7f * width, y));
        Assert.InRange(panel.timeSlider.Value, 0.6f, 0.8f);
        stage.Finger.Tap(panel.playButton);
        // The drag happened while paused, so the time is awaited after play is tapped. For a 10 s
        // film the threshold is 0.7 * 10 - 0.2 = 6.8 s.
        Assert.True(stage.RunUntil(() => player.Time >= 0.7 * player.Length - 0.2), "the seek did not take");

        stage.Finger.Tap(panel.GetComponentsInChildren<Platform.Ui.Controls.Button>().First(b => b.Name == "CloseButton").GameObject);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void A_file_the_movie_player_cannot_open_shows_its_error_text()
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        var broken = Path.Combine(stage.World.DataPath, "kaputt.mp4");
        // Keeps the film's first 2000 bytes, so the file exists and begins like a film but cannot
        // be played.
        File.WriteAllBytes(broken, File.ReadAllBytes(Film)[..2000]);
        ToolsHandler.Instance!.PlayVideoWithNativePlayer(broken);
        var panel = Platform.Scenes.EngineObject.FindObjectOfType<MoviePlayerPanel>()!;
        Assert.True(stage.RunUntil(() => panel.statusLabel!.Text == MoviePlayerPanel.ErrorText), "no error text");
        Assert.True(panel.statusLabel!.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.True(panel.playButton!.ActiveSelf);
    }
}
