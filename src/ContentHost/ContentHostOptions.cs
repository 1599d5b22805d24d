namespace ContentHost;

/// <summary>Settings of one content host instance.</summary>
public sealed class ContentHostOptions
{
    /// <summary>Demo password of the catalogue API; a deployment replaces it.</summary>
    public const string DemoApiPassword = "zav-demo-2026";

    /// <summary>Environment variable that overrides the API password.</summary>
    public const string ApiPasswordVariable = "CONTENTHOST_API_PASSWORD";

    /// <summary>
    /// Demo password of the administrator's uploads: the guide's shipped settings password, which
    /// the guide sends as its upload credential; a deployment replaces both.
    /// </summary>
    public const string DemoUploadPassword = "pelvaron";

    /// <summary>Environment variable that overrides the upload password.</summary>
    public const string UploadPasswordVariable = "CONTENTHOST_UPLOAD_PASSWORD";

    /// <summary>Read-only content folder (catalogue, media, committed reference files).</summary>
    public string ContentDirectory { get; set; } = "demo";

    /// <summary>Writable folder for uploads and the mail outbox; null picks the per-user state folder.</summary>
    public string? StateDirectory { get; set; }

    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:8080";

    /// <summary>Base URL written into the catalogue's media addresses; null uses the bound address.</summary>
    public string? PublicBaseUrl { get; set; }

    public string ApiUser { get; set; } = "api";

    public string ApiPassword { get; set; } = DemoApiPassword;

    /// <summary>Realm announced in the Basic authentication challenge.</summary>
    public string AuthRealm { get; set; } = "Exhibition catalogue";

    /// <summary>User of the administrator's uploads (Basic authentication on the upload scripts).</summary>
    public string UploadUser { get; set; } = "admin";

    public string UploadPassword { get; set; } = DemoUploadPassword;

    /// <summary>SMTP relay as "host:port"; null writes marker mails to the outbox folder.</summary>
    public string? SmtpRelay { get; set; }

    /// <summary>Sender address of marker mails.</summary>
    public string MailFrom { get; set; } = "exhibition-guide@localhost";

    /// <summary>Mail requests accepted from one client address within a minute; more are answered 429.</summary>
    public int MailRequestsPerMinute { get; set; } = 5;

    public long MaxWorldMapBytes { get; set; } = 64L * 1024 * 1024;

    public long MaxModelDataBytes { get; set; } = 4L * 1024 * 1024;

    /// <summary>Connections held at once; more are closed as they arrive. Bounded by the process's file limit.</summary>
    public int MaxConnections { get; set; } = 15_000;

    /// <summary>Longest time a client may take to send a request's headers (also a new connection's first request).</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Longest time a connection may wait idle between requests.</summary>
    public TimeSpan KeepAliveTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>A curator to add to the state folder (password from standard input) instead of serving; null to serve.</summary>
    public string? AddCurator { get; set; }

    /// <summary>Whether each request is logged to the console.</summary>
    public bool LogRequests { get; set; } = true;

    /// <summary>The state folder used when none is given: $XDG_STATE_HOME/exhibition-guide-host.</summary>
    public static string DefaultStateDirectory()
    {
        var stateHome = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(stateHome) || !Path.IsPathRooted(stateHome))
        {
            stateHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        }
        return Path.Combine(stateHome, "exhibition-guide-host");
    }
}
