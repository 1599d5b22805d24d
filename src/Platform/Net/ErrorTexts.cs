/*
 * Holds fixed failure messages and builds those that depend on a path, a status line or an
 * exception. ForTransfer takes the HTTP stack's own error kind first, and searches the chain of
 * inner exceptions only when that kind is Unknown. Nothing here keeps state, so calls need no
 * order or lock.
 */
using System.Net;
using System.Net.Http;
using System.Net.Sockets;

namespace Platform.Net;

/// <summary>The client's error texts, worded as the device runtime words them.</summary>
internal static class ErrorTexts
{
    public const string CannotConnect = "Cannot connect to destination host";
    public const string CannotResolve = "Cannot resolve destination host";
    public const string Timeout = "Request timeout";
    public const string Aborted = "Request aborted";
    public const string Ssl = "Unable to complete SSL connection";
    public const string ReceiveFailed = "Failed to receive data";
    public const string WriteFailed = "Failed to write data";
    public const string MalformedUrl = "Malformed URL";
    public const string UnsupportedProtocol = "Unsupported protocol";
    public const string TooLarge = "The body exceeds the size limit";
    public const string TooManyRedirects = "Too many redirects";
    public const string RangeNotContinued = "The partial answer does not continue the file";

    public static string FileNotFound(string path) => "File not found: " + path;

    public static string Http(Version version, int code, string? reason)
    {
        // Version 1.1 with 404 and "Not Found" gives "HTTP/1.1 404 Not Found"; without a reason it
        // ends at the code, with no trailing space.
        string text = $"HTTP/{version.Major}.{version.Minor} {code}";
        return string.IsNullOrEmpty(reason) ? text : text + " " + reason;
    }

    /// <summary>Text of a transfer that failed with <paramref name="failure"/> on the way.</summary>
    public static string ForTransfer(Exception failure)
    {
        var kind = failure switch
        {
            HttpRequestException request => request.HttpRequestError,
            HttpIOException io => io.HttpRequestError,
            _ => HttpRequestError.Unknown,
        };
        switch (kind)
        {
            case HttpRequestError.NameResolutionError: return CannotResolve;
            case HttpRequestError.ConnectionError: return CannotConnect;
            case HttpRequestError.SecureConnectionError: return Ssl;
            case HttpRequestError.Unknown: break;
            // Any other known kind, such as a response that ended early, returns here without a
            // look at the inner exceptions.
            default: return ReceiveFailed;
        }
        // Starts at the failure itself and goes inwards, so the outermost socket or TLS exception
        // decides.
        for (Exception? e = failure; e != null; e = e.InnerException)
        {
            // These three codes are name lookup outcomes; every other socket error counts as a
            // failed connection.
            if (e is SocketException socket)
                return socket.SocketErrorCode is SocketError.HostNotFound or SocketError.TryAgain or SocketError.NoData
                    ? CannotResolve : CannotConnect;
            if (e is System.Security.Authentication.AuthenticationException) return Ssl;
        }
        // Only the outer exception's type is tested here, not its inner ones.
        return failure is IOException ? ReceiveFailed : CannotConnect;
    }
}
