using Platform.Ar;

namespace Guide;

public partial class ARKitController
{
    private const ARSessionRunOptions ResetAndRemoveAnchors = ARSessionRunOptions.ResetTracking | ARSessionRunOptions.RemoveExistingAnchors;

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

    public void ScanRoom()
    {
        MenuController.instance?.CloseSideMenu();
        SetFeaturePoints(true);
        RunPlaneScan();
    }

    public void ResetTracking()
    {
        var session = Session;
        if (session != null && m_ARCameraManager != null)
        {
            var config = m_ARCameraManager.Configuration.Clone();
            config.PlaneDetection = ARPlaneDetection.None;
            session.RunWithConfigAndOptions(config, ResetAndRemoveAnchors);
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
        var session = Session;
        if (session == null || m_ARCameraManager == null) return;
        var config = m_ARCameraManager.Configuration.Clone();
        config.PlaneDetection = ARPlaneDetection.Horizontal;
        NewPlaneRegistry(session);
        session.RunWithConfigAndOptions(config, ResetAndRemoveAnchors);
    }

    private void RunWithWorldMap(ARWorldMap worldMap)
    {
        var session = Session;
        if (session == null || m_ARCameraManager == null) return;
        var config = m_ARCameraManager.Configuration.Clone();
        config.WorldMap = worldMap;
        NewPlaneRegistry(session);
        session.ShouldAttemptRelocalization = true;
        session.RunWithConfigAndOptions(config, ResetAndRemoveAnchors);
    }

    /// <summary>The replaced registry goes first: the run removes its anchors anyway.</summary>
    private void NewPlaneRegistry(WorldTrackingService session)
    {
        arAnchorManager?.Dispose();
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
        if (arAnchorManager != null && arAnchorManager.Count > 1) return;
        ShowFloorScanAnimation(plane.Position);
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
        if (mainCamera == null) return;
        var p = mainCamera.Position;
        var f = planePrefabPosition;
        bool outOfRange = p.Y < f.Y - 0.5f || p.Y > f.Y + 4f || Vector3.Distance(p, f) > 500f;
        if (!outOfRange) return;
        bool overlayShown = IsShown(contentScan) || IsShown(scanSuccessInfo) || IsShown(unstableTrackingInfo)
            || IsShown(scanFailedInfo) || IsShown(scanFrame);
        if (currentResetTrackingTime > resetTrackingTime && !overlayShown)
        {
            ResetTracking();
            Show(unstableTrackingInfo, true);
            currentResetTrackingTime = 0f;
        }
        else
        {
            currentResetTrackingTime += Time.DeltaTime;
        }
    }
}
