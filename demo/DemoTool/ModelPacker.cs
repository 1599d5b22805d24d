using System.Security.Cryptography;
using Platform.Json;
using Platform.Storage;
using Platform.World;

namespace DemoTool;

/// <summary>
/// The curator's packer: turns a folder of binary glTF files into what the content host serves.
/// Each file that the guide's model loader reads becomes ZAV/Models/ID.glb of the content folder
/// (ID being its file name) and the "model" entry of the catalogue object of that id, added with
/// the id as its title when the catalogue has none; each other file is refused with the reason.
/// </summary>
public static class ModelPacker
{
    public const string Usage = "pack-models GLB-FOLDER [--content CONTENT-FOLDER] [--max-megabytes N]";

    /// <summary>The largest model packed: what the guide's download limit lets through by default.</summary>
    public const int DefaultMaxMegabytes = 512;

    /// <summary>Packs every .glb file of the folder; answers how many were refused.</summary>
    public static int Pack(string glbFolder, string contentFolder, TextWriter output, int maxMegabytes = DefaultMaxMegabytes)
    {
        if (!Directory.Exists(glbFolder)) throw new DirectoryNotFoundException("There is no folder " + glbFolder + " of GLB files.");
        var catalogueFile = Path.Combine(contentFolder, "exhibit.json");
        var catalogue = File.Exists(catalogueFile) ? JsonNode.ParseHandWritten(File.ReadAllText(catalogueFile)) : NewCatalogue();
        if (catalogue["objects"].Kind != JsonKind.Array) throw new InvalidDataException(catalogueFile + " has no list of \"objects\".");
        var models = Path.Combine(contentFolder, "ZAV", "Models");
        int packed = 0, refused = 0;
        foreach (var file in Directory.GetFiles(glbFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(file);
            var refusal = Refusal(file, maxMegabytes, out var bytes);
            if (refusal != null)
            {
                output.WriteLine($"refused {name}: {refusal}");
                refused++;
                continue;
            }
            var id = Path.GetFileNameWithoutExtension(file);
            AtomicFile.WriteAllBytes(Path.Combine(models, id + ".glb"), bytes!);
            SetModel(catalogue, id, bytes!);
            output.WriteLine($"packed  {name} as {ContentPath(id)} ({bytes!.Length} bytes)");
            packed++;
        }
        if (packed > 0) AtomicFile.WriteAllText(catalogueFile, catalogue.ToJson(indented: true) + "\n");
        output.WriteLine($"{packed} packed, {refused} refused");
        return refused;
    }

    private static string ContentPath(string id) => "/ZAV/Models/" + id + ".glb";

    /// <summary>Why a file cannot be an exhibit model; null (with its bytes) when it can.</summary>
    private static string? Refusal(string file, int maxMegabytes, out byte[]? bytes)
    {
        bytes = null;
        var name = Path.GetFileName(file);
        if (!name.EndsWith(".glb", StringComparison.OrdinalIgnoreCase)) return "only binary glTF files (.glb) are packed";
        var id = Path.GetFileNameWithoutExtension(file);
        if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
            return "the file name is the exhibit's id in addresses and on the device: use letters, digits, '-' and '_' only";
        long length = new FileInfo(file).Length;
        if (length > maxMegabytes * 1024L * 1024L) return $"it has {length / (1024.0 * 1024.0):F1} MB, more than the {maxMegabytes} MB a guide downloads";
        bytes = File.ReadAllBytes(file);
        return ModelCheck.GlbRefusal(bytes, name);
    }

    private static void SetModel(JsonNode catalogue, string id, byte[] bytes)
    {
        var objects = catalogue["objects"];
        JsonNode? target = null;
        for (int i = 0; i < objects.Count && target == null; i++)
            if (objects[i]["id"].Value == id) target = objects[i];
        if (target == null)
        {
            target = JsonNode.NewObject();
            target["id"] = JsonNode.FromString(id);
            target["title"] = JsonNode.FromString(id);
            target["infoPoints"] = JsonNode.NewArray();
            objects.Add(target);
        }
        var model = JsonNode.NewObject();
        model["url"] = JsonNode.FromString("{host}" + ContentPath(id));
        model["size"] = JsonNode.FromNumber(Math.Round(bytes.Length / (1024.0 * 1024.0), 3));
        model["sha256"] = JsonNode.FromString(Convert.ToHexStringLower(SHA256.HashData(bytes)));
        target["model"] = model;
    }

    private static JsonNode NewCatalogue()
    {
        var catalogue = JsonNode.NewObject();
        catalogue["objects"] = JsonNode.NewArray();
        return catalogue;
    }
}
