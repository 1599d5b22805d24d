using System.Net;

namespace ContentHost;

/// <summary>
/// How many mail requests one client address may make in a sliding minute. Once SMTP is
/// configured the mail script sends to any address given, so without a limit it is a relay.
/// </summary>
public sealed class MailRateLimit(int perMinute, TimeProvider clock)
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);
    private readonly Dictionary<string, Queue<DateTimeOffset>> _recent = new(StringComparer.Ordinal);
    private readonly object _gate = new();

    /// <summary>Counts a request of client; false when the client has used up its minute.</summary>
    public bool TryAcquire(IPAddress? client)
    {
        var key = client?.ToString() ?? "";
        var now = clock.GetUtcNow();
        lock (_gate)
        {
            // Forget clients whose window has passed, so the table stays as small as the traffic.
            if (_recent.Count > 1024)
            {
                foreach (var stale in _recent.Where(e => e.Value.Count == 0 || now - e.Value.Last() >= Window).Select(e => e.Key).ToList())
                {
                    _recent.Remove(stale);
                }
            }
            if (!_recent.TryGetValue(key, out var times))
            {
                _recent[key] = times = new Queue<DateTimeOffset>();
            }
            while (times.Count > 0 && now - times.Peek() >= Window)
            {
                times.Dequeue();
            }
            if (times.Count >= perMinute)
            {
                return false;
            }
            times.Enqueue(now);
            return true;
        }
    }
}
