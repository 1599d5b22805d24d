namespace Platform.Json;

/// <summary>Thrown when a text is not one complete, valid JSON value.</summary>
public sealed class JsonParseException : Exception
{
    /// <summary>1-based line of the fault, 0 when the input has no JSON at all.</summary>
    public long LineNumber { get; }

    /// <summary>1-based byte position of the fault within its line, 0 when unknown.</summary>
    public long BytePositionInLine { get; }

    public JsonParseException(string message, long lineNumber, long bytePositionInLine, Exception? inner = null)
        : base(message, inner)
    {
        LineNumber = lineNumber;
        BytePositionInLine = bytePositionInLine;
    }
}
