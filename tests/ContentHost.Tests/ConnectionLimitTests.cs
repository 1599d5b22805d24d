/*
 * Fills a host up to its connection limit and checks who still gets served. Ten guides each hold
 * one kept-alive connection, and raw sockets take the other places with a request whose headers
 * never end. While all places are taken a newcomer is cut off but the guides still get their file;
 * once the header timeout has closed the raw sockets, a newcomer gets in. A separate theory checks
 * how the limit is lowered when the process may open few files.
 */
using System.Net.Sockets;
using System.Text;

namespace ContentHost.Tests;

/// <summary>The host with more connections than it keeps: idle and unfinished ones do not crowd out the guides it serves.</summary>
public sealed class ConnectionLimitTests
{
    /// <summary>
    /// Ten guides and thirty unfinished sockets make exactly 40, so the next connection is the
    /// first one too many.
    /// </summary>
    private const int Limit = 40;
    private const int Guides = 10;

    /// <summary>
    /// One connection per client makes each guide count as one place, and the long idle timeout
    /// keeps that connection pooled between its first and second request.
    /// </summary>
    private static HttpClient Guide(DemoHost host) =>
        new(new SocketsHttpHandler { PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5), MaxConnectionsPerServer = 1 })
        {
            BaseAddress = new Uri(host.BaseUrl + "/"),
        };

    /// <summary>A connection that the host has taken (one request answered) and that then starts a request and never ends its headers.</summary>
    private static async Task<Socket> UnfinishedAsync(DemoHost host)
    {
        var uri = new Uri(host.BaseUrl);
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
        await socket.ConnectAsync(uri.Host, uri.Port);
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /{Uploads.ModelFile} HTTP/1.1\r\nHost: {uri.Authority}\r\n\r\n"));
        var answer = new StringBuilder();
        var buffer = new byte[64 * 1024];
        // An answer may arrive in several pieces. Searching all the text so far finds the word
        // even when it is split between two reads.
        while (!answer.ToString().Contains("\"models\"", StringComparison.Ordinal))
        {
            var read = await socket.ReceiveAsync(buffer);
            // A read of zero bytes means that the other side has closed the connection; without
            // this check the loop would spin forever.
            Assert.True(read > 0, "the host closed a connection it had taken before answering");
            answer.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        Assert.StartsWith("HTTP/1.1 200", answer.ToString());
        // No blank line follows X-Slow, so the host keeps waiting for the rest of the headers and
        // RequestHeadersTimeout applies.
        await socket.SendAsync(Encoding.ASCII.GetBytes($"GET /{Uploads.ModelFile} HTTP/1.1\r\nHost: {uri.Authority}\r\nX-Slow: "));
        return socket;
    }

    [Fact]
    public async Task Past_the_limit_new_connections_are_closed_while_the_held_ones_are_served_and_unfinished_ones_time_out()
    {
        await using var host = await DemoHost.StartAsync(o =>
        {
            o.MaxConnections = Limit;
            // Two seconds free the places of the unfinished requests, while the long keep-alive
            // time spares the quiet guides. The late guide has to be tried before the first of
            // these timeouts runs out, or a place would be open again.
            o.RequestHeadersTimeout = TimeSpan.FromSeconds(2);
            o.KeepAliveTimeout = TimeSpan.FromMinutes(5);
        });
        var guides = Enumerable.Range(0, Guides).Select(_ => Guide(host)).ToList();
        var idle = new List<Socket>();
        try
        {
            foreach (var guide in guides)
            {
                (await guide.GetAsync(Uploads.ModelFile)).EnsureSuccessStatusCode();
            }
            for (var i = Guides; i < Limit; i++)
            {
                idle.Add(await UnfinishedAsync(host));
            }

            // Full: a new guide is turned away at once, and the guides already connected are served.
            using (var late = Guide(host))
            {
                // The exception, rather than a status code, shows that the connection was closed
                // without an HTTP answer.
                await Assert.ThrowsAsync<HttpRequestException>(() => late.GetAsync(Uploads.ModelFile));
            }
            var published = await File.ReadAllBytesAsync(Path.Combine(host.ContentDirectory, Uploads.ModelFile));
            foreach (var guide in guides)
            {
                Assert.Equal(published, await guide.GetByteArrayAsync(Uploads.ModelFile));
            }

            // The unfinished requests are closed by the host, and their places are free for new guides.
            var buffer = new byte[4096];
            // Reads away whatever is still buffered until zero bytes report the close. The guard
            // gives each socket 60 seconds, after which the cancelled read fails the test instead
            // of hanging it.
            foreach (var socket in idle)
            {
                using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                int read;
                do
                {
                    read = await socket.ReceiveAsync(buffer, guard.Token);
                }
                while (read > 0);
            }
            using var next = Guide(host);
            (await next.GetAsync(Uploads.ModelFile)).EnsureSuccessStatusCode();
        }
        finally
        {
            idle.ForEach(s => s.Dispose());
            guides.ForEach(g => g.Dispose());
        }
    }

    /// <summary>
    /// The expected values keep 1,000 files back: 4,096 leaves 3,096 and 1,024 leaves 24. With
    /// 20,000 files the wanted 15,000 fits, 900 would go below zero and is raised to 1, and null
    /// leaves the wanted number as it is.
    /// </summary>
    [Theory]
    [InlineData(15_000, 20_000L, 15_000L)]
    [InlineData(15_000, 4_096L, 3_096L)]
    [InlineData(15_000, 1_024L, 24L)]
    [InlineData(15_000, 900L, 1L)]
    [InlineData(15_000, null, 15_000L)]
    public void The_connection_limit_leaves_files_free_for_the_rest(int wanted, long? openFiles, long expected)
    {
        Assert.Equal(expected, ConnectionLimits.EffectiveMaxConnections(wanted, openFiles));
    }
}
