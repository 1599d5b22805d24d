using System.Net;

namespace Guide.Transfer;

public partial class FileUploadController
{
    /// <summary>Limit in seconds for each step of the FTP upload (connect and log in, data transfer, final answer).</summary>
    public int ftpTimeout = 30;

    /// <summary>
    /// Stores the file at serverSavePath (an ftp:// address) with the given login, blocking the
    /// calling thread until the server has answered. Failures are logged and swallowed. The
    /// login travels over TLS (explicit FTPS) unless the server is on this machine, so the
    /// password never crosses the network in clear; it is never written to the log.
    /// </summary>
    public void uploadFile(string filePath, string serverSavePath, string username, string password)
    {
        try
        {
            var target = FtpTarget(serverSavePath);
            RefuseLineBreaks(username, "the user name");
            RefuseLineBreaks(password, "the password");
            var bytes = File.ReadAllBytes(filePath);

#pragma warning disable SYSLIB0014 // FtpWebRequest is the framework's FTP client; there is no newer one.
            var request = (FtpWebRequest)System.Net.WebRequest.Create(target);
#pragma warning restore SYSLIB0014
            request.Method = WebRequestMethods.Ftp.UploadFile;
            request.Credentials = new NetworkCredential(username, password);
            request.EnableSsl = !target.IsLoopback;
            request.UseBinary = true;
            request.UsePassive = true;
            request.KeepAlive = false;
            int limit = Math.Max(1, ftpTimeout) * 1000;
            request.Timeout = limit;
            request.ReadWriteTimeout = limit;
            request.ContentLength = bytes.Length;

            Log.Info("Starting upload file: " + FileNameOf(filePath));
            using (var stream = request.GetRequestStream()) stream.Write(bytes);
            using var response = (FtpWebResponse)request.GetResponse();
            Log.Info("Done uploading with status: " + response.StatusDescription?.Trim());
        }
        catch (Exception ex)
        {
            // Swallowed by design: nothing waits for an answer. The server may echo what it was
            // sent, so the password is taken out of the text before it is logged.
            Log.Error("Error uploading file: " + Redact(ex.Message, password));
        }
    }

    private static Uri FtpTarget(string serverSavePath)
    {
        if (!Uri.TryCreate(serverSavePath, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeFtp)
            throw new ArgumentException("the server path must be an ftp:// address");
        // Credentials in the address would reach logs and error texts; they belong in the arguments.
        if (uri.UserInfo.Length > 0) throw new ArgumentException("the server path must not contain a login");
        if (uri.AbsolutePath.EndsWith('/')) throw new ArgumentException("the server path must name a file");
        return uri;
    }

    // A line break would end the FTP command early and start another one.
    private static void RefuseLineBreaks(string? value, string what)
    {
        if (value == null) throw new ArgumentException(what + " is missing");
        if (value.AsSpan().IndexOfAny('\r', '\n') >= 0) throw new ArgumentException(what + " must not contain line breaks");
    }

    private static string Redact(string text, string? secret)
        => (string.IsNullOrEmpty(secret) ? text : text.Replace(secret, "***", StringComparison.Ordinal)).Trim();
}
