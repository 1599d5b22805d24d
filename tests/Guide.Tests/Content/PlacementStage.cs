using System.Numerics;
using Platform.Scenes;
using System.Globalization;
using Platform.Ui;

namespace Guide.Tests.Content;

/// <summary>
/// A world-map scene in miniature: the three controllers, a message label and exhibit models under
/// one holder, each with an information canvas one metre up and an entry in the model list.
/// </summary>
internal sealed class PlacementStage : IDisposable
{
    public readonly GuideWorld World = new();
    public readonly SaveLoadController Save;
    public readonly ObjectController Objects;
    public readonly Label Info;
    public readonly GameObject Holder = new("Models");
    public readonly Dictionary<string, Model> Models = new();

    public PlacementStage(params string[] ids)
    {
        var root = new GameObject("Controllers");
        Save = root.AddComponent<SaveLoadController>();
        Objects = root.AddComponent<ObjectController>();
        var canvas = UiFactory.CreateCanvas("Canvas");
        Info = UiFactory.Create<Label>("UploadInfo", canvas.Transform);
        root.AddComponent<FileUploadController>().uploadModelInformationInfoLabel = Info;
        foreach (var id in ids)
        {
            var go = new GameObject(id, Holder.Transform);
            var model = go.AddComponent<Model>();
            model.informationCanvas = new GameObject("InformationCanvas", go.Transform);
            model.informationCanvas.Transform.LocalPosition = new Vector3(0, 1, 0);
            var button = new GameObject(id + "Button").AddComponent<ModelButton>();
            button.addButton = new GameObject("Add", button.Transform);
            button.removeButton = new GameObject("Remove", button.Transform);
            button.removeButton.SetActive(false);
            model.modelButton = button;
            go.SetActive(false);
            Objects.models.Add(model);
            Models[id] = model;
        }
    }

    public string DocumentPath => Save.GetModelJsonSavePath();

    public string Document
    {
        get => File.ReadAllText(DocumentPath);
        set
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DocumentPath)!);
            File.WriteAllText(DocumentPath, value);
        }
    }

    /// <summary>Places a model by hand, as the administrator would, with its canvas at that local height.</summary>
    public Model Place(string id, Vector3 position, Vector3 euler, Vector3 scale, float canvasHeight)
    {
        var model = Models[id];
        model.GameObject.SetActive(true);
        model.isPlaced = true;
        model.Transform.Position = position;
        model.Transform.EulerAngles = euler;
        model.Transform.LocalScale = scale;
        model.informationCanvas!.Transform.LocalPosition = new Vector3(0, canvasHeight, 0);
        return model;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Sets the thread's number format for a test and puts the old one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture, ui = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = ui;
    }
}
