using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace TestSupport;

/// <summary>One request as the server received it, body read to the end; the query starts with "?" or is empty.</summary>
public sealed record ReceivedRequest(string Method, string Path, string Query, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;
}

/// <summary>
/// A Kestrel server on 127.0.0.1 with a free port, plain or HTTPS, that answers each path with the
/// <see cref="Reply"/> scripted for it and keeps every request it received.
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    /// <summary>Bounds a paused reply, so a failing test cannot keep the server waiting.</summary>
    private static readonly TimeSpan PauseGuard = TimeSpan.FromSeconds(30);

    private readonly ConcurrentDictionary<string, Reply> byPath = new();
    private readonly ConcurrentQueue<ReceivedRequest> received = new();
    private volatile Reply otherwise;
    private WebApplication app = null!;

    private LoopbackServer(Reply otherwise, X509Certificate2? certificate)
    {
        this.otherwise = otherwise;
        Certificate = certificate;
    }

    /// <summary>Scheme, host and port, without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The self-signed certificate an HTTPS server presents; null for plain HTTP.</summary>
    public X509Certificate2? Certificate { get; }

    /// <summary>Every request so far, in the order they arrived.</summary>
    public IReadOnlyList<ReceivedRequest> Received => received.ToArray();

    /// <summary>Plain HTTP; every path gets <paramref name="everyPath"/> (404 when not given) until scripted otherwise.</summary>
    public static Task<LoopbackServer> StartAsync(Reply? everyPath = null)
        => new LoopbackServer(everyPath ?? Reply.Empty(404), null).ListenAsync();

    /// <summary>HTTPS with a new self-signed certificate issued to <paramref name="certificateName"/>, a host name or an IP address.</summary>
    public static Task<LoopbackServer> StartHttpsAsync(Reply? everyPath = null, string certificateName = "127.0.0.1")
        => new LoopbackServer(everyPath ?? Reply.Empty(404), SelfSigned(certificateName)).ListenAsync();

    /// <summary>The address of a loopback port on which nothing listens, so connecting to it is refused.</summary>
    public static string ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return "http://127.0.0.1:" + port;
    }

    /// <summary>Answers <paramref name="path"/> (without query) with <paramref name="reply"/> from now on.</summary>
    public void Answer(string path, Reply reply) => byPath[path] = reply;

    /// <summary>Answers every path not scripted on its own with <paramref name="reply"/> from now on.</summary>
    public void Answer(Reply reply) => otherwise = reply;

    private async Task<LoopbackServer> ListenAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0, listen =>
        {
            if (Certificate != null) listen.UseHttps(Certificate);
        }));
        app = builder.Build();
        app.Run(ServeAsync);
        await app.StartAsync();
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return this;
    }

    private async Task ServeAsync(HttpContext context)
    {
        var request = context.Request;
        string path = request.Path.Value ?? "/";
        using (var body = new MemoryStream())
        {
            await request.Body.CopyToAsync(body, context.RequestAborted);
            var headers = request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
            received.Enqueue(new ReceivedRequest(request.Method, path, request.QueryString.Value ?? "", headers, body.ToArray()));
        }
        var reply = byPath.TryGetValue(path, out var scripted) ? scripted : otherwise;
        try
        {
            await SendAsync(context, reply);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client gave up or the server stops; nobody reads the rest.
        }
    }

    private static async Task SendAsync(HttpContext context, Reply reply)
    {
        var aborted = context.RequestAborted;
        if (reply.Delay != TimeSpan.Zero) await Task.Delay(reply.Delay, aborted);

        var response = context.Response;
        response.StatusCode = reply.Status;
        foreach (var (name, value) in reply.Headers) response.Headers.Append(name, value);
        if (!reply.Chunked) response.ContentLength = reply.DeclaredLength ?? reply.Body.Length;

        if (reply.Pause is { } pause)
        {
            await response.Body.WriteAsync(reply.Body.AsMemory(0, pause.Bytes), aborted);
            await response.Body.FlushAsync(aborted);
            await pause.Until.WaitAsync(PauseGuard, aborted);
            await response.Body.WriteAsync(reply.Body.AsMemory(pause.Bytes), aborted);
        }
        else await response.Body.WriteAsync(reply.Body, aborted);

        if (reply.End == Reply.Ending.Complete) return;
        await response.Body.FlushAsync(aborted);
        if (reply.End == Reply.Ending.Cut) context.Abort();
        else await Task.Delay(Timeout.InfiniteTimeSpan, aborted);
    }

    private static X509Certificate2 SelfSigned(string name)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=" + name, key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        if (IPAddress.TryParse(name, out var address)) names.AddIpAddress(address);
        else names.AddDnsName(name);
        request.CertificateExtensions.Add(names.Build());
        return request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(30));
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try
        {
            await app.StopAsync(stop.Token);
        }
        catch (OperationCanceledException)
        {
            // A reply still stalling is cut off; nothing to keep.
        }
        await app.DisposeAsync();
        Certificate?.Dispose();
    }
}
