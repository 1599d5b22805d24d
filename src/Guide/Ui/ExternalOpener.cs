using System.ComponentModel;
using System.Diagnostics;

namespace Guide.Ui;

/// <summary>
/// Opens web addresses outside the app with the desktop's opener. Only absolute http and https
/// addresses are passed on, as one argument and never through a shell; anything else (files,
/// scripts, other schemes) is refused with a log line.
/// </summary>
public static class ExternalOpener
{
    private static readonly RuntimeLocal<Action<ProcessStartInfo>> launch = new(_ => StartProcess);

    /// <summary>Starts the opener; replaced by tests.</summary>
    public static Action<ProcessStartInfo> Launch { get => launch.Value; set => launch.Value = value; }

    /// <summary>The address if it may be opened, otherwise none.</summary>
    public static Uri? Allowed(string? url)
    {
        if (string.IsNullOrWhiteSpace(url)) return null;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return string.IsNullOrEmpty(uri.Host) ? null : uri;
    }

    public static bool Open(string? url)
    {
        var uri = Allowed(url);
        if (uri == null)
        {
            Log.Warning("Refused to open an address that is not http or https");
            return false;
        }
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            Launch(start);
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("Could not open the address outside the app: " + ex.Message);
            return false;
        }
    }

    private static void StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }
}
