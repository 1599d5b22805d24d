namespace ContentHost;

/// <summary>Settings of one content host instance.</summary>
public sealed class ContentHostOptions
{
    /// <summary>Demo password of the catalogue API; a deployment replaces it.</summary>
    public const string DemoApiPassword = "zav-demo-2026";

    /// <summary>Environment variable that overrides the API password.</summary>
    public const string ApiPasswordVariable = "CONTENTHOST_API_PASSWORD";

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

    /// <summary>SMTP relay as "host:port"; null writes marker mails to the outbox folder.</summary>
    public string? SmtpRelay { get; set; }

    /// <summary>Sender address of marker mails.</summary>
    public string MailFrom { get; set; } = "exhibition-guide@localhost";

    /// <summary>Mail requests accepted from one client address within a minute; more are answered 429.</summary>
    public int MailRequestsPerMinute { get; set; } = 5;

    public long MaxWorldMapBytes { get; set; } = 64L * 1024 * 1024;

    public long MaxModelDataBytes { get; set; } = 4L * 1024 * 1024;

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
