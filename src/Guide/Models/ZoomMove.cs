using Platform.Scenes;

namespace Guide.Models;

/// <summary>
/// A zoom move: a model eased from one position to another over 1.5 s with exponent 3, one step at
/// the end of each frame; each step uses the fraction worked out in the step before (fast start,
/// slow arrival).
/// </summary>
internal static class ZoomMove
{
    public const float Duration = 1.5f;
    public const float EaseExponent = 3f;
    /// <summary>A zoomed-in model stands this far ahead of the camera, in metres.</summary>
    public const float Ahead = 2f;

    /// <summary>Where a zoomed-in model goes: ahead of the camera horizontally, at the model's own height.</summary>
    public static Vector3 InFrontOf(Transform camera, Vector3 model)
    {
        var ahead = camera.Forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-12f ? Vector3.Normalize(ahead) : Vector3.Zero;
        return (camera.Position + Ahead * ahead) with { Y = model.Y };
    }

    /// <summary>The eased fraction of the way once remaining seconds of the move are left.</summary>
    public static float Fraction(float remaining) => 1 - MathF.Pow(remaining / Duration, EaseExponent);

    public static IEnumerator Run(Transform t, Vector3 start, Vector3 target, bool useLocal)
    {
        float remaining = Duration, fraction = 0;
        while (remaining > 0)
        {
            Put(t, Vector3.Lerp(start, target, fraction), useLocal);
            fraction = Fraction(remaining);
            remaining = MathF.Max(remaining - Time.DeltaTime, 0);
            yield return WaitForEndOfFrame.Instance;
        }
        Put(t, target, useLocal);
    }

    private static void Put(Transform t, Vector3 position, bool useLocal)
    {
        if (useLocal) t.LocalPosition = position;
        else t.Position = position;
    }
}
