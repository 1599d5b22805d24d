using System.Numerics;
using Platform.Ar.Room;

namespace Platform.Ar;

/// <summary>
/// The simulated world-tracking service of one run. Deterministic given its seed and the calls
/// made to it: sessions run with a configuration and run options, the frame loop calls
/// <see cref="Tick"/>, and the service reports camera frames, plane anchors, feature points and
/// hit results, all in session coordinates. A new session starts in its own frame (the device
/// pose plus a random offset and turn); a session run with a world map of the same room re-bases
/// onto the map's frame once the device has looked at the mapped area steadily for a while.
/// Everything happens on the calling (main) thread.
/// </summary>
public sealed partial class WorldTrackingService
{
    /// <summary>How far the camera finds feature points (metres).</summary>
    public const float TrackingRange = 8f;
    public const int MinimumTrackingFeatures = 15;
    /// <summary>Below this share of the room's light the picture is too dark for the tracker to find any point.</summary>
    public const float MinimumFeatureLight = 0.25f;
    /// <summary>The light estimate of a fully lit room (lumens).</summary>
    public const float LitRoomIntensity = 1000f;
    public const float MaximumLinearSpeed = 2.5f;
    public const float MaximumAngularSpeed = 180f;
    public const float InitializeSeconds = 0.5f;
    public const float RelocalizeSeconds = 1.0f;
    public const int RelocalizeMinimumPoints = 40;
    public const int WorldMapDelayFrames = 3;
    /// <summary>A feature point counts as well mapped once it has been in view this long while tracking was normal.</summary>
    public const float WellMappedSeconds = 1.0f;
    /// <summary>The space in view is mapped when this share of its feature points is well mapped.</summary>
    public const float MappedViewShare = 0.8f;
    /// <summary>The device counts as moving (for plane evidence) above these speeds.</summary>
    private const float MovingLinearSpeed = 0.05f, MovingAngularSpeed = 3f;

    private readonly DeterministicRandom random;
    private readonly PlaneDetector planes;
    private readonly List<PlaneAnchor> anchors = new();
    private readonly bool[] mapped;
    private readonly float[] seenSeconds;
    private readonly List<RoomFeature> visible = new();
    private readonly List<(int framesLeft, Action<ARWorldMap?> completion)> mapRequests = new();
    private readonly List<(int kind, PlaneAnchor anchor)> pendingAnchorEvents = new();
    private IReadOnlyList<FeaturePoint> featurePoints = Array.Empty<FeaturePoint>();

    private Phase phase = Phase.Stopped;
    private bool paused;
    private float initElapsed, relocElapsed;
    private Target? target;
    private int mappedCount, wellMappedCount, frameNumber;
    private Vector3 pausedSessionPosition;
    private float pausedDeviceYaw;

    public WorldTrackingService(ExhibitionRoom room, SimulatedDevice device, int seed)
    {
        Room = room;
        Device = device;
        Seed = seed;
        random = new DeterministicRandom(0x5EED_0000_0000_0000UL ^ (ulong)(uint)seed);
        planes = new PlaneDetector(room);
        mapped = new bool[room.Features.Count];
        seenSeconds = new float[room.Features.Count];
    }

    public ExhibitionRoom Room { get; }
    public SimulatedDevice Device { get; }
    public int Seed { get; }

    /// <summary>Called every frame of a running session with the frame's camera record.</summary>
    public event Action<ARCamera>? FrameUpdated;
    public event Action<PlaneAnchor>? PlaneAnchorAdded;
    public event Action<PlaneAnchor>? PlaneAnchorUpdated;
    public event Action<PlaneAnchor>? PlaneAnchorRemoved;

    /// <summary>Whether a session interrupted by a pause tries to find its own map again when resumed, instead of starting over.</summary>
    public bool ShouldAttemptRelocalization { get; set; }

    public bool IsRunning => phase != Phase.Stopped && !paused;
    public ARSessionConfiguration? Configuration { get; private set; }
    public ARCamera? CurrentCamera { get; private set; }
    public ARTrackingState TrackingState => CurrentCamera?.TrackingState ?? ARTrackingState.NotAvailable;
    public ARTrackingStateReason TrackingReason => CurrentCamera?.TrackingReason ?? ARTrackingStateReason.None;

    /// <summary>Where the current session's coordinates lie in the room (session to room).</summary>
    public SessionFrame SessionFrame { get; private set; } = SessionFrame.Room;
    public Matrix4x4 SessionToRoom => SessionFrame.SessionToRoom;

    /// <summary>The frame the session was re-based onto by its last relocalisation; null until one succeeded in this session.</summary>
    public SessionFrame? RelocalizedFrame { get; private set; }

    public IReadOnlyList<PlaneAnchor> PlaneAnchors => anchors;

    /// <summary>The feature points of the current frame, in session coordinates (empty unless point-cloud data is asked for).</summary>
    public IReadOnlyList<FeaturePoint> CurrentFeaturePoints => featurePoints;

    /// <summary>How many of the room's feature points the session has mapped so far.</summary>
    public int MappedPointCount => mappedCount;

    /// <summary>
    /// How far the current frame's space is mapped: not available before anything is mapped or while
    /// initialising; limited while tracking is limited or fewer points are well mapped than a
    /// relocalisation needs; extending while most of the points in view are new; mapped once the
    /// points in view have been seen long enough.
    /// </summary>
    public ARWorldMappingStatus WorldMappingStatus { get; private set; }

    /// <summary>
    /// Runs the session. ResetTracking starts a new session frame and forgets the mapped area;
    /// RemoveExistingAnchors removes every anchor. A world map in the configuration makes the
    /// session relocalise against it. Resuming after <see cref="Pause"/> without ResetTracking
    /// continues from where the camera was, and, with <see cref="ShouldAttemptRelocalization"/>,
    /// relocalises back onto the interrupted frame.
    /// </summary>
    public void RunWithConfigAndOptions(ARSessionConfiguration configuration, ARSessionRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        Configuration = configuration.Clone();
        if (options.HasFlag(ARSessionRunOptions.RemoveExistingAnchors)) RemoveAllAnchors();

        bool fresh = options.HasFlag(ARSessionRunOptions.ResetTracking) || phase == Phase.Stopped;
        if (fresh)
        {
            SessionFrame = NewFrame(configuration.Alignment);
            ForgetMapping();
            planes.Reset();
            target = null;
            Restart();
        }
        else if (paused)
        {
            var interrupted = SessionFrame;
            SessionFrame = ContinuedFrame();
            target = ShouldAttemptRelocalization && mappedCount > 0 ? Target.OwnMap(interrupted, Room.Id, MappedPoints(interrupted)) : null;
            if (target == null)
            {
                ForgetMapping();
                planes.Reset();
            }
            Restart();
        }
        if (configuration.WorldMap is ARWorldMap map)
        {
            target = Target.From(map);
            if (!fresh && phase != Phase.Initializing) phase = Phase.Relocalizing;
        }
        paused = false;
    }

    /// <summary>Stops the camera: no frames until the next run.</summary>
    public void Pause()
    {
        if (phase == Phase.Stopped || paused) return;
        paused = true;
        pausedSessionPosition = SessionFrame.FromRoom(Device.Position);
        pausedDeviceYaw = Device.Yaw;
        CurrentCamera = CurrentCamera == null ? null : CurrentCamera with { TrackingState = ARTrackingState.NotAvailable, TrackingReason = ARTrackingStateReason.None };
        featurePoints = Array.Empty<FeaturePoint>();
        WorldMappingStatus = ARWorldMappingStatus.NotAvailable;
    }

    /// <summary>
    /// Asks for the current world map; the completion is called on a later frame with the map, or
    /// with null when tracking is not normal then or nothing has been mapped.
    /// </summary>
    public void GetCurrentWorldMapAsync(Action<ARWorldMap?> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        mapRequests.Add((WorldMapDelayFrames, completion));
    }

    /// <summary>Hit test through a viewport point ((0, 0) bottom left, (1, 1) top right) for the given result types, nearest first.</summary>
    public IReadOnlyList<ARHitTestResult> HitTest(Vector2 viewportPoint, ARHitTestResultType types)
    {
        if (!IsRunning) return Array.Empty<ARHitTestResult>();
        var (origin, direction) = Device.ViewportRay(viewportPoint);
        var seen = new List<RoomFeature>();
        CollectVisible(Device.View(TrackingRange), seen);
        return HitTester.Run(Room, origin, direction, TrackingRange, seen, anchors, SessionFrame, types);
    }

    private void Restart()
    {
        phase = Phase.Initializing;
        initElapsed = relocElapsed = 0;
        RelocalizedFrame = null;
        WorldMappingStatus = ARWorldMappingStatus.NotAvailable;
    }

    private void ForgetMapping()
    {
        Array.Clear(mapped);
        Array.Clear(seenSeconds);
        mappedCount = wellMappedCount = 0;
    }

    private SessionFrame NewFrame(ARWorldAlignment alignment)
    {
        var offset = new Vector3(random.Range(-0.5f, 0.5f), 0f, random.Range(-0.5f, 0.5f));
        float turn = random.Range(-180f, 180f);
        float yaw = alignment == ARWorldAlignment.GravityAndHeading ? 0f : Device.Yaw + turn;
        return new SessionFrame(Device.Position + offset, yaw);
    }

    /// <summary>After an interruption without relocalisation the camera goes on from its last session pose.</summary>
    private SessionFrame ContinuedFrame()
    {
        float yaw = SessionFrame.Yaw + (Device.Yaw - pausedDeviceYaw);
        var turned = new SessionFrame(Vector3.Zero, yaw);
        return new SessionFrame(Device.Position - turned.DirectionToRoom(pausedSessionPosition), yaw);
    }

    private void RemoveAllAnchors()
    {
        var removed = anchors.ToArray();
        anchors.Clear();
        planes.Reset();
        pendingAnchorEvents.Clear();
        foreach (var a in removed) PlaneAnchorRemoved?.Invoke(a);
    }

    private List<MapPoint> MappedPoints(SessionFrame frame)
    {
        var points = new List<MapPoint>(mappedCount);
        for (int i = 0; i < mapped.Length; i++)
            if (mapped[i]) points.Add(new MapPoint((uint)i, frame.FromRoom(Room.Features[i].Position)));
        return points;
    }

    private enum Phase { Stopped, Initializing, Relocalizing, Tracking }

    /// <summary>What a relocalising session looks for: the mapped points of a room, and the frame to re-base onto.</summary>
    private sealed record Target(ulong RoomId, SessionFrame Frame, IReadOnlyList<MapPoint> Points, ARWorldMap? Map)
    {
        public static Target From(ARWorldMap map) => new(map.RoomId, map.Frame, map.Points, map);
        public static Target OwnMap(SessionFrame frame, ulong roomId, IReadOnlyList<MapPoint> points) => new(roomId, frame, points, null);
    }
}
