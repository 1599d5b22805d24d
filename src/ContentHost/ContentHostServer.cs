/*
 * Builds, starts and stops the web application behind the content host. StartAsync checks the
 * folders, sets up logging and Kestrel, registers the file serving and the endpoints, and only
 * then binds the addresses, because the real port is known no earlier. The constructor is private,
 * so an instance always wraps an application that has started. The ContentLayout made at the start
 * is shared by the parts that read or write files, and disposing the instance stops the
 * application before releasing it.
 */
using System.Net;
using ContentHost.Studio;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace ContentHost;

/// <summary>A running content host. Tests start one in process on port 0.</summary>
public sealed class ContentHostServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private ContentHostServer(WebApplication app, ContentLayout layout, string baseUrl)
    {
        _app = app;
        Layout = layout;
        BaseUrl = baseUrl;
    }

    /// <summary>The address the host is reached at on this machine, without a trailing slash (e.g. http://127.0.0.1:8080).</summary>
    public string BaseUrl { get; }

    public string StateDirectory => Layout.StateDirectory;

    public string ContentDirectory => Layout.ContentDirectory;

    public ContentLayout Layout { get; }

    public static async Task<ContentHostServer> StartAsync(ContentHostOptions options, CancellationToken cancel = default)
    {
        // ContentLayout turns both folders into full paths, so a relative one is resolved against
        // the current directory, not against the ContentRootPath set below.
        var layout = new ContentLayout(options.ContentDirectory, options.StateDirectory ?? ContentHostOptions.DefaultStateDirectory());
        if (!Directory.Exists(layout.ContentDirectory))
        {
            throw new DirectoryNotFoundException($"Content folder not found: {layout.ContentDirectory}");
        }
        // With equal folders, StatePath and ContentPath would name the same file, and an uploaded
        // copy could no longer lie beside the committed one.
        if (string.Equals(layout.StateDirectory, layout.ContentDirectory, StringComparison.Ordinal))
        {
            throw new ArgumentException("The state folder must differ from the content folder.");
        }
        Directory.CreateDirectory(layout.StateDirectory);

        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            // No command line of ours reaches the host builder; config files are not watched.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        // The filter with the longest matching category prefix wins, so the two narrower ones
        // below override this one whatever their order.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", LogLevel.Information);
        // One warning per connection turned away past the limit would flood the log exactly when it is under attack.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k => ConnectionLimits.Apply(k.Limits, options));
        builder.Services.Configure<KestrelServerOptions>(k => k.AddServerHeader = false);
        StudioEndpoints.AddServices(builder);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ContentHost");
        // Reading the options value here runs the Apply callback registered above, so the line
        // logs the limits in force, with the connection count already bounded by the open file
        // limit.
        ConnectionLimits.Report(app.Services.GetRequiredService<Microsoft.Extensions.Options.IOptions<KestrelServerOptions>>().Value.Limits, log);
        // Stays null without a configured address and is filled in after the start. The lambda
        // given to CatalogueEndpoint captures the variable, not its present value, and so sees the
        // later assignment.
        string? publicUrl = options.PublicBaseUrl?.TrimEnd('/');

        // Middleware runs in the order it is added: coming first, the logging wraps all that
        // follows, so it times the whole request and sees its final status.
        if (options.LogRequests)
        {
            RequestLogging.Use(app, log);
        }
        // One store serves both the catalogue, which reads Published at call time, and the studio
        // endpoints.
        var studio = new StudioStore(layout, log);
        MediaFiles.Use(app, layout, studio.MediaDirectory);
        BundleFiles.Use(app, layout);
        ModelFiles.Use(app, layout);
        var auth = new BasicAuthentication(options.ApiUser, options.ApiPassword, options.AuthRealm);
        CatalogueEndpoint.Map(app, layout, auth, () => publicUrl!, () => studio.Published);
        StudioEndpoints.Map(app, studio, new CuratorAccounts(layout.StateDirectory), new StudioUploads(studio.MediaDirectory), log);
        ReferenceFileEndpoints.Map(app, layout);
        // The administrator's upload credential is its own, apart from the catalogue's.
        var uploader = new BasicAuthentication(options.UploadUser, options.UploadPassword, "Exhibition uploads", "upload");
        new UploadScript(layout, ContentLayout.WorldMapFolder, ContentLayout.WorldMapName, options.MaxWorldMapBytes, UploadChecks.WorldMap, uploader, log)
        {
            PictureName = ContentLayout.WorldMapPictureName,
        }.Map(app);
        new UploadScript(layout, ContentLayout.ModelDataFolder, ContentLayout.ModelDataName, options.MaxModelDataBytes, UploadChecks.PlacementDocument, uploader, log).Map(app);
        var mailer = CreateMailer(options, layout);
        // A single MailRateLimit holds the counts for the host's lifetime; one made per request
        // would start empty and never refuse.
        MailScript.Map(app, mailer, log, TimeProvider.System, new MailRateLimit(options.MailRequestsPerMinute, TimeProvider.System));

        await app.StartAsync(cancel);
        // After the start, Urls holds the bound addresses, so a configured port 0 has become the
        // port picked. The first address supplies the base URL.
        var bound = app.Urls.First();
        var baseUrl = LocalBaseUrl(bound);
        publicUrl ??= baseUrl;
        WarnIfNotLoopback(bound, log);
        log.LogInformation("Serving content from {Content}, state in {State}, catalogue media at {Base}, mail to {Mailer}",
            layout.ContentDirectory, layout.StateDirectory, publicUrl, mailer.Description);
        return new ContentHostServer(app, layout, baseUrl);
    }

    /// <summary>Waits until the host is stopped (Ctrl+C or SIGTERM when run as a program).</summary>
    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// The marker picture is looked up once, at the start; a file added later is attached only
    /// after a restart. Without it the mailer gets a null attachment.
    /// </summary>
    private static IMarkerMailer CreateMailer(ContentHostOptions options, ContentLayout layout)
    {
        var marker = Path.Combine(layout.MarkerDirectory, MarkerMail.MarkerName + ".png");
        var attachment = File.Exists(marker) ? marker : null;
        return string.IsNullOrEmpty(options.SmtpRelay)
            ? new OutboxMailer(layout.OutboxDirectory, attachment)
            : new SmtpMailer(options.SmtpRelay, options.MailFrom, attachment);
    }

    /// <summary>A wildcard binding is reached on this machine through loopback.</summary>
    private static string LocalBaseUrl(string bound)
    {
        var uri = new Uri(bound.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0"));
        var host = uri.Host is "0.0.0.0" or "[::]" or "::" ? "127.0.0.1" : uri.Host;
        return $"{uri.Scheme}://{host}:{uri.Port}";
    }

    private static void WarnIfNotLoopback(string bound, ILogger log)
    {
        var host = new Uri(bound.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0")).Host.Trim('[', ']');
        var loopback = host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
        if (!loopback)
        {
            log.LogWarning("Listening on {Address}, which is reachable from other machines", bound);
        }
    }
}
