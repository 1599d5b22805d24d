using Platform.Ar;

namespace Guide.Ar;

/// <summary>What one camera frame means for a world-map load waiting for the service to relocalise.</summary>
internal enum Relocalisation
{
    /// <summary>No load waits, or it goes on waiting.</summary>
    NoChange,
    Succeeded,
    /// <summary>The service did not report relocalising within the countdown.</summary>
    NeverStarted,
    /// <summary>Relocalising took longer than the controller's time-out.</summary>
    TimedOut,
}

/// <summary>
/// The relocalisation watch of a world-map load. After the world-map run the service has a
/// countdown to report the reason relocalizing; from then on the reason none is success, more than
/// the time-out spent relocalising is failure, and any other reason holds both timers. Its state
/// is the controller's <see cref="ARKitController.startWorldMapRelocalizing"/>,
/// <see cref="ARKitController.worldMapRelocalizingStarted"/>, <see cref="ARKitController.worldMapRelocalizingTime"/>
/// and <see cref="ARKitController.currentWorldMapLoadingTime"/>; acting on the outcome is the controller's.
/// </summary>
internal static class RelocalisationWatch
{
    /// <summary>Seconds the service has after a world-map run to start relocalising.</summary>
    public const float StartCountdown = 10f;

    /// <summary>Starts the watch for a world-map run that has just been made.</summary>
    public static void Start(ARKitController ar)
    {
        ar.currentWorldMapLoadingTime = 0f;
        ar.worldMapRelocalizingTime = StartCountdown;
        ar.startWorldMapRelocalizing = true;
    }

    /// <summary>Advances the watch by one camera frame with tracking-state reason r and frame time dt.</summary>
    public static Relocalisation Observe(ARKitController ar, ARTrackingStateReason r, float dt)
    {
        if (ar.startWorldMapRelocalizing)
        {
            if (r == ARTrackingStateReason.Relocalizing)
            {
                ar.startWorldMapRelocalizing = false;
                ar.worldMapRelocalizingStarted = true;
            }
            else if (ar.worldMapRelocalizingTime <= 0f)
            {
                return Relocalisation.NeverStarted;
            }
            else
            {
                ar.worldMapRelocalizingTime -= dt;
            }
        }
        // Also in the very frame that reported relocalising first.
        if (!ar.worldMapRelocalizingStarted) return Relocalisation.NoChange;
        if (r == ARTrackingStateReason.None) return Relocalisation.Succeeded;
        if (r != ARTrackingStateReason.Relocalizing) return Relocalisation.NoChange;
        if (ar.currentWorldMapLoadingTime > ar.loadWorldMapTimeOut) return Relocalisation.TimedOut;
        ar.currentWorldMapLoadingTime += dt;
        return Relocalisation.NoChange;
    }
}
