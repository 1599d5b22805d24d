using Guide.App;
using Guide.Content;
using Guide.Transfer;
using Platform.Ar;

namespace Guide.Ar;

public partial class ARKitController
{
    public void SaveWorldMap()
    {
        // At least one plane anchor must be registered; a null registry means that no scan has
        // been run yet.
        if (arAnchorManager == null || arAnchorManager.Count == 0)
        {
            ShowInfo("Scannen Sie zuerst den Raum", 4);
            return;
        }
        if (worldMapIsSaving) return;
        var session = Session;
        if (session == null) return;
        // Held until OnWorldMap runs; a null map ends there too and releases the flag.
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
            KeepRoomPicture(SaveLoadController.instance);
            ShowInfo("Raum erfolgreich gespeichert!", 4);
        }
        else
            ShowInfo("Raum konnte nicht gespeichert werden. Scannen Sie den Raum und versuchen Sie es erneut.", 6);
        worldMapIsSaving = false;
    }

    /// <summary>Share of the screen's size the picture of the saved room is taken at.</summary>
    public const float RoomPictureScale = 0.5f;

    /// <summary>
    /// Keeps what the camera sees as the world map is saved, so that visitors are shown where to
    /// point the device while they relocalise. Without a picture the old one goes: it would show
    /// the place of another map.
    /// </summary>
    private void KeepRoomPicture(SaveLoadController save)
    {
        var path = save.GetWorldMapPictureSavePath();
        if (roomCamera != null && ToolsHandler.Instance is { } tools && tools.saveScreenShotFromCamera_v1(roomCamera, path, false, RoomPictureScale))
        {
            Log.Info("Picture of the saved room kept: " + path);
            return;
        }
        Log.Info("No picture of the saved room could be taken");
        save.DeleteWorldMapPicture();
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
        bool uploaded = false;
        string? failure = null;
        yield return uploader.StartTask(uploader.UploadFileCoroutine(filePath, uploader.uploadScriptWorldmapURL, (success, respond) =>
        {
            uploaded = success;
            if (success) roomFrames.WorldMapUploaded(frame);
            else failure = respond;
        }));
        // The picture follows the map: the host drops its old picture when a map arrives.
        var picture = SaveLoadController.instance?.GetWorldMapPictureSavePath();
        if (uploaded && picture != null && File.Exists(picture))
            yield return uploader.StartTask(uploader.UploadFileCoroutine(picture, uploader.uploadScriptWorldmapURL, (success, respond) =>
            {
                if (!success) failure = respond;
            }));
        if (!uploaded) ShowInfo("Fehler beim Hochladen: " + failure, 6);
        else if (failure != null) ShowInfo(RoomPictureNotUploaded + failure, 6);
        else ShowInfo("Raum erfolgreich hochgeladen", 4);
        worldMapIsUploading = false;
    }

    /// <summary>Followed by the HTTP client's error text.</summary>
    public const string RoomPictureNotUploaded = "Raum hochgeladen, das Bild der Stelle nicht: ";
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
        SaveLoadController.instance?.DeleteWorldMapPicture();
        roomFrames.WorldMapDeleted();
        ShowInfo(RoomDeleted, 4);
    }
}
