namespace Guide.Content;

/// <summary>
/// Owns the storage layout: the save folder inside the data folder and the paths of the three
/// reference files. Paths are plain concatenations with "/", built from the current field values.
/// </summary>
public partial class SaveLoadController : Behaviour
{
    private static readonly RuntimeLocal<SaveLoadController?> runInstance = new();
    public static SaveLoadController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    public string zavModelJson = "ZAV-Model-Data.json";
    public string zavDrupalJson = "ZAV-API-Data.json";
    public string zavWorldMap = "ZAV-Worldmap.worldmap";
    public string saveFolder = "Data";

    protected override void Awake()
    {
        instance = this;
        var folder = Storage.DataPath + "/" + saveFolder;
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    public string GetSaveFolder() => saveFolder;
    public string GetWorldMapName() => zavWorldMap;
    public string GetDrupalJsonName() => zavDrupalJson;
    public string GetModelJsonName() => zavModelJson;

    public string GetWorldMapSavePath() => Storage.DataPath + "/" + saveFolder + "/" + zavWorldMap;
    public string GetDrupalJsonSavePath() => Storage.DataPath + "/" + saveFolder + "/" + zavDrupalJson;
    public string GetModelJsonSavePath() => Storage.DataPath + "/" + saveFolder + "/" + zavModelJson;

    public string GetDeviceSavePath(string file) => Storage.DataPath + "/" + file;

    /// <summary>
    /// Whether a media file of that name would take the place of one of the guide's own entries
    /// in the data folder: the save folder, or a name starting with a dot (the bundle cache and
    /// every temporary file).
    /// </summary>
    public bool IsOwnName(string name)
        => name.StartsWith('.') || string.Equals(name, saveFolder.Split('/')[0], StringComparison.OrdinalIgnoreCase);
}
