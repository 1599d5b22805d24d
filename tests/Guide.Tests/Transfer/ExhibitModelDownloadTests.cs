using System.Security.Cryptography;
using Guide.Models;
using Platform.Json;
using Platform.World;

namespace Guide.Tests.Transfer;

/// <summary>
/// The content update brings exhibit models from the content host with the other content: one
/// by one or out of the asset bundle, checked, whole or not at all, within the download limit.
/// </summary>
public class ExhibitModelDownloadTests
{
    private static string Sha(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    [Fact]
    public async Task A_content_update_stores_the_models_the_catalogue_names_and_refuses_broken_ones()
    {
        var column = GlbFiles.Block(0.5f, 1.6f, 0.5f, (0.8f, 0.1f, 0.6f));
        var lying = column.ToArray();
        BitConverter.GetBytes(column.Length * 4).CopyTo(lying, 12); // a JSON chunk longer than the file
        await using var host = await DemoHost.StartAsync(options =>
        {
            var models = Directory.CreateDirectory(Path.Combine(options.ContentDirectory, "ZAV", "Models")).FullName;
            File.WriteAllBytes(Path.Combine(models, "Saeule.glb"), column);
            File.WriteAllBytes(Path.Combine(models, "Kaputt.glb"), lying);
            File.WriteAllBytes(Path.Combine(models, "Riesig.glb"), [.. "glTF"u8, .. new byte[2 * 1024 * 1024]]);
            File.WriteAllText(Path.Combine(models, "Seite.glb"), "<html><body>Anmelden</body></html>");
            var c = options.ContentDirectory;
            CatalogueEdits.SetModel(c, "Saeule", "Säule aus Marmor", "{host}/ZAV/Models/Saeule.glb", 0.01, Sha(column));
            CatalogueEdits.SetModel(c, "Laterne", "", "{host}/ZAV/Bundles/exhibits.bundle", 0.2, name: "Obelisk");
            CatalogueEdits.SetModel(c, "Bueste", "", "{host}/ZAV/Models/Kaputt.glb", 0.01, Sha(lying));
            CatalogueEdits.SetModel(c, "Obelisk", "", "{host}/ZAV/Models/Riesig.glb", 2);
            CatalogueEdits.SetModel(c, "Amphora", "", "{host}/ZAV/Models/Seite.glb", 0.01);
        });
        using var w = new GuideWorld(realClock: true);
        var u = ContentUpdateTests.Prepare(w, host.BaseUrl, d =>
        {
            d.maxMediaFileMegabytes = 1;
            d.showDownloadedSize = true;
        });
        var stored = Path.Combine(w.DataPath, "Data", "Models");
        Directory.CreateDirectory(stored);
        File.WriteAllBytes(Path.Combine(stored, "Bueste.glb"), column); // brought by an earlier update

        ContentUpdateTests.RunUpdate(w, u, 60);

        Assert.Equal(new[] { true }, u.Reports);
        var log = string.Join("\n", w.LogSink.Lines.Where(l => l.Contains("model", StringComparison.OrdinalIgnoreCase)));
        Assert.Equal(column, File.ReadAllBytes(Path.Combine(stored, "Saeule.glb")));
        var bundle = File.ReadAllBytes(Path.Combine(DemoFiles.Directory, "ZAV", "Bundles", "exhibits.bundle"));
        var layout = AssetBundleArchive.ReadLayout(bundle, bundle.Length);
        var obelisk = layout.Places["Obelisk"];
        Assert.Equal(bundle.AsSpan((int)(layout.PayloadStart + obelisk.Offset), obelisk.Length).ToArray(), File.ReadAllBytes(Path.Combine(stored, "Laterne.glb")));
        // The broken model left the earlier one; the others stored nothing.
        Assert.Equal(column, File.ReadAllBytes(Path.Combine(stored, "Bueste.glb")));
        Assert.Equal(new[] { "Bueste.glb", "Laterne.glb", "Saeule.glb" }, Directory.GetFiles(stored).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
        Assert.Empty(Directory.GetFiles(Path.Combine(w.DataPath, "Data"), ".download-*"));
        Assert.Contains(w.LogSink.Lines, l => l.StartsWith("Skipped model Bueste from ", StringComparison.Ordinal) && l.EndsWith("; nothing was stored", StringComparison.Ordinal));
        Assert.Contains(w.LogSink.Lines, l => l.StartsWith("Skipped model Amphora from ", StringComparison.Ordinal) && l.Contains("is not a binary glTF", StringComparison.Ordinal));
        Assert.True(w.LogSink.Contains("Riesig.glb ,error The body exceeds the size limit"), log);
        // Progress in megabytes over media and models alike, ending full.
        Assert.Equal(1f, u.Bar.FillAmount);
        Assert.Contains("MB geladen", u.Title.Text, StringComparison.Ordinal);

        // The next update lists only what is still missing; a model replaced on the host (a new hash) again.
        var served = JsonNode.Parse(File.ReadAllText(u.Save.GetDrupalJsonSavePath()));
        Assert.Equal(new[] { "Kaputt.glb", "Riesig.glb", "Seite.glb" },
            u.Download.GetFilesURLs(served).Select(f => f.Key[(f.Key.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal).ToArray());
        var text = File.ReadAllText(u.Save.GetDrupalJsonSavePath()).Replace(Sha(column), Sha([.. column, 0, 0, 0, 0]), StringComparison.Ordinal);
        Assert.Contains(u.Download.GetFilesURLs(JsonNode.Parse(text)), f => f.Key.EndsWith("/Saeule.glb", StringComparison.Ordinal));
    }
}
