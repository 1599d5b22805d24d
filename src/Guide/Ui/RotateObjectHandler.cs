/*
 * Rotates an object either by itself or by dragging, with automaticRotationEnabled choosing
 * between the two. A press outside the UI switches Update to manual mode, where rotate passes the
 * pointer to rotate_OnMouse. Once the pointer has been up for longer than
 * continueAutomaticRotationTime, the spin resumes. In collider mode a drag counts only if
 * VerifyColliderHit finds this object under the press.
 */
using Platform.Input;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.Ui;

/// <summary>
/// Where a drag may begin: anywhere on the screen, or only on the object's own collider.
/// </summary>
public enum RotationType
{
    OnScreenHitMouse = 0,
    OnColliderHitMouse = 1,
}

/// <summary>
/// Turns its object by one-finger drags (a drag across the whole screen width turns it by
/// rotateSpeed degrees) and, while nobody touches the screen, spins it slowly on its own.
/// </summary>
public class RotateObjectHandler : Behaviour
{
    public Transform? MyTransform;
    public bool shouldRotate;
    /// <summary>
    /// The pointer's position in the previous frame of a drag; a negative X means there is none
    /// yet.
    /// </summary>
    public Vector2 oldPosition = new(-1, -1);
    public bool rotateAroundPoint;
    public Transform? rotatePoint;
    public bool RotationActive = true;
    public float rotateSpeed = 100;
    public float automaticRotateSpeed = 20;
    public bool freezeX;
    public bool freezeY;
    public RotationType rotationtype = RotationType.OnScreenHitMouse;
    public Camera? CustomCameraForColliderHitCheck;
    public bool automaticRotationEnabled = true;
    public float continueAutomaticRotationTime = 2;
    public float continueAutomaticRotationCurrentTime;

    protected override void Start()
    {
        MyTransform = Transform;
        // Keeps a camera assigned before Start, as ObjectViewer does, and otherwise takes the main
        // one.
        CustomCameraForColliderHitCheck ??= Camera.Main;
    }

    protected override void Update()
    {
        var t = MyTransform ?? Transform;
        // Checked before the spin below returns, so the frame of the press already reaches rotate,
        // which needs it to begin the drag.
        if (Input.GetMouseButtonDown(0) && EventSystem.Current is EventSystem events && !events.IsPointerOverGameObject())
            automaticRotationEnabled = false;
        if (automaticRotationEnabled)
        {
            t.Rotate(new Vector3(0, Time.DeltaTime * automaticRotateSpeed, 0), Space.Self);
            return;
        }
        if (RotationActive) rotate();
        if (continueAutomaticRotationCurrentTime > continueAutomaticRotationTime)
        {
            automaticRotationEnabled = true;
            continueAutomaticRotationCurrentTime = 0;
        }
        else continueAutomaticRotationCurrentTime += Time.DeltaTime;
        // Restarts the wait while the pointer is held, so the pause is measured from its release.
        if (Input.GetMouseButton(0)) continueAutomaticRotationCurrentTime = 0;
    }

    public void rotate()
    {
        switch (rotationtype)
        {
            case RotationType.OnColliderHitMouse: rotate_OnMouse(true); break;
            case RotationType.OnScreenHitMouse: rotate_OnMouse(false); break;
        }
    }

    public void rotate_OnMouse(bool onColliderHit)
    {
        var t = MyTransform ?? Transform;
        var position = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            // shouldRotate stays false after a miss, so moving onto the object later in the same
            // press doesn't turn it.
            if (onColliderHit && !VerifyColliderHit(position)) return;
            shouldRotate = true;
        }
        else if (Input.GetMouseButton(0) && shouldRotate)
        {
            // The first held frame compares the position with itself, giving a zero step and no
            // jump.
            if (oldPosition.X < 0) oldPosition = position;
            var d = new Vector2(position.X / Screen.Width - oldPosition.X / Screen.Width, position.Y / Screen.Height - oldPosition.Y / Screen.Height);
            oldPosition = position;
            if (!rotateAroundPoint)
            {
                // Horizontal movement turns about Y, vertical about X. With rotateSpeed 100,
                // dragging right by half the screen width gives d.X = 0.5 and a turn of -50
                // degrees.
                var step = new Vector3(d.Y, -d.X, 0) * rotateSpeed;
                if (freezeY) step.X = 0;
                else if (freezeX) step.Y = 0;
                t.Rotate(step, Space.Self);
            }
            else if (freezeY && rotatePoint != null)
                t.RotateAround(rotatePoint.Position, Vector3.UnitY, -rotateSpeed * d.X);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            shouldRotate = false;
            oldPosition = new Vector2(-1, -1);
        }
    }

    /// <summary>Whether the ray from the camera through the screen point meets this object first; an object without a collider gets a box around its meshes.</summary>
    public bool VerifyColliderHit(Vector2 position)
    {
        var camera = CustomCameraForColliderHitCheck ?? Camera.Main;
        if (camera == null) return false;
        // The fitted box stays on the object, so later calls find it through GetComponent.
        var collider = GetComponent<Collider>() ?? FittedBox();
        var ray = camera.ScreenPointToRay(position);
        return Physics.Raycast(ray, out var hit) && hit.Collider == collider;
    }

    /// <summary>
    /// Adds a box enclosing all child meshes, in this object's local space. If the matrix can't be
    /// inverted, as with a zero scale, or there are no meshes, the box keeps its default size.
    /// </summary>
    private BoxCollider FittedBox()
    {
        var box = GameObject.AddComponent<BoxCollider>();
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var worldToLocal)) return box;
        Bounds? all = null;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var local = r.Bounds.Transformed(worldToLocal);
            if (all is Bounds b) { b.Encapsulate(local); all = b; } else all = local;
        }
        if (all is Bounds fit)
        {
            box.Center = fit.Center;
            box.Size = fit.Size;
        }
        return box;
    }
}
