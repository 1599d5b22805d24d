using System.Net.Security;

namespace Platform.Net;

/// <summary>
/// The HTTP clients behind <see cref="WebRequest"/>. Requests without a certificate handler share
/// one client that applies the system's certificate validation. A request with a handler gets a
/// client of its own, disposed after it: pooled connections are therefore never shared between
/// requests with different validation, so a connection accepted by one handler cannot carry a
/// request that another handler (or the system) would have refused.
/// </summary>
internal static class HttpClients
{
    public static HttpClient Shared { get; } = new(CreateHandler(null), disposeHandler: true)
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    public static HttpClient CreateFor(CertificateHandler handler) => new(CreateHandler(handler), disposeHandler: true)
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private static SocketsHttpHandler CreateHandler(CertificateHandler? certificateHandler)
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = WebRequest.MaxRedirects,
            UseCookies = false,
            // Picks up DNS changes of the content host on long runs.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        if (certificateHandler != null)
        {
            handler.SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) => Accepts(certificateHandler, certificate),
            };
        }
        return handler;
    }

    // Runs on a transfer thread during the handshake.
    private static bool Accepts(CertificateHandler handler, System.Security.Cryptography.X509Certificates.X509Certificate? certificate)
    {
        if (certificate is null) return false;
        try
        {
            return handler.ValidateCertificate(certificate.GetRawCertData());
        }
        catch (Exception)
        {
            // A faulty handler must not let a connection through, nor crash the transfer thread.
            return false;
        }
    }
}
