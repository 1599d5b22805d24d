using Platform.Input;

namespace Guide.Models;

public partial class ObjectController
{
    /// <summary>One-finger picking and dragging of models along the ground (settings menu open).</summary>
    public void MoveModel() => DragGesture.Follow(this);

    /// <summary>Two-finger twists turn the selected model about its own vertical axis (settings menu open).</summary>
    public void RotateModel() => TwistGesture.Follow(this);

    /// <summary>
    /// The ground point under the pointer, or under the screen centre when center is set. Writes
    /// point and answers true when one was found; leaves point as it was otherwise.
    /// </summary>
    public bool RayCastGround(ref Vector3 point, bool center)
    {
        Vector3? found;
        if (useARKitHitTest)
            found = GroundPoint.FromHitTest(center ? new Vector2(0.5f, 0.5f) : GroundPoint.Viewport(myCamera, Input.MousePosition));
        else if (myCamera != null)
            found = GroundPoint.FromScene(myCamera, center ? new Vector2(myCamera.PixelWidth / 2f, myCamera.PixelHeight / 2f) : Input.MousePosition);
        else
            found = null;
        if (found is not { } p) return false;
        point = p;
        return true;
    }
}
