using System.Diagnostics;
using Guide.Media;
using TestSupport;

namespace Guide.Tests.Media;

/// <summary>Which addresses from the catalogue the film and audio panels hand to libvlc: real taps, real files, a listener that counts connections.</summary>
public class MediaAddressTests
{
    private static string Film => Path.Combine(DemoFiles.Directory, "media", "globus-film.mp4");

    /// <summary>Addresses no panel may open, given the data folder D, a folder O beside it holding a real film, and a listening port.</summary>
    public static TheoryData<string, Func<string, string, int, string>> RefusedFilms => new()
    {
        { "file address outside", (d, o, p) => "file://" + o + "/private-film.mp4" },
        { "bare path outside", (d, o, p) => o + "/private-film.mp4" },
        { "dot dots out of the data folder", (d, o, p) => d + "/../outside/private-film.mp4" },
        { "system file", (d, o, p) => "file:///etc/passwd" },
        { "device", (d, o, p) => "/dev/zero" },
        { "device address", (d, o, p) => "file:///dev/urandom" },
        { "camera", (d, o, p) => "v4l2:///dev/video0" },
        { "link out of the data folder", (d, o, p) => d + "/link-film.mp4" },
        { "fifo in the data folder", (d, o, p) => d + "/fifo-film.mp4" },
        { "tcp", (d, o, p) => $"tcp://127.0.0.1:{p}" },
        { "ftp with credentials", (d, o, p) => $"ftp://user:secret@127.0.0.1:{p}/film.mp4" },
        { "mms", (d, o, p) => $"mms://127.0.0.1:{p}/film.mp4" },
        { "sftp", (d, o, p) => $"sftp://user:secret@127.0.0.1:{p}/film.mp4" },
        { "space in the host", (d, o, p) => "http://exa mple.org/film.mp4" },
        { "port out of range", (d, o, p) => "http://127.0.0.1:99999/film.mp4" },
        { "open bracket", (d, o, p) => "http://[::1/film.mp4" },
        { "udp", (d, o, p) => "udp://@:5004" },
    };

    [Theory]
    [MemberData(nameof(RefusedFilms))]
    public async Task A_film_address_that_is_no_stream_and_no_file_of_the_data_folder_shows_the_error_text_and_reaches_nothing(string why, Func<string, string, int, string> address)
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("probe"));
        using var listener = new SilentListener();
        using var stage = new MediaStage();
        stage.Video.connectivityProbeURL = server.BaseUrl + "/probe";
        var data = stage.World.DataPath;
        var outside = Path.Combine(Path.GetDirectoryName(data)!, "outside");
        Directory.CreateDirectory(data);
        Directory.CreateDirectory(outside);
        File.Copy(Film, Path.Combine(outside, "private-film.mp4"), overwrite: true);
        File.CreateSymbolicLink(Path.Combine(data, "link-film.mp4"), Path.Combine(outside, "private-film.mp4"));
        Process.Start("mkfifo", Path.Combine(data, "fifo-film.mp4")).WaitForExit();
        var target = stage.VideoPanel;
        target.videoURL = address(data, outside, listener.Port);

        stage.OpenAndPlay(target);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), why + ": the start never ended");
        Assert.Equal(VideoController.ErrorText, target.infoLabel!.Text);
        Assert.Null(stage.Video.currentVideoTarget);
        Assert.False(stage.Video.videoPlayer!.IsPlaying, why);
        Assert.False(stage.Video.isError || stage.Video.videoIsPrepared || stage.Video.frameIsReady, why + ": a flag was left set");
        var refused = Assert.Single(stage.World.LogSink.Lines, l => l.Contains("Video address refused"));
        Assert.DoesNotContain("secret", refused);
        Assert.Empty(server.Received);
        Assert.Equal(0, listener.Accepted);

        // The panel is not wedged: a film of the data folder plays from the next tap.
        File.Copy(Film, Path.Combine(data, "globus-film.mp4"), overwrite: true);
        target.videoURL = Path.Combine(data, "globus-film.mp4");
        stage.Finger.Tap(target.playButton!);
        Assert.True(stage.RunUntil(() => !stage.Video.isVideoStarting()), why);
        Assert.Same(target, stage.Video.currentVideoTarget);
    }

    public static TheoryData<string> RefusedAudioNames => new()
    {
        "%2E%2E%2Fprivate-audio.mp3",
        "%2e%2e%2fprivate-audio.mp3",
        "..%2Fprivate-audio.mp3",
        "%2E%2E%2Fdata%2F%2E%2E%2Fprivate-audio.mp3",
    };

    [Theory]
    [MemberData(nameof(RefusedAudioNames))]
    public void An_audio_name_that_decodes_to_a_path_out_of_the_data_folder_is_refused_with_a_log_line(string name)
    {
        using var stage = new MediaStage();
        var data = stage.World.DataPath;
        Directory.CreateDirectory(data);
        // The folder above the data folder holds a real sound of that name.
        File.Copy(Path.Combine(DemoFiles.Directory, "media", "globus-audio.mp3"), Path.Combine(data, "..", "private-audio.mp3"), overwrite: true);
        var target = stage.AudioPanel;
        target.fileName = name;
        stage.Audio.PlayAudio(target);
        Assert.True(stage.RunUntil(() => !stage.Audio.isAudioStarting()), name);
        Assert.Null(stage.Audio.currentAudioTarget);
        Assert.False(stage.Audio.audioSource!.IsPlaying);
        Assert.Equal(AudioController.ErrorText, target.infoLabel!.Text);
        Assert.Contains(stage.World.LogSink.Lines, l => l.Contains("Audio file refused"));
    }
}
