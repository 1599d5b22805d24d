using System.Numerics;
using Platform.Ar.Room;

namespace Platform.Ar.Kit;

/// <summary>How well the kit knows an image target's pose (the kit's own values).</summary>
public enum TrackingStatus
{
    NoPose = 0,
    Limited = 1,
    Detected = 2,
    Tracked = 3,
    ExtendedTracked = 4,
}

/// <summary>
/// A printed marker of the room known to the kit. Its status follows from how much of the
/// marker the camera sees, from how far and how steadily: a marker seen whole, near enough,
/// not too slanted and with a steady device is first detected, then tracked; after it was
/// tracked, a marker half out of the picture stays extended tracked; a marker seen from too far,
/// too slanted or by a device moving fast is limited; a marker out of view has no pose.
/// </summary>
public sealed class ImageTarget
{
    /// <summary>Share of the marker in the picture from which it is seen at all, and from which it is seen whole.</summary>
    public const float SeenFraction = 0.25f, WholeFraction = 0.9f;
    /// <summary>Farther than this (metres) the marker is too small to track; farther than MaximumRange it is not found.</summary>
    public const float TrackingRange = 3.5f, MaximumRange = 6f;
    /// <summary>The camera must look at the marker's face at most this many degrees off its normal.</summary>
    public const float MaximumSlant = 65f;
    /// <summary>Above these speeds the picture blurs and the pose is limited.</summary>
    public const float MaximumAngularSpeed = 90f, MaximumLinearSpeed = 1.2f;
    /// <summary>Seconds a freshly found marker stays detected before it is tracked: between these two, chosen by the seed.</summary>
    public const float MinimumDetectSeconds = 0.15f, MaximumDetectSeconds = 0.35f;
    /// <summary>Points across and up the marker that are checked against the picture.</summary>
    public const int Samples = 6;

    private readonly DeterministicRandom random;
    private readonly Vector3[] samplePoints;
    private float detectLeft;

    internal ImageTarget(RoomDecal marker, DeterministicRandom random)
    {
        Marker = marker;
        this.random = random;
        samplePoints = new Vector3[Samples * Samples];
        for (int i = 0; i < Samples; i++)
            for (int j = 0; j < Samples; j++)
            {
                float u = ((i + 0.5f) / Samples - 0.5f) * marker.Size.X, v = ((j + 0.5f) / Samples - 0.5f) * marker.Size.Y;
                samplePoints[i * Samples + j] = marker.Center + marker.Right * u + marker.Up * v;
            }
    }

    public string Name => Marker.Name;
    public RoomDecal Marker { get; }
    public TrackingStatus Status { get; private set; } = TrackingStatus.NoPose;

    /// <summary>The marker's pose in room coordinates: x to its right, y out of its face, z up along it.</summary>
    public Vector3 Position => Marker.Center;
    public Quaternion Rotation => Scenes.Rotations.FromBasis(Marker.Right, Marker.Normal, Marker.Up);

    /// <summary>Called with (previous status, new status) whenever the status changes.</summary>
    public event Action<TrackingStatus, TrackingStatus>? StatusChanged;

    /// <summary>The share of the marker's sample points that lie in the picture, facing the camera.</summary>
    public float VisibleFraction(CameraView view)
    {
        int seen = 0;
        foreach (var p in samplePoints)
            if (view.Sees(p, Marker.Normal)) seen++;
        return (float)seen / samplePoints.Length;
    }

    internal void Update(float dt, SimulatedDevice device, CameraView view)
    {
        var next = Next(dt, device, VisibleFraction(view));
        if (next == Status) return;
        var previous = Status;
        Status = next;
        StatusChanged?.Invoke(previous, next);
    }

    private TrackingStatus Next(float dt, SimulatedDevice device, float fraction)
    {
        var to = device.Position - Marker.Center;
        float distance = to.Length();
        if (fraction < SeenFraction || distance > MaximumRange) return TrackingStatus.NoPose;
        float slant = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(to), Marker.Normal), -1f, 1f)) * 180f / MathF.PI;
        bool steady = device.AngularSpeed <= MaximumAngularSpeed && device.LinearSpeed <= MaximumLinearSpeed;
        bool clear = distance <= TrackingRange && slant <= MaximumSlant && steady;
        bool hadPose = Status is TrackingStatus.Detected or TrackingStatus.Tracked or TrackingStatus.ExtendedTracked;
        if (!clear) return TrackingStatus.Limited;
        if (fraction < WholeFraction) return hadPose ? TrackingStatus.ExtendedTracked : TrackingStatus.Limited;
        if (Status is TrackingStatus.Tracked or TrackingStatus.ExtendedTracked) return TrackingStatus.Tracked;
        if (Status != TrackingStatus.Detected) detectLeft = random.Range(MinimumDetectSeconds, MaximumDetectSeconds);
        detectLeft -= dt;
        return detectLeft > 0 ? TrackingStatus.Detected : TrackingStatus.Tracked;
    }
}
