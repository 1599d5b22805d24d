using System.Numerics;
using Platform.Ar;

namespace TestSupport;

public static class DeviceAim
{
    /// <summary>Places the device at from, its camera centre looking at target.</summary>
    public static void Aim(this SimulatedDevice device, Vector3 from, Vector3 target)
    {
        var d = target - from;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * 180f / MathF.PI;
        device.Place(from.X, from.Y, from.Z, yaw, pitch);
    }
}
