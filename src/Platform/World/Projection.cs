using System.Numerics;

namespace Platform.World;

/// <summary>
/// The projection matrices of GL (right-handed eye space looking along -z, depth -1..1), written
/// for row vectors as everything else here: clip = eye * P.
/// </summary>
public static class Projection
{
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 Orthographic(float halfHeight, float aspect, float near, float far)
    {
        float halfWidth = halfHeight * aspect;
        return OrthographicOffCenter(-halfWidth, halfWidth, -halfHeight, halfHeight, near, far);
    }

    public static Matrix4x4 OrthographicOffCenter(float left, float right, float bottom, float top, float near, float far)
        => new(
            2 / (right - left), 0, 0, 0,
            0, 2 / (top - bottom), 0, 0,
            0, 0, -2 / (far - near), 0,
            -(right + left) / (right - left), -(top + bottom) / (top - bottom), -(far + near) / (far - near), 1);

    /// <summary>
    /// The view matrix of a pose in the scene's left-handed space, into GL's right-handed eye space.
    /// This is the one place where the handedness changes: after the inverse pose, z is mirrored,
    /// so the camera's forward (+z in the scene) becomes GL's -z and x right, y up stay as they are.
    /// </summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inverse);
        return inverse * Matrix4x4.CreateScale(1, 1, -1);
    }

    /// <summary>Raylib's matrices are the column-vector form, the transpose of ours.</summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
