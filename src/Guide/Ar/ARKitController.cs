using Platform.Ar;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.World;

namespace Guide.Ar;

/// <summary>
/// Drives the world-map scene's AR session: scanning the room and saving, uploading and deleting
/// its world map (admin), loading the stored map and relocalising against it (visitor), and
/// resetting tracking when the camera leaves the room's plausible volume for too long.
/// </summary>
public partial class ARKitController : Behaviour
{
    public GameObject? canvasFailed;
    public Transform? mainCamera;
    public ARCameraManager? m_ARCameraManager;
    public FeaturePointDisplay? featurePointDisplay;
    public GameObject? planePrefab;
    public GameObject? objectsHolder;
    public GameObject? scanPlane;
    public GameObject? scanFrame;
    public GameObject? contentScan;
    public GameObject? scanFailedInfo;
    public GameObject? unstableTrackingInfo;
    public GameObject? scanSuccessInfo;
    /// <summary>Shown when the service never began relocalising against the map: the device saw too little of the room.</summary>
    public GameObject? scanNotStartedInfo;
    /// <summary>The camera whose picture is kept with a saved world map: the device camera's view of the room.</summary>
    public Camera? roomCamera;
    public float loadWorldMapTimeOut = 30f;
    public Label? infoLabel;
    public Toggle? toggleShowPlanesOption, togglePlaneCountOption;
    public bool useOnlyOnePlane = false;
    public bool debugPlanesEnabled = false;
    public bool useWorldMap = true;
    public Toggle? useMultiplePlanesToggle;
    public Toggle? showPlanesToggle;
    public PlaneAnchorRegistry? arAnchorManager;
    public ARTrackingStateReason m_LastReason;
    public bool worldMapIsLoading = false;
    public bool startWorldMapRelocalizing = false;
    public bool worldMapRelocalizingStarted = false;
    public bool worldMapIsSaving = false;
    public bool worldMapIsUploading = false;
    public bool isLoadingScene = false;
    public bool trackingIsActive = false;
    public float currentWorldMapLoadingTime = 0f;
    public float worldMapRelocalizingTime = 10f;
    public string currentInfoText = "";
    public float currentInfoTime = 0f;
    public Vector3 planePrefabPosition = Vector3.Zero;
    public float resetTrackingTime = 6f;
    public float currentResetTrackingTime = 0f;
    public bool loadingMenu = false;
    /// <summary>Which coordinate frame the session, the placed exhibits, the placement document and the world maps are in.</summary>
    public RoomFrames roomFrames = new();
    private static readonly RuntimeLocal<ARKitController?> runInstance = new();
    public static ARKitController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake()
    {
        instance = this;
        if (scanPlane != null) scanPlane.SetActive(false);
    }

    protected override void Update()
    {
        if (trackingIsActive) ObserveForTrackingReset();
        roomFrames.Follow(AnyExhibitPlaced());
    }

    protected override void OnDestroy()
    {
        arAnchorManager?.Dispose();
        arAnchorManager = null;
    }

    public bool IsTrackingActive() => trackingIsActive;

    public bool ARKitAvailable() => !ArSettings.IsAndroid;

    /// <summary>The scene's world-tracking session (through the AR camera settings).</summary>
    private WorldTrackingService? Session => m_ARCameraManager?.Session;

    private static void Show(GameObject? go, bool shown)
    {
        if (go != null) go.SetActive(shown);
    }

    /// <summary>
    /// Asks for the state in the hierarchy, so an active object under an inactive parent counts as
    /// hidden.
    /// </summary>
    internal static bool IsShown(GameObject? go) => go != null && go.ActiveInHierarchy;

    private void SetFeaturePoints(bool shown)
    {
        if (featurePointDisplay != null) featurePointDisplay.ShowPoints = shown;
    }
}
