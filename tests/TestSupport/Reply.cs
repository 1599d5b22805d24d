using System.Collections.Immutable;
using System.Text;

namespace TestSupport;

/// <summary>What the loopback server sends for one request: status, headers and a body that may come slowly, stall or break off.</summary>
public sealed record Reply
{
    /// <summary>How the answer ends once its body is out.</summary>
    public enum Ending
    {
        Complete,
        /// <summary>The connection is dropped, so a declared longer body arrives truncated.</summary>
        Cut,
        /// <summary>The connection stays open without another byte until the client gives up.</summary>
        Hang,
    }

    public int Status { get; init; } = 200;
    public ImmutableList<KeyValuePair<string, string>> Headers { get; init; } = [];
    public byte[] Body { get; init; } = [];

    /// <summary>The Content-Length sent; null sends the body's own length.</summary>
    public long? DeclaredLength { get; init; }

    /// <summary>No Content-Length: the body goes out in chunks.</summary>
    public bool Chunked { get; init; }

    /// <summary>How long the server waits before it answers at all; infinite means it never does.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>The first <c>Bytes</c> of the body go out at once, the rest once <c>Until</c> completes.</summary>
    public (int Bytes, Task Until)? Pause { get; init; }

    public Ending End { get; init; }

    public static Reply Empty(int status = 200) => new() { Status = status };

    public static Reply Text(string text, int status = 200) => Bytes(Encoding.UTF8.GetBytes(text), status);

    public static Reply Bytes(byte[] body, int status = 200) => new() { Status = status, Body = body };

    /// <summary>Announces <paramref name="declared"/> bytes, sends <paramref name="sent"/>, then drops the connection.</summary>
    public static Reply Truncated(byte[] sent, long declared) => Bytes(sent) with { DeclaredLength = declared, End = Ending.Cut };

    /// <summary>Announces <paramref name="declared"/> bytes, sends <paramref name="sent"/>, then sends nothing more.</summary>
    public static Reply Endless(byte[] sent, long declared) => Bytes(sent) with { DeclaredLength = declared, End = Ending.Hang };

    /// <summary>Takes the request and never answers, not even with a status line.</summary>
    public static Reply Silent { get; } = new() { Delay = Timeout.InfiniteTimeSpan };

    public Reply WithHeader(string name, string value) => this with { Headers = Headers.Add(new(name, value)) };

    public Reply After(TimeSpan delay) => this with { Delay = delay };

    public Reply PausedAfter(int bytes, Task until) => this with { Pause = (bytes, until) };

    public Reply InChunks() => this with { Chunked = true };
}
