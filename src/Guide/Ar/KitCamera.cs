using Platform.Ar;
using Platform.Input;
using Platform.Ui.EventSystems;
using Platform.World;

namespace Guide.Ar;

/// <summary>
/// The camera of the ground-plane and image-target scenes: starts the kit, advances it once a
/// frame, stands where the simulated device stands in the room, and sends a tap that is not on
/// the screen's controls to the plane finder's interactive hit test.
/// </summary>
public sealed class KitCamera : Behaviour
{
    protected override void Awake() => TrackingKit.Current.Initialize();

    protected override void Update()
    {
        var kit = TrackingKit.Current;
        kit.Tick(Time.DeltaTime);
        Transform.SetPositionAndRotation(kit.Device.Position, kit.Device.Rotation);
        if (GetComponent<Camera>() is Camera camera) camera.FieldOfView = kit.Device.VerticalFieldOfView;
        if (Input.GetMouseButtonDown(0) && Screen.Width > 0 && Screen.Height > 0 && EventSystem.Current?.IsPointerOverGameObject() != true)
            kit.PlaneFinder.PerformInteractiveHitTest(new Vector2(Input.MousePosition.X / Screen.Width, Input.MousePosition.Y / Screen.Height));
    }
}
