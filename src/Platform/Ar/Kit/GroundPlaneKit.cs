using Platform.Ar.Room;
namespace Platform.Ar.Kit;

/// <summary>Which sensor fusion the kit tracks the device with.</summary>
public enum FusionProviderType
{
    VisionOnly = 1,
    KitSensorFusion = 2,
    PlatformSensorFusion = 4,
}

/// <summary>The kit's positional device tracker: active once the kit has started on a device that tracks its own position.</summary>
public sealed class PositionalDeviceTracker
{
    public bool IsActive { get; internal set; }
}

/// <summary>
/// The simulated image-target and ground-plane kit of one run, on the same room and device as
/// world tracking: it starts a moment after it is asked to (and then calls its start callbacks),
/// tracks the room's markers as image targets and runs the plane finder's hit tests on the floor.
/// The frame loop calls <see cref="Tick"/>; everything happens on the main thread, and the same
/// seed and device moves give the same reports.
/// </summary>
public sealed class GroundPlaneKit
{
    /// <summary>Seconds from <see cref="Initialize"/> until the kit has started.</summary>
    public const float StartSeconds = 0.2f;

    private readonly List<Action> startedCallbacks = new();
    private readonly HashSet<Action> called = new();
    private bool initializing;
    private float startLeft;

    public GroundPlaneKit(ExhibitionRoom room, SimulatedDevice device, DeviceProfile profile, int seed)
    {
        Room = room;
        Device = device;
        Profile = profile;
        Seed = seed;
        PlaneFinder = new PlaneFinder(this);
        var random = new DeterministicRandom(0x1A6E_7A26_0000_0000UL ^ (ulong)(uint)seed);
        ImageTargets = room.Markers.Select(m => new ImageTarget(m, new DeterministicRandom(random.NextUInt64()))).ToArray();
    }

    public ExhibitionRoom Room { get; }
    public SimulatedDevice Device { get; }
    public DeviceProfile Profile { get; }
    public int Seed { get; }
    public bool IsStarted { get; private set; }
    public PositionalDeviceTracker DeviceTracker { get; } = new();
    public PlaneFinder PlaneFinder { get; }
    public IReadOnlyList<ImageTarget> ImageTargets { get; }

    /// <summary>The platform's own sensor fusion where the device tracks its position, the camera picture alone otherwise.</summary>
    public FusionProviderType ActiveFusionProvider => Profile.PositionalTracking ? FusionProviderType.PlatformSensorFusion : FusionProviderType.VisionOnly;

    public ImageTarget? FindImageTarget(string name) => ImageTargets.FirstOrDefault(t => t.Name == name);

    /// <summary>Asks the kit to start; it starts after <see cref="StartSeconds"/> of frames. Asking again changes nothing.</summary>
    public void Initialize()
    {
        if (IsStarted || initializing) return;
        initializing = true;
        startLeft = StartSeconds;
    }

    /// <summary>The callback is called once the kit has started (on the next frame, when it has started already).</summary>
    public void RegisterStartedCallback(Action callback) => startedCallbacks.Add(callback);

    public void UnregisterStartedCallback(Action callback)
    {
        startedCallbacks.Remove(callback);
        called.Remove(callback);
    }

    /// <summary>One camera frame of dt seconds.</summary>
    public void Tick(float dt)
    {
        Device.Advance(dt);
        if (initializing && (startLeft -= dt) <= 0)
        {
            initializing = false;
            IsStarted = true;
            DeviceTracker.IsActive = Profile.PositionalTracking;
        }
        if (!IsStarted) return;
        foreach (var callback in startedCallbacks.ToArray())
            if (called.Add(callback)) callback();
        var view = Device.View(ImageTarget.MaximumRange);
        foreach (var target in ImageTargets) target.Update(dt, Device, view);
        PlaneFinder.Update();
    }
}
