/*
 * Reads just the header bytes of an image, without decoding it, and throws InvalidDataException
 * when no size is found.
 */
using System.Buffers.Binary;

namespace ContentHost.Tests;

/// <summary>Width and height from a PNG or JPEG header.</summary>
internal static class ImageSize
{
    public static (int Width, int Height) Read(byte[] bytes)
    {
        // After the 8-byte signature, a PNG holds its width at offset 16 and its height at 20,
        // both big-endian.
        if (bytes.Length > 24 && bytes.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }))
        {
            return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
        }
        if (bytes.Length > 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            var i = 2;
            while (i + 9 < bytes.Length && bytes[i] == 0xFF)
            {
                var marker = bytes[i + 1];
                var length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(i + 2));
                // Markers C0 to CF start a frame and carry the size, except C4, C8 and CC. Height
                // comes before width.
                if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
                {
                    return (BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(i + 7)), BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(i + 5)));
                }
                // The length includes its own two bytes but not the marker, so a length of 16
                // moves on by 18.
                i += 2 + length;
            }
        }
        throw new InvalidDataException("neither PNG nor JPEG");
    }
}
