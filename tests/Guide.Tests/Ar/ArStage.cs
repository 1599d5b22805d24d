using System.Numerics;
using Platform.Animations;
using Platform.Ar;
using Platform.Scenes;
using Platform.Timing;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Tests.Ar;

/// <summary>
/// The world-map scene's AR parts on a manual clock: the session glue on the simulated room, the
/// controller with its overlays, the settings, side menu and placement controllers and two placed
/// models. Frames are 1/30 s; the simulated device is moved by placing it.
/// </summary>
public sealed class ArStage : IDisposable
{
    public const float Dt = 1f / 30f;
    public const string SceneName = "ArStage";
    public static readonly Vector3 DoorEye = new(0, 1.5f, -3.8f);
    public static readonly Vector3 FloorNearDoor = new(0, 0, -2.3f);
    private static readonly Lazy<ExhibitionRoom> demo = new(ExhibitionRoom.Demo);

    public ArStage(int seed = 1, GuideWorld? world = null, Action<ArStage>? configure = null)
    {
        World = world ?? new GuideWorld();
        ArSettings.Seed = seed;
        ArSettings.Room = DemoRoom;
        ArSettings.Device = new SimulatedDevice();
        ArSettings.IsAndroid = false;
        World.Runtime.Scenes.Register(SceneName, _ => { Build(); configure?.Invoke(this); });
        SceneManager.LoadScene(SceneName);
        World.Runtime.Step(Dt);
    }

    public static ExhibitionRoom DemoRoom => demo.Value;

    public GuideWorld World { get; }
    public SaveLoadController Save { get; private set; } = null!;
    public ToolsHandler Tools { get; private set; } = null!;
    public ARSessionGlue Glue { get; private set; } = null!;
    public ARCameraManager CameraManager { get; private set; } = null!;
    public PointCloudParticleExample PointCloud { get; private set; } = null!;
    public Transform Camera { get; private set; } = null!;
    public ARKitController Ar { get; private set; } = null!;
    public SettingsController Settings { get; private set; } = null!;
    public MenuController Menu { get; private set; } = null!;
    public ObjectController Objects { get; private set; } = null!;
    public Label InfoLabel { get; private set; } = null!;
    public Toggle ShowPlanes { get; private set; } = null!;
    public Toggle UseMultiplePlanes { get; private set; } = null!;
    public List<Model> Models { get; } = new();
    public Dictionary<string, GameObject> Overlays { get; } = new();

    public SimulatedDevice Device => ArSettings.Device;
    public WorldTrackingService Service => Glue.Service;
    public GameObject Overlay(string name) => Overlays[name];
    public bool Shown(string name) => Overlays[name].ActiveSelf;
    public string WorldMapPath => Save.GetWorldMapSavePath();

    public static readonly string[] OverlayNames =
        ["canvasFailed", "scanPlane", "scanFrame", "contentScan", "scanFailedInfo", "unstableTrackingInfo", "scanSuccessInfo"];

    private void Build()
    {
        var controllers = new GameObject("Controllers");
        Save = controllers.AddComponent<SaveLoadController>();
        Tools = controllers.AddComponent<ToolsHandler>();
        var loading = new GameObject("LoadingScreen");
        loading.SetActive(false);
        Tools.loadingScreen = loading;

        var session = new GameObject("ARSession");
        CameraManager = session.AddComponent<ARCameraManager>();
        PointCloud = session.AddComponent<PointCloudParticleExample>();
        Camera = new GameObject("ARCamera").Transform;
        Glue = session.AddComponent<ARSessionGlue>();
        Glue.arCamera = Camera;
        Glue.cameraManager = CameraManager;
        Glue.pointCloud = PointCloud;

        var canvas = UiFactory.CreateCanvas("Canvas");
        foreach (var name in OverlayNames)
        {
            var go = new GameObject(name);
            go.SetActive(name is "contentScan" or "scanPlane");
            Overlays[name] = go;
        }
        InfoLabel = UiFactory.Create<Label>("InfoLabel", canvas.Transform);
        ShowPlanes = UiFactory.Create<Toggle>("ShowPlanes", canvas.Transform);
        UseMultiplePlanes = UiFactory.Create<Toggle>("UseMultiplePlanes", canvas.Transform);
        UseMultiplePlanes.IsOn = true;

        var settingsObject = new GameObject("Settings");
        Settings = settingsObject.AddComponent<SettingsController>();
        Settings.settingsMenu = new GameObject("SettingsMenu", settingsObject.Transform);
        Settings.settingsMenu.SetActive(false);
        var menuObject = new GameObject("SideMenu");
        var animator = menuObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController().AddState("Open", null).AddState("Close", null);
        Menu = menuObject.AddComponent<MenuController>();
        Menu.sideMenuAnimator = animator;
        Menu.sideMenuArrow = new GameObject("Arrow", menuObject.Transform);

        var holder = new GameObject("ObjectsHolder");
        Objects = new GameObject("ObjectController").AddComponent<ObjectController>();
        foreach (var name in new[] { "Amphora", "Vase" })
        {
            var model = new GameObject(name, holder.Transform).AddComponent<Model>();
            model.isPlaced = true;
            Models.Add(model);
        }
        Objects.models.AddRange(Models);

        Ar = new GameObject("ARKitController").AddComponent<ARKitController>();
        Ar.canvasFailed = Overlays["canvasFailed"];
        Ar.mainCamera = Camera;
        Ar.m_ARCameraManager = CameraManager;
        Ar.pointCloudParticleExample = PointCloud;
        Ar.objectsHolder = holder;
        Ar.scanPlane = Overlays["scanPlane"];
        Ar.scanFrame = Overlays["scanFrame"];
        Ar.contentScan = Overlays["contentScan"];
        Ar.scanFailedInfo = Overlays["scanFailedInfo"];
        Ar.unstableTrackingInfo = Overlays["unstableTrackingInfo"];
        Ar.scanSuccessInfo = Overlays["scanSuccessInfo"];
        Ar.infoLabel = InfoLabel;
        Ar.showPlanesToggle = ShowPlanes;
        Ar.useMultiplePlanesToggle = UseMultiplePlanes;
    }

    /// <summary>Where the controller is, by its flags.</summary>
    public string State
    {
        get
        {
            if (Ar.trackingIsActive) return "Tracking";
            if (Ar.worldMapIsLoading && Ar.worldMapRelocalizingStarted) return "Relocalising";
            if (Ar.worldMapIsLoading && Ar.startWorldMapRelocalizing) return "Awaiting relocalisation";
            if (Ar.worldMapIsLoading) return "Reading world map";
            return "Idle";
        }
    }

    public void Frames(int count, Action<SimulatedDevice, int>? move = null)
    {
        for (int i = 0; i < count; i++)
        {
            move?.Invoke(Device, i);
            World.Runtime.Step(Dt);
        }
    }

    public void Seconds(float seconds, Action<SimulatedDevice, int>? move = null) => Frames((int)MathF.Round(seconds / Dt), move);

    /// <summary>Runs frames until the condition holds; fails after maxSeconds. Answers the seconds taken.</summary>
    public float Until(Func<bool> condition, float maxSeconds, Action<SimulatedDevice, int>? move = null)
    {
        int max = (int)MathF.Ceiling(maxSeconds / Dt);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return i * Dt;
            move?.Invoke(Device, i);
            World.Runtime.Step(Dt);
        }
        Assert.True(condition(), $"Not reached within {maxSeconds} s; state {State}, reason {Service.TrackingReason}.");
        return maxSeconds;
    }

    /// <summary>Sways sideways at 0.3 m/s, a metre each way: how someone scans the floor.</summary>
    public static void Sway(SimulatedDevice d, int frame) => d.Walk(0, ((frame / 100) % 2 == 0 ? 0.3f : -0.3f) * Dt);

    public void AimAtFloorNearDoor() => Aim(DoorEye, FloorNearDoor);

    public void Aim(Vector3 from, Vector3 target) => Device.Aim(from, target);

    /// <summary>A plane scan (useWorldMap off) swayed until the floor is found and tracking is active.</summary>
    public void ScanFloor()
    {
        Ar.useWorldMap = false;
        AimAtFloorNearDoor();
        Ar.Scan();
        Until(() => Ar.trackingIsActive, 12, Sway);
    }

    /// <summary>Puts the app's packaged world map into this world's resources.</summary>
    public byte[] ShipPackagedMap()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets", "Resources", "WorldMap", "ZAV-Worldmap.bytes");
        var target = Path.Combine(World.AssetsPath, "Resources", "WorldMap", "ZAV-Worldmap.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Copy(source, target, overwrite: true);
        return File.ReadAllBytes(target);
    }

    public void StoreMap(byte[] bytes) => File.WriteAllBytes(WorldMapPath, bytes);

    public void Dispose() => World.Dispose();
}

public static class DeviceAim
{
    /// <summary>Places the device at from, its camera centre looking at target.</summary>
    public static void Aim(this SimulatedDevice device, Vector3 from, Vector3 target)
    {
        var d = target - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        device.Place(from.X, from.Y, from.Z, yaw, pitch);
    }
}

/// <summary>Hands the controller camera frames with scripted reasons (the session glue is switched off meanwhile).</summary>
public sealed class ReasonFeeder : Behaviour
{
    public Func<ARTrackingStateReason>? Reason;

    protected override void Update()
    {
        if (Reason == null || ARKitController.instance is not { } ar) return;
        var r = Reason();
        var state = r == ARTrackingStateReason.None ? ARTrackingState.Normal : ARTrackingState.Limited;
        ar.OnFrameUpdate(new ARCamera(state, r, Vector3.Zero, Quaternion.Identity, 60, 9f / 16f, 0.05f, 100, Time.FrameCount));
    }
}
