using System.Numerics;
using Guide.Content;
using Guide.Models;
using Guide.Scenes;
using Guide.Ui;
using Platform.Imaging;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.World;

namespace Guide.Tests.Content;

/// <summary>
/// The world-map scene, built by the scene itself, with half-metre cube models M0, M1, … (or the ids given) made
/// exhibits by the scene's own section, in a row two metres in front of the camera; a catalogue
/// and pictures lie in the data folder before the scene starts. Time runs on the manual clock.
/// </summary>
internal sealed class InfoStage : IDisposable
{
    public const float Dt = 1f / 30f;

    /// <param name="assets">given the assets folder before the scene is built; with it, the exhibits are the models of ids from assets/Models, not cubes.</param>
    public InfoStage(string catalogue, int models = 2, Action<string>? files = null, IReadOnlyList<string>? ids = null, Action<string>? assets = null)
    {
        models = ids?.Count ?? models;
        World = new GuideWorld();
        Finger = new Finger(new ScriptedInputSource(), () => Step(), Dt);
        InputState.For(World.Runtime).Source = Finger.Input;
        Directory.CreateDirectory(World.DataPath + "/Data");
        File.WriteAllText(World.DataPath + "/Data/ZAV-API-Data.json", catalogue);
        files?.Invoke(World.DataPath);
        WorldMapParts parts = null!;
        assets?.Invoke(World.AssetsPath);
        World.Runtime.Scenes.Register(WorldMapScene.Name, _ =>
        {
            if (assets != null && ids != null)
            {
                parts = WorldMapScene.Compose(ids.Select(id => (id, id)));
                int i = 0;
                foreach (var m in parts.Controllers.Objects.models) m.GameObject.Transform.Position = new Vector3((i++ - (models - 1) / 2f) * 0.9f, 0, 2.5f);
                return;
            }
            parts = WorldMapScene.Compose([]);
            var holder = parts.Ar.objectsHolder!.Transform;
            for (int i = 0; i < models; i++) CubeExhibit.Create(parts, ids?[i] ?? "M" + i, holder, new Vector3((i - (models - 1) / 2f) * 0.9f, 0, 2.5f), new Vector3(0, 0.7f, 0));
        });
        SceneManager.LoadScene(WorldMapScene.Name);
        Step();
        Parts = parts;
        Camera.Transform.Position = new Vector3(0, 1.4f, 0);
        Camera.Transform.LookAt(new Vector3(0, 1.0f, 2.5f));
        Step();
    }

    public GuideWorld World { get; }
    public Finger Finger { get; }
    public WorldMapParts Parts { get; }
    public Camera Camera => Parts.Camera;
    public SaveLoadController Save => Parts.Controllers.Save;
    public ObjectController Objects => Parts.Controllers.Objects;
    public InfoController Info => InfoController.Instance!;
    public Model Model(int i) => Objects.models[i];


    /// <summary>Places every model in the room, as the placement document does, with its buttons from the catalogue.</summary>
    public void PlaceAll()
    {
        foreach (var m in Objects.models)
        {
            m.GameObject.SetActive(true);
            m.isPlaced = true;
        }
        Objects.LoadModelInfoData();
        Step();
    }

    public InfoPoint Point(GameObject button) => button.GetComponent<InfoPoint>()!;

    /// <summary>Opens (or closes) the model's info box as its button does, and lets the build happen.</summary>
    public void Toggle(Model model)
    {
        Info.ActivateInfoPoint(Point(model.infoButton!));
        Seconds(0.2f);
    }

    /// <summary>The blocks of a model's box below its placeholder, as names of their templates with their first text.</summary>
    public List<string> Blocks(Model model)
    {
        var list = new List<string>();
        var holder = model.infoElementsHolder!.Transform;
        for (int i = 1; i < holder.ChildCount; i++)
        {
            var block = holder.GetChild(i).GameObject;
            var label = block.GetComponentInChildren<Label>(includeInactive: true);
            list.Add(block.Name + ": " + (block.GetComponent<ImageSlider>() != null ? "" : label?.Text));
        }
        return list;
    }

    public static ImageSlider? Slider(Model model) => model.infoElementsHolder!.GetComponentInChildren<ImageSlider>();

    public static ScrollRect Panel(Model model) => model.infoElementsHolder!.GetComponentInParent<ScrollRect>()!;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Runtime.Step(Dt);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Dt));

    /// <summary>Writes a PNG of that size, one colour, into the folder.</summary>
    public static void Picture(string folder, string name, int width, int height, uint rgba = 0x3366AAFF)
    {
        using var image = PixelImage.Create(width, height, rgba);
        File.WriteAllBytes(Path.Combine(folder, name), image.EncodePng());
    }

    /// <summary>A catalogue of objects M0, M1, … from JSON texts of their info points (in "infoPoints").</summary>
    public static string Catalogue(params string[] infoPointsOfEach)
        => "{\"objects\": [" + string.Join(",", infoPointsOfEach.Select((p, i) => $"{{\"id\": \"M{i}\", \"title\": \"Titel {i}\", \"infoPoints\": [{p}]}}")) + "]}";

    /// <summary>An info box info point with elements given as JSON.</summary>
    public static string Box(params string[] elements) => "{\"type\": \"infoBox\", \"elements\": [" + string.Join(",", elements) + "]}";

    /// <summary>An image element of pictures named in the data folder.</summary>
    public static string Images(params string[] names)
        => "{\"image\": [" + string.Join(",", names.Select(n => $"{{\"url\": \"http://127.0.0.1:9/media/{n}\", \"title\": \"Bild {n}\"}}")) + "]}";

    public void Dispose() => World.Dispose();
}
