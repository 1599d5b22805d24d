using Guide.Ar;
using Platform.Ar;
using Platform.Input;
using Platform.World;

namespace Guide.Models;

/// <summary>Ground points for placing and dragging models: from the AR service's hit test, or from a ray cast onto objects tagged "Ground".</summary>
internal static class GroundPoint
{
    /// <summary>The hit-test result types tried one at a time; the first that answers anything wins.</summary>
    private static readonly ARHitTestResultType[] ResultTypes =
    {
        ARHitTestResultType.ExistingPlane,
        ARHitTestResultType.EstimatedHorizontalPlane,
        ARHitTestResultType.EstimatedVerticalPlane,
        ARHitTestResultType.ExistingPlaneUsingExtent,
        ARHitTestResultType.FeaturePoint,
    };

    /// <summary>The first result of the first result type that answers at that viewport point (0 to 1), or none.</summary>
    public static Vector3? FromHitTest(Vector2 viewport)
    {
        var session = TrackingSession();
        if (session == null) return null;
        foreach (var type in ResultTypes)
        {
            var results = session.HitTest(viewport, type);
            if (results.Count == 0) continue;
            Log.Info("Got hit!");
            return results[0].Position;
        }
        return null;
    }

    /// <summary>The first hit on an object tagged "Ground" of a ray from the camera through that screen point, or none.</summary>
    public static Vector3? FromScene(Camera camera, Vector2 screen)
    {
        foreach (var hit in Physics.RaycastAll(camera.ScreenPointToRay(screen)))
            if (hit.GameObject.CompareTag("Ground")) return hit.Point;
        return null;
    }

    /// <summary>A screen point in viewport coordinates, through the camera when there is one.</summary>
    public static Vector2 Viewport(Camera? camera, Vector2 screen)
    {
        if (camera == null) return new Vector2(screen.X / Math.Max(1, Screen.Width), screen.Y / Math.Max(1, Screen.Height));
        var v = camera.ScreenToViewportPoint(new Vector3(screen, 0));
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The scene's world-tracking session, through the world-map controller or the session glue.</summary>
    private static WorldTrackingService? TrackingSession()
        => ARKitController.instance?.m_ARCameraManager?.Session
           ?? EngineObject.FindObjectOfType<ARSessionGlue>()?.Service;
}
