using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Platform.Json;

namespace Platform.World;

/// <summary>
/// The file format of asset bundles: the 8 bytes "EGBUNDL1", the length of the manifest as a
/// little-endian 32-bit number, the manifest (UTF-8 JSON), then the entries one after another.
/// The manifest lists each model template as
/// <c>{"name": "Amphora", "offset": 0, "length": 25648, "sha256": "…"}</c>, its offset counted
/// from the first byte after the manifest; an entry holds a binary glTF (.glb).
/// </summary>
public static class AssetBundleArchive
{
    private static readonly byte[] Magic = "EGBUNDL1"u8.ToArray();
    private const int HeaderLength = 12;

    /// <summary>The first bytes of every bundle file.</summary>
    public static ReadOnlySpan<byte> Signature => Magic;

    /// <summary>One template of a bundle: its name and the glTF bytes.</summary>
    public sealed record Entry(string Name, byte[] Data);

    /// <summary>The bundle file of these templates, in their order.</summary>
    public static byte[] Write(IEnumerable<Entry> entries)
    {
        var list = entries.ToList();
        var templates = JsonNode.NewArray();
        long offset = 0;
        foreach (var e in list)
        {
            if (string.IsNullOrEmpty(e.Name)) throw new ArgumentException("A template of a bundle needs a name.", nameof(entries));
            var t = JsonNode.NewObject();
            t["name"] = JsonNode.FromString(e.Name);
            t["offset"] = JsonNode.FromNumber(offset);
            t["length"] = JsonNode.FromNumber((long)e.Data.Length);
            t["sha256"] = JsonNode.FromString(Convert.ToHexStringLower(SHA256.HashData(e.Data)));
            templates.Add(t);
            offset += e.Data.Length;
        }
        var manifest = JsonNode.NewObject();
        manifest["format"] = JsonNode.FromNumber(1L);
        manifest["templates"] = templates;
        var manifestBytes = Encoding.UTF8.GetBytes(manifest.ToJson(indented: true));

        using var output = new MemoryStream();
        output.Write(Magic);
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, manifestBytes.Length);
        output.Write(length);
        output.Write(manifestBytes);
        foreach (var e in list) output.Write(e.Data);
        return output.ToArray();
    }

    /// <summary>Where a template lies in a bundle file: its offset from <see cref="Layout.PayloadStart"/>, its length and hash.</summary>
    public sealed record Place(string Name, long Offset, int Length, string Sha256);

    /// <summary>A bundle file's templates by name and where its entries begin.</summary>
    public sealed record Layout(long PayloadStart, IReadOnlyDictionary<string, Place> Places);

    /// <summary>The length of the header and manifest that <see cref="ReadLayout"/> needs, from the first 12 bytes of a file of that length.</summary>
    public static int LayoutLength(ReadOnlySpan<byte> header, long fileLength)
    {
        if (header.Length < HeaderLength || fileLength < HeaderLength || !header[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("The file is not an asset bundle.");
        int manifestLength = BinaryPrimitives.ReadInt32LittleEndian(header.Slice(Magic.Length, 4));
        if (manifestLength < 0 || manifestLength > fileLength - HeaderLength)
            throw new InvalidDataException("The asset bundle is truncated: its manifest is incomplete.");
        return HeaderLength + manifestLength;
    }

    /// <summary>
    /// The layout of a bundle file of that length from its start (at least the header and
    /// manifest); every place lies inside the file. Throws <see cref="InvalidDataException"/> saying what is wrong.
    /// </summary>
    public static Layout ReadLayout(ReadOnlySpan<byte> start, long fileLength)
    {
        int layoutLength = LayoutLength(start, fileLength);
        if (start.Length < layoutLength) throw new InvalidDataException("The asset bundle is truncated: its manifest is incomplete.");
        JsonNode manifest;
        try { manifest = JsonNode.Parse(start[HeaderLength..layoutLength]); }
        catch (Exception ex) when (ex is JsonParseException or FormatException or DecoderFallbackException)
        {
            throw new InvalidDataException("The manifest of the asset bundle is broken: " + ex.Message, ex);
        }
        var templates = manifest["templates"];
        if (templates.Kind != JsonKind.Array) throw new InvalidDataException("The manifest of the asset bundle lists no templates.");

        long payloadLength = fileLength - layoutLength;
        if (templates.Count > MaxTemplates)
            throw new InvalidDataException($"The manifest of the asset bundle lists {templates.Count} templates, more than {MaxTemplates}.");
        var places = new Dictionary<string, Place>(StringComparer.Ordinal);
        var ranges = new HashSet<(long Offset, int Length)>();
        long rangeBytes = 0;
        foreach (var t in templates.Children)
        {
            var name = t["name"].Value;
            if (name.Length == 0) throw new InvalidDataException("The manifest of the asset bundle has a template without a name.");
            if (!long.TryParse(t["offset"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long offset)
                || !int.TryParse(t["length"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int length))
                throw new InvalidDataException($"The manifest of the asset bundle gives no place for the template {name}.");
            if (offset > payloadLength - length)
                throw new InvalidDataException($"The asset bundle is truncated: the template {name} is incomplete.");
            if (!places.TryAdd(name, new Place(name, offset, length, t["sha256"].Value)))
                throw new InvalidDataException($"The manifest of the asset bundle names the template {name} twice.");
            // Templates may share their bytes, but ranges that overlap otherwise would make
            // checking the bundle cost many times its size.
            if (ranges.Add((offset, length)) && (rangeBytes += length) > payloadLength)
                throw new InvalidDataException("The manifest of the asset bundle lists templates whose bytes overlap.");
        }
        return new Layout(layoutLength, places);
    }

    /// <summary>Most templates one bundle may list.</summary>
    public const int MaxTemplates = 4096;

    /// <summary>
    /// The places of a layout grouped by the bytes they cover, so that each range is read and
    /// hashed once however many templates share it.
    /// </summary>
    public static IEnumerable<IGrouping<(long Offset, int Length), Place>> Ranges(Layout layout)
        => layout.Places.Values.GroupBy(p => (p.Offset, p.Length));

    /// <summary>Throws <see cref="InvalidDataException"/> when the bytes read for templates sharing one range do not match their length and hashes.</summary>
    public static void Check(IEnumerable<Place> sharing, ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        var hex = Convert.ToHexStringLower(hash);
        foreach (var place in sharing)
        {
            if (data.Length != place.Length || !string.Equals(hex, place.Sha256, StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"The template {place.Name} of the asset bundle is damaged.");
        }
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when the bytes read for a template do not match its length and hash.</summary>
    public static void Check(Place place, ReadOnlySpan<byte> data)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(data, hash);
        if (data.Length != place.Length || !string.Equals(Convert.ToHexStringLower(hash), place.Sha256, StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException($"The template {place.Name} of the asset bundle is damaged.");
    }
}
