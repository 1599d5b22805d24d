using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>
/// The image-target mode: while any marker is tracked the content under the root is shown and the
/// scanning overlay hidden, and the other way round. Each marker keeps its own status, so losing
/// one marker does not hide the content while another is still tracked.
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
    /// <summary>Any marker counts as tracked now.</summary>
    public bool isTracking;

    private readonly Dictionary<ImageTargetBehaviour, TrackingStatus> statuses = new();
    private readonly Dictionary<ImageTargetBehaviour, Action<TrackingStatus, TrackingStatus>> handlers = new();

    protected override void Start()
    {
        foreach (var trackable in trackableBehaviours)
        {
            if (trackable == null || handlers.ContainsKey(trackable)) continue;
            var marker = trackable;
            Action<TrackingStatus, TrackingStatus> handler = (previous, next) => OnTrackableStateChanged(marker, previous, next);
            handlers[marker] = handler;
            marker.RegisterOnTrackableStatusChanged(handler);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var (marker, handler) in handlers) marker.UnregisterOnTrackableStatusChanged(handler);
        handlers.Clear();
    }

    /// <summary>A status change of one marker; the content follows all markers' statuses together.</summary>
    public void OnTrackableStateChanged(ImageTargetBehaviour marker, TrackingStatus previousStatus, TrackingStatus newStatus)
    {
        Log.Info("OnTrackableStateChanged");
        Log.Info(previousStatus.ToString());
        m_PreviousStatus = previousStatus;
        m_NewStatus = newStatus;
        statuses[marker] = newStatus;
        isTracking = statuses.Values.Any(IsTracked);
    }

    /// <summary>Detected, tracked and extended tracked count as tracked; limited counts as lost.</summary>
    public static bool IsTracked(TrackingStatus status)
        => status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked;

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
