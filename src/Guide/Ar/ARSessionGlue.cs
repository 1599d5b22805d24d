using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// Connects the scene to the simulated world-tracking service: owns the scene's session (on the
/// run's room, device and seed), advances it once a frame, hands every camera frame to the
/// world-map controller and keeps the AR camera object at the session's camera pose.
/// </summary>
public sealed class ARSessionGlue : Behaviour
{
    /// <summary>The scene's AR camera; follows the service's camera pose in session coordinates.</summary>
    public Transform? arCamera;
    public ARCameraManager? cameraManager;
    public FeaturePointDisplay? pointCloud;
    /// <summary>How much of its light the simulated room has (0 dark to 1); the picture and the tracker follow it.</summary>
    public float roomLight = 1f;

    public WorldTrackingService Service { get; private set; } = null!;

    protected override void Awake()
    {
        Service = new WorldTrackingService(ArSettings.Room, ArSettings.Device, ArSettings.Seed);
        Service.FrameUpdated += OnFrame;
        // A scene that names no settings or display gets them on the glue's own object.
        cameraManager ??= GetComponent<ARCameraManager>() ?? GameObject.AddComponent<ARCameraManager>();
        pointCloud ??= GetComponent<FeaturePointDisplay>() ?? GameObject.AddComponent<FeaturePointDisplay>();
        cameraManager.Session = Service;
        pointCloud.Session = Service;
    }

    protected override void Update()
    {
        Service.Room.LightLevel = roomLight;
        Service.Tick(Time.DeltaTime);
    }

    protected override void OnDestroy() => Service.FrameUpdated -= OnFrame;

    private void OnFrame(ARCamera camera)
    {
        if (arCamera != null) arCamera.SetPositionAndRotation(camera.Position, camera.Rotation);
        var controller = ARKitController.instance;
        if (controller != null && controller.IsActiveAndEnabled) controller.OnFrameUpdate(camera);
    }
}
