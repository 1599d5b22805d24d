using Guide.App;
using Platform.World;

namespace Guide.Models;

/// <summary>
/// Makes the model list's photo of every exhibit that has none: once, kept in the save folder's
/// "Previews" under the model file's hash, and made anew when the model changes. Each photo is
/// taken of a copy of the model high above the room, so the visitor sees nothing of it.
/// </summary>
public sealed class ModelPhotos : Behaviour
{
    /// <summary>Whether the photo has a transparent background, as the built-in ones have.</summary>
    public bool transparentBackground = true;

    /// <summary>Every exhibit of the room has its photo, or none can be made for it.</summary>
    public bool done;

    protected override void Start()
    {
        var missing = ObjectController.instance?.models.Where(m => m != null && m.previewImage == null && ExhibitModels.Preview(m.id) == null).ToList() ?? [];
        // Without a window nothing can be rendered; the next run with one takes the photos.
        if (missing.Count > 0 && RenderTexture.CanCreate) StartTask(PhotographCoroutine(missing));
        else done = true;
    }

    private IEnumerator PhotographCoroutine(List<Model> models)
    {
        foreach (var model in models)
        {
            var path = ExhibitModels.PhotoPath(model.id);
            var template = ExhibitModels.Template(model.id);
            if (path != null && template != null && !File.Exists(path))
            {
                // The photo shows the model as it finally looks, its textures in.
                while (!ModelTextures.AllInBelow(template)) yield return null;
                yield return Photograph(model.id, template, path);
            }
            if (path != null && File.Exists(path))
            {
                model.previewImage = ExhibitModels.SpriteOf(path);
                ModelListEntry.ShowPreview(model.modelButton, model);
            }
        }
        done = true;
    }

    private IEnumerator Photograph(string id, GameObject template, string path)
    {
        var tools = ToolsHandler.Instance;
        if (tools == null) yield break;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var copy = EngineObject.Instantiate(template);
        copy.Name = id + " (photo)";
        var camera = new GameObject("ModelPhotoCamera").AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.GameObject.SetActive(false);
        try
        {
            yield return tools.saveScreenShotFromCameraCoroutine(copy, camera, path, transparentBackground);
        }
        finally
        {
            EngineObject.Destroy(copy);
            EngineObject.Destroy(camera.GameObject);
        }
        if (!File.Exists(path))
        {
            Log.Info("The model photo of " + id + " could not be made; the model list shows it without one.");
            yield break;
        }
        Log.Info("Made the model photo " + path);
        // The photos of the model as it was before go.
        foreach (var old in Directory.GetFiles(Path.GetDirectoryName(path)!, id + "-*.png"))
            if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length) File.Delete(old);
    }
}
