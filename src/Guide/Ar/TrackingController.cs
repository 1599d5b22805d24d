using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The image-target mode: while a marker is tracked the content under the root is shown and the
/// scanning overlay hidden, and the other way round. One flag serves all markers: the last
/// reported change of any of them decides.
/// </summary>
public class TrackingController : Behaviour
{
    public List<ImageTargetBehaviour> trackableBehaviours = new();
    public GameObject? apollRoot;
    public GameObject? apoll1;
    public GameObject? apoll2;
    public GameObject? scanFrame;
    public TrackingStatus m_PreviousStatus = TrackingStatus.NoPose;
    public TrackingStatus m_NewStatus = TrackingStatus.NoPose;
    public bool trackingEnabled;
    public bool isTracking;

    protected override void Start()
    {
        foreach (var trackable in trackableBehaviours)
            trackable?.RegisterOnTrackableStatusChanged(OnTrackableStateChanged);
    }

    protected override void OnDestroy()
    {
        foreach (var trackable in trackableBehaviours)
            trackable?.UnregisterOnTrackableStatusChanged(OnTrackableStateChanged);
    }

    public void OnTrackableStateChanged(TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        Log.Info("OnTrackableStateChanged");
        Log.Info(previousStatus.ToString());
        m_PreviousStatus = previousStatus;
        m_NewStatus = newStatus;
        isTracking = newStatus is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked;
    }

    protected override void Update()
    {
        if (!trackingEnabled) return;
        apollRoot?.SetActive(isTracking);
        scanFrame?.SetActive(!isTracking);
    }

    public void EnableTracking() => trackingEnabled = true;

    public void SwitchApoll()
    {
        bool first = apoll1 != null && apoll1.ActiveInHierarchy;
        apoll1?.SetActive(!first);
        apoll2?.SetActive(first);
    }
}
