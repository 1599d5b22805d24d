/*
 * Turns the change in finger distance between frames into a step of scale or camera zoom. Update
 * calls zoom each frame, which keeps the last distance in oldDist and either changes the scale
 * itself or passes a signed step to zoomCamera. Spreading the fingers enlarges the object or
 * narrows the camera's view; pinching does the reverse.
 */
using Platform.Input;
using Platform.World;

namespace Guide.Ui;

public enum ZoomType
{
    ZoomScale = 0,
    ZoomCamera = 1,
}

/// <summary>Scales its object, or changes a camera's zoom, by a two-finger pinch; finger distances are in screen widths and heights.</summary>
public class ZoomObjectHandler : Behaviour
{
    public float minFieldOfView = 10;
    public float maxFieldOfView = 100;
    public float zoomFaktor = 10;
    public float maxScale = 5;
    public float minScale = 0.5f;
    public ZoomType zoomType = ZoomType.ZoomScale;
    public Camera? CustomCamera;
    public Transform? MyTransform;
    /// <summary>
    /// Distance at the last step; negative means no pinch is running, and the first step then only
    /// records it.
    /// </summary>
    public float oldDist = -1;

    protected override void Start()
    {
        MyTransform = Transform;
        // A camera assigned beforehand is kept.
        CustomCamera ??= Camera.Main;
    }

    protected override void Update() => zoom();

    public void zoom()
    {
        if (Input.TouchCount != 2)
        {
            oldDist = -1;
            return;
        }
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        // oldDist stays as it is here, so movement in skipped frames counts in the next frame
        // where both fingers move.
        if (t0.Phase != TouchPhase.Moved || t1.Phase != TouchPhase.Moved) return;
        var screen = new Vector2(Screen.Width, Screen.Height);
        float dist = Vector2.Distance(t0.Position / screen, t1.Position / screen);
        if (oldDist < 0) oldDist = dist;
        // With zoomFaktor 10, going from 0.30 to 0.31 gives 0.1: scale 1 becomes 1.1, or a field
        // of view of 60 becomes 50.
        float f = MathF.Abs(oldDist - dist) * zoomFaktor;
        var t = MyTransform ?? Transform;
        if (dist > oldDist)
        {
            if (zoomType == ZoomType.ZoomCamera) zoomCamera(-f);
            else
            {
                t.LocalScale += new Vector3(f, f, f);
                if (t.LocalScale.X > maxScale) t.LocalScale = new Vector3(maxScale, maxScale, maxScale);
            }
        }
        else if (dist < oldDist)
        {
            if (zoomType == ZoomType.ZoomCamera) zoomCamera(f);
            else
            {
                t.LocalScale -= new Vector3(f, f, f);
                if (t.LocalScale.X < minScale) t.LocalScale = new Vector3(minScale, minScale, minScale);
            }
        }
        oldDist = dist;
    }

    public void zoomCamera(float faktor)
    {
        if (CustomCamera == null) return;
        float step = faktor * 100;
        // minFieldOfView and maxFieldOfView bound only a perspective camera; an orthographic size
        // is just kept at 0.1 or more.
        if (CustomCamera.Orthographic)
            CustomCamera.OrthographicSize = MathF.Max(CustomCamera.OrthographicSize + step, 0.1f);
        else
            CustomCamera.FieldOfView = Math.Clamp(CustomCamera.FieldOfView + step, minFieldOfView, maxFieldOfView);
    }
}
