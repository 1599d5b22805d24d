using Platform.World;

namespace Guide.Models;

/// <summary>The exhibit models of the demo exhibition: ids, list titles and their glTF templates.</summary>
public static class ExhibitModels
{
    public static readonly IReadOnlyList<(string Id, string Title)> Demo = new[]
    {
        ("Amphora", "Amphora"), ("Bueste", "Büste"), ("Globus", "Globus"), ("Laterne", "Laterne"), ("Obelisk", "Obelisk"),
    };

    /// <summary>The mark beside the id, in the administrator's list, of a model whose file could not be read.</summary>
    public const string UnreadableMark = "nicht lesbar";

    private static readonly RuntimeLocal<Dictionary<string, GameObject>> loaded = new(_ => new());
    private static readonly RuntimeLocal<Dictionary<string, string>> refused = new(_ => new());

    /// <summary>
    /// The template of a model, read once a run from assets/Models/ID.glb; null when there is no
    /// file, or when the file cannot be read: then one log line names the file and the reason,
    /// and <see cref="Refusal"/> tells it from then on, so one bad file costs no scene and no other model.
    /// </summary>
    public static GameObject? Template(string id)
    {
        var templates = loaded.Value;
        if (templates.TryGetValue(id, out var known) && known != null) return known;
        if (refused.Value.ContainsKey(id)) return null;
        var path = Path.Combine(Storage.AssetsPath, "Models", id + ".glb");
        if (!File.Exists(path)) return null;
        GameObject template;
        try { template = ModelTemplates.LoadGltf(path); }
        catch (InvalidDataException ex)
        {
            refused.Value[id] = ex.Message;
            Log.Error("Skipped the exhibit model " + id + ": " + ex.Message);
            return null;
        }
        templates[id] = template;
        return template;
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
