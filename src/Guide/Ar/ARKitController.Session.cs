/*
 * Starts, stops and replaces the runs of the AR session and reacts to the planes they find. Scan
 * and ScanRoom choose the run; each run method does nothing without a session and camera manager,
 * and otherwise sets up a new plane registry before starting. The registry reports to
 * OnPlaneFound, which leads to active tracking unless a world map is in use. Runs that do not keep
 * the frame also call roomFrames.SessionReset, on which the later scan and upload checks depend.
 */
using Guide.App;
using Guide.Models;
using Platform.Ar;

namespace Guide.Ar;

public partial class ARKitController
{
    public void Scan()
    {
        if (trackingIsActive) ResetTracking();
        if (useWorldMap)
        {
            LoadStoredWorldMap();
            return;
        }
        Show(contentScan, false);
        Show(unstableTrackingInfo, false);
        Show(scanFrame, true);
        SetFeaturePoints(true);
        RunPlaneScan();
    }

    /// <summary>
    /// The administrator's plane scan for a world map. While the session is in coordinates that the
    /// stored world map or the placed exhibits use, it goes on in them and every exhibit keeps its
    /// place. Otherwise it starts new coordinates, in which no placed exhibit's position holds:
    /// they are taken out of the room, to be placed anew (the scene asks first).
    /// </summary>
    public void ScanRoom()
    {
        MenuController.instance?.CloseSideMenu();
        SetFeaturePoints(true);
        if (ScanRoomKeepsFrame())
        {
            // HoldsPlacement also counts the stored placement, so the message can appear with no
            // exhibit placed in the scene.
            if (HoldsPlacement()) ShowInfo(KeepsPlaces, 4);
            RunPlaneScanKeepingFrame();
            return;
        }
        // Reached only when the frame is not kept, and done before the run so that no exhibit
        // stands at an old position in the new coordinates.
        TakeOutPlacedExhibits();
        RunPlaneScan();
    }

    /// <summary>
    /// Stops the run and hides the exhibits. The flags and exhibits are reset even without a
    /// session, but roomFrames is told only when a session was really stopped.
    /// </summary>
    public void ResetTracking()
    {
        if (Session is { } session && m_ARCameraManager != null)
        {
            SessionRuns.Stop(session, m_ARCameraManager.Configuration);
            roomFrames.SessionReset();
        }
        currentResetTrackingTime = 0f;
        trackingIsActive = false;
        var objects = ObjectController.instance;
        if (objects != null)
        {
            objects.HideAllObjects();
            objects.useDistanceVisibility = false;
        }
    }

    public void CancelLoadWorldMap()
    {
        ResetTracking();
        StopWorldMapLoadDisplay();
    }

    /// <summary>Hides the scan displays and clears the world-map load flags; the session is left as it is.</summary>
    private void StopWorldMapLoadDisplay()
    {
        SetFeaturePoints(false);
        Show(scanFrame, false);
        worldMapRelocalizingStarted = false;
        worldMapIsLoading = false;
        startWorldMapRelocalizing = false;
        worldMapRelocalizingTime = 0f;
    }

    private void RunPlaneScan()
    {
        if (Session is not { } session || m_ARCameraManager == null) return;
        NewPlaneRegistry(session);
        SessionRuns.PlaneScan(session, m_ARCameraManager.Configuration);
        roomFrames.SessionReset();
    }

    /// <summary>
    /// Leaves out roomFrames.SessionReset on purpose: the coordinates go on, and a reset would make
    /// the placed exhibits count as belonging to another frame.
    /// </summary>
    private void RunPlaneScanKeepingFrame()
    {
        if (Session is not { } session || m_ARCameraManager == null) return;
        NewPlaneRegistry(session);
        SessionRuns.PlaneScanKeepingFrame(session, m_ARCameraManager.Configuration);
    }

    private void RunWithWorldMap(ARWorldMap worldMap)
    {
        if (Session is not { } session || m_ARCameraManager == null) return;
        NewPlaneRegistry(session);
        SessionRuns.WithWorldMap(session, m_ARCameraManager.Configuration, worldMap);
        roomFrames.SessionReset();
    }

    /// <summary>The replaced registry goes first: the run removes its anchors anyway.</summary>
    private void NewPlaneRegistry(WorldTrackingService session)
    {
        arAnchorManager?.Dispose();
        // Declared before it is built because the filter reads its Count. With useOnlyOnePlane
        // set, a plane passes at Count 0 and is refused from Count 1 on; the flag is read at each
        // call, so the toggle also affects a running scan.
        PlaneAnchorRegistry? registry = null;
        registry = new PlaneAnchorRegistry(session,
            _ => !(instance != null && instance.useOnlyOnePlane && registry!.Count >= 1),
            OnPlaneFound);
        arAnchorManager = registry;
    }

    public void OnPlaneFound(Transform plane)
    {
        var settings = SettingsController.instance;
        if (settings != null && IsShown(settings.settingsMenu) && showPlanesToggle != null && showPlanesToggle.IsOn)
        {
            var renderer = PlaneRenderers.First(plane.GameObject);
            if (renderer != null) renderer.Enabled = true;
        }
        // Further planes stop here: at Count 2 neither the animation nor the tracking start is
        // repeated.
        if (arAnchorManager != null && arAnchorManager.Count > 1) return;
        ShowFloorScanAnimation(plane.Position);
        // With a world map, a found plane alone does not make tracking active.
        if (!useWorldMap) OnGroundTracked();
    }

    private void ShowFloorScanAnimation(Vector3 pos)
    {
        planePrefabPosition = pos;
        StopTask(nameof(ShowFloorScanAnimationCoroutine));
        StartTask(nameof(ShowFloorScanAnimationCoroutine));
    }

    private IEnumerator ShowFloorScanAnimationCoroutine()
    {
        Show(scanPlane, true);
        if (scanPlane != null) scanPlane.Transform.Position = planePrefabPosition;
        yield return new WaitForSeconds(3f);
        Show(scanPlane, false);
    }

    private void OnGroundTracked()
    {
        StopTask(nameof(OnGroundTrackedCoroutine));
        StartTask(nameof(OnGroundTrackedCoroutine));
    }

    /// <summary>
    /// The state changes at once; only the switch from scan frame to success info waits 3 s, as
    /// long as the floor animation shows.
    /// </summary>
    private IEnumerator OnGroundTrackedCoroutine()
    {
        SetFeaturePoints(false);
        worldMapRelocalizingStarted = false;
        worldMapIsLoading = false;
        startWorldMapRelocalizing = false;
        trackingIsActive = true;
        currentResetTrackingTime = 0f;
        yield return new WaitForSeconds(3f);
        Show(scanFrame, false);
        Show(scanSuccessInfo, true);
    }

    private void ObserveForTrackingReset()
    {
        if (!DriftWatch.ResetDue(this, Time.DeltaTime)) return;
        ResetTracking();
        // Shown after the reset; the next Scan without a world map hides it again.
        Show(unstableTrackingInfo, true);
        currentResetTrackingTime = 0f;
    }
}
