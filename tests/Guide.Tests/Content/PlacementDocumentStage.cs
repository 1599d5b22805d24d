using System.Numerics;
using Guide.Content;
using Guide.Models;
using Guide.Scenes;
using Platform.Scenes;
using System.Globalization;
using Platform.Ui;

namespace Guide.Tests.Content;

/// <summary>
/// The world-map scene, built by the scene itself, with only the exhibit models of the given ids:
/// each model's information canvas one metre up and its entry in the model list, as the first
/// opening of the settings makes it. Its message line is the admin's.
/// </summary>
internal sealed class PlacementDocumentStage : IDisposable
{
    public readonly GuideWorld World = new();
    public readonly SaveLoadController Save;
    public readonly ObjectController Objects;
    public readonly Label Info;
    public readonly Dictionary<string, Model> Models = new();

    public PlacementDocumentStage(params string[] ids)
    {
        WorldMapParts parts = null!;
        var exhibits = ExhibitModels.Demo.Where(e => ids.Contains(e.Id)).ToList();
        Assert.Equal(ids.Length, exhibits.Count);
        World.Runtime.Scenes.Register(WorldMapScene.Name, _ => parts = WorldMapScene.Compose(exhibits));
        SceneManager.LoadScene(WorldMapScene.Name);
        World.Frames(1);
        Save = parts.Controllers.Save;
        Objects = parts.Controllers.Objects;
        Info = parts.Ar.infoLabel!;
        Objects.InitModelSettings();
        foreach (var model in Objects.models)
        {
            model.informationCanvas!.Transform.LocalPosition = new Vector3(0, 1, 0);
            Models[model.id] = model;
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
