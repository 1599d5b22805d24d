using System.Globalization;
using Platform.Json;

namespace Guide;

public partial class SaveLoadController
{
    /// <summary>The placement document as last read by <see cref="ModelIsAvailableInPositionJson"/>.</summary>
    public JsonNode? modelPositionJson;

    /// <summary>Places every model named in the stored placement document.</summary>
    public void LoadModels()
    {
        var path = GetModelJsonSavePath();
        if (!File.Exists(path)) return;
        JsonNode document;
        try { document = JsonNode.Parse(File.ReadAllText(path)); }
        catch (Exception ex) when (ex is JsonParseException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The placement document " + path + " could not be read: " + ex.Message);
            return;
        }
        var models = document["models"];
        if (models.IsPresent && models.Kind != JsonKind.Array)
        {
            Log.Error("The placement document " + path + " has no list of models (\"models\" is not an array).");
            return;
        }
        Log.Info("Count " + models.Count);
        var objects = ObjectController.instance;
        for (int i = 0; i < models.Count; i++)
        {
            var entry = models[i];
            var model = objects?.GetPrefabWithId(entry["id"].Value);
            if (model == null) continue;
            var obj = model.obj ?? model.GameObject;
            obj.SetActive(true);
            Log.Info(model.id + " loaded");
            model.isPlaced = true;
            if (model.hideObject && model.objectToHide != null) model.objectToHide.SetActive(false);
            float h;
            Vector3 p, r, s;
            try
            {
                h = ParseNumber(entry["infoButtonsPosition"].Value);
                p = StringToVector3(entry["position"].Value);
                r = StringToVector3(entry["rotation"].Value);
                s = StringToVector3(entry["scale"].Value);
            }
            catch (FormatException ex)
            {
                Log.Error($"Placement entry {i} ({model.id}) could not be read: {ex.Message}; the models before it stay placed.");
                return;
            }
            obj.Transform.Position = p;
            obj.Transform.EulerAngles = r;
            obj.Transform.LocalScale = s;
            objects!.SetInfoCanvasHeightPosition(model, new Vector3(0, h, 0));
            if (model.modelButton != null)
            {
                model.modelButton.removeButton?.SetActive(true);
                model.modelButton.addButton?.SetActive(false);
            }
        }
    }

    /// <summary>Reads a vector text "(x, y, z)" with '.' as the decimal separator whatever the device's format.</summary>
    public static Vector3 StringToVector3(string sVector)
    {
        if (sVector.StartsWith('(') && sVector.EndsWith(')') && sVector.Length >= 2) sVector = sVector[1..^1];
        var parts = sVector.Split(',');
        if (parts.Length < 3) throw new FormatException($"'{sVector}' has fewer than three components");
        return new Vector3(ParseNumber(parts[0]), ParseNumber(parts[1]), ParseNumber(parts[2]));
    }

    private static float ParseNumber(string text)
    {
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)) return value;
        throw new FormatException($"'{text}' is not a number");
    }

    /// <summary>True if the stored placement document has an entry with that id.</summary>
    public bool ModelIsAvailableInPositionJson(string id)
    {
        if (modelPositionJson == null)
        {
            var path = GetModelJsonSavePath();
            if (!File.Exists(path)) return false;
            try { modelPositionJson = JsonNode.Parse(File.ReadAllText(path)); }
            catch (Exception ex) when (ex is JsonParseException or IOException or UnauthorizedAccessException)
            {
                Log.Error("The placement document " + path + " could not be read: " + ex.Message);
                return false;
            }
        }
        var models = modelPositionJson["models"];
        for (int i = 0; i < models.Count; i++)
            if (models[i]["id"].Value == id) return true;
        return false;
    }
}
