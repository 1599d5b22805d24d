using System.Numerics;

namespace Platform.Ar;

/// <summary>
/// A detected plane, in session coordinates. Position and Rotation are the anchor's pose (fixed
/// when the plane was first found; its local y is the plane's normal); Center and Extent (x by z,
/// y = 0) describe the part seen so far, in the anchor's local axes, and grow with it.
/// </summary>
public sealed record PlaneAnchor(string Identifier, ARPlaneAnchorAlignment Alignment, Vector3 Position, Quaternion Rotation, Vector3 Center, Vector3 Extent)
{
    public Matrix4x4 Transform => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
    public Vector3 Normal => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The middle of the seen part, in session coordinates.</summary>
    public Vector3 WorldCenter => Position + Vector3.Transform(Center, Rotation);

    public Vector3 ToLocal(Vector3 sessionPoint) => Vector3.Transform(sessionPoint - Position, Quaternion.Inverse(Rotation));
}

/// <summary>A feature point of the current frame, in session coordinates.</summary>
public readonly record struct FeaturePoint(ulong Identifier, Vector3 Position);

/// <summary>One hit of a hit test, in session coordinates; Distance from the camera along the ray.</summary>
public sealed record ARHitTestResult(ARHitTestResultType Type, float Distance, Vector3 Position, Quaternion Rotation, string? AnchorIdentifier)
{
    public Matrix4x4 WorldTransform => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
