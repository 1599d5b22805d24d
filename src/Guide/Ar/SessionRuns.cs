using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The runs of the world-map scene's AR session. Each copies the scene's base configuration,
/// changes only plane detection or the world map, and runs with tracking reset and the existing
/// anchors removed.
/// </summary>
internal static class SessionRuns
{
    public const ARSessionRunOptions Options = ARSessionRunOptions.ResetTracking | ARSessionRunOptions.RemoveExistingAnchors;

    /// <summary>Looks for horizontal planes: the floor.</summary>
    public static void PlaneScan(WorldTrackingService session, ARSessionConfiguration configuration)
        => Run(session, configuration, c => c.PlaneDetection = ARPlaneDetection.Horizontal);

    /// <summary>
    /// Looks for the floor anew in the session's own coordinates: tracking and the mapped space go
    /// on, only the anchors are removed, so the floor is found again as a first plane.
    /// </summary>
    public static void PlaneScanKeepingFrame(WorldTrackingService session, ARSessionConfiguration configuration)
    {
        var run = configuration.Clone();
        run.PlaneDetection = ARPlaneDetection.Horizontal;
        session.RunWithConfigAndOptions(run, ARSessionRunOptions.RemoveExistingAnchors);
    }

    /// <summary>Stops looking for planes; tracking starts over.</summary>
    public static void Stop(WorldTrackingService session, ARSessionConfiguration configuration)
        => Run(session, configuration, c => c.PlaneDetection = ARPlaneDetection.None);

    /// <summary>Runs with the world map, the service allowed to relocalise against it.</summary>
    public static void WithWorldMap(WorldTrackingService session, ARSessionConfiguration configuration, ARWorldMap worldMap)
    {
        session.ShouldAttemptRelocalization = true;
        Run(session, configuration, c => c.WorldMap = worldMap);
    }

    public static void WithoutWorldMap(WorldTrackingService session, ARSessionConfiguration configuration)
        => Run(session, configuration, c => c.WorldMap = null);

    private static void Run(WorldTrackingService session, ARSessionConfiguration configuration, Action<ARSessionConfiguration> change)
    {
        var run = configuration.Clone();
        change(run);
        session.RunWithConfigAndOptions(run, Options);
    }
}
