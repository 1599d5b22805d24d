using Platform.Ar;
using Platform.Input;
using Platform.World;

namespace Guide;

public partial class ObjectController
{
    /// <summary>The hit-test result types tried one at a time; the first that answers anything wins.</summary>
    private static readonly ARHitTestResultType[] GroundResultTypes =
    {
        ARHitTestResultType.ExistingPlane,
        ARHitTestResultType.EstimatedHorizontalPlane,
        ARHitTestResultType.EstimatedVerticalPlane,
        ARHitTestResultType.ExistingPlaneUsingExtent,
        ARHitTestResultType.FeaturePoint,
    };

    /// <summary>
    /// The ground point under the pointer, or under the screen centre when center is set. Writes
    /// point and answers true when one was found; leaves point as it was otherwise.
    /// </summary>
    public bool RayCastGround(ref Vector3 point, bool center)
    {
        if (useARKitHitTest)
        {
            var session = TrackingSession();
            if (session == null) return false;
            var viewport = center ? new Vector2(0.5f, 0.5f) : PointerViewport();
            foreach (var type in GroundResultTypes)
            {
                var results = session.HitTest(viewport, type);
                if (results.Count == 0) continue;
                point = results[0].Position;
                Log.Info("Got hit!");
                return true;
            }
            return false;
        }

        if (myCamera == null) return false;
        var screen = center ? new Vector2(myCamera.PixelWidth / 2f, myCamera.PixelHeight / 2f) : Input.MousePosition;
        foreach (var hit in Physics.RaycastAll(myCamera.ScreenPointToRay(screen)))
        {
            if (!hit.GameObject.CompareTag("Ground")) continue;
            point = hit.Point;
            return true;
        }
        return false;
    }

    private Vector2 PointerViewport()
    {
        var mouse = Input.MousePosition;
        if (myCamera != null)
        {
            var v = myCamera.ScreenToViewportPoint(new Vector3(mouse, 0));
            return new Vector2(v.X, v.Y);
        }
        return new Vector2(mouse.X / Math.Max(1, Screen.Width), mouse.Y / Math.Max(1, Screen.Height));
    }

    /// <summary>The scene's world-tracking session, through the world-map controller or the session glue.</summary>
    private static WorldTrackingService? TrackingSession()
        => ARKitController.instance?.m_ARCameraManager?.Session
           ?? EngineObject.FindObjectOfType<ARSessionGlue>()?.Service;
}
