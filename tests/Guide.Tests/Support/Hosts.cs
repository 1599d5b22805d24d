using System.Net;
using System.Net.Sockets;
using ContentHost;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Guide.Tests;

/// <summary>The demo content host in process on a free loopback port, over a copy of demo/.</summary>
public sealed class DemoHost : IAsyncDisposable
{
    private DemoHost(ContentHostServer server, string root) { Server = server; Root = root; }

    public ContentHostServer Server { get; }
    public string Root { get; }
    public string BaseUrl => Server.BaseUrl;
    public string ContentDirectory => Server.ContentDirectory;

    public static async Task<DemoHost> StartAsync(string? apiPassword = null)
    {
        var root = Directory.CreateTempSubdirectory("demo-host-").FullName;
        var content = Path.Combine(root, "content");
        CopyDirectory(FindDemo(), content);
        var server = await ContentHostServer.StartAsync(new ContentHostOptions
        {
            ContentDirectory = content,
            StateDirectory = Path.Combine(root, "state"),
            Urls = "http://127.0.0.1:0",
            ApiPassword = apiPassword ?? ContentHostOptions.DemoApiPassword,
            LogRequests = false,
        });
        return new DemoHost(server, root);
    }

    public static string FindDemo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var demo = Path.Combine(dir.FullName, "demo", "exhibit.json");
            if (File.Exists(demo)) return Path.GetDirectoryName(demo)!;
        }
        throw new DirectoryNotFoundException("The demo folder was not found above " + AppContext.BaseDirectory);
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            if (!dir.Contains("DemoTool")) Directory.CreateDirectory(dir.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            if (!file.Contains("DemoTool")) File.Copy(file, file.Replace(from, to));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>A loopback server answering with whatever a test hands it (errors, stalls, broken bodies).</summary>
public sealed class FakeServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private FakeServer(WebApplication app, string baseUrl) { this.app = app; BaseUrl = baseUrl; }

    public string BaseUrl { get; }
    public int Requests;

    public static async Task<FakeServer> StartAsync(Func<HttpContext, Task> handler)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        FakeServer? self = null;
        app.Run(async ctx => { Interlocked.Increment(ref self!.Requests); await handler(ctx); });
        await app.StartAsync();
        var address = app.Urls.First();
        self = new FakeServer(app, address.TrimEnd('/'));
        return self;
    }

    /// <summary>An address where nothing listens.</summary>
    public static string ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port;
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
