/*
 * Recognises KTX2, PNG and JPEG data by leading bytes, and finds the size of the latter two
 * without decoding pixels. PNG dimensions sit at fixed offsets, while a JPEG is walked segment by
 * segment until a frame header turns up.
 */
using System.Buffers.Binary;

namespace Platform.World;

/// <summary>The kind and size of a picture read from its header alone, before anything is decoded.</summary>
internal static class PictureSize
{
    private static ReadOnlySpan<byte> Ktx2Signature => [0xAB, 0x4B, 0x54, 0x58, 0x20, 0x32, 0x30, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A];
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsKtx2(ReadOnlySpan<byte> data) => data.StartsWith(Ktx2Signature);
    public static bool IsPng(ReadOnlySpan<byte> data) => data.StartsWith(PngSignature);
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    /// <summary>Width and height of a PNG or JPEG; null for anything else or a header that ends early.</summary>
    public static (int Width, int Height)? Of(ReadOnlySpan<byte> data)
    {
        // Both values end at byte 24; capping at int.MaxValue keeps a large unsigned value from
        // turning negative in the cast.
        if (IsPng(data))
            return data.Length >= 24 ? ((int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[16..]), int.MaxValue), (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[20..]), int.MaxValue)) : null;
        if (!IsJpeg(data)) return null;
        int at = 2;
        while (at + 4 <= data.Length)
        {
            if (data[at] != 0xFF) return null;
            byte marker = data[at + 1];
            // Repeated 0xFF bytes are padding before a marker, so step one byte only.
            if (marker == 0xFF) { at++; continue; }
            // These markers stand alone, with no length field to read.
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(at + 2)..]);
            // C4, C8 and CC lie in the range but are not frame headers.
            bool frame = marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC;
            if (frame)
                return at + 9 <= data.Length ? (BinaryPrimitives.ReadUInt16BigEndian(data[(at + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(data[(at + 5)..])) : null;
            if (length < 2) return null;
            // The length counts its own two bytes but not the marker: 16 at offset 2 leads to 20.
            at += 2 + length;
        }
        return null;
    }
}
