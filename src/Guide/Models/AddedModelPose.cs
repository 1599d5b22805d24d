using Platform.Scenes;

namespace Guide.Models;

/// <summary>Where a model added from the list stands: on the ground in front of the camera, facing it.</summary>
internal static class AddedModelPose
{
    /// <summary>Without a usable ground point the model stands this far ahead of the camera and this far below it.</summary>
    public const float Ahead = 1.5f, Below = 1f;
    /// <summary>A ground point is used only when it is nearer to the camera than this.</summary>
    public const float MaxGroundDistance = 3f;

    /// <summary>Puts the model at the ground point (or ahead and below the camera) turned to face the camera about the vertical, then by offset.</summary>
    public static void Apply(Transform model, Transform camera, Vector3? ground, Vector3 offset)
    {
        model.Position = ground is { } point && Vector3.Distance(point, camera.Position) < MaxGroundDistance
            ? point
            : camera.Position + Ahead * camera.Forward - new Vector3(0, Below, 0);
        model.LookAt(camera.Position);
        model.EulerAngles = new Vector3(0, model.EulerAngles.Y, 0) + offset;
    }
}
