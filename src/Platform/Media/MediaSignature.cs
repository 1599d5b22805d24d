using System.Buffers.Binary;

namespace Platform.Media;

/// <summary>The container or stream a sound or film file starts as.</summary>
public enum MediaFormat { None, Mp3, Aac, Wav, OggVorbis, OggOpus, Flac, IsoMedia, QuickTime, Matroska }

/// <summary>
/// Tells from a file's first bytes whether it is audio or video that the players play. Decided
/// by signature, never by a name or address: recorders and editors name their files as they like,
/// and a portal's login page must not pass for a sound because its address ends in ".mp3".
/// </summary>
public static class MediaSignature
{
    /// <summary>How many leading bytes <see cref="Of"/> needs to tell every format apart.</summary>
    public const int HeadLength = 64;

    public static MediaFormat Of(ReadOnlySpan<byte> head)
    {
        if (head.Length < 4) return MediaFormat.None;
        if (head.StartsWith("ID3"u8)) return MediaFormat.Mp3;
        if (head[0] == 0xFF && (head[1] & 0xF6) == 0xF0) return MediaFormat.Aac; // ADTS: sync, layer 0
        if (head[0] == 0xFF && (head[1] & 0xE0) == 0xE0 && (head[1] & 0x06) != 0) return MediaFormat.Mp3; // MPEG frame, layer 1 to 3
        if (head.StartsWith("fLaC"u8)) return MediaFormat.Flac;
        if (head.StartsWith((ReadOnlySpan<byte>)[0x1A, 0x45, 0xDF, 0xA3])) return MediaFormat.Matroska; // EBML: WebM and Matroska
        if (head.Length >= 12 && head.StartsWith("RIFF"u8) && head[8..12].SequenceEqual("WAVE"u8)) return MediaFormat.Wav;
        if (head.StartsWith("OggS"u8)) return OggCodec(head);
        if (head.Length >= 8)
        {
            var box = head[4..8];
            if (box.SequenceEqual("ftyp"u8))
                return head.Length >= 12 && head[8..12].SequenceEqual("qt  "u8) ? MediaFormat.QuickTime : MediaFormat.IsoMedia;
            // QuickTime files from cameras and editors often open with a "wide" filler, the media data or the movie box.
            if ((box.SequenceEqual("wide"u8) || box.SequenceEqual("mdat"u8) || box.SequenceEqual("moov"u8)) && PlausibleBoxSize(head))
                return MediaFormat.QuickTime;
        }
        return MediaFormat.None;
    }

    public static bool IsAudioOrVideo(ReadOnlySpan<byte> head) => Of(head) != MediaFormat.None;

    /// <summary>The usual file ending of a format, with its dot; empty for none.</summary>
    public static string Extension(MediaFormat format) => format switch
    {
        MediaFormat.Mp3 => ".mp3",
        MediaFormat.Aac => ".aac",
        MediaFormat.Wav => ".wav",
        MediaFormat.OggVorbis => ".ogg",
        MediaFormat.OggOpus => ".opus",
        MediaFormat.Flac => ".flac",
        MediaFormat.IsoMedia => ".mp4",
        MediaFormat.QuickTime => ".mov",
        MediaFormat.Matroska => ".mkv",
        _ => "",
    };

    // A box's 32-bit size is 0 (to the end), 1 (a 64-bit size follows) or at least its own 8 header bytes.
    private static bool PlausibleBoxSize(ReadOnlySpan<byte> head)
    {
        uint size = BinaryPrimitives.ReadUInt32BigEndian(head);
        return size is 0 or 1 or >= 8;
    }

    // The first page of an Ogg stream holds one packet: the codec's identification header.
    private static MediaFormat OggCodec(ReadOnlySpan<byte> head)
    {
        if (head.Length < 27) return MediaFormat.None;
        int segments = head[26];
        int packet = 27 + segments;
        if (head.Length < packet + 8) return MediaFormat.None;
        var start = head[packet..];
        if (start.StartsWith("\u0001vorbis"u8)) return MediaFormat.OggVorbis;
        if (start.StartsWith("OpusHead"u8)) return MediaFormat.OggOpus;
        return MediaFormat.None;
    }
}
