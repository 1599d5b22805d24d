using System.Numerics;
using Guide.App;
using Guide.Ar;
using Guide.Content;
using Guide.Models;
using Guide.Scenes;
using Platform.Ar.Room;
using Platform.Ar;
using Platform.Input;
using Platform.Scenes;
using Platform.Timing;
using Platform.Ui.Controls;
using Platform.Ui;

namespace Guide.Tests.Ar;

/// <summary>
/// The world-map scene, built by the scene itself, on a manual clock: the session glue on the
/// simulated room, the controller with its overlays, the settings, side menu and placement
/// controllers and the exhibit models. Frames are 1/30 s; the simulated device is moved by placing
/// it, and the screen is touched by a finger that presses only where one could.
/// </summary>
public sealed class ArStage : IDisposable
{
    public const float Dt = 1f / 30f;
    public static readonly Vector3 DoorEye = new(0, 1.5f, -3.8f);
    public static readonly Vector3 FloorNearDoor = new(0, 0, -2.3f);
    private static readonly Lazy<ExhibitionRoom> demo = new(ExhibitionRoom.Demo);

    public ArStage(int seed = 1)
    {
        World = new GuideWorld();
        ArSettings.Seed = seed;
        ArSettings.Room = DemoRoom;
        ArSettings.Device = new SimulatedDevice();
        ArSettings.IsAndroid = false;
        Finger = new Finger(new ScriptedInputSource(), () => World.Runtime.Step(Dt), Dt);
        InputState.For(World.Runtime).Source = Finger.Input;
        World.Runtime.Scenes.Register(WorldMapScene.Name, _ => Parts = WorldMapScene.Compose(ExhibitModels.Demo));
        SceneManager.LoadScene(WorldMapScene.Name);
        World.Runtime.Step(Dt);
    }

    public static ExhibitionRoom DemoRoom => demo.Value;

    public GuideWorld World { get; }
    public Finger Finger { get; }
    public ScriptedInputSource Input => Finger.Input;
    public WorldMapParts Parts { get; private set; } = null!;
    public SaveLoadController Save => Parts.Controllers.Save;
    public ToolsHandler Tools => Parts.Controllers.Tools;
    public ARKitController Ar => Parts.Ar;
    public ARCameraManager CameraManager => Ar.m_ARCameraManager!;
    public ARSessionGlue Glue => CameraManager.GetComponent<ARSessionGlue>()!;
    public FeaturePointDisplay PointCloud => Ar.featurePointDisplay!;
    public Transform Camera => Parts.Camera.Transform;
    public SettingsController Settings => Parts.Controllers.Settings;
    public MenuController Menu => Parts.Controllers.Menu;
    public ObjectController Objects => Parts.Controllers.Objects;
    public Label InfoLabel => Ar.infoLabel!;
    public Toggle ShowPlanes => Ar.showPlanesToggle!;
    public Toggle UseMultiplePlanes => Ar.useMultiplePlanesToggle!;
    public List<Model> Models => Objects.models;

    public SimulatedDevice Device => ArSettings.Device;
    public WorldTrackingService Service => Glue.Service;
    public bool Shown(string name) => Overlay(name).ActiveSelf;
    public string WorldMapPath => Save.GetWorldMapSavePath();

    public static readonly string[] OverlayNames =
        ["canvasFailed", "scanPlane", "scanFrame", "contentScan", "scanFailedInfo", "unstableTrackingInfo", "scanSuccessInfo", "scanNotStartedInfo"];

    /// <summary>The controller's overlay held in the field of that name.</summary>
    public GameObject Overlay(string name) => name switch
    {
        "canvasFailed" => Ar.canvasFailed,
        "scanPlane" => Ar.scanPlane,
        "scanFrame" => Ar.scanFrame,
        "contentScan" => Ar.contentScan,
        "scanFailedInfo" => Ar.scanFailedInfo,
        "unstableTrackingInfo" => Ar.unstableTrackingInfo,
        "scanSuccessInfo" => Ar.scanSuccessInfo,
        "scanNotStartedInfo" => Ar.scanNotStartedInfo,
        _ => null,
    } ?? throw new ArgumentException("The scene sets no overlay " + name);

    /// <summary>Opens the settings as the administrator does: five quick taps on the title, the password, confirm.</summary>
    public void OpenSettings() => Finger.OpenSettings(Parts);

    /// <summary>Taps a control of the side menu, opening the menu and scrolling the control into view first.</summary>
    public void TapInSideMenu(string path) => Finger.TapInSideMenu(Parts, path);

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
