using System.Numerics;
using Platform.Ui.EventSystems;

namespace Platform.Ui;

/// <summary>Conversions between screen points and the rectangles of UI objects.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The screen point (pixels, origin bottom-left) in the rectangle's local coordinates (canvas
    /// units from its pivot). A screen canvas takes the point as it is; a world-space canvas is hit
    /// by the ray through the point from the given camera, else from the canvas's own camera or the
    /// UI's event camera. False when the ray misses the rectangle's plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, IScreenRayProvider? camera, out Vector2 local)
    {
        local = default;
        var canvas = rect.GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas == null) return false;
        Vector3 world;
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay || camera == null)
        {
            if (!UiRaycaster.TryScreenToWorld(canvas, screenPoint, out world, out _)) return false;
        }
        else if (!camera.TryScreenPointToRay(screenPoint, out var origin, out var direction)
                 || !canvas.TryIntersectPlane(origin, direction, out world, out _)) return false;
        var p = rect.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }
}
