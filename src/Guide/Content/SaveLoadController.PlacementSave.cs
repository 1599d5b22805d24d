using Guide.Ar;
using Guide.Models;
using Guide.Transfer;
using Platform.Json;

namespace Guide.Content;

public partial class SaveLoadController
{
    /// <summary>Shown instead of the success text when the placement document could not be written.</summary>
    public const string SaveFailedText = "Fehler beim Speichern";

    /// <summary>
    /// Writes the placement document of the models placed now (nothing is merged with the old one)
    /// and shows "Erfolgreich gespeichert". The document is built in memory and replaces the old
    /// file in one step, so a crash or a failed write leaves the previous document whole; a failed
    /// write is logged and shown as such.
    /// </summary>
    public void SaveModelInformation()
    {
        var path = GetModelJsonSavePath();
        var text = BuildModelInformation().ToJson(indented: true) + "\n";
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Error saving the placement document " + path + ": " + ex.Message);
            FileUploadController.instance?.ShowInfo(SaveFailedText, 6);
            return;
        }
        ARKitController.instance?.roomFrames.PlacementSaved();
        FileUploadController.instance?.ShowInfo(UploadTexts.Saved, 3);
    }

    /// <summary>The placement document of the current scene: "worldMap", then one entry per placed model in list order.</summary>
    private JsonNode BuildModelInformation()
    {
        var document = JsonNode.NewObject();
        document["worldMap"] = JsonNode.FromString(zavWorldMap);
        var entries = JsonNode.NewArray();
        var objects = ObjectController.instance;
        if (objects != null)
        {
            foreach (var (model, id) in objects.GetImportedModelsDictionary())
            {
                var pose = ObjectController.ObjectOf(model).Transform;
                var entry = JsonNode.NewObject();
                entry["id"] = JsonNode.FromString(id);
                entry["infoButtonsPosition"] = JsonNode.FromString(PlacementText.Number(objects.GetInfoCanvasHeightPosition(model)));
                entry["position"] = JsonNode.FromString(PlacementText.Vector(objects.PlacedPosition(model)));
                entry["rotation"] = JsonNode.FromString(PlacementText.Vector(pose.EulerAngles));
                entry["scale"] = JsonNode.FromString(PlacementText.Vector(pose.LocalScale));
                entries.Add(entry);
            }
        }
        document["models"] = entries;
        return document;
    }
}
