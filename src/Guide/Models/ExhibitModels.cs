using Guide.Content;
using Platform.World;

namespace Guide.Models;

/// <summary>The exhibit models of the demo exhibition: ids, list titles and their glTF templates.</summary>
public static class ExhibitModels
{
    public static readonly IReadOnlyList<(string Id, string Title)> Demo = new[]
    {
        ("Amphora", "Amphora"), ("Bueste", "Büste"), ("Globus", "Globus"), ("Laterne", "Laterne"), ("Obelisk", "Obelisk"),
    };

    public const string Extension = ".glb";

    private static readonly RuntimeLocal<Dictionary<string, (string Stamp, GameObject Template)>> loaded = new(_ => new());

    /// <summary>Where the content update stores the model an exhibit brings: the save folder's "Models".</summary>
    public static string DownloadedFolder => Storage.DataPath + "/" + (SaveLoadController.instance?.saveFolder ?? "Data") + "/Models";

    public static string DownloadedPath(string id) => DownloadedFolder + "/" + id + Extension;

    /// <summary>The model file an exhibit shows: the one the content host brought, else the one built in; null when there is none.</summary>
    public static string? ModelPath(string id)
    {
        var downloaded = DownloadedPath(id);
        if (File.Exists(downloaded)) return downloaded;
        var builtIn = Path.Combine(Storage.AssetsPath, "Models", id + Extension);
        return File.Exists(builtIn) ? builtIn : null;
    }

    /// <summary>
    /// The template of a model, read once a run (again when its file changes): from the model
    /// the content host brought, else from assets/Models/ID.glb; null when there is no file. A
    /// brought model that cannot be read gives way to the built-in one.
    /// </summary>
    public static GameObject? Template(string id)
    {
        var templates = loaded.Value;
        var downloaded = DownloadedPath(id);
        var builtIn = Path.Combine(Storage.AssetsPath, "Models", id + Extension);
        if (File.Exists(downloaded))
        {
            var stamp = Stamp(downloaded);
            if (templates.TryGetValue(id, out var known) && known.Template != null && known.Stamp == stamp) return known.Template;
            try
            {
                var template = ModelTemplates.LoadGltf(downloaded);
                templates[id] = (stamp, template);
                return template;
            }
            catch (InvalidDataException e)
            {
                Log.Error("The model " + downloaded + " brought by the content host cannot be shown (" + e.Message + "); the built-in model is shown where there is one.");
            }
        }
        if (!File.Exists(builtIn)) return null;
        var builtInStamp = Stamp(builtIn);
        if (templates.TryGetValue(id, out var cached) && cached.Template != null && cached.Stamp == builtInStamp) return cached.Template;
        var loadedTemplate = ModelTemplates.LoadGltf(builtIn);
        templates[id] = (builtInStamp, loadedTemplate);
        return loadedTemplate;
    }

    private static string Stamp(string path)
    {
        var info = new FileInfo(path);
        return path + "|" + info.Length + "|" + info.LastWriteTimeUtc.Ticks;
    }

    public static string Sha256Of(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(file));
    }

    /// <summary>
    /// The exhibits of the room: the demo's, then every exhibit whose model the content host
    /// brought, titled as the stored catalogue's object (its id when the catalogue has none).
    /// </summary>
    public static IReadOnlyList<(string Id, string Title)> Known()
    {
        var result = Demo.ToList();
        var folder = DownloadedFolder;
        if (!Directory.Exists(folder)) return result;
        var brought = Directory.GetFiles(folder, "*" + Extension).Select(f => Path.GetFileNameWithoutExtension(f))
            .Where(id => id.Length > 0 && result.All(e => e.Id != id)).Order(StringComparer.Ordinal).ToList();
        if (brought.Count == 0) return result;
        var catalogue = SaveLoadController.instance?.ReadCachedCatalogue() ?? ReadCatalogue();
        foreach (var id in brought)
        {
            var title = catalogue == null ? "" : Catalogue.GetJsonNodeForID(catalogue, id)["title"].Value;
            result.Add((id, title.Length > 0 ? title : id));
        }
        return result;
    }

    private static Platform.Json.JsonNode? ReadCatalogue()
    {
        var path = Storage.DataPath + "/Data/ZAV-API-Data.json";
        try { return File.Exists(path) && Platform.Json.JsonNode.TryParse(File.ReadAllText(path), out var tree, out _) ? tree : null; }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// The photo of a model for the model list: from assets/Previews/ID.png for a built-in model
    /// shown as built, else the photo the guide made of the model it shows; null while there is none.
    /// </summary>
    public static Platform.Ui.Sprite? Preview(string id)
    {
        var path = Path.Combine(Storage.AssetsPath, "Previews", id + ".png");
        if (File.Exists(path) && !File.Exists(DownloadedPath(id))) return SpriteOf(path);
        var made = PhotoPath(id);
        return made != null && File.Exists(made) ? SpriteOf(made) : null;
    }

    /// <summary>Where the guide keeps the photo it made of a model: named by the model file's hash, so a changed model gets a new one; null without a model.</summary>
    public static string? PhotoPath(string id)
    {
        var model = ModelPath(id);
        if (model == null) return null;
        try { return PhotoFolder + "/" + id + "-" + Sha256Of(model)[..16] + ".png"; }
        catch (IOException) { return null; }
    }

    public static string PhotoFolder => Storage.DataPath + "/" + (SaveLoadController.instance?.saveFolder ?? "Data") + "/Previews";

    public static Platform.Ui.Sprite? SpriteOf(string path)
    {
        var image = Platform.Imaging.PixelImage.Decode(File.ReadAllBytes(path));
        return image == null ? null : Platform.Ui.Sprite.Create(new Platform.Ui.Drawing.PixelTexture(image));
    }

    /// <summary>The height of the top of a model's meshes above its origin.</summary>
    public static float Height(GameObject model)
    {
        float top = 0;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            top = MathF.Max(top, r.Bounds.Max.Y - model.Transform.Position.Y);
        return top;
    }
}
