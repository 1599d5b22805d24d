using System.Numerics;
using Guide.Ar;
using Guide.Scenes;
using Guide.Tests.Ar;
using Platform.Ar.Kit;
using Platform.Ar;
using Platform.Input;
using Platform.Scenes;

namespace Guide.Tests.Kit;

/// <summary>
/// The ground-plane or image-target scene, built by the scene itself, on a manual clock with the
/// demo room, a fresh device and the given profile; frames are 1/30 s and a finger taps only where
/// one could.
/// </summary>
public sealed class KitStage : IDisposable
{
    public const float Dt = 1f / 30f;

    public KitStage(string scene, int seed = 1, DeviceProfile? profile = null, Platform.Ar.Room.ExhibitionRoom? room = null)
    {
        World = new GuideWorld();
        ArSettings.Seed = seed;
        ArSettings.Room = room ?? ArStage.DemoRoom;
        ArSettings.Device = new SimulatedDevice();
        DeviceProfile.Current = profile ?? new DeviceProfile();
        Finger = new Finger(new ScriptedInputSource(), () => World.Runtime.Step(Dt), Dt);
        InputState.For(World.Runtime).Source = Finger.Input;
        World.Runtime.Scenes.Register(GroundPlaneScene.Name, _ => GroundPlane = GroundPlaneScene.Compose());
        World.Runtime.Scenes.Register(ImageTargetScene.Name, _ => Tracking = ImageTargetScene.Compose());
        SceneManager.LoadScene(scene);
        World.Runtime.Step(Dt);
    }

    public GuideWorld World { get; }
    public Finger Finger { get; }
    public GroundPlaneController GroundPlane { get; private set; } = null!;
    public TrackingController Tracking { get; private set; } = null!;
    public SimulatedDevice Device => ArSettings.Device;
    public GroundPlaneKit Kit => TrackingKit.Current;

    public static readonly Vector3 DoorEye = new(0, 1.5f, -3.8f);
    /// <summary>Where the first marker is seen whole, 1.8 m in front of it.</summary>
    public static readonly Vector3 BeforeFirstMarker = new(1.5f, 1.4f, 2.2f);
    public static readonly Vector3 FirstMarker = new(1.5f, 1.4f, 4f);

    /// <summary>The device 1.5 m above the floor near the door, looking at the floor 2 m ahead.</summary>
    public void LookAtFloor() => Device.Aim(DoorEye, new Vector3(0, 0, -1.8f));

    public void LookAtFirstMarker() => Device.Aim(BeforeFirstMarker, FirstMarker);

    public void Seconds(float seconds, Action<SimulatedDevice, int>? move = null)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            move?.Invoke(Device, i);
            World.Runtime.Step(Dt);
        }
    }

    /// <summary>Runs frames until the condition holds; fails after maxSeconds. Answers the seconds taken.</summary>
    public float Until(Func<bool> condition, float maxSeconds, string what)
    {
        for (int i = 0; i <= (int)MathF.Ceiling(maxSeconds / Dt); i++)
        {
            if (condition()) return i * Dt;
            World.Runtime.Step(Dt);
        }
        Assert.Fail($"{what} did not happen within {maxSeconds} s");
        return maxSeconds;
    }

    public GameObject Named(string name) => GameObject.Find(name) ?? throw new InvalidOperationException("The scene has no object " + name);

    public int Warnings(string text) => World.LogSink.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => World.Dispose();
}
