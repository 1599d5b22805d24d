/*
 * Plays generated recordings in the audio and video panels on real libvlc, one theory case for
 * each key of Recordings.Audio and Recordings.Video, plus a one-hour guide for seeking. Each test
 * copies its recording into the data path of a fresh stage, points the panel at it, starts it and
 * runs frames until the controller reacts. The current target is compared after the start, with
 * the log in the failure message, because the end of a start alone does not prove success.
 */
using TestSupport;

namespace Guide.Tests.Media;

/// <summary>Recordings made by ffmpeg in every format the batch accepts play in their panels on real libvlc.</summary>
public class RecordedMediaPlaybackTests
{
    public static TheoryData<string> AudioGuides => new(Recordings.Audio.Keys);
    public static TheoryData<string> Films => new(Recordings.Video.Keys);

    [Theory]
    [MemberData(nameof(AudioGuides))]
    public void An_audio_guide_plays_in_its_panel_until_its_end(string name)
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        File.Copy(Recordings.PathOf(name), Path.Combine(stage.World.DataPath, name));
        var target = stage.AudioPanel;
        // The audio panel gets the bare name of a file in the data path, whereas the film panel is
        // given the whole path.
        target.fileName = name;

        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => !stage.Audio.isAudioStarting()));
        Assert.True(target == stage.Audio.currentAudioTarget, name + ": " + string.Join("\n", stage.World.LogSink.Lines));
        Assert.InRange(stage.Audio.audioSource!.Clip!.Length, 1.8, 2.2);
        Assert.True(stage.RunUntil(() => target.currentTimeLabel!.Text == "0:01"), name + ": the elapsed time never reached 0:01");
        // Nothing stops the clip here, so the target can only become null when the controller
        // notices the end by itself.
        Assert.True(stage.RunUntil(() => stage.Audio.currentAudioTarget == null), name + ": the clip never ended");
    }

    [Theory]
    [MemberData(nameof(Films))]
    public void A_film_plays_in_its_panel_with_its_frames(string name)
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        var path = Path.Combine(stage.World.DataPath, name);
        File.Copy(Recordings.PathOf(name), path);
        var target = stage.VideoPanel;
        target.videoURL = path;

        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), name + ": the start never ended");
        Assert.True(target == stage.Video.currentVideoTarget, name + ": " + string.Join("\n", stage.World.LogSink.Lines));
        Assert.InRange(target.videoRatioFitter!.AspectRatio, 16f / 9f - 0.02f, 16f / 9f + 0.02f);
        // Taken after the start, so frames decoded while preparing do not count towards the ten
        // required below.
        long before = stage.Video.videoPlayer!.FramesDecoded;
        Assert.True(stage.RunUntil(() => target.currentTimeLabel!.Text == "0:01"), name + ": the elapsed time never reached 0:01");
        Assert.True(stage.Video.videoPlayer.FramesDecoded > before + 10, name + ": too few frames");
    }

    [Fact]
    public void A_sixty_minute_audio_guide_seeks_to_its_end_and_closes_its_info_point()
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        File.Copy(Recordings.LongGuide(60), Path.Combine(stage.World.DataPath, "Stunde.ogg"));
        var target = stage.AudioPanel;
        target.fileName = "Stunde.ogg";
        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => stage.Audio.currentAudioTarget == target), string.Join("\n", stage.World.LogSink.Lines));
        Assert.InRange(stage.Audio.audioSource!.Clip!.Length, 3599, 3601);
        // With 3600 s in all, the label starts with -59: once a second has gone by: 3599 s left
        // are 59:59.
        Assert.True(stage.RunUntil(() => target.leftTimeLabel!.Text.StartsWith("-59:", StringComparison.Ordinal)), target.leftTimeLabel!.Text);

        // A finger draws the slider half way first: the player goes on from there, not from the start.
        var track = ((Platform.Ui.RectTransform)target.timerSlider!.Transform).GetWorldCorners();
        float y = (track[0].Y + track[2].Y) / 2, x0 = track[0].X, width = track[2].X - track[0].X;
        // Begins at 2 % of the track, near the handle of a guide that has barely started, and lets
        // go at half, which is 1800 s. The checks accept 1440 s to 2520 s.
        stage.Finger.Drag(new System.Numerics.Vector2(x0 + 0.02f * width, y), new System.Numerics.Vector2(x0 + 0.5f * width, y));
        var player = stage.Audio.audioSource;
        Assert.True(stage.RunUntil(() => player.Time > 0.4 * 3600), "the seek did not take: " + target.currentTimeLabel!.Text);
        Assert.InRange(player.Time, 0.4 * 3600, 0.7 * 3600);
        Assert.True(player.IsPlaying);

        // Then to its end: the guide ends there and its info point closes.
        stage.Finger.Drag(new System.Numerics.Vector2(x0 + 0.5f * width, y), new System.Numerics.Vector2(x0 + 1.02f * width, y));
        // The drag ends 2 % beyond the track's right edge, so the slider is sure to reach its
        // maximum.
        Assert.True(stage.RunUntil(() => stage.Audio.currentAudioTarget == null), "the guide did not end at its end: " + target.currentTimeLabel.Text);
    }
}
