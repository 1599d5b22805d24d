using System.Numerics;

namespace Platform.Ar;

/// <summary>The camera's view cone at one pose, in room coordinates: what lies in the picture and faces the camera.</summary>
public readonly struct CameraView
{
    private readonly Vector3 position, forward, right, up;
    private readonly float tanV, tanH, range;

    public CameraView(Vector3 position, Quaternion rotation, float verticalFov, float aspect, float range)
    {
        this.position = position;
        forward = Vector3.Transform(Vector3.UnitZ, rotation);
        right = Vector3.Transform(Vector3.UnitX, rotation);
        up = Vector3.Transform(Vector3.UnitY, rotation);
        tanV = MathF.Tan(verticalFov * MathF.PI / 360f);
        tanH = tanV * aspect;
        this.range = range;
    }

    public Vector3 Position => position;

    /// <summary>True when the point is in the picture, within range, and (for a point on a surface) on the side facing the camera.</summary>
    public bool Sees(Vector3 point, Vector3 normal)
    {
        var to = point - position;
        float z = Vector3.Dot(to, forward);
        if (z < 0.1f || to.LengthSquared() > range * range) return false;
        if (MathF.Abs(Vector3.Dot(to, right)) > z * tanH || MathF.Abs(Vector3.Dot(to, up)) > z * tanV) return false;
        return normal == Vector3.Zero || Vector3.Dot(normal, to) < 0f;
    }
}
