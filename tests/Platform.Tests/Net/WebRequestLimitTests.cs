/*
 * Checks the limits WebRequest puts on a transfer, using a LoopbackServer that answers on the
 * local machine and files in a temporary folder. Each request test sets MaxBodyBytes or Timeout
 * before Send, then goes through Wait.Done before it reads the outcome, because the results are
 * only settled once the request has ended. xUnit makes a new instance per test case, so every case
 * has its own folder, which Dispose removes with its contents.
 */
using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>What a request refuses: bodies beyond its limit, redirect loops, and how it tells a remote address.</summary>
public sealed class WebRequestLimitTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("net-limit-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The second value has to agree with how the test answers that path, plain for "/declared" and
    /// InChunks for "/chunked", since it decides whether the zero-byte assertion applies.
    /// </summary>
    public static TheoryData<string, bool, bool> Bodies => new()
    {
        // path, announced length, to a file
        { "/declared", true, false },
        { "/chunked", false, false },
        { "/declared", true, true },
        { "/chunked", false, true },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_beyond_the_limit_ends_as_a_network_error_and_is_not_kept(string path, bool declared, bool toFile)
    {
        var body = new byte[300_000];
        await using var server = await LoopbackServer.StartAsync();
        server.Answer("/declared", Reply.Bytes(body));
        server.Answer("/chunked", Reply.Bytes(body).InChunks());
        var target = Path.Combine(folder, "body.bin");

        using var request = WebRequest.Get(server.BaseUrl + path);
        request.MaxBodyBytes = 100_000;
        if (toFile) request.DownloadToFile(target);
        request.Send();
        Wait.Done(request);

        Assert.True(request.IsNetworkError);
        Assert.Equal("The body exceeds the size limit", request.Error);
        Assert.Empty(request.Data);
        // An announced 300,000 bytes can be refused from the header alone, so nothing may be
        // counted. A chunked body only shows its size while being read, so up to the limit may
        // have arrived.
        if (declared) Assert.Equal(0UL, request.DownloadedBytes);
        Assert.True(request.DownloadedBytes <= 100_000);
        // A partial file may be left or not; if one is, it must not exceed the limit.
        if (toFile && File.Exists(target)) Assert.True(new FileInfo(target).Length <= 100_000);
    }

    [Fact]
    public async Task A_body_within_the_limit_and_a_file_address_beyond_it()
    {
        // Exactly 100,000 bytes against a limit of 100,000 must pass: the limit is inclusive.
        await using var server = await LoopbackServer.StartAsync(Reply.Bytes(new byte[100_000]).InChunks());
        using var request = WebRequest.Get(server.BaseUrl + "/a");
        request.MaxBodyBytes = 100_000;
        request.Send();
        Assert.Equal(100_000, Wait.Done(request).Data.Length);

        var local = Path.Combine(folder, "big.bin");
        File.WriteAllBytes(local, new byte[200_000]);
        using var file = WebRequest.Get(new Uri(local).AbsoluteUri);
        file.MaxBodyBytes = 100_000;
        file.Send();
        Assert.Equal("The body exceeds the size limit", Wait.Done(file).Error);
    }

    [Fact]
    public async Task A_redirect_loop_is_a_network_error_and_a_short_chain_is_followed()
    {
        await using var server = await LoopbackServer.StartAsync();
        server.Answer("/loop", Reply.Empty(302).WithHeader("Location", "/loop"));
        server.Answer("/hop", Reply.Empty(301).WithHeader("Location", "/end"));
        server.Answer("/end", Reply.Text("arrived"));

        using var loop = WebRequest.Get(server.BaseUrl + "/loop");
        loop.Send();
        Wait.Done(loop);
        Assert.True(loop.IsNetworkError);
        Assert.Equal("Too many redirects", loop.Error);
        // The first request is not a redirect, hence the extra one: a maximum of 5 would give 6
        // hits.
        Assert.Equal(WebRequest.MaxRedirects + 1, server.Received.Count(r => r.Path == "/loop"));

        using var hop = WebRequest.Get(server.BaseUrl + "/hop");
        hop.Send();
        Assert.Equal("arrived", Wait.Done(hop).Text);
    }

    [Fact]
    public async Task A_time_limit_beyond_what_a_timer_holds_does_not_keep_the_request_from_ending()
    {
        await using var server = await LoopbackServer.StartAsync(Reply.Text("ok"));
        using var request = WebRequest.Get(server.BaseUrl + "/x");
        request.Timeout = int.MaxValue;
        request.Send();
        Assert.Equal("ok", Wait.Done(request).Text);
    }

    /// <summary>
    /// The scheme decides, whatever its letter case; a media ending in the query doesn't make a
    /// file address remote, and relative or empty input gives false instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8080/media/a.mp3", true)]
    [InlineData("https://example.org/a.png", true)]
    [InlineData("HTTP://127.0.0.1/a.png", true)]
    [InlineData("file:///etc/passwd?.mp3", false)]
    [InlineData("file:///dev/zero?.mp3", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("ftp://127.0.0.1/a.mp3", false)]
    [InlineData("data:text/plain,hi", false)]
    [InlineData("a.mp3", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_addresses_are_remote(string url, bool remote)
        => Assert.Equal(remote, WebRequest.IsRemoteAddress(url));
}
