using Platform.Ar;

namespace Guide.Content;

public partial class SaveLoadController
{
    /// <summary>Writes the world map to the world-map file, replacing it in one step; false when that failed.</summary>
    public bool SaveWorldMap(ARWorldMap worldMap) => worldMap.Save(GetWorldMapSavePath());
}
