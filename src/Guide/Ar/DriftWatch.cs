namespace Guide.Ar;

/// <summary>
/// The drift watch while tracking is active: it adds up the frame time the camera spends outside
/// the room's plausible volume around the found floor, in the controller's
/// <see cref="ARKitController.currentResetTrackingTime"/>. A return into the volume clears it, so
/// only one unbroken excursion counts, not short glitches added up over a long visit. A reset is
/// due once that time exceeds <see cref="ARKitController.resetTrackingTime"/> in a frame with none
/// of the scan overlays shown.
/// </summary>
internal static class DriftWatch
{
    /// <summary>The volume: from this far below the floor to this far above it, and at most this far from it, in metres.</summary>
    public const float Below = 0.5f, Above = 4f, Away = 500f;

    public static bool InRoom(Vector3 camera, Vector3 floor)
        => camera.Y >= floor.Y - Below && camera.Y <= floor.Y + Above && Vector3.Distance(camera, floor) <= Away;

    /// <summary>True when tracking is to be reset in this frame; otherwise the out-of-room time grows by dt where it counts.</summary>
    public static bool ResetDue(ARKitController ar, float dt)
    {
        if (ar.mainCamera == null) return false;
        if (InRoom(ar.mainCamera.Position, ar.planePrefabPosition))
        {
            ar.currentResetTrackingTime = 0f;
            return false;
        }
        if (ar.currentResetTrackingTime > ar.resetTrackingTime && !OverlayShown(ar)) return true;
        ar.currentResetTrackingTime += dt;
        return false;
    }

    private static bool OverlayShown(ARKitController ar)
        => ARKitController.IsShown(ar.contentScan) || ARKitController.IsShown(ar.scanSuccessInfo) || ARKitController.IsShown(ar.unstableTrackingInfo)
           || ARKitController.IsShown(ar.scanFailedInfo) || ARKitController.IsShown(ar.scanFrame);
}
