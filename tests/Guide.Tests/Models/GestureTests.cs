/*
 * Checks two gesture rules by calling them directly, without touch input: which hit a press picks,
 * and by what angle and sign a twist of two fingers turns. Each rule has a table of cases whose
 * first column says what the case shows and is printed when it fails.
 */
using System.Numerics;
using Guide.Models;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Models;

/// <summary>The pick and twist rules of the administrator's gestures, on their own.</summary>
public class GestureTests
{
    public static TheoryData<string, float[], int> Picks => new()
    {
        // Distances of the hit points from the eye, in the order the ray cast reports them.
        { "the nearest wins wherever it is reported", [3f, 1f, 2f], 1 },
        { "of equal distances the first reported stays", [2f, 1f, 1f], 1 },
        { "a single hit is picked", [4f], 0 },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_press_picks_the_object_of_the_hit_nearest_to_the_eye(string because, float[] distances, int picked)
    {
        using var world = new GuideWorld();
        var eye = new Vector3(0, 1.5f, 0);
        var hits = distances.Select((d, i) =>
        {
            var collider = new GameObject("Hit" + i).AddComponent<BoxCollider>();
            // Each hit lies in a direction of its own, scaled so that it is exactly d from the
            // eye. Each also has its own object, so the picked one can be told by reference.
            var point = eye + d * Vector3.Normalize(new Vector3(i, -1, 2));
            return new RaycastHit(point, Vector3.UnitY, d, collider);
        }).ToArray();
        Assert.True(hits[picked].GameObject == DragGesture.Nearest(hits, eye), because);
    }

    /// <summary>
    /// The coordinates are 100 * sin 10° = 17.3648 and 100 * cos 10° = 98.4808. An anticlockwise
    /// turn gives -10 with finger 1 above or below, but +10 with the fingers level. Fingers on one
    /// point form no line, so the turn is 0.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, float> Twists => new()
    {
        // Finger 0 stays at the origin; finger 1 moves from prev to cur, 10 degrees about it.
        { "finger 1 above, turned anticlockwise", new(0, 100), new(-17.3648f, 98.4808f), -10f },
        { "finger 1 above, turned clockwise", new(0, 100), new(17.3648f, 98.4808f), 10f },
        { "finger 1 below, turned anticlockwise", new(0, -100), new(17.3648f, -98.4808f), -10f },
        { "finger 1 below, turned clockwise", new(0, -100), new(-17.3648f, -98.4808f), 10f },
        { "finger 1 level, turned anticlockwise", new(100, 0), new(98.4808f, 17.3648f), 10f },
        { "fingers held still", new(0, 100), new(0, 100), 0f },
        { "fingers on one point", Vector2.Zero, new(0, 100), 0f },
    };

    [Theory]
    [MemberData(nameof(Twists))]
    public void A_twist_turns_by_the_angle_between_the_finger_lines_with_the_sign_of_the_rule(string because, Vector2 prev1, Vector2 cur1, float turn)
    {
        float actual = TwistGesture.Turn(Vector2.Zero, prev1, Vector2.Zero, cur1);
        Assert.True(MathF.Abs(turn - actual) < 0.01f, $"{because}: expected {turn}, was {actual}");
    }
}
