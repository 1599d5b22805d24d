using Guide.Media;
using Guide.Tests.Media;
using Platform.Host;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using SkiaSharp;
using TestSupport;

namespace Guide.Tests.Window;

/// <summary>The media panels in the real window: screenshots of real libvlc frames, taps on the panels' buttons.</summary>
[Collection("Window")]
public class MediaWindowTests
{
    private static string Film => Path.Combine(DemoFiles.Directory, "media", "globus-film.mp4");

    /// <summary>
    /// Fails with an instruction when there is no display, rather than skipping the test. Without
    /// VSync, drawing a frame does not wait for the display's refresh.
    /// </summary>
    private static DesktopWindow OpenWindow()
    {
        Assert.True(DesktopWindow.IsDisplayAvailable(), "No display: run the tests under xvfb-run (the test command does).");
        return DesktopWindow.Open(new WindowOptions { Width = 450, Height = 800, VSync = false });
    }

    /// <summary>Screenshots of one run, kept in a temporary folder named in every failure.</summary>
    private sealed class Shots(DesktopWindow window, MediaStage stage)
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("media-window-").FullName;

        /// <summary>
        /// The caller owns the returned bitmap and disposes it.
        /// </summary>
        public SKBitmap Take(string name)
        {
            // Draws a frame first, so the picture shows the present state and not that of the last
            // wait.
            stage.Frame();
            var path = Path.Combine(Folder, name + ".png");
            window.SaveScreenshot(path);
            return SKBitmap.Decode(path);
        }
    }

    /// <summary>The object's box in screenshot pixels (origin top left).</summary>
    private static SKRectI Box(GameObject go, int screenHeight)
    {
        // The object must be a UI element; the cast throws for one with a plain transform.
        var c = ((RectTransform)go.Transform).GetWorldCorners();
        float minX = c.Min(p => p.X), maxX = c.Max(p => p.X), minY = c.Min(p => p.Y), maxY = c.Max(p => p.Y);
        // Corners count upwards from the bottom, bitmap rows downwards from the top: in a window
        // 800 high, corners at 700 and 790 become top 10 and bottom 100.
        return new SKRectI((int)MathF.Round(minX), (int)MathF.Round(screenHeight - maxY), (int)MathF.Round(maxX), (int)MathF.Round(screenHeight - minY));
    }

    /// <summary>The film's night-blue sky, not the black backdrop and not the window's clear colour.</summary>
    private static bool IsFilm(SKColor c) => c.Blue >= 40 && c.Blue >= c.Red + 25;

    /// <summary>The label's text height on the screen, in pixels.</summary>
    private static float ShownFontSize(Label label)
    {
        var rect = (RectTransform)label.Transform;
        var c = rect.GetWorldCorners();
        return label.EffectiveFontSize * (c[2].X - c[0].X) / rect.Rect.Width;
    }

    /// <summary>The shown sizes of the panel's title, a time label and a button caption.</summary>
    private static float[] NavigationFontSizes(VideoTarget target) =>
    [
        ShownFontSize(target.title!), ShownFontSize(target.currentTimeLabel!),
        ShownFontSize(target.pauseButton!.GetComponentInChildren<Label>()!),
    ];

    /// <summary>
    /// Searches inactive buttons too, and throws if no button has the name.
    /// </summary>
    private static GameObject ButtonNamed(Component root, string name)
        => root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.Name == name).GameObject;

    [Fact]
    public async Task A_film_plays_in_its_panel_goes_full_screen_turns_with_the_device_and_comes_back()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        using var window = OpenWindow();
        using var stage = new MediaStage(window);
        var shots = new Shots(window, stage);
        var video = stage.Video;
        video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        Directory.CreateDirectory(stage.World.DataPath);
        target.videoURL = Path.Combine(stage.World.DataPath, "globus-film.mp4");
        File.Copy(Film, target.videoURL);
        int h = window.RenderHeight, w = window.RenderWidth;

        stage.OpenAndPlay(target);
        using (var loading = shots.Take("video-loading")) { }
        Assert.True(stage.RunUntil(() => video.currentVideoTarget == target && video.videoPlayer!.Time > 0.3), "the film did not start");
        var header = target.videoNavigationHeader!.GetComponent<CanvasGroup>()!;
        Assert.True(stage.RunUntil(() => header.Alpha > 0.85f), "the navigation did not fade in");

        // The globe turns: the picture changes between two screenshots.
        var picture = Box(target.targetImage!.GameObject, h);
        // Title, slider and buttons lie above and below the picture, clear of the film and its caption.
        foreach (var bar in new[] { target.videoNavigationHeader!, target.videoNavigationFooter! })
        {
            var overlap = SKRectI.Intersect(picture, Box(bar, h));
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{bar.Name} covers the picture at {overlap}");
        }
        var panelFonts = NavigationFontSizes(target);
        using (var first = shots.Take("video-panel"))
        {
            stage.Wait(0.5f);
            using var second = shots.Take("video-panel-later");
            int changed = VisitorRun.Differing(first, second, picture.Left, picture.Top, picture.Right, picture.Bottom);
            Assert.True(changed > picture.Width * picture.Height / 200, $"only {changed} pixels of the picture changed; see {shots.Folder}");
        }

        stage.Finger.Tap(target.switchToFullscreenButton!);
        Assert.True(video.isSwitchingFullscreen);
        Assert.True(stage.RunUntil(() => video.isFullscreen && !video.isSwitchingFullscreen && video.eventSystem!.Enabled), "full screen never ended");
        using (var full = shots.Take("video-fullscreen"))
        {
            // Portrait: the film fills the window's width in its middle, black above and below.
            Assert.True(IsFilm(full.GetPixel(3, h / 2)) && IsFilm(full.GetPixel(w - 4, h / 2)), $"the film does not fill the width; see {shots.Folder}");
            Assert.Equal(SKColors.Black, full.GetPixel(w / 2, h / 2 - w * 9 / 32 - 30));
            var backdrop = ((RectTransform)target.videoContainerBackground!.Transform).SizeDelta;
            Assert.Equal(new System.Numerics.Vector2(video.GetCanvasWidth() + 4, video.GetCanvasHeight() + 4), backdrop);
            Assert.True(target.disableFullscreenButton!.ActiveSelf);
            Assert.False(target.switchToFullscreenButton!.ActiveSelf);
            // The navigation reads at least as large as in the panel, and lies in the black above and below the film.
            var fullFonts = NavigationFontSizes(target);
            for (int i = 0; i < fullFonts.Length; i++)
                Assert.True(fullFonts[i] >= panelFonts[i] - 0.5f, $"text {i} is {fullFonts[i]:0.0} px high in full screen, {panelFonts[i]:0.0} px in the panel");
            var film = Box(target.targetImage!.GameObject, h);
            Assert.True(Box(target.videoNavigationHeader!, h).Bottom <= film.Top + 1 && Box(target.videoNavigationFooter!, h).Top >= film.Bottom - 1, $"the navigation covers the film; see {shots.Folder}");
        }

        // Turning the device to landscape turns the panel a quarter; the 16:9 film runs along the whole of the 9:16 window's height.
        DeviceScreen.Current.Turn(DeviceOrientation.LandscapeLeft);
        Assert.True(stage.RunUntil(() => video.videoOrientation == 3 && !video.isRotating), "the panel did not turn");
        Assert.Equal(270f, (target.videoContainer!.Transform.LocalEulerAngles.Z % 360 + 360) % 360, 0.5f);
        using (var turned = shots.Take("video-landscape"))
        {
            Assert.True(IsFilm(turned.GetPixel(w / 2, 3)) && IsFilm(turned.GetPixel(w / 2, h - 4)), $"the turned film does not run along the height; see {shots.Folder}");
        }

        // Lying flat keeps the layout; upright again turns it back.
        DeviceScreen.Current.Turn(DeviceOrientation.FaceUp);
        stage.Wait(0.3f);
        Assert.False(video.isRotating);
        Assert.Equal(3, video.videoOrientation);
        DeviceScreen.Current.Turn(DeviceOrientation.Portrait);
        Assert.True(stage.RunUntil(() => video.videoOrientation == 1 && !video.isRotating && video.eventSystem!.Enabled), "the panel did not turn back");

        // A tap on the film brings the navigation back; its button leaves full screen.
        stage.Finger.Tap(target.videoContainerBackground!);
        Assert.True(stage.RunUntil(() => header.Alpha > 0.85f), "the navigation did not come back");
        stage.Finger.Tap(target.disableFullscreenButton!);
        Assert.True(stage.RunUntil(() => !video.isFullscreen && !video.isSwitchingFullscreen && video.eventSystem!.Enabled), "leaving full screen never ended");
        using (var back = shots.Take("video-back"))
        {
            Assert.Equal(picture, Box(target.targetImage!.GameObject, h));
            Assert.True(IsFilm(back.GetPixel(picture.Left + 8, picture.MidY)), $"the film is not back in its panel; see {shots.Folder}");
            Assert.False(IsFilm(back.GetPixel(3, picture.MidY)));
        }
    }

    /// <summary>Colour films of odd sizes, each with where (fractions of the picture) which colour shows.</summary>
    public static TheoryData<string, (float X, float Y, string Colour)[]> ColourFilms => new()
    {
        // 853 x 480: an odd width, chroma planes of 427 samples a row on a padded pitch; colours above, blue below.
        {
            Recordings.ColourBoxes(853, 480, "0000FF", (0, 0, 214, 240, "FF0000"), (214, 0, 212, 240, "00FF00"), (426, 0, 214, 240, "FFFFFF"), (640, 0, 213, 240, "FFFF00")),
            [(0.125f, 0.25f, "FF0000"), (0.375f, 0.25f, "00FF00"), (0.625f, 0.25f, "FFFFFF"), (0.875f, 0.25f, "FFFF00"), (0.06f, 0.75f, "0000FF"), (0.94f, 0.75f, "0000FF"), (0.97f, 0.1f, "FFFF00")]
        },
        // 6 x 8: chroma planes 3 samples wide, one a bar; its rows are padded, and its last column
        // stretched over many screen pixels still shows its own colour out to the picture's edge.
        {
            Recordings.ColourBoxes(6, 8, "0000FF", (0, 0, 2, 8, "FF0000"), (2, 0, 2, 8, "00FF00")),
            [(1 / 6f, 0.375f, "FF0000"), (0.5f, 0.375f, "00FF00"), (5 / 6f, 0.375f, "0000FF"), (0.99f, 0.375f, "0000FF")]
        },
    };

    [Theory]
    [MemberData(nameof(ColourFilms))]
    public void A_film_shows_its_colours_where_they_are_and_its_picture_changes_only_with_new_frames(string film, (float X, float Y, string Colour)[] expected)
    {
        using var window = OpenWindow();
        using var stage = new MediaStage(window);
        var shots = new Shots(window, stage);
        var video = stage.Video;
        var target = stage.VideoPanel;
        Directory.CreateDirectory(stage.World.DataPath);
        target.videoURL = Path.Combine(stage.World.DataPath, Path.GetFileName(film));
        File.Copy(film, target.videoURL);

        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => video.currentVideoTarget == target && video.videoPlayer!.Time > 0.3), "the film did not start");
        var player = video.videoPlayer!;
        using (var shot = shots.Take("colours"))
        {
            var picture = Box(target.targetImage!.GameObject, window.RenderHeight);
            foreach (var (x, y, colour) in expected)
            {
                var at = new SKPointI(picture.Left + (int)(x * picture.Width), picture.Top + (int)(y * picture.Height));
                var shown = shot.GetPixel(at.X, at.Y);
                var want = SKColor.Parse(colour);
                Assert.True(Math.Abs(shown.Red - want.Red) <= 12 && Math.Abs(shown.Green - want.Green) <= 12 && Math.Abs(shown.Blue - want.Blue) <= 12,
                    $"{Path.GetFileName(film)}: {shown} at {at} in the picture {picture}, {want} expected; see {shots.Folder}");
            }
        }

        // Paused, no frame comes and the picture stays the same one; playing again, it moves on.
        stage.Finger.Tap(target.pauseButton!);
        for (int i = 0; i < 10; i++) stage.Frame();
        long revision = player.Texture.Revision, uploaded = player.FramesShown;
        for (int i = 0; i < 30; i++) stage.Frame();
        Assert.Equal(revision, player.Texture.Revision);
        Assert.Equal(uploaded, player.FramesShown);
        stage.Finger.Tap(target.playButton!);
        Assert.True(stage.RunUntil(() => player.Texture.Revision > revision + 5), "the picture did not move on after play");
    }

    [Fact]
    public void The_audio_guide_and_the_movie_player_show_their_times_on_their_backdrops()
    {
        using var window = OpenWindow();
        using var stage = new MediaStage(window);
        var shots = new Shots(window, stage);
        Directory.CreateDirectory(stage.World.DataPath);
        // The panel gets a bare file name below, so the file is put into the data folder under
        // that name.
        File.Copy(Path.Combine(DemoFiles.Directory, "media", "globus-audio.mp3"), Path.Combine(stage.World.DataPath, "globus-audio.mp3"));
        var audio = stage.AudioPanel;
        audio.fileName = "globus-audio.mp3";
        audio.title!.Text = "Der Globus";

        stage.Audio.PlayAudio(audio);
        // Reaching the first second shows that playback moves the label, not just that the panel
        // opened.
        Assert.True(stage.RunUntil(() => audio.currentTimeLabel!.Text == "0:01"), "the audio guide's time did not move");
        using (shots.Take("audio-panel")) { }
        // The remaining time carries a minus sign, and this prefix accepts -0:09 down to -0:00.
        Assert.StartsWith("-0:0", audio.leftTimeLabel!.Text);
        stage.Finger.Tap(audio.pauseButton!);
        Assert.True(stage.Audio.paused);
        Assert.True(audio.playButton!.ActiveSelf);

        Guide.App.ToolsHandler.Instance!.PlayVideoWithNativePlayer(Film);
        // Looked up after the call that starts the film, when the player is showing.
        var movie = Platform.Scenes.EngineObject.FindObjectOfType<Guide.Ui.MoviePlayerPanel>()!;
        Assert.True(stage.RunUntil(() => movie.currentTimeLabel!.Text == "0:01"), "the movie player's time did not move");
        using (var shot = shots.Take("movie-player"))
        {
            int h = window.RenderHeight;
            var screen = Box(movie.picture!.GameObject, h);
            // The picture must span the window's width, with two pixels allowed for rounding.
            Assert.InRange(screen.Width, window.RenderWidth - 2, window.RenderWidth + 2);
            Assert.True(IsFilm(shot.GetPixel(screen.MidX, screen.Top + 4)), $"no film in the movie player; see {shots.Folder}");
        }
        stage.Finger.Tap(ButtonNamed(movie, "CloseButton"));
        // Checked without waiting, so the panel has to be inactive as soon as the tap returns.
        Assert.False(movie.GameObject.ActiveSelf);
    }
}
