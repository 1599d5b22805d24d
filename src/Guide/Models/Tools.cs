using Platform.Scenes;

namespace Guide.Models;

/// <summary>Small transform helpers.</summary>
public static class Tools
{
    /// <summary>Sets the transform's world x and keeps its world y and z.</summary>
    public static void SetPositionX(Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }
}
