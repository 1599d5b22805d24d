using Guide.Models;
using Platform.Json;

namespace Guide.Content;

public partial class SaveLoadController
{
    /// <summary>The placement document as first read by <see cref="ModelIsAvailableInPositionJson"/>; a later save does not refresh it.</summary>
    public JsonNode? modelPositionJson;

    /// <summary>
    /// Places every model named in the stored placement document and switches its info buttons
    /// from the catalogue. An unreadable document, or one
    /// whose "models" is not a list, places nothing; an entry with an unreadable value is skipped
    /// (its model is not placed by it) and the entries after it are placed, so that one bad entry
    /// costs only its own model, also in the next save. Every fault is logged; nothing is thrown.
    /// </summary>
    public void LoadModels()
    {
        var path = GetModelJsonSavePath();
        var document = ReadPlacementDocument(path);
        if (document == null) return;
        var models = document["models"];
        if (models.IsPresent && models.Kind != JsonKind.Array)
        {
            Log.Error("Error reading the placement document " + path + ": \"models\" is not a list; no model is placed.");
            return;
        }
        Log.Info("Count " + models.Count);
        var objects = ObjectController.instance;
        if (objects == null) return;
        for (int i = 0; i < models.Count; i++)
        {
            var entry = models[i];
            var model = objects.GetPrefabWithId(entry["id"].Value);
            if (model == null) continue;

            float h;
            Vector3 p, r, s;
            try
            {
                h = PlacementText.ReadNumber(entry["infoButtonsPosition"].Value);
                p = StringToVector3(entry["position"].Value);
                r = StringToVector3(entry["rotation"].Value);
                s = StringToVector3(entry["scale"].Value);
            }
            catch (FormatException ex)
            {
                Log.Error($"Error reading the placement document: entry {i} ({model.id}) has an unreadable value: {ex.Message}; the entry is skipped.");
                continue;
            }

            var obj = ObjectController.ObjectOf(model);
            obj.SetActive(true);
            Log.Info(model.id + " loaded");
            model.isPlaced = true;
            if (model.hideObject && model.objectToHide != null) model.objectToHide.SetActive(false);
            obj.Transform.Position = p;
            obj.Transform.EulerAngles = r;
            obj.Transform.LocalScale = s;
            objects.SetInfoCanvasHeightPosition(model, new Vector3(0, h, 0));
            ModelListEntry.ShowPlaced(model, true);
            LoadAndCreateModelInformation(model);
        }
    }

    /// <summary>Reads a vector text "(x, y, z)" with '.' as the decimal separator whatever the device's format.</summary>
    /// <exception cref="FormatException">fewer than three components, or one is not a number</exception>
    public static Vector3 StringToVector3(string sVector) => PlacementText.ReadVector(sVector);

    /// <summary>
    /// Where a newly placed model's information canvas goes: the canvas's position under its
    /// grandparent, at the info-button height of the document's first entry when there is one.
    /// </summary>
    public Vector3 GetInfoCanvasHeightPosition(Model model)
    {
        var position = InfoCanvasHeight.PositionAboveModel(model);
        var path = GetModelJsonSavePath();
        var models = ReadPlacementDocument(path)?["models"];
        if (models == null || models.Kind != JsonKind.Array || models.Count == 0) return position;
        try
        {
            position.Y = PlacementText.ReadNumber(models[0]["infoButtonsPosition"].Value);
        }
        catch (FormatException ex)
        {
            Log.Error("Error reading the placement document " + path + ": entry 0 has no readable info-button height (" + ex.Message + "); the canvas keeps its own.");
        }
        return position;
    }

    /// <summary>True if the stored placement document has an entry with that id (exact comparison).</summary>
    public bool ModelIsAvailableInPositionJson(string id)
    {
        if (modelPositionJson == null)
        {
            modelPositionJson = ReadPlacementDocument(GetModelJsonSavePath());
            if (modelPositionJson == null) return false;
        }
        var models = modelPositionJson["models"];
        if (models.Kind != JsonKind.Array) return false;
        for (int i = 0; i < models.Count; i++)
            if (models[i]["id"].Value == id) return true;
        return false;
    }

    /// <summary>The ids of the stored placement document's entries, in order; none without a readable document.</summary>
    public IReadOnlyList<string> StoredPlacementIds()
    {
        var models = ReadPlacementDocument(GetModelJsonSavePath())?["models"];
        if (models == null || models.Kind != JsonKind.Array) return [];
        var ids = new List<string>(models.Count);
        for (int i = 0; i < models.Count; i++) ids.Add(models[i]["id"].Value);
        return ids;
    }

    /// <summary>The parsed placement document; null when there is none (silently) or it cannot be read (logged).</summary>
    private static JsonNode? ReadPlacementDocument(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var document = JsonNode.Parse(File.ReadAllText(path));
            if (document.Kind == JsonKind.Object) return document;
            Log.Error("Error reading the placement document " + path + ": it is not a JSON object.");
        }
        catch (Exception ex) when (ex is JsonParseException or IOException or UnauthorizedAccessException)
        {
            Log.Error("Error reading the placement document " + path + ": " + ex.Message);
        }
        return null;
    }
}
