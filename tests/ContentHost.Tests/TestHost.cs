/*
 * Runs a real content host for one test and removes its traces afterwards. StartAsync copies the
 * demo content into a new temporary folder, fills in options, lets the caller change them and then
 * starts the server, and the private constructor points an HttpClient at the address the server
 * reports. Tests take a Snapshot of the content or state folder before and after a request to see
 * what changed on disk.
 */
using System.Net.Http.Headers;
using System.Text;

namespace ContentHost.Tests;

/// <summary>A content host on a free loopback port, serving a temporary copy of the demo content.</summary>
internal sealed class TestHost : IAsyncDisposable
{
    public const string Password = "test-password-1";

    private TestHost(string root, ContentHostServer server)
    {
        Root = root;
        Server = server;
        Client = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
    }

    public string Root { get; }
    public ContentHostServer Server { get; }
    public HttpClient Client { get; }
    public string ContentDir => Server.ContentDirectory;
    public string StateDir => Server.StateDirectory;

    public static async Task<TestHost> StartAsync(Action<ContentHostOptions>? configure = null)
    {
        var root = Directory.CreateTempSubdirectory("contenthost-test-").FullName;
        var content = Path.Combine(root, "content");
        DemoFiles.CopyContent(content);
        var options = new ContentHostOptions
        {
            ContentDirectory = content,
            StateDirectory = Path.Combine(root, "state"),
            Urls = "http://127.0.0.1:0",
            ApiPassword = Password,
            LogRequests = false,
        };
        // Runs after the defaults are set, so a test can override them, but before the server
        // starts and reads them.
        configure?.Invoke(options);
        return new TestHost(root, await ContentHostServer.StartAsync(options));
    }

    /// <summary>
    /// Latin-1 gives one byte per character up to U+00FF, so "é" is sent as E9 and not as the UTF-8
    /// pair C3 A9.
    /// </summary>
    public static AuthenticationHeaderValue Basic(string user, string password) =>
        new("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes($"{user}:{password}")));

    /// <summary>
    /// A null value leaves the Authorization header out, which makes the request anonymous.
    /// </summary>
    public Task<HttpResponseMessage> GetCatalogueAsync(AuthenticationHeaderValue? auth)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
        request.Headers.Authorization = auth;
        return Client.SendAsync(request);
    }

    /// <summary>All files under the folder, relative path to bytes.</summary>
    public static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes)
            : [];

    public async ValueTask DisposeAsync()
    {
        // Client and server end first, so that nothing still serves from the folder when it is
        // deleted.
        Client.Dispose();
        await Server.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
