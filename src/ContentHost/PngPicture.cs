using System.Buffers.Binary;

namespace ContentHost;

/// <summary>
/// Whether a file is a PNG picture a device can show: the signature, a header chunk first with a
/// plausible size, and an end chunk last. The pixels are the device's to decode.
/// </summary>
internal static class PngPicture
{
    public const int MaxSide = 8192;
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly byte[] End = [0, 0, 0, 0, (byte)'I', (byte)'E', (byte)'N', (byte)'D', 0xAE, 0x42, 0x60, 0x82];

    /// <summary>Why the file is not such a picture, or null when it is.</summary>
    public static string? Refusal(string path)
    {
        using var file = File.OpenRead(path);
        if (file.Length < Signature.Length + 25 + End.Length) return "too short";
        var head = new byte[Signature.Length + 24];
        file.ReadExactly(head);
        if (!head.AsSpan(0, Signature.Length).SequenceEqual(Signature)) return "no PNG signature";
        var ihdr = head.AsSpan(Signature.Length);
        if (BinaryPrimitives.ReadUInt32BigEndian(ihdr) != 13 || !ihdr.Slice(4, 4).SequenceEqual("IHDR"u8)) return "no header chunk";
        uint width = BinaryPrimitives.ReadUInt32BigEndian(ihdr[8..]), height = BinaryPrimitives.ReadUInt32BigEndian(ihdr[12..]);
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide) return $"size {width} x {height}";
        var tail = new byte[End.Length];
        file.Seek(-End.Length, SeekOrigin.End);
        file.ReadExactly(tail);
        return tail.AsSpan().SequenceEqual(End) ? null : "no end chunk";
    }
}
