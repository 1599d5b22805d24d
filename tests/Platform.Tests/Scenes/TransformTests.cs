/*
 * Checks the rotation conventions, the parent and child arithmetic of scene transforms, and the
 * lookup of children by path. Tests that create game objects open a TestRuntime first and keep it
 * until they end; the test of bare rotations needs none. Positions and directions go through Near,
 * which compares by distance, because the float arithmetic behind rotations and scales seldom
 * gives exact values.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Different Euler triples can describe one rotation, so the angle between the rotations is the
    /// main check and the numbers themselves are compared only where x is below 90.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 359)]
    [InlineData(10, 0, 180)]
    public void Euler_angles_read_back_in_degrees_in_0_to_360(float x, float y, float z)
    {
        using var t = new TestRuntime();
        var go = new GameObject("g");
        go.Transform.EulerAngles = new Vector3(x, y, z);
        var back = go.Transform.EulerAngles;
        // The same rotation, whatever the triple.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.01f);
        // InRange accepts both ends, so a component that rounds up to 360 passes as well.
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 360f));
        // Skips only the row (350, 200, 359), which is judged by its rotation and range alone.
        if (x < 90) Near(new Vector3(x, y, z), back, 1e-2f);
    }

    [Fact]
    public void Yaw_turns_forward_towards_right_and_euler_order_is_z_x_y()
    {
        // Left-handed, y up: a yaw of 90 degrees looks along +x.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        // Pitch 90 looks down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        // In a quaternion product the right factor acts first: roll about z, then pitch about x,
        // then yaw about y.
        var composed = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(20, Vector3.UnitX) * Rotations.AngleAxis(10, Vector3.UnitZ);
        Assert.True(Rotations.Angle(composed, Rotations.Euler(20, 40, 10)) < 0.01f);
    }

    [Fact]
    public void Parenting_with_and_without_keeping_the_world_pose()
    {
        using var t = new TestRuntime();
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(0, 0, 1);

        child.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(0, 0, 1), child.Transform.Position);
        // The world scale of 1 is kept under a parent scaled by 2, so the local scale becomes 1 /
        // 2 = 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.Transform.LocalScale);

        var other = new GameObject("o");
        other.Transform.LocalPosition = new Vector3(0, 0, 1);
        other.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(0, 0, 1), other.Transform.LocalPosition);
        Near(new Vector3(3, 0, 0), other.Transform.Position); // (0,0,1)*2 turned by 90 about y, plus (1,0,0)
        Near(other.Transform.Position, parent.Transform.TransformPoint(other.Transform.LocalPosition));
        Near(other.Transform.LocalPosition, parent.Transform.InverseTransformPoint(other.Transform.Position));

        other.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(3, 0, 0), other.Transform.Position);
        Assert.Contains(other, SceneManager.ActiveScene.RootObjects);
        // child already hangs below parent, so this call would close a cycle.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void Look_at_rotate_around_and_find()
    {
        using var t = new TestRuntime();
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(0, 1, 0);
        go.Transform.LookAt(new Vector3(2, 1, 0));
        Near(Vector3.UnitX, go.Transform.Forward);
        Near(Vector3.UnitY, go.Transform.Up);

        var m = new GameObject("m");
        m.Transform.Position = new Vector3(1, 0, 0);
        m.Transform.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A quarter turn about y carries +x to -z, and the object's own yaw turns along with its
        // position.
        Near(new Vector3(0, 0, -1), m.Transform.Position);
        Assert.Equal(90f, m.Transform.EulerAngles.Y, 3);

        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        _ = new GameObject("c", b.Transform);
        // The path starts below a, with one name per level; a step that matches nothing gives
        // null.
        Assert.Equal("c", a.Transform.Find("b/c")!.Name);
        Assert.Null(a.Transform.Find("b/x"));
    }
}
