/*
 * Plays the mail relay for tests on a loopback port chosen by the system. One background loop
 * accepts clients and serves them one after another, and each finished DATA section goes into a
 * concurrent queue that a test can read meanwhile. The loop and its reads share one cancellation
 * token, which DisposeAsync uses to end them.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace ContentHost.Tests;

/// <summary>A loopback SMTP listener that accepts every mail and keeps it in memory.</summary>
internal sealed class FakeSmtpRelay : IAsyncDisposable
{
    /// <summary>
    /// Recipients keep their angle brackets as sent. Data holds mail headers and body together,
    /// each line ended by a bare \n.
    /// </summary>
    public sealed record Message(IReadOnlyList<string> Recipients, string Data);

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private readonly ConcurrentQueue<Message> _messages = new();

    /// <summary>
    /// Listening begins before the constructor returns, so Port is known at once and an early
    /// client waits in the listener's queue.
    /// </summary>
    private FakeSmtpRelay()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        _loop = AcceptAsync();
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public IReadOnlyCollection<Message> Messages => _messages;

    public static FakeSmtpRelay Start() => new();

    private async Task AcceptAsync()
    {
        // Stopping surfaces as one of the exceptions caught below, which end the loop quietly; any
        // other kind comes out where DisposeAsync awaits the loop.
        try
        {
            while (true)
            {
                using var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                await ServeAsync(client.GetStream());
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    private async Task ServeAsync(NetworkStream stream)
    {
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        await writer.WriteLineAsync("220 fake relay");
        var recipients = new List<string>();
        while (await reader.ReadLineAsync(_stop.Token) is { } line)
        {
            var verb = line.Split(' ', 2)[0].ToUpperInvariant();
            switch (verb)
            {
                case "EHLO" or "HELO":
                    // A single line without extensions offers neither encryption nor login, so a
                    // client goes on in plain SMTP.
                    await writer.WriteLineAsync("250 fake relay");
                    break;
                case "RCPT":
                    recipients.Add(line[(line.IndexOf(':') + 1)..].Trim());
                    await writer.WriteLineAsync("250 OK");
                    break;
                case "DATA":
                    await writer.WriteLineAsync("354 go ahead");
                    var data = new StringBuilder();
                    // A line holding just a dot ends the mail, as SMTP lays down; a closed
                    // connection ends the loop too, through the null line.
                    while (await reader.ReadLineAsync(_stop.Token) is { } dataLine && dataLine != ".")
                    {
                        data.Append(dataLine).Append('\n');
                    }
                    // The list is copied because it is cleared on the next line for a further
                    // mail. Queuing comes before the "250 queued" reply, so a client that has its
                    // reply can count on finding the mail in Messages.
                    _messages.Enqueue(new Message(recipients.ToList(), data.ToString()));
                    recipients.Clear();
                    await writer.WriteLineAsync("250 queued");
                    break;
                case "QUIT":
                    await writer.WriteLineAsync("221 bye");
                    return;
                default:
                    await writer.WriteLineAsync("250 OK");
                    break;
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first releases a pending accept or read. The token source goes last, after
        // the loop that uses it has ended.
        _stop.Cancel();
        _listener.Dispose();
        await _loop;
        _stop.Dispose();
    }
}
