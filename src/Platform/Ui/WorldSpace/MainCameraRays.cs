using System.Numerics;
using Platform.World;

namespace Platform.Ui.WorldSpace;

/// <summary>Screen points to world rays through the main camera, so taps reach world-space canvases.</summary>
public sealed class MainCameraRays : IScreenRayProvider
{
    public bool TryScreenPointToRay(Vector2 screenPoint, out Vector3 origin, out Vector3 direction)
    {
        var camera = Camera.Main;
        if (camera == null)
        {
            origin = direction = Vector3.Zero;
            return false;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        origin = ray.Origin;
        direction = ray.Direction;
        return true;
    }
}
