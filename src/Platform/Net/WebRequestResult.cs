namespace Platform.Net;

/// <summary>Outcome of a <see cref="WebRequest"/>.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet or still running.</summary>
    InProgress,
    /// <summary>Completed with a status below 400 (or a local file read in full).</summary>
    Success,
    /// <summary>No usable answer: name resolution, refused or broken connection, TLS failure,
    /// time limit, abort, a missing local file.</summary>
    ConnectionError,
    /// <summary>The server answered with a status of 400 or more; the body was still received.</summary>
    ProtocolError,
    /// <summary>The answer arrived but could not be stored (for example the target file could not be written).</summary>
    DataProcessingError,
}
