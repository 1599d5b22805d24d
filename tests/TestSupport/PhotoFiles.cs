/*
 * Makes test pictures as byte arrays. Jpeg is a small encoder: it turns colours into quantised 8 ×
 * 8 blocks, writes the headers and tables, then sends the blocks through BitWriter as one or more
 * scans. The Huffman codes are never stored: a symbol's position in DcSymbols or AcSymbols is its
 * code, so the written tables and the coefficient writers depend on the same arrays.
 * WithOrientation splices an EXIF segment into a finished JPEG, while Ffmpeg runs the external
 * program and reads back its temporary file.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace TestSupport;

/// <summary>
/// Pictures as cameras and CMSs write them: JPEGs (baseline or progressive, YCbCr or Adobe CMYK,
/// with an EXIF orientation) written here, and PNGs and WebPs that ffmpeg writes.
/// </summary>
public static class PhotoFiles
{
    /// <summary>A colour of a picture: red, green, blue, 0 to 255 each.</summary>
    public readonly record struct Rgb(byte R, byte G, byte B);

    /// <summary>
    /// A JPEG of width × height pixels (multiples of 8) whose pixel (x, y) has the colour
    /// colourAt gives; progressive writes the DC and AC coefficients in separate scans, cmyk
    /// writes four Adobe (inverted) CMYK components, orientation adds an EXIF tag (1 to 8).
    /// </summary>
    public static byte[] Jpeg(int width, int height, Func<int, int, Rgb> colourAt, bool progressive = false, bool cmyk = false, int orientation = 0)
    {
        // Blocks are cut straight from the picture with no padding at the edges, so a partial
        // block would have no samples.
        if (width % 8 != 0 || height % 8 != 0) throw new ArgumentException("Sizes must be multiples of 8.");
        int components = cmyk ? 4 : 3;
        int columns = width / 8, rows = height / 8;
        // Quantised coefficients in zigzag order: [component][block][64].
        var blocks = new int[components][][];
        for (int c = 0; c < components; c++) blocks[c] = new int[columns * rows][];
        // These buffers are refilled for each block; that works because Quantised returns a new
        // array and keeps no reference to them.
        var samples = new double[components][];
        for (int c = 0; c < components; c++) samples[c] = new double[64];
        for (int by = 0; by < rows; by++)
            for (int bx = 0; bx < columns; bx++)
            {
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                    {
                        var p = colourAt(bx * 8 + x, by * 8 + y);
                        var values = cmyk ? InvertedCmyk(p) : YCbCr(p);
                        // JPEG transforms samples centred on zero, so 0 to 255 becomes -128 to
                        // 127.
                        for (int c = 0; c < components; c++) samples[c][y * 8 + x] = values[c] - 128;
                    }
                for (int c = 0; c < components; c++) blocks[c][by * columns + bx] = Quantised(samples[c]);
            }

        var o = new MemoryStream();
        Marker(o, 0xD8);
        if (orientation > 0) Segment(o, 0xE1, Exif(orientation));
        // The last byte of the Adobe segment is the colour transform; 0 tells decoders that the
        // four components are plain CMYK and need no conversion from YCbCr.
        if (cmyk) Segment(o, 0xEE, [(byte)'A', (byte)'d', (byte)'o', (byte)'b', (byte)'e', 0, 100, 0, 0, 0, 0, 0]);
        else Segment(o, 0xE0, [(byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0]);
        // Byte 0 stays zero: 8-bit entries, table 0. As the 64 divisors are equal, their zigzag
        // order makes no difference.
        var dqt = new byte[65];
        for (int i = 1; i < 65; i++) dqt[i] = Quantiser;
        Segment(o, 0xDB, dqt);
        var frame = new List<byte> { 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, (byte)components };
        // 0x11 means no subsampling, so an interleaved scan holds one block of each component in
        // turn, the order in which the loops below write them.
        for (int c = 0; c < components; c++) frame.AddRange([(byte)(c + 1), 0x11, 0]);
        Segment(o, progressive ? (byte)0xC2 : (byte)0xC0, frame.ToArray());
        Segment(o, 0xC4, HuffmanTable(0x00, DcSymbols, 4));
        Segment(o, 0xC4, HuffmanTable(0x10, AcSymbols, 8));

        if (!progressive)
        {
            Scan(o, Enumerable.Range(0, components).ToArray(), 0, 63);
            var bits = new BitWriter(o);
            var previous = new int[components];
            for (int b = 0; b < columns * rows; b++)
                for (int c = 0; c < components; c++)
                {
                    // DC values are coded as the change from the same component's previous block:
                    // 10, 12, 9 goes out as 10, 2, -3.
                    WriteDc(bits, blocks[c][b][0] - previous[c]);
                    previous[c] = blocks[c][b][0];
                    WriteAc(bits, blocks[c][b]);
                }
            bits.Flush();
        }
        else
        {
            // Progressive JPEG lets a DC scan interleave components but an AC scan hold just one,
            // hence one shared scan here and one per component below.
            Scan(o, Enumerable.Range(0, components).ToArray(), 0, 0);
            var bits = new BitWriter(o);
            var previous = new int[components];
            for (int b = 0; b < columns * rows; b++)
                for (int c = 0; c < components; c++)
                {
                    WriteDc(bits, blocks[c][b][0] - previous[c]);
                    previous[c] = blocks[c][b][0];
                }
            // The last partial byte must be out before the next marker is written to the same
            // stream, because markers start on a byte boundary.
            bits.Flush();
            for (int c = 0; c < components; c++)
            {
                Scan(o, [c], 1, 63);
                bits = new BitWriter(o);
                foreach (var block in blocks[c]) WriteAc(bits, block);
                bits.Flush();
            }
        }
        Marker(o, 0xD9);
        return o.ToArray();
    }

    /// <summary>The JPEG with an EXIF orientation tag put right after its start marker.</summary>
    public static byte[] WithOrientation(byte[] jpeg, int orientation)
    {
        if (jpeg.Length < 2 || jpeg[0] != 0xFF || jpeg[1] != 0xD8) throw new ArgumentException("Not a JPEG.", nameof(jpeg));
        var o = new MemoryStream();
        Marker(o, 0xD8);
        Segment(o, 0xE1, Exif(orientation));
        // Skips the old start marker, which was written anew above; all other segments follow
        // unchanged.
        o.Write(jpeg, 2, jpeg.Length - 2);
        return o.ToArray();
    }

    /// <summary>A PNG or WebP of one colour (RRGGBBAA) that ffmpeg writes in that pixel format (rgb48be, ya8, …).</summary>
    public static byte[] Ffmpeg(string extension, string pixelFormat, int width, int height, uint rgba, string codecArguments = "")
    {
        var folder = Path.Combine(Path.GetTempPath(), "guide-photos-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + "." + extension);
        var colour = "0x" + (rgba >> 8).ToString("X6", System.Globalization.CultureInfo.InvariantCulture) + "@" + ((rgba & 0xFF) / 255.0).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        var start = new ProcessStartInfo("ffmpeg",
            $"-hide_banner -loglevel error -nostdin -f lavfi -i color=c={colour}:s={width}x{height},format=rgba -frames:v 1 -pix_fmt {pixelFormat} {codecArguments} -y \"{path}\"")
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using (var process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg could not be started"))
        {
            // Errors are drained before waiting; otherwise ffmpeg could block on a full pipe and
            // never exit.
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException("ffmpeg failed: " + errors);
        }
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    /// <summary>
    /// Divides the coefficients and also fills the quantisation table, so decoders multiply by the
    /// same number.
    /// </summary>
    private const byte Quantiser = 4;

    private static readonly byte[] DcSymbols = Enumerable.Range(0, 12).Select(i => (byte)i).ToArray();

    // End of block, sixteen zeros, and every run of 0 to 15 zeros before a value of 1 to 10 bits.
    private static readonly byte[] AcSymbols = new byte[] { 0x00, 0xF0 }
        .Concat(Enumerable.Range(0, 16).SelectMany(r => Enumerable.Range(1, 10).Select(s => (byte)(r << 4 | s)))).ToArray();

    /// <summary>
    /// Maps a zigzag position to its row-by-row index: entry 2 is 8, the first coefficient of the
    /// second row. Quantised searches it for the inverse.
    /// </summary>
    private static readonly int[] Zigzag =
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5, 12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51, 58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    private static double[] YCbCr(Rgb p) =>
    [
        0.299 * p.R + 0.587 * p.G + 0.114 * p.B,
        128 - 0.168736 * p.R - 0.331264 * p.G + 0.5 * p.B,
        128 + 0.5 * p.R - 0.418688 * p.G - 0.081312 * p.B,
    ];

    // Adobe's CMYK JPEGs store 255 minus each ink; full black ink is kept at none here.
    private static double[] InvertedCmyk(Rgb p) => [p.R, p.G, p.B, 255];

    /// <summary>
    /// Applies the forward cosine transform, with u horizontal and v vertical, then divides and
    /// rounds. A block of 127s has a DC of 8 × 127 = 1016, stored as 254.
    /// </summary>
    private static int[] Quantised(double[] block)
    {
        var result = new int[64];
        for (int v = 0; v < 8; v++)
            for (int u = 0; u < 8; u++)
            {
                double sum = 0;
                for (int y = 0; y < 8; y++)
                    for (int x = 0; x < 8; x++)
                        sum += block[y * 8 + x] * Math.Cos((2 * x + 1) * u * Math.PI / 16) * Math.Cos((2 * y + 1) * v * Math.PI / 16);
                double cu = u == 0 ? 1 / Math.Sqrt(2) : 1, cv = v == 0 ? 1 / Math.Sqrt(2) : 1;
                double coefficient = 0.25 * cu * cv * sum;
                result[Array.IndexOf(Zigzag, v * 8 + u)] = (int)Math.Round(coefficient / Quantiser);
            }
        return result;
    }

    /// <summary>
    /// Writes the bit count as a 4-bit code, then the bits themselves: -3 has size 2, so 0010 is
    /// followed by 00.
    /// </summary>
    private static void WriteDc(BitWriter bits, int difference)
    {
        int size = Size(difference);
        bits.Write(Array.IndexOf(DcSymbols, (byte)size), 4);
        bits.WriteValue(difference, size);
    }

    /// <summary>
    /// Codes each non-zero value together with the zeros before it: 17 zeros and then 5 give 0xF0
    /// for sixteen zeros, 0x13 for one zero and a 3-bit value, then 101.
    /// </summary>
    private static void WriteAc(BitWriter bits, int[] block)
    {
        int run = 0;
        for (int k = 1; k < 64; k++)
        {
            if (block[k] == 0) { run++; continue; }
            while (run > 15) { bits.Write(Array.IndexOf(AcSymbols, (byte)0xF0), 8); run -= 16; }
            int size = Size(block[k]);
            bits.Write(Array.IndexOf(AcSymbols, (byte)(run << 4 | size)), 8);
            bits.WriteValue(block[k], size);
            run = 0;
        }
        // A block whose last coefficient is non-zero gets no end-of-block code, since the decoder
        // already has all 64.
        if (run > 0) bits.Write(Array.IndexOf(AcSymbols, (byte)0x00), 8);
    }

    /// <summary>
    /// Number of bits in the magnitude: 0 gives 0, and both 5 and -5 give 3.
    /// </summary>
    private static int Size(int value)
    {
        int magnitude = Math.Abs(value), size = 0;
        while (magnitude > 0) { size++; magnitude >>= 1; }
        return size;
    }

    /// <summary>
    /// After the class byte come sixteen counts, one per code length, then the symbols. With a
    /// single length, JPEG numbers the codes upwards from 0, which makes code and array index
    /// equal. The symbols must number fewer than 2^length, as the all-ones code is reserved.
    /// </summary>
    private static byte[] HuffmanTable(byte classAndId, byte[] symbols, int length)
    {
        var table = new byte[1 + 16 + symbols.Length];
        table[0] = classAndId;
        table[length] = (byte)symbols.Length;
        symbols.CopyTo(table, 17);
        return table;
    }

    private static void Scan(Stream o, int[] components, int start, int end)
    {
        var sos = new List<byte> { (byte)components.Length };
        foreach (var c in components) sos.AddRange([(byte)(c + 1), 0x00]);
        // The final 0 means the coefficients are sent at full precision in one pass.
        sos.AddRange([(byte)start, (byte)end, 0]);
        Segment(o, 0xDA, sos.ToArray());
    }

    private static byte[] Exif(int orientation)
    {
        var exif = new byte[6 + 8 + 2 + 12 + 4];
        "Exif\0\0"u8.CopyTo(exif);
        // TIFF offsets count from here, not from the "Exif" prefix, so the directory offset of 8
        // points just past the TIFF header.
        var tiff = exif.AsSpan(6);
        "MM\0*"u8.CopyTo(tiff);
        BinaryPrimitives.WriteInt32BigEndian(tiff[4..], 8);
        BinaryPrimitives.WriteInt16BigEndian(tiff[8..], 1);
        BinaryPrimitives.WriteInt16BigEndian(tiff[10..], 0x0112); // Orientation
        BinaryPrimitives.WriteInt16BigEndian(tiff[12..], 3); // SHORT
        BinaryPrimitives.WriteInt32BigEndian(tiff[14..], 1);
        // A SHORT fills the first two bytes of the four-byte value field. The zeros left after the
        // entry say that no further directory follows.
        BinaryPrimitives.WriteInt16BigEndian(tiff[18..], (short)orientation);
        return exif;
    }

    private static void Marker(Stream o, byte marker) => o.Write([0xFF, marker]);

    private static void Segment(Stream o, byte marker, byte[] body)
    {
        Marker(o, marker);
        // The length counts its own two bytes but not the marker, so the 65-byte quantisation
        // table is announced as 67. A body can hold at most 65533 bytes.
        o.Write([(byte)((body.Length + 2) >> 8), (byte)(body.Length + 2)]);
        o.Write(body);
    }

    private sealed class BitWriter(Stream output)
    {
        /// <summary>
        /// The bits not yet written, fewer than eight between calls; the highest bit of a code goes
        /// in first.
        /// </summary>
        private int buffer, count;

        public void Write(int code, int length)
        {
            for (int i = length - 1; i >= 0; i--)
            {
                buffer = buffer << 1 | (code >> i & 1);
                if (++count == 8) Emit();
            }
        }

        // A value's bits as JPEG writes them: negative values as their one's complement.
        public void WriteValue(int value, int size)
        {
            if (size == 0) return;
            // For -5 in 3 bits this gives -5 + 8 - 1 = 2, or 010, the complement of 101. A leading
            // 0 thus marks a negative value.
            Write(value >= 0 ? value : value + (1 << size) - 1, size);
        }

        /// <summary>
        /// Pads the last byte with ones, as JPEG expects, and adds nothing when already aligned.
        /// </summary>
        public void Flush()
        {
            while (count != 0) Write(1, 1);
        }

        private void Emit()
        {
            output.WriteByte((byte)buffer);
            // Within scan data 0xFF must be followed by 0, or a decoder would read it as the start
            // of a marker.
            if (buffer == 0xFF) output.WriteByte(0);
            buffer = 0;
            count = 0;
        }
    }
}
