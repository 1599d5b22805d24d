using System.Numerics;
using Platform.Ar.Room;

namespace Platform.Ar.Kit;

/// <summary>Where a hit test met the floor, in room coordinates; the rotation turns the spot towards the device.</summary>
public sealed record HitTestResult(Vector3 Position, Quaternion Rotation);

/// <summary>
/// The kit's plane finder: while the device tracker runs and the camera looks at the floor, the
/// automatic hit test through the middle of the picture is reported every frame, with the spot
/// when the floor there can be told apart (near enough, enough texture, a steady device) and with
/// nothing when it cannot. A tap asks the interactive hit test through the tapped point.
/// </summary>
public sealed class PlaneFinder
{
    /// <summary>The farthest floor spot a hit test finds (metres along the ray).</summary>
    public const float Range = 5f;
    public const int MinimumFeatures = 3;
    public const float FeatureRadius = 0.5f;
    public const float MaximumAngularSpeed = 120f;

    private readonly GroundPlaneKit kit;

    internal PlaneFinder(GroundPlaneKit kit) => this.kit = kit;

    /// <summary>Reported every frame in which the camera looks at the floor, with the spot or null.</summary>
    public event Action<HitTestResult?>? AutomaticHitTest;
    /// <summary>Reported for every interactive hit test, with the spot or null.</summary>
    public event Action<HitTestResult?>? InteractiveHitTest;

    /// <summary>The hit test through a viewport point ((0, 0) bottom left, (1, 1) top right), reported to the interactive handlers.</summary>
    public HitTestResult? PerformInteractiveHitTest(Vector2 viewportPoint)
    {
        var result = kit.DeviceTracker.IsActive ? Floor(viewportPoint, out _) : null;
        InteractiveHitTest?.Invoke(result);
        return result;
    }

    internal void Update()
    {
        if (!kit.DeviceTracker.IsActive) return;
        var result = Floor(new Vector2(0.5f, 0.5f), out bool onFloor);
        if (onFloor) AutomaticHitTest?.Invoke(result);
    }

    private HitTestResult? Floor(Vector2 viewport, out bool onFloor)
    {
        var device = kit.Device;
        var (origin, direction) = device.ViewportRay(viewport);
        onFloor = false;
        if (kit.Room.Raycast(origin, direction, 100f) is not RoomHit hit || kit.Room.Surfaces[hit.SurfaceIndex].Kind != SurfaceKind.Floor) return null;
        onFloor = true;
        if (hit.Distance > Range || device.AngularSpeed > MaximumAngularSpeed) return null;
        int features = 0;
        foreach (var f in kit.Room.Features)
            if (f.SurfaceIndex == hit.SurfaceIndex && Vector3.DistanceSquared(f.Position, hit.Point) <= FeatureRadius * FeatureRadius && ++features >= MinimumFeatures) break;
        if (features < MinimumFeatures) return null;
        return new HitTestResult(hit.Point, Scenes.Rotations.AngleAxis(device.Yaw + 180f, Vector3.UnitY));
    }
}
