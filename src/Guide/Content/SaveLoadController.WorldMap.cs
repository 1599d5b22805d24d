using Platform.Ar;

namespace Guide.Content;

public partial class SaveLoadController
{
    /// <summary>Writes the world map to the world-map file, replacing it in one step; false when that failed.</summary>
    public bool SaveWorldMap(ARWorldMap worldMap) => worldMap.Save(GetWorldMapSavePath());

    /// <summary>The camera picture of the moment the world map was saved: the map's name with ".png" in place of its extension.</summary>
    public string GetWorldMapPictureName()
    {
        int dot = zavWorldMap.LastIndexOf('.');
        return (dot > 0 ? zavWorldMap[..dot] : zavWorldMap) + ".png";
    }

    public string GetWorldMapPictureSavePath() => Storage.DataPath + "/" + saveFolder + "/" + GetWorldMapPictureName();

    /// <summary>Removes the stored picture of the room, which no longer shows the stored world map's place.</summary>
    public void DeleteWorldMapPicture()
    {
        var path = GetWorldMapPictureSavePath();
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete the picture of the room: " + ex.Message);
        }
    }
}
