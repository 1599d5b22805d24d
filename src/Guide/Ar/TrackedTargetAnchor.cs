using Platform.Ar.Kit;
using Platform.Ar;

namespace Guide.Ar;

/// <summary>Keeps its object in front of the marker that is tracked, so the content shown stands at the marker in view.</summary>
public sealed class TrackedTargetAnchor : Behaviour
{
    public List<ImageTargetBehaviour> targets = new();
    /// <summary>Metres out of the marker's face, and down from its middle.</summary>
    public float outward = 0.35f;
    public float down = 0.2f;

    protected override void LateUpdate()
    {
        foreach (var t in targets)
        {
            if (t.Target is not ImageTarget target || target.Status is not (TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked)) continue;
            var m = target.Marker;
            Transform.SetPositionAndRotation(m.Center + m.Normal * outward - Vector3.UnitY * down, Platform.Scenes.Rotations.LookRotation(m.Normal));
            return;
        }
    }
}
