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

    /// <summary>
    /// The templates of a bundle file by name, each checked against its length and hash; throws
    /// <see cref="InvalidDataException"/> saying what is wrong.
    /// </summary>
    public static IReadOnlyDictionary<string, byte[]> Read(ReadOnlySpan<byte> file)
    {
        if (file.Length < HeaderLength || !file[..Magic.Length].SequenceEqual(Magic))
            throw new InvalidDataException("The file is not an asset bundle.");
        int manifestLength = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(Magic.Length, 4));
        if (manifestLength < 0 || manifestLength > file.Length - HeaderLength)
            throw new InvalidDataException("The asset bundle is truncated: its manifest is incomplete.");
        JsonNode manifest;
        try { manifest = JsonNode.Parse(file.Slice(HeaderLength, manifestLength)); }
        catch (Exception ex) when (ex is JsonParseException or FormatException or DecoderFallbackException)
        {
            throw new InvalidDataException("The manifest of the asset bundle is broken: " + ex.Message, ex);
        }
        var templates = manifest["templates"];
        if (templates.Kind != JsonKind.Array) throw new InvalidDataException("The manifest of the asset bundle lists no templates.");

        var payload = file[(HeaderLength + manifestLength)..];
        var result = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var t in templates.Children)
        {
            var name = t["name"].Value;
            if (name.Length == 0) throw new InvalidDataException("The manifest of the asset bundle has a template without a name.");
            if (!long.TryParse(t["offset"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long offset)
                || !long.TryParse(t["length"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out long length))
                throw new InvalidDataException($"The manifest of the asset bundle gives no place for the template {name}.");
            if (offset + length > payload.Length)
                throw new InvalidDataException($"The asset bundle is truncated: the template {name} is incomplete.");
            var data = payload.Slice((int)offset, (int)length).ToArray();
            if (!string.Equals(Convert.ToHexStringLower(SHA256.HashData(data)), t["sha256"].Value, StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException($"The template {name} of the asset bundle is damaged.");
            if (!result.TryAdd(name, data)) throw new InvalidDataException($"The manifest of the asset bundle names the template {name} twice.");
        }
        return result;
    }
}
