using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The ground-plane mode: after a settling time the first floor hit of the plane finder places the
/// floor marker, plays the floor-scan animation and reports success; the content is then shown at
/// that spot, and a rescan starts over. A scan that finds no floor within <see cref="scanTimeout"/>
/// gives up and says so, offering a new scan.
/// </summary>
public class GroundPlaneController : Behaviour
{
    public PositionalDeviceTracker? deviceTracker;
    public GameObject? objectsHolder;
    public GameObject? scanPlane;
    public GameObject? scanFrame;
    public GameObject? contentScan;
    public GameObject? scanFailedInfo;
    public GameObject? scanSuccessInfo;
    public GameObject? rescanButton;
    public bool scanning;
    /// <summary>Seconds from the start of a scan until, with no floor hit taken, it gives up.</summary>
    public float scanTimeout = 15f;

    /// <summary>Seconds after a scan starts before a hit is taken; the kit settles meanwhile.</summary>
    public const float SettleSeconds = 2f;
    /// <summary>Seconds the floor-scan animation plays before the success message.</summary>
    public const float AnimationSeconds = 3f;

    protected override void Awake() => TrackingKit.Current.RegisterStartedCallback(OnKitStarted);

    protected override void OnDestroy() => TrackingKit.Current.UnregisterStartedCallback(OnKitStarted);

    public void OnKitStarted() => deviceTracker = TrackingKit.Current.DeviceTracker;

    public void StartScan()
    {
        contentScan?.SetActive(false);
        scanFailedInfo?.SetActive(false);
        scanFrame?.SetActive(true);
        StopTask(nameof(StartScanCoroutine));
        StartTask(nameof(StartScanCoroutine));
    }

    public IEnumerator StartScanCoroutine()
    {
        yield return new WaitForSeconds(SettleSeconds);
        scanning = true;
        // A visitor waits only so long with the frame up; counted by frame time, as the settling is.
        float waited = SettleSeconds;
        while (scanning && waited < scanTimeout)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        if (!scanning) yield break;
        scanning = false;
        Log.Warning("No floor found within " + scanTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s");
        scanFrame?.SetActive(false);
        scanFailedInfo?.SetActive(true);
    }

    public void OnAutomaticHitTest(HitTestResult? result)
    {
        if (result == null)
        {
            Log.Warning("Hit test is invalid");
            return;
        }
        if (!scanning) return;
        scanning = false;
        scanPlane?.Transform.SetPositionAndRotation(result.Position, result.Rotation);
        OnPlaneFound();
    }

    public void OnPlaneFound()
    {
        StopTask(nameof(ShowFloorScanAnimationCoroutine));
        StartTask(nameof(ShowFloorScanAnimationCoroutine));
    }

    public IEnumerator ShowFloorScanAnimationCoroutine()
    {
        scanPlane?.SetActive(true);
        yield return new WaitForSeconds(AnimationSeconds);
        scanPlane?.SetActive(false);
        scanFrame?.SetActive(false);
        scanSuccessInfo?.SetActive(true);
    }

    public void OnInteractiveHitTest(HitTestResult? result)
    {
        if (result == null) Log.Warning("Hit test is invalid");
    }

    public void EnableObjects()
    {
        if (objectsHolder == null) return;
        if (scanPlane != null) objectsHolder.Transform.Position = scanPlane.Transform.Position;
        foreach (var child in objectsHolder.Transform.Children.ToArray()) child.GameObject.SetActive(true);
        rescanButton?.SetActive(true);
    }

    public void ReScan()
    {
        rescanButton?.SetActive(false);
        if (objectsHolder != null)
            foreach (var child in objectsHolder.Transform.Children.ToArray()) child.GameObject.SetActive(false);
        StartScan();
    }
}
