/*
 * Starts a content host inside the test process on a fresh temporary state folder, so tests don't
 * share uploads. StartAsync returns an instance only once the server has started, and DisposeAsync
 * ends the server and deletes the folder.
 */
using ContentHost;

namespace Guide.Tests.Transfer;

/// <summary>The content host over the demo folder, with its own state folder and upload limits.</summary>
public sealed class UploadHost : IAsyncDisposable
{
    private UploadHost(ContentHostServer server, string state) { Server = server; State = state; }

    public ContentHostServer Server { get; }
    public string State { get; }
    public string BaseUrl => Server.BaseUrl;

    public static async Task<UploadHost> StartAsync(long maxWorldMapBytes = 64L * 1024 * 1024)
    {
        var state = Directory.CreateTempSubdirectory("upload-host-").FullName;
        // Port 0 lets the system pick a free port, so callers must take the address from BaseUrl.
        var server = await ContentHostServer.StartAsync(new ContentHostOptions
        {
            ContentDirectory = DemoFiles.Directory,
            StateDirectory = state,
            Urls = "http://127.0.0.1:0",
            MaxWorldMapBytes = maxWorldMapBytes,
            LogRequests = false,
        });
        return new UploadHost(server, state);
    }

    /// <summary>Where the host keeps an uploaded reference file.</summary>
    public string Stored(string folder, string name) => Server.Layout.StatePath(folder, name);

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        // Runs after the server has stopped; an IOException here is swallowed so that clean-up
        // can't fail a test.
        try { Directory.Delete(State, true); } catch (IOException) { }
    }
}
