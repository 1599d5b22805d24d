using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>One of the kit's image targets in the scene: stands at the marker's pose and passes its status changes to the handlers registered with it.</summary>
public sealed class ImageTargetBehaviour : Behaviour
{
    /// <summary>The marker's name in the kit's database.</summary>
    public string targetName = "";

    private readonly List<Action<TrackingStatus, TrackingStatus>> handlers = new();
    private ImageTarget? target;

    public ImageTarget? Target => target ??= TrackingKit.Current.FindImageTarget(targetName);
    public TrackingStatus CurrentStatus => Target?.Status ?? TrackingStatus.NoPose;

    public void RegisterOnTrackableStatusChanged(Action<TrackingStatus, TrackingStatus> handler) => handlers.Add(handler);
    public void UnregisterOnTrackableStatusChanged(Action<TrackingStatus, TrackingStatus> handler) => handlers.Remove(handler);

    protected override void Awake()
    {
        if (Target == null)
        {
            Log.Warning("The kit knows no image target " + targetName);
            return;
        }
        Transform.SetPositionAndRotation(Target.Position, Target.Rotation);
        Target.StatusChanged += Changed;
    }

    protected override void OnDestroy()
    {
        if (target != null) target.StatusChanged -= Changed;
    }

    private void Changed(TrackingStatus previous, TrackingStatus next)
    {
        foreach (var handler in handlers.ToArray()) handler(previous, next);
    }
}
