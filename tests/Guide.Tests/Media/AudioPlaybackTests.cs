using Guide.Media;

namespace Guide.Tests.Media;

/// <summary>Real libvlc playback of audio guides from the data folder.</summary>
public class AudioPlaybackTests
{
    /// <summary>A mono 16-bit WAV tone of exactly that length: its duration is its data size over its byte rate.</summary>
    private static void WriteTone(string path, double seconds, int rate = 16000)
    {
        int samples = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        // The RIFF size counts all that follows it: 4 bytes for WAVE, 24 for the fmt chunk, 8 for
        // the data header, then the samples. The u8 literals are written as raw bytes, without the
        // length prefix BinaryWriter puts before a string.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        // BinaryWriter writes as many bytes as the argument's type has, so the casts to short keep
        // the two-byte fields of the header in place.
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)(8000 * Math.Sin(2 * Math.PI * 440 * i / rate)));
    }

    [Fact]
    public void A_player_destroyed_before_it_ever_woke_stops_its_sound()
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        var tone = Path.Combine(stage.World.DataPath, "Ton.wav");
        WriteTone(tone, 3);
        using var clip = Platform.Media.AudioClip.FromBytes(File.ReadAllBytes(tone), "Ton.wav");
        Assert.NotNull(clip);
        var holder = new Platform.Scenes.GameObject("Hidden player");
        holder.SetActive(false);
        var player = holder.AddComponent<Platform.Media.AudioPlayer>();
        player.Clip = clip;
        player.Play();
        Assert.True(player.IsPlaying);

        Platform.Scenes.EngineObject.Destroy(holder);
        stage.Frame();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void An_audio_guide_plays_with_moving_labels_pauses_and_ends_where_the_file_ends()
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        const double length = 3.5;
        WriteTone(Path.Combine(stage.World.DataPath, "Ton_Guide.wav"), length);
        var target = stage.AudioPanel;
        target.fileName = "Ton_Guide.wav";

        stage.Audio.PlayAudio(target);
        Assert.True(stage.Audio.isAudioStarting());
        stage.Audio.PlayAudio(stage.AudioPanel);
        stage.Audio.StopAudio();
        Assert.True(stage.RunUntil(() => !stage.Audio.isAudioStarting()));
        Assert.True(target == stage.Audio.currentAudioTarget, string.Join("\n", stage.World.LogSink.Lines));
        Assert.True(target.GameObject.ActiveSelf);
        Assert.InRange(stage.Audio.audioSource!.Clip!.Length, length - 0.1, length + 0.1);

        Assert.True(stage.RunUntil(() => target.currentTimeLabel!.Text == "0:01"), "elapsed time never reached 0:01");
        // Both labels and the slider show the same moment, wherever a busy machine's frame caught the clip.
        double shown = target.timerSlider!.Value * length;
        Assert.InRange(shown, 0.99, 2.0);
        // The rest of the clip turns from two seconds to one at 1.5 s; within a hair of it either may show.
        string[] rest = shown < 1.49 ? ["-0:02"] : shown > 1.51 ? ["-0:01"] : ["-0:02", "-0:01"];
        Assert.Contains(target.leftTimeLabel!.Text, rest);

        stage.Finger.Tap(target.pauseButton!);
        Assert.True(stage.Audio.paused);
        var held = stage.Audio.audioSource.Time;
        stage.Wait(0.8f);
        Assert.Equal(held, stage.Audio.audioSource.Time);
        stage.Finger.Tap(target.playButton!);
        Assert.False(stage.Audio.paused);

        // Where the slider last stood before the panel was reset: the panel sets it from the clock in the frame the
        // clip ends, so a frame held up by a busy machine just before the end does not hide how far the clip played.
        double last = 0;
        Assert.True(stage.RunUntil(() =>
        {
            if (stage.Audio.currentAudioTarget == null) return true;
            last = target.timerSlider.Value * length;
            return false;
        }), "the clip never ended");
        Assert.InRange(last, length - 0.1, length + 0.1);
        // Stopped at the end: the panel stays, reset.
        Assert.True(target.GameObject.ActiveSelf);
        Assert.Equal("0:00", target.currentTimeLabel!.Text);
        Assert.Equal("0:00", target.leftTimeLabel.Text);
        Assert.Equal(0f, target.timerSlider.Value);
        Assert.True(target.pauseButton!.ActiveSelf);
        Assert.False(target.playButton!.ActiveSelf);
    }

    [Theory]
    [InlineData("stopped")]
    [InlineData("reset")]
    [InlineData("replaced")]
    public void A_clip_started_after_a_paused_one_still_closes_when_it_stops_short_of_its_end(string how)
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        WriteTone(Path.Combine(stage.World.DataPath, "Erster.wav"), 4);
        WriteTone(Path.Combine(stage.World.DataPath, "Zweiter.wav"), 4);
        var target = stage.AudioPanel;
        target.fileName = "Erster.wav";
        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => target == stage.Audio.currentAudioTarget && stage.Audio.audioSource!.IsPlaying), "the first clip never played");
        stage.Finger.Tap(target.pauseButton!);
        Assert.True(stage.Audio.paused);

        if (how == "stopped") stage.Audio.StopAudio();
        else if (how == "reset") stage.Audio.ResetAudioPlayer();
        Assert.Equal(how == "replaced", stage.Audio.paused);

        target.fileName = "Zweiter.wav";
        stage.Audio.PlayAudio(target);
        var player = stage.Audio.audioSource!;
        Assert.True(stage.RunUntil(() => !stage.Audio.isAudioStarting() && target == stage.Audio.currentAudioTarget && player.IsPlaying && player.Time > 0.5), "the second clip never played");
        Assert.False(stage.Audio.paused);
        // The player stops by itself well short of the clip's end, as with a file that breaks off.
        player.Stop();
        Assert.True(stage.RunUntil(() => stage.Audio.currentAudioTarget == null, 5), "the second clip stopped but its panel never closed");
    }

    /// <summary>
    /// Null bytes mean that no file is written at all; the other case is a file that exists but
    /// holds only the letter x.
    /// </summary>
    public static TheoryData<string, byte[]?> BadFiles => new()
    {
        { "missing", null },
        { "no sound", System.Text.Encoding.ASCII.GetBytes(new string('x', 3000)) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_undecodable_audio_file_is_logged_and_its_panel_says_it_cannot_be_played(string why, byte[]? bytes)
    {
        using var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        if (bytes != null) File.WriteAllBytes(Path.Combine(stage.World.DataPath, "Guide.mp3"), bytes);
        var target = stage.AudioPanel;
        target.fileName = "Guide.mp3";
        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => !stage.Audio.isAudioStarting()), why);
        Assert.Null(stage.Audio.currentAudioTarget);
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("Error loading audio: "));
        // The panel its info point opens says why it is silent and offers no button that does nothing.
        Assert.True(target.errorInfo!.ActiveInHierarchy, why + ": no message shown");
        Assert.Equal(AudioController.ErrorText, target.infoLabel!.Text);
        Assert.False(target.pauseButton!.ActiveSelf);
        Assert.False(target.playButton!.ActiveSelf);

        // Once the file is there, the next start plays it and the message is gone.
        WriteTone(Path.Combine(stage.World.DataPath, "Guide.wav"), 2);
        target.fileName = "Guide.wav";
        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => !stage.Audio.isAudioStarting()), why);
        Assert.Same(target, stage.Audio.currentAudioTarget);
        Assert.False(target.errorInfo.ActiveSelf);
        Assert.True(target.pauseButton.ActiveSelf);
    }

    [Fact]
    public void The_slider_seeks_to_its_share_of_the_clip_and_leaving_the_scene_stops_the_player()
    {
        // Not a using declaration, because the test disposes the stage itself and checks the
        // player afterwards.
        var stage = new MediaStage();
        Directory.CreateDirectory(stage.World.DataPath);
        WriteTone(Path.Combine(stage.World.DataPath, "Ton.wav"), 6);
        var target = stage.AudioPanel;
        target.fileName = "Ton.wav";
        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => stage.Audio.currentAudioTarget == target));
        stage.Audio.audioSliderSelected = true;
        // Moves the handle without raising the slider's change event, so the seek comes from the
        // SetAudioTimeBySlider call alone: 0.75 of 6 s is 4.5 s.
        target.timerSlider!.SetValueWithoutNotify(0.75f);
        stage.Audio.SetAudioTimeBySlider(target);
        Assert.False(stage.Audio.audioSliderSelected);
        // Also stops when the clip has ended, so a missed seek fails at the checks below instead
        // of using up the guard time.
        Assert.True(stage.RunUntil(() => stage.Audio.audioSource!.Time >= 4.5 || stage.Audio.currentAudioTarget == null));
        Assert.True(stage.Audio.audioSource!.Time < 6.1);

        var player = stage.Audio.audioSource;
        Assert.True(player.IsPlaying);
        // Dispose loads the empty scene and runs a frame before it disposes the world, so the
        // player goes through a real scene change.
        stage.Dispose();
        Assert.False(player.IsPlaying);
    }
}
