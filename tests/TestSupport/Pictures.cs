/*
 * Assembles a PNG by hand so that its claimed size is independent of its pixel data. PngClaiming
 * writes the signature and three chunks; Chunk frames each one and Crc32 supplies its checksum.
 */
using System.Buffers.Binary;
using System.Text;

namespace TestSupport;

/// <summary>Hand-made pictures that a real encoder would not produce.</summary>
public static class Pictures
{
    /// <summary>A PNG of a few dozen bytes whose header claims width × height pixels.</summary>
    public static byte[] PngClaiming(int width, int height)
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bits a channel
        ihdr[9] = 2; // RGB
        Chunk(png, "IHDR", ihdr);
        // These eight bytes stay the same for any claimed size, so the file is always 65 bytes: 8
        // + 25 + 20 + 12.
        Chunk(png, "IDAT", [0x78, 0x9C, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var word = new byte[4];
        // The length counts the data alone, whereas the checksum below covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        // Starts with all bits set and is inverted at the end, as PNG requires; an empty IEND
        // chunk yields 0xAE426082.
        uint crc = 0xFFFFFFFF;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
