using System.Globalization;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace ContentHost;

/// <summary>
/// Kestrel's limits for a host that guides on a shared network reach: connections that send
/// nothing, or too little, are closed instead of piling up, and past the number of connections the
/// process can keep, new ones are closed as they arrive while those it holds are served on.
/// </summary>
internal static class ConnectionLimits
{
    /// <summary>Open files kept free of connections: the served files, logs and uploads need them.</summary>
    public const int ReservedFiles = 1000;

    /// <summary>Slowest transfer accepted once a grace time has passed: a guide on a weak network sends and reads far faster.</summary>
    public static readonly MinDataRate MinimumRate = new(bytesPerSecond: 240, gracePeriod: TimeSpan.FromSeconds(10));

    /// <summary>The host upgrades no connection (no WebSockets); a few are allowed, and no more.</summary>
    public const int MaxUpgradedConnections = 16;

    public static void Apply(KestrelServerLimits limits, ContentHostOptions options)
    {
        limits.MaxRequestBodySize = 30L * 1024 * 1024;
        limits.MaxConcurrentConnections = EffectiveMaxConnections(options.MaxConnections, OpenFileLimit());
        limits.MaxConcurrentUpgradedConnections = MaxUpgradedConnections;
        limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
        limits.KeepAliveTimeout = options.KeepAliveTimeout;
        limits.MinRequestBodyDataRate = MinimumRate;
        limits.MinResponseDataRate = MinimumRate;
    }

    public static void Report(KestrelServerLimits limits, ILogger log) =>
        log.LogInformation("Connection limits: {Connections} connections at once, headers within {Headers} s, idle connections kept {KeepAlive} s",
            limits.MaxConcurrentConnections, limits.RequestHeadersTimeout.TotalSeconds, limits.KeepAliveTimeout.TotalSeconds);

    /// <summary>The wanted number, but never so many that accepting them would leave no file for the rest.</summary>
    public static long EffectiveMaxConnections(int wanted, long? openFileLimit) =>
        openFileLimit is { } files ? Math.Max(1, Math.Min(wanted, files - ReservedFiles)) : wanted;

    /// <summary>The process's limit of open files (Linux), or null where it cannot be read.</summary>
    public static long? OpenFileLimit()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal))
                {
                    continue;
                }
                var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)[0];
                return long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
