using Platform.Ar;

namespace Guide;

public partial class ARKitController
{
    public void LoadStoredWorldMap()
    {
        var save = SaveLoadController.instance;
        if (save == null) return;
        var path = save.GetWorldMapSavePath();
        if (!File.Exists(path) && !CopyPackagedWorldMap(save, path)) return;
        if (worldMapIsLoading) return;
        worldMapIsLoading = true;
        Show(contentScan, false);
        Show(unstableTrackingInfo, false);
        StartTask(nameof(LoadWorldMapCoroutine));
    }

    /// <summary>
    /// Copies the world map packaged with the app to the world-map file. The copy is written in
    /// one step, so a failed copy leaves no half file that would block every later load.
    /// </summary>
    private static bool CopyPackagedWorldMap(SaveLoadController save, string path)
    {
        var resource = "WorldMap/" + Path.GetFileNameWithoutExtension(save.GetWorldMapName());
        var bytes = Resources.LoadBytes(resource);
        if (bytes == null)
        {
            Log.Info("Could not load worldmap from path: " + resource);
            return false;
        }
        Log.Info("Saving worldmap from resources to persitdatapath");
        try
        {
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Could not write the packaged worldmap to " + path + ": " + ex.Message);
            return false;
        }
    }

    private IEnumerator LoadWorldMapCoroutine()
    {
        var worldMap = ARWorldMap.Load(SaveLoadController.instance!.GetWorldMapSavePath());
        if (worldMap == null)
        {
            Show(canvasFailed, true);
            worldMapIsLoading = false;
            yield break;
        }
        Show(scanFrame, true);
        yield return new WaitForSeconds(1f);
        RunWithWorldMap(worldMap);
        SetFeaturePoints(true);
        currentWorldMapLoadingTime = 0f;
        worldMapRelocalizingTime = 10f;
        startWorldMapRelocalizing = true;
    }

    public void OnFrameUpdate(ARCamera arCamera)
    {
        var r = arCamera.TrackingReason;
        float dt = Time.DeltaTime;
        if (startWorldMapRelocalizing)
        {
            if (r == ARTrackingStateReason.Relocalizing)
            {
                startWorldMapRelocalizing = false;
                worldMapRelocalizingStarted = true;
            }
            else if (worldMapRelocalizingTime <= 0f)
            {
                CancelLoadWorldMap();
            }
            else
            {
                worldMapRelocalizingTime -= dt;
            }
        }
        if (!worldMapRelocalizingStarted) return;
        if (r == ARTrackingStateReason.None)
        {
            OnGroundTracked();
        }
        else if (r == ARTrackingStateReason.Relocalizing)
        {
            if (currentWorldMapLoadingTime > loadWorldMapTimeOut)
            {
                CancelLoadWorldMap();
                Show(scanFailedInfo, true);
            }
            else
            {
                currentWorldMapLoadingTime += dt;
            }
        }
    }
}
