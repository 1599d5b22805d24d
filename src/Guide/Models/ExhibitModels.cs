using Platform.World;

namespace Guide.Models;

/// <summary>The exhibit models of the demo exhibition: ids, list titles and their glTF templates.</summary>
public static class ExhibitModels
{
    public static readonly IReadOnlyList<(string Id, string Title)> Demo = new[]
    {
        ("Amphora", "Amphora"), ("Bueste", "Büste"), ("Globus", "Globus"), ("Laterne", "Laterne"), ("Obelisk", "Obelisk"),
    };

    private static readonly RuntimeLocal<Dictionary<string, GameObject>> loaded = new(_ => new());

    /// <summary>The template of a model, read once a run from assets/Models/ID.glb; null when there is no file.</summary>
    public static GameObject? Template(string id)
    {
        var templates = loaded.Value;
        if (templates.TryGetValue(id, out var known) && known != null) return known;
        var path = Path.Combine(Storage.AssetsPath, "Models", id + ".glb");
        if (!File.Exists(path)) return null;
        var template = ModelTemplates.LoadGltf(path);
        templates[id] = template;
        return template;
    }

    /// <summary>The photo of a model for the model list, from assets/Previews/ID.png; null when there is none.</summary>
    public static Platform.Ui.Sprite? Preview(string id)
    {
        var path = Path.Combine(Storage.AssetsPath, "Previews", id + ".png");
        if (!File.Exists(path)) return null;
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
