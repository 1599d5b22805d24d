/*
 * Feeds MediaSignature the start of real recordings and a set of other data, and checks both the
 * exact format from Of and the yes or no from IsAudioOrVideo. The two tables drive one theory
 * each, so a new format or a new lookalike needs only a new row.
 */
using System.Text;
using Platform.Imaging;
using Platform.Media;
using TestSupport;

namespace Platform.Tests.Media;

/// <summary>Sound and film files made by ffmpeg are known by their first bytes; pages and pictures are not.</summary>
public class MediaSignatureTests
{
    /// <summary>
    /// The container's content decides, not the extension: webm and mkv give one value, while Ogg
    /// files are told apart by their codec.
    /// </summary>
    public static TheoryData<string, MediaFormat> Made => new()
    {
        { "guide.wav", MediaFormat.Wav },
        { "guide.ogg", MediaFormat.OggVorbis },
        { "guide.opus", MediaFormat.OggOpus },
        { "guide.flac", MediaFormat.Flac },
        { "guide.aac", MediaFormat.Aac },
        { "guide.m4a", MediaFormat.IsoMedia },
        { "guide.webm", MediaFormat.Matroska },
        { "film.webm", MediaFormat.Matroska },
        { "film.mkv", MediaFormat.Matroska },
        { "film.mov", MediaFormat.QuickTime },
        { "film-wide.mov", MediaFormat.QuickTime },
        { "film-mdat.mov", MediaFormat.QuickTime },
        { "film-moov.mov", MediaFormat.QuickTime },
    };

    [Theory]
    [MemberData(nameof(Made))]
    public void A_recording_is_known_by_its_first_bytes(string name, MediaFormat expected)
    {
        // Only HeadLength bytes are passed, so the answer may not depend on anything later in the
        // file. A recording shorter than that would throw here.
        var head = Recordings.Bytes(name).AsSpan(0, MediaSignature.HeadLength);
        Assert.Equal(expected, MediaSignature.Of(head));
        Assert.True(MediaSignature.IsAudioOrVideo(head));
    }

    public static TheoryData<string, byte[]> NotMedia()
    {
        using var picture = PixelImage.Create(8, 8, 0x336699FF);
        var silence = new byte[64];
        // RIFF is also the outer shell of a wav file; the form type at offset 8, here "AVI ", has
        // to rule this one out.
        var riffAvi = Encoding.ASCII.GetBytes("RIFF\u0010\0\0\0AVI LIST").Concat(new byte[52]).ToArray();
        var oggTheora = new byte[64];
        "OggS"u8.CopyTo(oggTheora);
        // Byte 26 of an Ogg page counts its segments. With one segment the table is one byte long,
        // so the first packet starts at 27 + 1 = 28.
        oggTheora[26] = 1;
        "\u0080theora"u8.CopyTo(oggTheora.AsSpan(28));
        // A box starts with a four-byte big-endian size and a four-byte type. Index 3 is the low
        // byte of the size, so setting it makes the size 3.
        var badBox = new byte[64];
        "wide"u8.CopyTo(badBox.AsSpan(4));
        badBox[3] = 3; // a box of 3 bytes cannot hold its own header
        // The two-byte row starts like an MPEG audio frame; input shorter than HeadLength must
        // give None, not an exception.
        return new()
        {
            { "html page", Encoding.UTF8.GetBytes("<!DOCTYPE html><html><body>Anmelden</body></html>") },
            { "plain text", Encoding.UTF8.GetBytes("Please log in to use this network.") },
            { "json", Encoding.UTF8.GetBytes("{\"error\": \"not found\"}") },
            { "png picture", picture.EncodePng() },
            { "zeros", silence },
            { "too short", [0xFF, 0xFB] },
            { "avi", riffAvi },
            { "ogg theora", oggTheora },
            { "box too small", badBox },
        };
    }

    [Theory]
    [MemberData(nameof(NotMedia))]
    public void Pages_pictures_and_unknown_streams_are_not_audio_or_video(string why, byte[] bytes)
    {
        // Compared inside Assert.True so that the failure message can name the row.
        Assert.True(MediaFormat.None == MediaSignature.Of(bytes), why);
        Assert.False(MediaSignature.IsAudioOrVideo(bytes), why);
    }
}
