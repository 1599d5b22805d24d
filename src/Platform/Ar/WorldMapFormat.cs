/*
 * Converts an ARWorldMap to a checksummed byte array and back. Write builds the payload first,
 * because the header needs its length, then adds the header and hashes both. Read checks magic,
 * version, length and hash before it parses anything, and answers null when a check or the parsing
 * fails. ReadPayload must take the fields in exactly the order Write puts them, so a change of
 * layout belongs in both, together with a new Version. Reader does the bounds checks and signals
 * bad data with FormatException.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Platform.Ar;

/// <summary>
/// The world-map file, little-endian: magic "ZAVWMAP" 0x1A, version (u16), reserved (u16), payload
/// length (u32), payload, SHA-256 of everything before it. Payload: room id (u64); frame origin
/// x y z and yaw (f32); point count (u32) and per point index (u32), x y z (f32); plane count (u32)
/// and per plane identifier (u8 length + UTF-8), alignment (u8), position (3 f32), rotation x y z w
/// (4 f32), center (3 f32), extent (3 f32).
/// </summary>
internal static class WorldMapFormat
{
    public const ushort Version = 1;
    public const long MaximumSize = 64L * 1024 * 1024;
    /// <summary>
    /// Seven letters and the 0x1A byte make 8 bytes, which is why the version starts at offset 8.
    /// </summary>
    private static readonly byte[] Magic = "ZAVWMAP\u001A"u8.ToArray();
    /// <summary>
    /// Magic 8, version 2, reserved 2, payload length 4.
    /// </summary>
    private const int HeaderSize = 16;
    private const int ChecksumSize = 32;
    /// <summary>
    /// Index 4 bytes and three floats of 4.
    /// </summary>
    private const int PointSize = 16;

    public static byte[] Write(ARWorldMap map)
    {
        using var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(map.RoomId);
            Write(w, map.Frame.Origin);
            w.Write(map.Frame.Yaw);
            w.Write((uint)map.Points.Count);
            foreach (var p in map.Points)
            {
                w.Write(p.Index);
                Write(w, p.Position);
            }
            w.Write((uint)map.Planes.Count);
            foreach (var plane in map.Planes)
            {
                var id = Encoding.UTF8.GetBytes(plane.Identifier);
                // The length is stored in one byte and counts UTF-8 bytes, not characters, so a
                // longer identifier cannot be represented.
                if (id.Length > byte.MaxValue) throw new ArgumentException("Plane identifier too long.");
                w.Write((byte)id.Length);
                w.Write(id);
                w.Write((byte)plane.Alignment);
                Write(w, plane.Position);
                w.Write(plane.Rotation.X); w.Write(plane.Rotation.Y); w.Write(plane.Rotation.Z); w.Write(plane.Rotation.W);
                Write(w, plane.Center);
                Write(w, plane.Extent);
            }
        }
        var body = payload.ToArray();
        var bytes = new byte[HeaderSize + body.Length + ChecksumSize];
        Magic.CopyTo(bytes, 0);
        // The reserved bytes 10 and 11 keep the zeros of the new array.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(8), Version);
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(12), (uint)body.Length);
        body.CopyTo(bytes, HeaderSize);
        // The hash covers the header too, so it must come after the version and length are in
        // place.
        SHA256.HashData(bytes.AsSpan(0, HeaderSize + body.Length), bytes.AsSpan(HeaderSize + body.Length));
        return bytes;
    }

    public static ARWorldMap? Read(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first so that the slices below stay inside the span.
        if (bytes.Length < HeaderSize + ChecksumSize || !bytes[..8].SequenceEqual(Magic)) return null;
        if (BinaryPrimitives.ReadUInt16LittleEndian(bytes[8..]) != Version) return null;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(bytes[12..]);
        // The sizes must match exactly, so a file of 148 bytes has to state 100. This also
        // guarantees that the casts of length to int below cannot overflow.
        if (length != bytes.Length - HeaderSize - ChecksumSize) return null;
        Span<byte> hash = stackalloc byte[ChecksumSize];
        SHA256.HashData(bytes[..(HeaderSize + (int)length)], hash);
        if (!hash.SequenceEqual(bytes[(HeaderSize + (int)length)..])) return null;
        try
        {
            return ReadPayload(new Reader(bytes.Slice(HeaderSize, (int)length)));
        }
        catch (FormatException)
        {
            // Only FormatException becomes null, so Reader and ReadPayload must report bad data
            // with that type.
            return null;
        }
    }

    /// <summary>
    /// Reader is a struct passed by value: reading advances this method's own copy. A helper that
    /// takes it would need ref to move the position here.
    /// </summary>
    private static ARWorldMap ReadPayload(Reader r)
    {
        ulong roomId = r.UInt64();
        // C# evaluates arguments left to right, so the origin is read before the yaw, as written;
        // the constructor calls below rely on this too.
        var frame = new SessionFrame(r.Vector(), r.Single());
        uint pointCount = r.UInt32();
        // Checked before allocating, so a huge count cannot claim memory the payload could not
        // fill: 160 bytes left allow at most 10 points.
        if (pointCount > r.Remaining / PointSize) throw new FormatException();
        var points = new MapPoint[pointCount];
        for (int i = 0; i < points.Length; i++) points[i] = new MapPoint(r.UInt32(), r.Vector());
        uint planeCount = r.UInt32();
        // 54 is the size of a plane with an empty identifier: 1 length + 1 alignment + 12 position
        // + 16 rotation + 12 center + 12 extent. Longer identifiers are caught by Take.
        if (planeCount > r.Remaining / 54) throw new FormatException();
        var planes = new PlaneAnchor[planeCount];
        for (int i = 0; i < planes.Length; i++)
        {
            var id = r.Text(r.Byte());
            byte alignment = r.Byte();
            // Casting a number to an enum is not checked by the language, so values above Vertical
            // are refused here.
            if (alignment > (byte)ARPlaneAnchorAlignment.Vertical) throw new FormatException();
            var position = r.Vector();
            var rotation = new Quaternion(r.Single(), r.Single(), r.Single(), r.Single());
            // Small rounding errors pass and are normalized away below; a zero rotation is
            // refused, so Normalize never divides by zero.
            if (MathF.Abs(rotation.Length() - 1f) > 1e-3f) throw new FormatException();
            planes[i] = new PlaneAnchor(id, (ARPlaneAnchorAlignment)alignment, position, Quaternion.Normalize(rotation), r.Vector(), r.Vector());
        }
        // Leftover bytes mean the counts and the content disagree.
        if (r.Remaining != 0) throw new FormatException();
        return new ARWorldMap(roomId, frame, points, planes);
    }

    private static void Write(BinaryWriter w, Vector3 v)
    {
        w.Write(v.X);
        w.Write(v.Y);
        w.Write(v.Z);
    }

    /// <summary>Reads the payload; anything out of bounds or not finite is a FormatException.</summary>
    private ref struct Reader
    {
        private ReadOnlySpan<byte> rest;

        public Reader(ReadOnlySpan<byte> bytes) => rest = bytes;

        public readonly int Remaining => rest.Length;

        /// <summary>
        /// Hands out the next bytes and moves past them; the other read methods go through here, so
        /// this one check bounds them.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count)
        {
            if (count > rest.Length) throw new FormatException();
            var taken = rest[..count];
            rest = rest[count..];
            return taken;
        }

        public byte Byte() => Take(1)[0];
        public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public float Single()
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
            // NaN has to stop here, because comparisons with it are false and the rotation check
            // would let it through.
            return float.IsFinite(v) ? v : throw new FormatException();
        }

        public Vector3 Vector() => new(Single(), Single(), Single());

        public string Text(int length)
        {
            // The second argument makes invalid UTF-8 throw instead of turning into replacement
            // characters. The exception is translated because Read would not catch a
            // DecoderFallbackException.
            try { return new UTF8Encoding(false, true).GetString(Take(length)); }
            catch (DecoderFallbackException) { throw new FormatException(); }
        }
    }
}
