using Platform.Input;
using Platform.Scenes;

namespace Guide.Models;

/// <summary>The administrator's two-finger twist: it turns the selected model about its own vertical axis, frame by frame.</summary>
internal static class TwistGesture
{
    public static void Follow(ObjectController objects)
    {
        var selected = objects.selectedModel;
        if (selected == null || Input.TouchCount != 2) return;
        var model = selected.GetComponent<Model>();
        if (model == null || !model.canRotate) return;
        var t0 = Input.GetTouch(0);
        var t1 = Input.GetTouch(1);
        float turn = Turn(t0.Position - t0.DeltaPosition, t1.Position - t1.DeltaPosition, t0.Position, t1.Position);
        selected.Transform.Rotate(new Vector3(0, turn, 0), Space.Self);
    }

    /// <summary>
    /// The turn in degrees for two fingers moving from prev0 and prev1 to cur0 and cur1: the angle
    /// between the line from finger 0 to finger 1 before and after, negative when finger 1 was above
    /// finger 0 and the line did not swing right, or was not above and it swung right.
    /// </summary>
    public static float Turn(Vector2 prev0, Vector2 prev1, Vector2 cur0, Vector2 cur1)
    {
        var prev = prev1 - prev0;
        var cur = cur1 - cur0;
        float angle = UnsignedAngle(prev, cur);
        bool wasAbove = prev1.Y > prev0.Y;
        return (wasAbove && cur.X <= prev.X) || (!wasAbove && cur.X > prev.X) ? -angle : angle;
    }

    private static float UnsignedAngle(Vector2 a, Vector2 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-12f) return 0;
        float cos = Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * 180f / MathF.PI;
    }
}
