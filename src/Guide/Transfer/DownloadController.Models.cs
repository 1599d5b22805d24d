using System.Security.Cryptography;
using Guide.Content;
using Guide.Models;
using Platform.Json;
using Platform.World;

namespace Guide.Transfer;

public partial class DownloadController
{
    // The objects whose model an address brings; one bundle may hold the models of several.
    private readonly Dictionary<string, List<ModelEntry>> listedModels = new(StringComparer.Ordinal);

    /// <summary>Adds to the batch the model of every catalogue object whose model is not stored as the catalogue describes it.</summary>
    private void ListModels(JsonNode json, List<KeyValuePair<string, float>> files, HashSet<string> listed)
    {
        listedModels.Clear();
        foreach (var entry in Catalogue.GetModelEntries(json))
        {
            if (!AtomicFile.IsFileName(entry.Id + ExhibitModels.Extension))
            {
                Log.Info("Skipped the model of object \"" + entry.Id + "\": its id is not a file name");
                continue;
            }
            if (IsStored(entry)) continue;
            if (!listedModels.TryGetValue(entry.Url, out var wanted)) listedModels[entry.Url] = wanted = [];
            wanted.Add(entry);
            if (!listed.Add(entry.Url)) continue;
            files.Add(new(entry.Url, DownloadTexts.ParseSize(entry.Size, entry.SizeIsNumber)));
            listedKinds[entry.Url] = ListedKind.Model;
        }
    }

    /// <summary>A stored model counts when it is there and, where the catalogue gives its SHA-256, has it: a replaced model is fetched again.</summary>
    private static bool IsStored(ModelEntry entry)
    {
        var path = ExhibitModels.DownloadedPath(entry.Id);
        if (!File.Exists(path)) return false;
        if (entry.Sha256.Length == 0) return true;
        try { return string.Equals(ExhibitModels.Sha256Of(path), entry.Sha256, StringComparison.OrdinalIgnoreCase); }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Stores the models a downloaded file brings: the file itself, or the named templates of an
    /// asset bundle. Each is checked (its hash where given, then the model loader) and written
    /// whole under its object's id; a model that fails its check leaves the stored one as it was.
    /// </summary>
    private static void StoreModels(string partial, string url, IReadOnlyList<ModelEntry> wanted)
    {
        var bytes = File.ReadAllBytes(partial);
        AssetBundleArchive.Layout? bundle = null;
        string? bundleRefusal = null;
        if (bytes.AsSpan().StartsWith(AssetBundleArchive.Signature))
        {
            try { bundle = AssetBundleArchive.ReadLayout(bytes, bytes.Length); }
            catch (InvalidDataException e) { bundleRefusal = e.Message; }
        }
        foreach (var entry in wanted)
        {
            byte[] glb = bytes;
            string? refusal = bundleRefusal;
            if (refusal == null && bundle != null)
            {
                if (!bundle.Places.TryGetValue(entry.Name, out var place)) refusal = "the asset bundle holds no template " + entry.Name;
                else
                {
                    glb = bytes.AsSpan((int)(bundle.PayloadStart + place.Offset), place.Length).ToArray();
                    try { AssetBundleArchive.Check(place, glb); }
                    catch (InvalidDataException e) { refusal = e.Message; }
                }
            }
            if (refusal == null && entry.Sha256.Length > 0
                && !string.Equals(Convert.ToHexStringLower(SHA256.HashData(glb)), entry.Sha256, StringComparison.OrdinalIgnoreCase))
                refusal = "its SHA-256 is not the one the catalogue gives";
            refusal ??= ModelCheck.GlbRefusal(glb, entry.Id + ExhibitModels.Extension);
            if (refusal != null)
            {
                Log.Info("Skipped model " + entry.Id + " from " + url + ": " + refusal + "; nothing was stored");
                continue;
            }
            var target = ExhibitModels.DownloadedPath(entry.Id);
            AtomicFile.WriteAllBytes(target, glb);
            Log.Info("Saved model to: " + target);
        }
    }

    private void StoreModels(string partial, string url)
        => StoreModels(partial, url, listedModels.TryGetValue(url, out var wanted) ? wanted : []);
}
