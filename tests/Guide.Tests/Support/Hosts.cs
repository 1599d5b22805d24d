/*
 * Copies the demo content into a temporary root and serves that copy, so changes made through a
 * test stay out of the source content. StartAsync is the only way to get an instance, which
 * therefore holds a server that has already started.
 */
using ContentHost;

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
        DemoFiles.CopyContent(content);
        // Port 0 lets the system choose a free port, so hosts can run side by side; clients must
        // take the address from BaseUrl.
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

    public async ValueTask DisposeAsync()
    {
        // The server stops first because its content and state folders lie under Root.
        await Server.DisposeAsync();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
