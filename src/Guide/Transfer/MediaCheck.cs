namespace Guide.Transfer;

/// <summary>
/// What the media batch checks in an answer before it keeps it: a captive portal's login page or
/// a server's error text, answered with 200, must not be stored as an audio guide.
/// </summary>
public static class MediaCheck
{
    /// <summary>How many leading bytes <see cref="AudioOrVideoRefusal"/> looks at.</summary>
    public const int HeadLength = 12;

    /// <summary>
    /// Why an answer is not audio or video (its content type is HTML or text, it is empty, or it
    /// starts neither as an MP3 nor as an MP4 stream); null when it may be stored.
    /// </summary>
    public static string? AudioOrVideoRefusal(string? contentType, ReadOnlySpan<byte> head)
    {
        if (IsTextType(contentType)) return "the answer is " + contentType + ", not audio or video";
        if (head.IsEmpty) return "the answer is empty";
        if (!IsMp3(head) && !IsMp4(head)) return "the data is not an MP3 or MP4 stream";
        return null;
    }

    /// <summary>An ID3 tag, or an MPEG audio frame's sync bits.</summary>
    public static bool IsMp3(ReadOnlySpan<byte> head)
        => head.StartsWith("ID3"u8) || (head.Length >= 2 && head[0] == 0xFF && (head[1] & 0xE0) == 0xE0);

    /// <summary>An ISO media file: its first box is "ftyp".</summary>
    public static bool IsMp4(ReadOnlySpan<byte> head) => head.Length >= 8 && head[4..8].SequenceEqual("ftyp"u8);

    private static bool IsTextType(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType)) return false;
        var type = contentType.Split(';', 2)[0].Trim();
        return type.StartsWith("text/", StringComparison.OrdinalIgnoreCase) || type.Contains("html", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The first bytes of a file (fewer when it is shorter).</summary>
    public static byte[] ReadHead(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
        var head = new byte[HeadLength];
        int read = file.ReadAtLeast(head, HeadLength, throwOnEndOfStream: false);
        return head[..read];
    }
}
