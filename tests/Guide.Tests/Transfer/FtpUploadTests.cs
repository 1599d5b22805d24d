using Guide.Transfer;
using Platform.Scenes;

namespace Guide.Tests.Transfer;

/// <summary>The blocking FTP upload against a small FTP server on loopback.</summary>
public class FtpUploadTests
{
    private const string User = "zav";
    private const string Password = "s3cret-Ftp-pw";

    private static (FileUploadController Upload, string File) Prepare(GuideWorld w, byte[] content)
    {
        var upload = new GameObject("Controllers").AddComponent<FileUploadController>();
        upload.ftpTimeout = 5;
        var path = w.DataPath + "/ZAV-Worldmap.worldmap";
        Directory.CreateDirectory(w.DataPath);
        File.WriteAllBytes(path, content);
        return (upload, path);
    }

    private static void AssertPasswordNotLogged(GuideWorld w)
        => Assert.DoesNotContain(w.LogSink.Lines, l => l.Contains(Password));

    [Fact]
    public void The_file_is_stored_on_the_server_with_the_login_and_the_status_is_logged()
    {
        using var server = new TinyFtpServer(User, Password);
        using var w = new GuideWorld();
        var content = new byte[70_000];
        new Random(3).NextBytes(content);
        var (upload, file) = Prepare(w, content);

        upload.uploadFile(file, server.Url("/upload/ZAV-Worldmap.worldmap"), User, Password);

        Assert.Equal(content, Assert.Single(server.Files, f => f.Key.EndsWith("/upload/ZAV-Worldmap.worldmap", StringComparison.Ordinal)).Value);
        Assert.True(w.LogSink.Contains("Starting upload file: ZAV-Worldmap.worldmap"));
        Assert.True(w.LogSink.Contains("Done uploading with status: 226 Transfer complete"));
        Assert.False(w.LogSink.Contains("Error uploading file: "));
        Assert.DoesNotContain(server.Commands, c => c.StartsWith("AUTH", StringComparison.OrdinalIgnoreCase));
        AssertPasswordNotLogged(w);
    }

    [Fact]
    public void A_refused_login_is_logged_without_the_password_and_stores_nothing()
    {
        using var server = new TinyFtpServer(User, "another password");
        using var w = new GuideWorld();
        var (upload, file) = Prepare(w, [1, 2, 3]);

        upload.uploadFile(file, server.Url("/ZAV-Worldmap.worldmap"), User, Password);

        Assert.Empty(server.Files);
        Assert.True(w.LogSink.Contains("Error uploading file: "));
        Assert.False(w.LogSink.Contains("Done uploading with status: "));
        AssertPasswordNotLogged(w);
    }

    [Fact]
    public void A_server_off_this_machine_gets_the_login_only_over_tls()
    {
        using var server = new TinyFtpServer(User, Password);
        using var w = new GuideWorld();
        var (upload, file) = Prepare(w, [1, 2, 3]);

        // 0.0.0.0 reaches this machine on Linux but is not a loopback address, so it stands in
        // for a remote server here; ours offers no TLS.
        upload.uploadFile(file, $"ftp://0.0.0.0:{server.Port}/ZAV-Worldmap.worldmap", User, Password);

        Assert.Equal(1, server.Connections);
        Assert.Contains(server.Commands, c => c.StartsWith("AUTH TLS", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(server.Commands, c => c.StartsWith("USER", StringComparison.OrdinalIgnoreCase) || c.StartsWith("PASS", StringComparison.OrdinalIgnoreCase));
        Assert.Empty(server.Files);
        Assert.True(w.LogSink.Contains("Error uploading file: "));
        AssertPasswordNotLogged(w);
    }

    public enum BadInput { NotFtp, LoginInAddress, NoFileName, LineBreakInPassword, LineBreakInUser, MissingFile }

    [Theory]
    [InlineData(BadInput.NotFtp, "the server path must be an ftp:// address")]
    [InlineData(BadInput.LoginInAddress, "the server path must not contain a login")]
    [InlineData(BadInput.NoFileName, "the server path must name a file")]
    [InlineData(BadInput.LineBreakInPassword, "the password must not contain line breaks")]
    [InlineData(BadInput.LineBreakInUser, "the user name must not contain line breaks")]
    [InlineData(BadInput.MissingFile, "Could not find file")]
    public void Bad_input_is_refused_before_anything_is_sent(BadInput input, string reason)
    {
        using var server = new TinyFtpServer(User, Password);
        using var w = new GuideWorld();
        var (upload, file) = Prepare(w, [1, 2, 3]);
        string target = input switch
        {
            BadInput.NotFtp => $"http://127.0.0.1:{server.Port}/ZAV-Worldmap.worldmap",
            BadInput.LoginInAddress => $"ftp://{User}:{Password}@127.0.0.1:{server.Port}/ZAV-Worldmap.worldmap",
            BadInput.NoFileName => server.Url("/upload/"),
            _ => server.Url("/ZAV-Worldmap.worldmap"),
        };
        string user = input == BadInput.LineBreakInUser ? User + "\r\nDELE x" : User;
        string password = input == BadInput.LineBreakInPassword ? Password + "\r\nDELE x" : Password;
        if (input == BadInput.MissingFile) file += ".missing";

        upload.uploadFile(file, target, user, password);

        Assert.True(w.LogSink.Contains("Error uploading file: " + reason), string.Join("\n", w.LogSink.Lines));
        Assert.Equal(0, server.Connections);
        Assert.False(w.LogSink.Contains("Starting upload file: "));
        AssertPasswordNotLogged(w);
    }
}
