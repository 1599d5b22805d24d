using System.Numerics;
using Platform.Scenes;

namespace Platform.Ar;

/// <summary>The camera record of one session frame: tracking state and reason, pose in session coordinates, projection.</summary>
public sealed record ARCamera(
    ARTrackingState TrackingState,
    ARTrackingStateReason TrackingReason,
    Vector3 Position,
    Quaternion Rotation,
    float VerticalFieldOfView,
    float Aspect,
    float NearClip,
    float FarClip,
    int FrameNumber)
{
    /// <summary>
    /// The light the camera picture shows, in lumens (about 1000 in a well-lit room, 0 in the dark),
    /// as the service's light estimate reports it; null when the session does not estimate light.
    /// </summary>
    public float? AmbientIntensity { get; init; }

    public Vector3 EulerAngles => Rotations.ToEuler(Rotation);

    /// <summary>Camera-to-session matrix (System.Numerics row-vector convention).</summary>
    public Matrix4x4 WorldTransform => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>
    /// The perspective projection as System.Numerics builds it (view space looking along −z, depth
    /// 0 to 1); a left-handed view (looking along +z) is mirrored in z before it.
    /// </summary>
    public Matrix4x4 Projection
        => Matrix4x4.CreatePerspectiveFieldOfView(VerticalFieldOfView * MathF.PI / 180f, Aspect, NearClip, FarClip);
}
