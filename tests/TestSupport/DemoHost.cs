using System.Net.Http.Headers;
using System.Text;
using ContentHost;

namespace TestSupport;

/// <summary>
/// The content host in process on a free loopback port, over a temporary copy of demo/ with its own
/// state folder; the copy is removed when the host is disposed or when it fails to start.
/// </summary>
public sealed class DemoHost : IAsyncDisposable
{
    private readonly string root;

    private DemoHost(string root, ContentHostServer server, ContentHostOptions options)
    {
        this.root = root;
        Server = server;
        Client = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
        Administrator = new HttpClient { BaseAddress = new Uri(server.BaseUrl + "/") };
        Administrator.DefaultRequestHeaders.Authorization = Basic(options.UploadUser, options.UploadPassword);
    }

    public ContentHostServer Server { get; }

    /// <summary>A client whose relative addresses go to this host.</summary>
    public HttpClient Client { get; }

    /// <summary>The same, sending the administrator's upload credential with every request.</summary>
    public HttpClient Administrator { get; }

    public string BaseUrl => Server.BaseUrl;
    public string ContentDirectory => Server.ContentDirectory;
    public string StateDirectory => Server.StateDirectory;

    /// <summary>The state folder's "outbox", where marker mails go when no SMTP relay is set.</summary>
    public string Outbox => Path.Combine(StateDirectory, "outbox");

    /// <summary>
    /// Starts the host with the demo API password and no request log; <paramref name="configure"/>
    /// changes the options before the start (it sees the temporary content and state folders).
    /// </summary>
    public static async Task<DemoHost> StartAsync(Action<ContentHostOptions>? configure = null)
    {
        var root = Directory.CreateTempSubdirectory("demo-host-").FullName;
        try
        {
            var content = Path.Combine(root, "content");
            DemoFiles.CopyContent(content);
            var options = new ContentHostOptions
            {
                ContentDirectory = content,
                StateDirectory = Path.Combine(root, "state"),
                Urls = "http://127.0.0.1:0",
                LogRequests = false,
            };
            configure?.Invoke(options);
            return new DemoHost(root, await ContentHostServer.StartAsync(options), options);
        }
        catch
        {
            Directory.Delete(root, recursive: true);
            throw;
        }
    }

    /// <summary>An Authorization header for Basic authentication, the credentials in ISO-8859-1 as the host reads them.</summary>
    public static AuthenticationHeaderValue Basic(string user, string password) =>
        new("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes($"{user}:{password}")));

    public Task<HttpResponseMessage> GetCatalogueAsync(AuthenticationHeaderValue? auth)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "api/exhibit");
        request.Headers.Authorization = auth;
        return Client.SendAsync(request);
    }

    /// <summary>All files under the folder, relative path to bytes; empty when the folder does not exist.</summary>
    public static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes)
            : [];

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        Administrator.Dispose();
        try
        {
            await Server.DisposeAsync();
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
