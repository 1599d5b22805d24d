namespace Platform.Net;

/// <summary>What a request sends, fixed when it is sent.</summary>
internal sealed record RequestSnapshot(
    string Url,
    string Method,
    IReadOnlyList<KeyValuePair<string, string>> Headers,
    RequestBody? Body,
    string? DownloadPath,
    int TimeoutSeconds,
    CertificateHandler? CertificateHandler,
    long MaxBodyBytes = 0,
    bool ContinueFile = false);
