using System.Numerics;
using Guide.Ar;
using Platform.Scenes;
using Platform.World;

namespace Guide.Tests.Kit;

/// <summary>The floor-scan cut-off and the object turned towards its target, each on its own object.</summary>
public sealed class KitHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each one gets its own world, and
    /// Dispose ends it.
    /// </summary>
    private readonly GuideWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData("looking down at it", false, 0f, -0.7071f)]
    [InlineData("upright, turned only about the vertical", true, 0f, 0f)]
    [InlineData("upright, then the offset's 90° about the vertical", true, 90f, 0f)]
    public void An_object_above_its_target_faces_it_and_with_the_vertical_rule_stays_upright(string because, bool onlyYAxis, float offsetY, float forwardY)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 2);
        var focus = world.Add<FocusTarget>("Label");
        // The target lies 2 m lower and 2 m ahead, so the full direction is (0, -0.7071, 0.7071).
        // With the vertical rule the height difference drops out and (0, 0, 1) remains.
        focus.Transform.Position = new Vector3(0, 2, 0);
        focus.target = target.Transform;
        focus.onlyYAxis = onlyYAxis;
        focus.offset = new Vector3(0, offsetY, 0);
        world.Frames(1);

        var forward = focus.Transform.Forward;
        Assert.True(MathF.Abs(forward.Y - forwardY) < 1e-3f, $"{because}: forward {forward}");
        if (onlyYAxis) Assert.True(Vector3.Distance(focus.Transform.Up, Vector3.UnitY) < 1e-3f, $"{because}: up {focus.Transform.Up}");
        // Without an offset it faces the target along +z; the offset turns it a quarter round to +x or -x.
        float towardsTarget = Vector3.Dot(Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)), Vector3.UnitZ);
        // Dropping y before normalising lets the tilted case pass too: (0, -0.7071, 0.7071)
        // becomes (0, 0, 1), whose dot product with +z is 1.
        Assert.True(MathF.Abs(towardsTarget - (offsetY == 0 ? 1 : 0)) < 1e-3f, $"{because}: forward {forward}");
    }

    [Theory]
    // The offset comes last: after the turn towards the target and after the vertical rule.
    [InlineData("upright, then tipped by the offset about x", true, 20f, 0f, 0f, 20f, 0f, 0f)]
    [InlineData("upright, then rolled by the offset about z", true, 0f, 0f, 15f, 0f, 0f, 15f)]
    [InlineData("upright, then turned and tipped", true, 20f, 90f, 0f, 20f, 90f, 0f)]
    [InlineData("looking down at it, then rolled by the offset", false, 0f, 0f, 15f, 45f, 0f, 15f)]
    [InlineData("looking down at it, then tipped further", false, 10f, 0f, 0f, 55f, 0f, 0f)]
    public void The_offset_is_added_to_the_angles_after_facing_the_target_and_after_the_vertical_rule(string because, bool onlyYAxis,
        float offsetX, float offsetY, float offsetZ, float x, float y, float z)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0, 0, 2);
        var focus = world.Add<FocusTarget>("Label");
        focus.Transform.Position = new Vector3(0, 2, 0);
        focus.target = target.Transform;
        focus.onlyYAxis = onlyYAxis;
        focus.offset = new Vector3(offsetX, offsetY, offsetZ);
        world.Frames(2);

        var expected = Rotations.Euler(x, y, z);
        float off = 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(expected, focus.Transform.Rotation)), 0, 1)) * 180 / MathF.PI;
        Assert.True(off < 0.1f, $"{because}: angles {focus.Transform.EulerAngles}, {off}° away from ({x}, {y}, {z})");
    }

    [Fact]
    public void The_floor_scan_cut_off_starts_at_zero_when_shown_rises_towards_two_and_starts_over_when_shown_again()
    {
        var disc = new GameObject("Disc");
        var material = new Material(Shader.Find("Standard")!);
        // A start value other than 0, so the 0 read below must come from adding ScanAnimation,
        // before any frame has run.
        material.SetFloat(ScanAnimation.CutoffProperty, 0.7f);
        disc.AddComponent<MeshRenderer>().SharedMaterial = material;
        var scan = disc.AddComponent<ScanAnimation>();
        var renderer = disc.GetComponent<Renderer>()!;
        Assert.Equal(0f, renderer.Material!.GetFloat(ScanAnimation.CutoffProperty));

        // At a high frame rate each second covers 1 - e^(-speed) of the way left.
        for (int i = 0; i < 600; i++) world.Runtime.Step(1f / 600f);
        // The 600 steps add up to one second, and at speed 0.5 that gives 2 × (1 - 0.6065), about
        // 0.787.
        Assert.InRange(scan.val, 2 * (1 - MathF.Exp(-0.5f)) - 0.01f, 2 * (1 - MathF.Exp(-0.5f)) + 0.01f);
        world.Frames(600, 1f / 30f);
        Assert.InRange(renderer.Material!.GetFloat(ScanAnimation.CutoffProperty), 1.9f, 2f);
        // Each step covers a share of the way left, so even after 20 more seconds the value stays
        // just under 2.
        Assert.True(scan.val < 2);

        // No frame runs between hiding and showing, so the reset has to happen on activation
        // itself.
        disc.SetActive(false);
        disc.SetActive(true);
        Assert.Equal(0f, scan.val);
        Assert.Equal(0f, renderer.Material!.GetFloat(ScanAnimation.CutoffProperty));
    }
}
