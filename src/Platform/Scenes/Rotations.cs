using System.Numerics;

namespace Platform.Scenes;

/// <summary>
/// Rotation helpers in the device runtime's convention: left-handed, y up, z forward; Euler angles
/// in degrees, applied about z, then x, then y; read back in [0, 360).
/// </summary>
public static class Rotations
{
    private const float Deg = 180f / MathF.PI;
    private const float Rad = MathF.PI / 180f;

    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.Normalize(AngleAxis(y, Vector3.UnitY) * AngleAxis(x, Vector3.UnitX) * AngleAxis(z, Vector3.UnitZ));

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Rad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r12 = 2 * (y * z - x * w);
        float r02 = 2 * (x * z + y * w);
        float r22 = 1 - 2 * (x * x + y * y);
        float r10 = 2 * (x * y + z * w);
        float r11 = 1 - 2 * (x * x + z * z);
        float ex, ey, ez;
        if (MathF.Abs(r12) < 0.999999f)
        {
            ex = MathF.Asin(-r12);
            ey = MathF.Atan2(r02, r22);
            ez = MathF.Atan2(r10, r11);
        }
        else
        {
            // Looking straight up or down: z folds into y.
            float r00 = 1 - 2 * (y * y + z * z);
            float r20 = 2 * (x * z - y * w);
            ex = r12 < 0 ? MathF.PI / 2 : -MathF.PI / 2;
            ey = MathF.Atan2(-r20, r00);
            ez = 0;
        }
        return new Vector3(Normalize360(ex * Deg), Normalize360(ey * Deg), Normalize360(ez * Deg));
    }

    public static float Normalize360(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        // Rounding noise such as 359.99997 reads as 0, as a runtime's Euler readout does.
        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>The rotation whose forward axis points along forward and whose up axis is nearest to up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: pick any right axis that is perpendicular.
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        return FromBasis(r, u, f);
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Quaternion of the rotation matrix whose columns are the given axes.</summary>
    public static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        float m00 = right.X, m10 = right.Y, m20 = right.Z;
        float m01 = up.X, m11 = up.Y, m21 = up.Z;
        float m02 = forward.X, m12 = forward.Y, m22 = forward.Z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }
        return Quaternion.Normalize(q);
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Deg;
    }
}
