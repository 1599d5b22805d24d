using System.Numerics;
using Platform.Scenes;

namespace Platform.Ar;

/// <summary>
/// The simulated phone: its camera pose in room coordinates (position, yaw about y, pitch about x
/// with positive values looking down, no roll), its camera's field of view and aspect, and how fast
/// it has moved over the last frames. Keys and a right-drag move it; placing it is a jump, not a motion.
/// </summary>
public sealed class SimulatedDevice
{
    public static readonly Vector3 DefaultPosition = new(0f, 1.5f, -3.8f);

    private readonly DeviceMotion motion = new();
    private Vector3 position = DefaultPosition;
    private float yaw, pitch;

    public Vector3 Position => position;
    /// <summary>Heading in degrees, 0 looking along +z, 90 along +x.</summary>
    public float Yaw => yaw;
    /// <summary>Degrees, positive looking down, in [-90, 90].</summary>
    public float Pitch => pitch;
    public Quaternion Rotation => Rotations.Euler(pitch, yaw, 0f);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Vertical field of view of the camera in degrees.</summary>
    public float VerticalFieldOfView { get; set; } = 60f;
    /// <summary>Width over height of the camera picture (a portrait phone by default).</summary>
    public float Aspect { get; set; } = 9f / 16f;
    public float NearClip { get; set; } = 0.05f;
    public float FarClip { get; set; } = 100f;

    /// <summary>Metres per second over the last frames.</summary>
    public float LinearSpeed => motion.LinearSpeed;
    /// <summary>Degrees per second over the last frames.</summary>
    public float AngularSpeed => motion.AngularSpeed;

    /// <summary>Puts the device at a room pose at once; the jump does not count as motion.</summary>
    public void Place(float x, float y, float z, float yawDegrees, float pitchDegrees)
    {
        position = new Vector3(x, y, z);
        yaw = Rotations.Normalize360(yawDegrees);
        pitch = Math.Clamp(pitchDegrees, -90f, 90f);
        motion.Reset();
    }

    /// <summary>Moves along the heading (forward), to the right of it (right) and up, in metres.</summary>
    public void Walk(float forward, float right, float up = 0f)
    {
        var heading = Rotations.AngleAxis(yaw, Vector3.UnitY);
        position += Vector3.Transform(new Vector3(right, up, forward), heading);
    }

    /// <summary>Turns by the given degrees (yaw to the right, pitch down), pitch kept in [-90, 90].</summary>
    public void Turn(float yawDegrees, float pitchDegrees = 0f)
    {
        yaw = Rotations.Normalize360(yaw + yawDegrees);
        pitch = Math.Clamp(pitch + pitchDegrees, -90f, 90f);
    }

    /// <summary>Ends a frame of dt seconds: the pose now is a sample of the motion measures.</summary>
    public void Advance(float dt) => motion.Add(dt, position, Rotation);

    /// <summary>The camera ray through a viewport point ((0, 0) bottom left, (1, 1) top right), in room coordinates.</summary>
    public (Vector3 Origin, Vector3 Direction) ViewportRay(Vector2 viewport)
    {
        float tanV = MathF.Tan(VerticalFieldOfView * MathF.PI / 360f);
        var local = new Vector3((2 * viewport.X - 1) * tanV * Aspect, (2 * viewport.Y - 1) * tanV, 1f);
        return (position, Vector3.Normalize(Vector3.Transform(local, Rotation)));
    }

    /// <summary>What the camera sees from its present pose.</summary>
    public CameraView View(float range) => new(position, Rotation, VerticalFieldOfView, Aspect, range);
}

/// <summary>The path length and turn of the last frames, over a short window.</summary>
internal sealed class DeviceMotion
{
    public const float Window = 0.25f;

    private readonly Queue<(float dt, float distance, float angle)> samples = new();
    private Vector3? lastPosition;
    private Quaternion lastRotation;
    private float time, distance, angle;

    public float LinearSpeed => time > 0 ? distance / time : 0f;
    public float AngularSpeed => time > 0 ? angle / time : 0f;

    public void Reset()
    {
        samples.Clear();
        lastPosition = null;
        time = distance = angle = 0;
    }

    public void Add(float dt, Vector3 position, Quaternion rotation)
    {
        if (lastPosition is Vector3 last && dt > 0)
        {
            var sample = (dt, Vector3.Distance(last, position), Rotations.Angle(lastRotation, rotation));
            samples.Enqueue(sample);
            time += sample.dt;
            distance += sample.Item2;
            angle += sample.Item3;
            // Keep the newest samples that fill the window (at least one).
            while (samples.Count > 1 && time - samples.Peek().dt >= Window)
            {
                var old = samples.Dequeue();
                time -= old.dt;
                distance -= old.distance;
                angle -= old.angle;
            }
        }
        lastPosition = position;
        lastRotation = rotation;
    }
}
