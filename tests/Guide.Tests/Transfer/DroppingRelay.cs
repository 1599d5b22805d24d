using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Guide.Tests.Transfer;

/// <summary>
/// A loopback relay in front of another server that notes every answer it passes on: requests and
/// answers pass unchanged, except that the first answer for one path (when given) is cut off after
/// some bytes of its body, once <c>drop</c> completes, as a connection that breaks down half-way.
/// </summary>
internal sealed class DroppingRelay : IAsyncDisposable
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false });
    private readonly System.Collections.Concurrent.ConcurrentQueue<Passed> passed = new();
    private readonly string? path;
    private readonly int bytes;
    private readonly Task drop;
    private WebApplication app = null!;
    private int dropped;

    /// <summary>One answer passed on: the request's path, the status and how many bytes of body went out.</summary>
    public sealed record Passed(string Path, int Status, long BodyBytes);

    public IReadOnlyList<Passed> Answers => passed.ToArray();

    private DroppingRelay(string? path, int bytes, Task drop)
    {
        this.path = path;
        this.bytes = bytes;
        this.drop = drop;
    }

    public string BaseUrl { get; private set; } = "";

    /// <summary>Where requests go, scheme, host and port; set once that server runs.</summary>
    public string Target { get; set; } = "";

    /// <summary>A relay that drops nothing.</summary>
    public static Task<DroppingRelay> StartAsync() => StartAsync(null, 0, Task.CompletedTask);

    public static async Task<DroppingRelay> StartAsync(string? path, int bytes, Task drop)
    {
        var relay = new DroppingRelay(path, bytes, drop);
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        relay.app = builder.Build();
        relay.app.Run(relay.RelayAsync);
        await relay.app.StartAsync();
        relay.BaseUrl = relay.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return relay;
    }

    private async Task RelayAsync(HttpContext context)
    {
        var aborted = context.RequestAborted;
        using var forward = new HttpRequestMessage(new HttpMethod(context.Request.Method), Target + context.Request.Path + context.Request.QueryString);
        foreach (var (name, value) in context.Request.Headers)
            if (!string.Equals(name, "Host", StringComparison.OrdinalIgnoreCase)) forward.Headers.TryAddWithoutValidation(name, value.ToArray());
        using var answer = await Client.SendAsync(forward, HttpCompletionOption.ResponseHeadersRead, aborted);
        context.Response.StatusCode = (int)answer.StatusCode;
        foreach (var (name, values) in answer.Headers.Concat(answer.Content.Headers))
            if (!string.Equals(name, "Transfer-Encoding", StringComparison.OrdinalIgnoreCase)) context.Response.Headers[name] = values.ToArray();
        await using var body = await answer.Content.ReadAsStreamAsync(aborted);
        if (context.Request.Path == path && Interlocked.Exchange(ref dropped, 1) == 0)
        {
            var start = new byte[bytes];
            await body.ReadExactlyAsync(start, aborted);
            await context.Response.Body.WriteAsync(start, aborted);
            await context.Response.Body.FlushAsync(aborted);
            await drop.WaitAsync(TimeSpan.FromSeconds(30), aborted);
            context.Abort();
            return;
        }
        var counted = new MemoryStream();
        await body.CopyToAsync(counted, aborted);
        passed.Enqueue(new Passed(context.Request.Path, context.Response.StatusCode, counted.Length));
        counted.Position = 0;
        await counted.CopyToAsync(context.Response.Body, aborted);
    }

    public async ValueTask DisposeAsync()
    {
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        try { await app.StopAsync(stop.Token); }
        catch (OperationCanceledException) { }
        await app.DisposeAsync();
    }
}
