using Guide.Content;
using Guide.Transfer;
using Platform.Ar;

namespace Guide.Ar;

public partial class ARKitController
{
    public void SaveWorldMap()
    {
        if (arAnchorManager == null || arAnchorManager.Count == 0)
        {
            ShowInfo("Scannen Sie zuerst den Raum", 4);
            return;
        }
        if (worldMapIsSaving) return;
        var session = Session;
        if (session == null) return;
        worldMapIsSaving = true;
        if (infoLabel != null) infoLabel.Text = "Raum wird gespeichert...";
        session.GetCurrentWorldMapAsync(OnWorldMap);
    }

    public void OnWorldMap(ARWorldMap? worldMap)
    {
        if (IsDestroyed) return;
        // A map that could not be written is reported as not saved.
        if (worldMap != null && SaveLoadController.instance != null && SaveLoadController.instance.SaveWorldMap(worldMap))
        {
            roomFrames.WorldMapSaved();
            ShowInfo("Raum erfolgreich gespeichert!", 4);
        }
        else
            ShowInfo("Raum konnte nicht gespeichert werden. Scannen Sie den Raum und versuchen Sie es erneut.", 6);
        worldMapIsSaving = false;
    }

    public void UploadWorldMap()
    {
        if (worldMapIsUploading) return;
        var filePath = SaveLoadController.instance?.GetWorldMapSavePath();
        if (filePath == null || !File.Exists(filePath))
        {
            ShowInfo("Kein gespeicherter Raum vorhanden. Scannen und speichern Sie zunächst den Raum", 6);
            return;
        }
        if (RoomUploadRefusal() is { } refusal)
        {
            Log.Info("World map not uploaded: the stored placement is of other coordinates");
            ShowRefusal(refusal);
            return;
        }
        worldMapIsUploading = true;
        StartTask(nameof(UploadWorldMapCoroutine), filePath);
    }

    private IEnumerator UploadWorldMapCoroutine(string filePath)
    {
        int frame = roomFrames.StoredMap;
        var uploader = FileUploadController.instance;
        if (uploader == null)
        {
            Log.Warning("No FileUploadController in the scene; the world map was not uploaded");
            worldMapIsUploading = false;
            yield break;
        }
        yield return uploader.StartTask(uploader.UploadFileCoroutine(filePath, uploader.uploadScriptWorldmapURL, (success, respond) =>
        {
            if (success)
            {
                roomFrames.WorldMapUploaded(frame);
                ShowInfo("Raum erfolgreich hochgeladen", 4);
            }
            else ShowInfo("Fehler beim Hochladen: " + respond, 6);
        }));
        worldMapIsUploading = false;
    }

    public const string RoomDeleted = "Gespeicherter Raum gelöscht";
    public const string NoRoomToDelete = "Auf diesem Gerät ist kein Raum gespeichert.";
    public const string RoomNotDeleted = "Der gespeicherte Raum konnte nicht gelöscht werden.";

    public bool HasStoredWorldMap() => SaveLoadController.instance?.GetWorldMapSavePath() is { } path && File.Exists(path);

    /// <summary>Deletes the stored world map and says whether it did; the next load copies the packaged one again.</summary>
    public void DeleteWorldmap()
    {
        var path = SaveLoadController.instance?.GetWorldMapSavePath();
        if (path == null || !File.Exists(path))
        {
            ShowInfo(NoRoomToDelete, 4);
            return;
        }
        Log.Info("Worldmap exists");
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not delete the worldmap: " + ex.Message);
            ShowInfo(RoomNotDeleted, 6);
            return;
        }
        roomFrames.WorldMapDeleted();
        ShowInfo(RoomDeleted, 4);
    }
}
