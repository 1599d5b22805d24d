/*
 * Checks that WebRequest serves file URLs through the same Send, polling and result properties as
 * HTTP. Files are read into memory or copied to a target, and a missing file or an unusable
 * address must end in a failed request, not in an exception. Sources and targets live in a
 * temporary folder that Dispose deletes.
 */
using System.Security.Cryptography;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class WebRequestFileUrlTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and leftovers cannot
    /// affect another.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("net-file-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Present_file_is_read_into_memory()
    {
        string source = Path.Combine(folder, "Ä video.mp4");
        byte[] bytes = RandomNumberGenerator.GetBytes(300_000);
        File.WriteAllBytes(source, bytes);

        // AbsoluteUri percent-encodes the name, giving %C3%84%20video.mp4, so the request must
        // decode the path before opening the file.
        using var request = WebRequest.Get(new Uri(source).AbsoluteUri);
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.False(request.IsNetworkError);
        Assert.Equal(bytes, request.Data);
        Assert.Equal((ulong)bytes.Length, request.DownloadedBytes);
        Assert.Equal(1f, request.DownloadProgress);
    }

    [Fact]
    public void Present_file_is_copied_to_the_target_file()
    {
        string source = Path.Combine(folder, "ZAV-Worldmap.worldmap");
        File.WriteAllText(source, "packaged world map");
        // The Data folder does not exist yet; the request has to create it.
        string target = Path.Combine(folder, "Data", "copy.worldmap");

        using var request = WebRequest.Get("file://" + source);
        request.DownloadToFile(target);
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        // With a target file set, the content goes to disk only and Data stays empty rather than
        // null.
        Assert.Empty(request.Data);
        Assert.Equal("packaged world map", File.ReadAllText(target));
    }

    [Fact]
    public void Missing_file_is_a_connection_error_naming_the_file()
    {
        string missing = Path.Combine(folder, "missing.mp3");

        using var request = WebRequest.Get("file://" + missing);
        request.Send();
        Wait.Done(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.True(request.IsNetworkError);
        Assert.False(request.IsHttpError);
        // The message names the plain path without the file scheme.
        Assert.Equal("File not found: " + missing, request.Error);
        Assert.Equal(0, request.ResponseCode);
        Assert.Empty(request.Data);
    }

    /// <summary>
    /// The first text has no scheme at all; the second is a well-formed URL whose scheme is not
    /// supported.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    public void Unusable_address_fails_as_a_network_error_without_throwing(string url)
    {
        using var request = WebRequest.Get(url);
        request.Send();
        Wait.Done(request);

        // The fault surfaces through the finished request, so callers need only the one error path
        // they already have.
        Assert.True(request.IsNetworkError);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }
}
