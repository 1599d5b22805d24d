using System.Numerics;
using Platform.Ar.Room;
using Platform.Ar;

namespace Platform.Tests.Ar;

/// <summary>A service on the demo room (or another), stepped frame by frame, with what it reported.</summary>
public sealed class ArScenario
{
    public const float Dt = 1f / 30f;
    private static readonly Lazy<ExhibitionRoom> demo = new(ExhibitionRoom.Demo);

    public ArScenario(int seed = 1, ExhibitionRoom? room = null)
    {
        Room = room ?? DemoRoom;
        Device = new SimulatedDevice();
        Service = new WorldTrackingService(Room, Device, seed);
        Service.FrameUpdated += c => Cameras.Add(c);
        Service.PlaneAnchorAdded += a => Events.Add("added " + a.Identifier);
        Service.PlaneAnchorUpdated += a => Events.Add("updated " + a.Identifier);
        Service.PlaneAnchorRemoved += a => Events.Add("removed " + a.Identifier);
    }

    public static ExhibitionRoom DemoRoom => demo.Value;

    public ExhibitionRoom Room { get; }
    public SimulatedDevice Device { get; }
    public WorldTrackingService Service { get; }
    public List<ARCamera> Cameras { get; } = new();
    public List<string> Events { get; } = new();
    public ARCamera Last => Cameras[^1];

    public static ARSessionConfiguration Config(ARPlaneDetection detection = ARPlaneDetection.Horizontal, ARWorldMap? map = null)
        => new() { PlaneDetection = detection, WorldMap = map };

    public void Run(ARSessionConfiguration config)
        => Service.RunWithConfigAndOptions(config, ARSessionRunOptions.ResetTracking | ARSessionRunOptions.RemoveExistingAnchors);

    /// <summary>Runs frames, moving the device by the action before each frame.</summary>
    public void Frames(int count, Action<SimulatedDevice, int>? move = null)
    {
        for (int i = 0; i < count; i++)
        {
            move?.Invoke(Device, i);
            Service.Tick(Dt);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after maxFrames. Answers the frames taken.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames, Action<SimulatedDevice, int>? move = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            move?.Invoke(Device, i);
            Service.Tick(Dt);
        }
        Assert.True(condition(), $"Condition not met within {maxFrames} frames; reason {Service.TrackingReason}.");
        return maxFrames;
    }

    /// <summary>Sways sideways at 0.3 m/s, a metre each way: how someone scans the floor.</summary>
    public static void Sway(SimulatedDevice d, int frame)
        => d.Walk(0, ((frame / 100) % 2 == 0 ? 0.3f : -0.3f) * Dt);

    public Vector3 SessionToRoom(Vector3 p) => Service.SessionFrame.ToRoom(p);
}
