using System.Numerics;
using Platform.Scenes;

namespace Platform.Ar;

/// <summary>
/// Where a session's coordinate frame lies in the room: its origin (a room position) and its turn
/// about the vertical axis (degrees). Session frames share the room's up axis, so a frame is a
/// turn about y followed by a shift.
/// </summary>
public readonly record struct SessionFrame(Vector3 Origin, float Yaw)
{
    public static SessionFrame Room { get; } = new(Vector3.Zero, 0f);

    public Quaternion Rotation => Rotations.AngleAxis(Yaw, Vector3.UnitY);

    public Vector3 ToRoom(Vector3 sessionPoint) => Origin + Vector3.Transform(sessionPoint, Rotation);
    public Vector3 FromRoom(Vector3 roomPoint) => Vector3.Transform(roomPoint - Origin, Quaternion.Inverse(Rotation));
    public Vector3 DirectionToRoom(Vector3 sessionDirection) => Vector3.Transform(sessionDirection, Rotation);
    public Vector3 DirectionFromRoom(Vector3 roomDirection) => Vector3.Transform(roomDirection, Quaternion.Inverse(Rotation));
    public Quaternion ToRoom(Quaternion sessionRotation) => Quaternion.Normalize(Rotation * sessionRotation);
    public Quaternion FromRoom(Quaternion roomRotation) => Quaternion.Normalize(Quaternion.Inverse(Rotation) * roomRotation);

    /// <summary>The matrix taking session points to room points (System.Numerics row-vector convention).</summary>
    public Matrix4x4 SessionToRoom => Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Origin);
}
