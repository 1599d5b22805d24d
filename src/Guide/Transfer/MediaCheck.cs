using Platform.Media;

namespace Guide.Transfer;

/// <summary>
/// What the media batch checks in an answer before it keeps it: a captive portal's login page or
/// a server's error text, answered with 200, must not be stored as an audio guide.
/// </summary>
public static class MediaCheck
{
    /// <summary>How many leading bytes <see cref="AudioOrVideoRefusal"/> looks at.</summary>
    public const int HeadLength = MediaSignature.HeadLength;

    /// <summary>
    /// Why an answer is not audio or video (its content type is HTML or text, it is empty, or it
    /// starts as none of the formats the players play); null when it may be stored.
    /// </summary>
    public static string? AudioOrVideoRefusal(string? contentType, ReadOnlySpan<byte> head)
    {
        if (IsTextType(contentType)) return "the answer is " + contentType + ", not audio or video";
        if (head.IsEmpty) return "the answer is empty";
        if (!MediaSignature.IsAudioOrVideo(head)) return NotAudioOrVideo;
        return null;
    }

    /// <summary>The reason given for data that starts as no sound or film format the players know.</summary>
    public const string NotAudioOrVideo = "the data is not an audio or video stream (MP3, AAC, WAV, Ogg, FLAC, MP4, M4A, MOV, WebM, Matroska)";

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
