/*
 * Loads the room's stored world map and reacts to how relocalising against it goes.
 * LoadStoredWorldMap makes sure a map file exists, then starts the coroutine that reads it, runs
 * the session with it and starts RelocalisationWatch. From then on control comes from
 * ARSessionGlue, which passes each camera frame to OnFrameUpdate, where the watch's verdict picks
 * the next screen.
 */
using Guide.Content;
using Platform.Ar;

namespace Guide.Ar;

public partial class ARKitController
{
    public void LoadStoredWorldMap()
    {
        var save = SaveLoadController.instance;
        if (save == null) return;
        var path = save.GetWorldMapSavePath();
        // The packaged map is copied only when no file is stored, so a saved map is not
        // overwritten. If the copy fails, the method ends before any flag or overlay changes.
        if (!File.Exists(path) && !PackagedWorldMap.CopyTo(path, save.GetWorldMapName())) return;
        if (worldMapIsLoading) return;
        worldMapIsLoading = true;
        Show(contentScan, false);
        Show(unstableTrackingInfo, false);
        Show(scanNotStartedInfo, false);
        StartTask(nameof(LoadWorldMapCoroutine));
    }

    private IEnumerator LoadWorldMapCoroutine()
    {
        var worldMap = ARWorldMap.Load(SaveLoadController.instance!.GetWorldMapSavePath());
        roomFrames.WorldMapRead();
        if (worldMap == null)
        {
            Show(canvasFailed, true);
            // Cleared so that a later LoadStoredWorldMap gets past its guard after an unreadable
            // map.
            worldMapIsLoading = false;
            yield break;
        }
        Show(scanFrame, true);
        yield return new WaitForSeconds(1f);
        RunWithWorldMap(worldMap);
        SetFeaturePoints(true);
        RelocalisationWatch.Start(this);
    }

    public void OnFrameUpdate(ARCamera arCamera)
    {
        switch (RelocalisationWatch.Observe(this, arCamera.TrackingReason, Time.DeltaTime))
        {
            case Relocalisation.Succeeded:
                roomFrames.Relocalised();
                OnGroundTracked();
                break;
            case Relocalisation.NeverStarted:
                // Otherwise the scan frame would go and leave the visitor with nothing to tap.
                CancelLoadWorldMap();
                Show(scanNotStartedInfo, true);
                break;
            case Relocalisation.TimedOut:
                CancelLoadWorldMap();
                Show(scanFailedInfo, true);
                break;
        }
    }
}
