using System.Net;
using System.Net.Sockets;

namespace Guide.Tests.Media;

/// <summary>
/// A loopback port that accepts connections, counts them and never sends a byte. After a guard
/// of 30 s it drops them, so a test that waits on them fails instead of hanging.
/// </summary>
public sealed class SilentListener : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<TcpClient> held = new();
    private readonly Timer guard;
    private int accepted;
    private volatile bool droppedByGuard;

    public SilentListener()
    {
        listener.Start();
        _ = AcceptAsync();
        guard = new Timer(_ => { droppedByGuard = true; Drop(); }, null, TimeSpan.FromSeconds(30), Timeout.InfiniteTimeSpan);
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public int Accepted => Volatile.Read(ref accepted);

    /// <summary>Whether the guard ran out and dropped the connections.</summary>
    public bool DroppedByGuard => droppedByGuard;

    private async Task AcceptAsync()
    {
        try
        {
            while (true)
            {
                var client = await listener.AcceptTcpClientAsync();
                lock (held) held.Add(client);
                Interlocked.Increment(ref accepted);
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
    }

    /// <summary>Closes every connection and stops listening.</summary>
    public void Drop()
    {
        listener.Stop();
        lock (held)
        {
            foreach (var c in held) c.Dispose();
            held.Clear();
        }
    }

    public void Dispose()
    {
        guard.Dispose();
        Drop();
        listener.Dispose();
    }
}
