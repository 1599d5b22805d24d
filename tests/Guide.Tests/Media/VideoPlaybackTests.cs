/*
 * Plays films through the video controller on real libvlc: local files, loopback streams, the
 * packaged clip, broken files and servers that never reply. The panel tests share one path: point
 * the connectivity probe at a LoopbackServer, set the panel's film, call OpenAndPlay, run frames
 * until the start is over, then inspect the target, labels and player. A start also ends when it
 * fails, so currentVideoTarget tells the outcomes apart: it is null after an error. Other tests
 * drive the VideoPlayer directly, to control when frames run and when libvlc is stopped.
 */
using Guide.Media;
using Platform.Logging;
using TestSupport;

namespace Guide.Tests.Media;

/// <summary>Real libvlc playback of real files, started by taps on the panel's buttons.</summary>
public class VideoPlaybackTests
{
    private static string Film => Path.Combine(DemoFiles.Directory, "media", "globus-film.mp4");

    /// <summary>
    /// Copies the film into the stage's data path and returns the copy's path. File.Copy needs the
    /// folder to exist, and overwriting lets one test call this twice, as the one with the silent
    /// server does.
    /// </summary>
    private static string LocalFilm(MediaStage stage)
    {
        Directory.CreateDirectory(stage.World.DataPath);
        var path = Path.Combine(stage.World.DataPath, "globus-film.mp4");
        File.Copy(Film, path, overwrite: true);
        return path;
    }

    [Fact]
    public async Task A_local_film_plays_in_its_panel_without_any_request_and_its_labels_move()
    {
        // The server has a default reply for the probe and would note any request, so an empty
        // Received at the end shows that a local film needs no network at all.
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        target.videoURL = LocalFilm(stage);

        stage.OpenAndPlay(target);
        Assert.True(stage.Video.isVideoStarting());
        Assert.Equal(VideoController.LoadingText, target.infoLabel!.Text);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), "the start never ended");
        Assert.Same(target, stage.Video.currentVideoTarget);
        Assert.False(target.loadingInfo!.ActiveSelf);
        Assert.True(target.targetImage!.GameObject.ActiveSelf);
        Assert.Same(stage.Video.videoPlayer!.Texture, target.targetImage.Texture);
        Assert.InRange(target.videoRatioFitter!.AspectRatio, 16f / 9f - 0.01f, 16f / 9f + 0.01f);

        // The baseline is read after the start, so the frames required below were decoded during
        // visible playback.
        long framesBefore = stage.Video.videoPlayer.FramesDecoded;
        Assert.True(stage.RunUntil(() => target.currentTimeLabel!.Text == "0:02"), "elapsed time never reached 0:02: " + target.currentTimeLabel!.Text);
        Assert.True(stage.Video.videoPlayer.FramesDecoded > framesBefore + 15);
        // Excludes both ends: a slider stuck at 0 or already at 1 fails.
        Assert.InRange(target.timerSlider!.Value, 0.01f, 0.99f);
        Assert.StartsWith("-", target.leftTimeLabel!.Text);
        Assert.Empty(server.Received);

        // Pause holds the time; the play button comes back.
        stage.Finger.Tap(target.pauseButton!);
        Assert.False(stage.Video.videoPlayer.IsPlaying);
        Assert.True(target.playButton!.ActiveSelf);
        var held = target.currentTimeLabel.Text;
        // The label shows whole seconds, so the wait is longer than one second: a clock still
        // running would have changed the text.
        stage.Wait(1.2f);
        Assert.Equal(held, target.currentTimeLabel.Text);
        stage.Finger.Tap(target.playButton);
        Assert.True(stage.Video.videoPlayer.IsPlaying);
    }

    [Fact]
    public async Task A_film_missing_locally_streams_from_the_host_after_the_probe()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Answer("/probe", Reply.Text("ok"));
        server.Answer("/media/globus-film.mp4", Reply.Bytes(File.ReadAllBytes(Film)));
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        // No copy is put in the data path, so the film can only come from the server.
        target.videoURL = server.BaseUrl + "/media/globus-film.mp4";

        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), "the start never ended");
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("Video will be streamed"));
        Assert.Same(target, stage.Video.currentVideoTarget);
        Assert.True(stage.RunUntil(() => stage.Video.videoPlayer!.Time > 1.0), "the stream did not advance");
        var paths = server.Received.Select(r => r.Path).ToList();
        // The probe has to be the very first request. The film's path is only looked for among the
        // rest, since a player may ask for a stream more than once.
        Assert.Equal("/probe", paths[0]);
        Assert.Contains("/media/globus-film.mp4", paths);
    }

    [Fact]
    public async Task A_panel_of_the_clip_type_plays_the_film_packaged_with_the_app_without_any_request()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        Assert.NotNull(target.videoClip);
        target.videoType = VideoType.VideoClip;
        // The server would answer this address too, so a controller that ignored the panel's type
        // would leave a request in Received.
        target.videoURL = server.BaseUrl + "/media/not-asked.mp4";

        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), "the start never ended");
        Assert.Same(target, stage.Video.currentVideoTarget);
        Assert.True(stage.RunUntil(() => stage.Video.videoPlayer!.Time > 1.0), "the clip did not advance");
        // The width of the demo film, so the packaged clip was really decoded and set up.
        Assert.Equal(480, stage.Video.videoPlayer!.Texture.Width);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void The_picture_takes_the_films_size_from_its_track_when_libvlc_sets_it_up_before_the_track_is_read()
    {
        using var stage = new MediaStage();
        var player = stage.Video.videoPlayer!;
        player.Source = Platform.Media.VideoSource.Url;
        player.Url = LocalFilm(stage);
        // Played at once and no frame run: the main thread has not read the parsed tracks when libvlc asks for the picture's format.
        player.Play();
        // Spins on the test's own thread instead of calling stage.RunUntil, which would run frames
        // and let the main thread read the tracks, the very thing this case must prevent.
        Assert.True(SpinWait.SpinUntil(() => player.FramesDecoded > 0, TimeSpan.FromSeconds(20)), "no frame was decoded");
        Assert.Equal((480, 270), (player.Texture.Width, player.Texture.Height));
        player.Stop();
    }

    [Fact]
    public void A_player_destroyed_before_it_ever_woke_stops_libvlc_and_frees_its_picture()
    {
        using var stage = new MediaStage();
        var holder = new Platform.Scenes.GameObject("Hidden player");
        // Deactivated before the component is added, so the player never wakes. The other way
        // round it could wake first and the case would be lost.
        holder.SetActive(false);
        var player = holder.AddComponent<Platform.Media.VideoPlayer>();
        player.Url = LocalFilm(stage);
        // libvlc decodes into the picture on its own threads, whether or not the player's object takes part in frames.
        player.Play();
        // The frames run here do not wake the player, as its object stays inactive; the texture
        // gets its size from libvlc's decoding alone.
        Assert.True(stage.RunUntil(() => player.Texture.Width > 0), "no frame arrived");

        Platform.Scenes.EngineObject.Destroy(holder);
        // Gives the destruction one frame to take effect before the player is examined.
        stage.Frame();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, player.Texture.Width);
    }

    /// <summary>
    /// Each case holds a function instead of an address, because the server and its port exist only
    /// once the test runs. The first case ignores the server and aims at a closed port, where
    /// connecting fails; the second connects but gets no reply, so only a time limit can end it.
    /// </summary>
    public static TheoryData<string, Func<LoopbackServer, string>> UnreachableProbes => new()
    {
        { "host down", _ => "http://127.0.0.1:" + LoopbackServer.ClosedPort() + "/probe" },
        { "no answer", s => s.BaseUrl + "/silent" },
    };

    [Theory]
    [MemberData(nameof(UnreachableProbes))]
    public async Task Without_a_reachable_probe_streaming_ends_in_the_error_text(string why, Func<LoopbackServer, string> probe)
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Answer("/silent", Reply.Silent);
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = probe(server);
        var target = stage.VideoPanel;
        target.videoURL = server.BaseUrl + "/media/absent.mp4";

        stage.OpenAndPlay(target);
        // The guard of 8 s is part of the check: a probe that waited without a limit of its own
        // would fail here.
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting(), guardSeconds: 8), why + ": the start did not end within its budget");
        Assert.Equal(VideoController.ErrorText, target.infoLabel!.Text);
        // The loading info stays visible because it carries the error text.
        Assert.True(target.loadingInfo!.ActiveSelf);
        Assert.Null(stage.Video.currentVideoTarget);
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("No internet connection to stream video"));
    }

    [Fact]
    public async Task A_stream_that_stalls_ends_its_start_within_the_budgets_and_the_panel_can_be_stopped_and_started_again()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Answer("/probe", Reply.Text("ok"));
        server.Answer("/media/stall.mp4", Reply.Silent);
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        target.videoURL = server.BaseUrl + "/media/stall.mp4";

        stage.OpenAndPlay(target);
        // Probe, 0.5 s, 2 s for preparing and 2 s for the first frame: the start gives up waiting and goes on.
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting(), guardSeconds: 8), "the start hung on the stalled stream");
        // Unlike a failed probe, a stalled stream leaves the panel as the current target although
        // no frame has arrived, so StopVideo has something to clear.
        Assert.Same(target, stage.Video.currentVideoTarget);
        stage.Video.StopVideo();
        Assert.Null(stage.Video.currentVideoTarget);
        Assert.False(stage.Video.videoPlayer!.IsPlaying);

        // The same panel gets a playable film, which shows that the stalled player does not block
        // the next start.
        target.videoURL = LocalFilm(stage);
        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()));
        Assert.True(stage.RunUntil(() => stage.Video.videoPlayer!.Time > 0.5), "the next film did not play");
    }

    /// <summary>
    /// Two ways to be unplayable: 4000 letters x have nothing of a film, while the first 3000 bytes
    /// of the real one begin correctly and then break off.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a film", System.Text.Encoding.ASCII.GetBytes(new string('x', 4000)) },
        { "truncated", File.ReadAllBytes(Film)[..3000] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public async Task A_broken_local_file_shows_the_error_text_and_the_next_tap_starts_again(string why, byte[] bytes)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        Directory.CreateDirectory(stage.World.DataPath);
        target.videoURL = Path.Combine(stage.World.DataPath, "broken.mp4");
        // The file is there under the path the panel holds, so the error comes from its content
        // and not from a missing file.
        File.WriteAllBytes(target.videoURL, bytes);

        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), why + ": stuck starting");
        Assert.Equal(VideoController.ErrorText, target.infoLabel!.Text);
        Assert.Null(stage.Video.currentVideoTarget);

        // The file is repaired: the same button starts it now.
        File.Copy(Film, target.videoURL, overwrite: true);
        stage.Finger.Tap(target.playButton!);
        // The failed start must have cleared the starting state, or this tap would be dropped like
        // one made during a start.
        Assert.True(stage.Video.isVideoStarting(), why + ": the next tap was ignored");
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()));
        Assert.Same(target, stage.Video.currentVideoTarget);
    }

    [Fact]
    public async Task A_second_panel_stops_the_first_and_a_tap_during_a_start_is_ignored()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var first = stage.VideoPanel;
        var second = stage.SecondVideoPanel;
        // Both panels name the same file, so only the panel itself can tell the controller that
        // something else is to play.
        first.videoURL = second.videoURL = LocalFilm(stage);

        stage.OpenAndPlay(first);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()));
        // The first panel has to get past 0:00, or the reset checked below could not be told from
        // a label that never moved.
        Assert.True(stage.RunUntil(() => first.currentTimeLabel!.Text == "0:01"));

        stage.OpenAndPlay(second);
        Assert.True(stage.Video.isVideoStarting());
        // The first panel stays shown, reset.
        Assert.True(first.GameObject.ActiveSelf);
        Assert.Equal("0:00", first.currentTimeLabel!.Text);
        Assert.False(first.targetImage!.GameObject.ActiveSelf);
        Assert.True(first.playButton!.ActiveSelf);

        // A tap on the first while the second starts changes nothing, and stopping waits for the start.
        stage.Finger.Tap(first.playButton);
        stage.Video.StopVideo();
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()));
        // Neither the tap on the first panel nor the StopVideo call took the start away from the
        // second: it becomes the target and stays shown.
        Assert.Same(second, stage.Video.currentVideoTarget);
        Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public async Task Steps_clamp_the_slider_and_leaving_the_scene_stops_the_player()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        // Without using, because the test disposes the stage itself further down to stand for
        // leaving the scene, and examines the player afterwards.
        var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var target = stage.VideoPanel;
        target.videoURL = LocalFilm(stage);
        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => stage.Video.currentVideoTarget == target && stage.Video.videoPlayer!.Time > 0.5));
        float total = stage.Video.GetTotalTimeOfVideo();
        // The range keeps the film shorter than a step. For 10 s a step is 1.5 of the slider: 0.6
        // + 1.5 = 2.1 is clamped to 1, and 0.4 - 1.5 = -1.1 to 0.
        Assert.InRange(total, 8f, 14f);

        // 15 s is more than the rest of the film either way.
        target.timerSlider!.SetValueWithoutNotify(0.6f);
        stage.Finger.Tap(stage.VideoPanel.GetComponentsInChildren<Platform.Ui.Controls.Button>().First(b => b.Name == "StepForwardButton").GameObject);
        Assert.Equal(1f, target.timerSlider.Value);
        Assert.True(stage.Video.videoSliderSelected);
        // The step leaves the slider marked as selected for a while. The next step waits for its
        // release, so the two do not run into each other.
        Assert.True(stage.RunUntil(() => !stage.Video.videoSliderSelected), "the slider was never released");

        // Moves the handle without telling the slider's listeners, so the seek checked below comes
        // from the step button.
        target.timerSlider.SetValueWithoutNotify(0.4f);
        stage.Finger.Tap(stage.VideoPanel.GetComponentsInChildren<Platform.Ui.Controls.Button>().First(b => b.Name == "StepBackButton").GameObject);
        Assert.Equal(0f, target.timerSlider.Value);
        // The step aims at 0, but the film plays on while frames run, hence a limit of 3 s instead
        // of an exact time.
        Assert.True(stage.RunUntil(() => !stage.Video.videoSliderSelected && stage.Video.videoPlayer!.Time < 3));

        var player = stage.Video.videoPlayer!;
        // Both references are taken before disposal, so the checks look at the very objects that
        // were in use.
        var texture = player.Texture;
        stage.Dispose();
        Assert.False(player.IsPlaying);
        Assert.Equal(0, texture.Width);
    }

    [Fact]
    public void Stopping_a_stream_whose_server_never_answers_returns_at_once_and_libvlc_lets_go_of_it_and_of_the_pictures_on_a_worker()
    {
        // Declared before the stage and therefore disposed after it: the port stays open until the
        // stage is gone.
        using var listener = new SilentListener();
        using var stage = new MediaStage();
        var player = stage.Video.videoPlayer!;
        player.Url = LocalFilm(stage);
        player.Play();
        Assert.True(stage.RunUntil(() => player.Texture.Width > 0), "the film showed no picture");

        // libvlc's sftp access waits for the server's greeting and cannot be interrupted.
        player.Url = $"sftp://user@127.0.0.1:{listener.Port}/film.mp4";
        player.Prepare();
        player.Play();
        // Only once the connection is accepted is libvlc stuck waiting for the greeting. Stopping
        // earlier would not test the wait that cannot be interrupted.
        Assert.True(stage.RunUntil(() => listener.Accepted > 0), "libvlc never connected");
        player.Stop();
        // Had Stop blocked on the server, only the listener's 30 s guard could have released it,
        // and the flag would be set. That shows blocking without measuring time.
        Assert.False(listener.DroppedByGuard, "stopping waited until the server let go");
        Assert.False(player.IsPlaying);
        // The player looks stopped and empty at once, although the stream is still being shut down
        // elsewhere.
        Assert.Equal(0, player.Texture.Width);
        // The film's player stopped on its worker and its pictures are freed; the stream's is still held by the server.
        Assert.True(stage.RunUntil(() => player.PicturesInMemory == 0, guardSeconds: 10), "the film's pictures were not freed");
        // At least one stop must still be pending here, otherwise the wait after Drop would prove
        // nothing.
        Assert.True(player.PlayersStopping > 0);
        // A frame has to pass without trouble while that stop is pending.
        stage.Frame();

        listener.Drop();
        // Closing the connection ends libvlc's wait, so the worker can finish and the count falls
        // to zero.
        Assert.True(stage.RunUntil(() => player.PlayersStopping == 0), "libvlc never let go of the stream");
        player.Url = LocalFilm(stage);
        player.Prepare();
        player.Play();
        Assert.True(stage.RunUntil(() => player.Texture.Width > 0), "the next film showed no picture");
    }
}
