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

    /// <summary>The mark beside the id, in the administrator's list, of a model whose file could not be read.</summary>
    public const string UnreadableMark = "nicht lesbar";

    private static readonly RuntimeLocal<Dictionary<string, (string Stamp, GameObject Template)>> loaded = new(_ => new());
    // Files that could not be read, by their stamp: each is tried and logged once, and again when it changes.
    private static readonly RuntimeLocal<Dictionary<string, string>> refusedFiles = new(_ => new());
    // Why an exhibit shows no model although it has a file.
    private static readonly RuntimeLocal<Dictionary<string, string>> refused = new(_ => new());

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
    /// the content host brought, else from assets/Models/ID.glb; null when there is no file, or
    /// when it cannot be read: then one log line names the file and the reason, and
    /// <see cref="Refusal"/> tells it, so one bad file costs no scene and no other model. A
    /// brought model that cannot be read gives way to the built-in one.
    /// </summary>
    public static GameObject? Template(string id)
    {
        var downloaded = DownloadedPath(id);
        if (File.Exists(downloaded))
        {
            if (Read(id, downloaded) is { } brought) return brought;
            Log.Error("The model " + downloaded + " brought by the content host cannot be shown (" + refused.Value[id] + "); the built-in model is shown where there is one.");
        }
        var builtIn = Path.Combine(Storage.AssetsPath, "Models", id + Extension);
        return File.Exists(builtIn) ? Read(id, builtIn) : null;
    }

    private static GameObject? Read(string id, string path)
    {
        var stamp = Stamp(path);
        if (loaded.Value.TryGetValue(id, out var known) && known.Template != null && known.Stamp == stamp)
        {
            refused.Value.Remove(id);
            return known.Template;
        }
        if (refusedFiles.Value.TryGetValue(stamp, out var reason))
        {
            refused.Value[id] = reason;
            return null;
        }
        try
        {
            var template = ModelTemplates.LoadGltf(path);
            loaded.Value[id] = (stamp, template);
            refused.Value.Remove(id);
            return template;
        }
        catch (InvalidDataException ex)
        {
            refusedFiles.Value[stamp] = ex.Message;
            refused.Value[id] = ex.Message;
            Log.Error("Skipped the exhibit model " + id + ": " + ex.Message);
            return null;
        }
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

    /// <summary>Why the model's file was not read, or null when it was (or has not been tried).</summary>
    public static string? Refusal(string id) => refused.Value.GetValueOrDefault(id);

    /// <summary>
    /// Moves the model's parts so that its origin is the middle of its base: the bounds of every
    /// renderer below it, each with its own transform, centred in x and z with their bottom at
    /// y = 0, whatever origin the file gave the model. Size and turn stay as they are.
    /// </summary>
    public static void Stand(GameObject model)
    {
        if (BoundsIn(model) is not { } bounds) return;
        var shift = new Vector3(bounds.Center.X, bounds.Min.Y, bounds.Center.Z);
        if (shift == Vector3.Zero) return;
        foreach (var child in model.Transform.Children.ToList()) child.LocalPosition -= shift;
    }

    /// <summary>The bounds of the model's renderers in its own space (its scale and turn left out), those below leaveOut excepted; null without any.</summary>
    public static Bounds? BoundsIn(GameObject model, Transform? leaveOut = null)
    {
        if (!Matrix4x4.Invert(model.Transform.LocalToWorldMatrix, out var worldToLocal)) return null;
        Bounds? box = null;
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (leaveOut != null && renderer.Transform.IsChildOf(leaveOut)) continue;
            var local = renderer.Bounds.Transformed(worldToLocal);
            if (box is { } b) { b.Encapsulate(local); box = b; }
            else box = local;
        }
        return box;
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
