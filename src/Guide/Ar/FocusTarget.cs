namespace Guide.Ar;

/// <summary>Keeps its object turned towards a target (a label towards the camera), after each frame's updates.</summary>
public class FocusTarget : Behaviour
{
    public Transform? target;
    public Vector3 offset;
    public bool onlyYAxis;

    protected override void LateUpdate()
    {
        if (target == null) return;
        Transform.LookAt(target.Position);
        if (onlyYAxis) Transform.EulerAngles = new Vector3(0, Transform.EulerAngles.Y, 0);
        Transform.EulerAngles += offset;
    }
}
