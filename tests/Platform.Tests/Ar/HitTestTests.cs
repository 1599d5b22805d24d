/*
 * Checks what the service's hit test answers for planes already found, planes estimated from
 * texture, and feature points. Most tests start from WithFloor, which sways the device near the
 * door until a plane is anchored, then aim at a chosen point and send a ray through the picture.
 * Aims and expected points are in room coordinates while hits come back in session coordinates, so
 * Room converts each hit before it is compared. Each test builds its own scenario, so no session
 * state passes between them.
 */
using System.Numerics;
using Platform.Ar.Room;
using Platform.Ar;

namespace Platform.Tests.Ar;

public class HitTestTests
{
    /// <summary>
    /// Picture coordinates run from 0 to 1, so this is the middle, where the ray goes to the very
    /// point the device was aimed at.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A session that has found the floor near the door.</summary>
    private static ArScenario WithFloor()
    {
        var s = new ArScenario();
        s.Device.Aim(new Vector3(0, 1.5f, -3.8f), new Vector3(0, 0, -2.3f));
        s.Run(ArScenario.Config());
        // A hit on an existing plane needs an anchor, so frames run, 200 at the most, until the
        // first one appears.
        s.FramesUntil(() => s.Service.PlaneAnchors.Count > 0, 200, ArScenario.Sway);
        return s;
    }

    /// <summary>
    /// The session's origin need not be the room's, so a raw hit position can't be compared with a
    /// room point.
    /// </summary>
    private static Vector3 Room(ArScenario s, ARHitTestResult r) => s.SessionToRoom(r.Position);

    private static void AimAndTick(ArScenario s, Vector3 from, Vector3 target)
    {
        s.Device.Aim(from, target);
        s.Frames(1);
    }

    [Fact]
    public void Existing_planes_are_hit_unbounded_or_within_their_extent()
    {
        var s = WithFloor();
        var floor = s.Service.PlaneAnchors[0];
        var inside = s.SessionToRoom(floor.WorldCenter);
        // One eye serves all three aims and the expected distance, so only the target changes
        // between the checks.
        var eye = s.Device.Position;
        AimAndTick(s, eye, inside);

        // The aim is at the plane's own centre, which lies within its extent, so the bounded and
        // the unbounded question must find the same point.
        var bounded = Assert.Single(s.Service.HitTest(Centre, ARHitTestResultType.ExistingPlaneUsingExtent));
        var unbounded = Assert.Single(s.Service.HitTest(Centre, ARHitTestResultType.ExistingPlane));
        foreach (var hit in new[] { bounded, unbounded })
        {
            Assert.Equal(floor.Identifier, hit.AnchorIdentifier);
            Assert.True(Vector3.Distance(inside, Room(s, hit)) < 0.01f);
            Assert.Equal(Vector3.Distance(eye, inside), hit.Distance, 0.01f);
            // The same point is checked the other way round, in session coordinates, so that an
            // error in SessionToRoom can't hide one in the hit.
            Assert.True(Vector3.Distance(hit.Position, s.Service.SessionFrame.FromRoom(inside)) < 0.01f);
        }

        var farAway = new Vector3(3.5f, 0, 3.5f); // floor the scan has not seen
        AimAndTick(s, eye, farAway);
        Assert.Empty(s.Service.HitTest(Centre, ARHitTestResultType.ExistingPlaneUsingExtent));
        // Without its extent the plane goes on at floor height, so the ray still meets it where
        // nothing has been scanned.
        Assert.True(Vector3.Distance(farAway, Room(s, Assert.Single(s.Service.HitTest(Centre, ARHitTestResultType.ExistingPlane)))) < 0.01f);

        AimAndTick(s, eye, new Vector3(0, 2.5f, 4f)); // above the horizon: the floor is behind the ray
        Assert.Empty(s.Service.HitTest(Centre, ARHitTestResultType.ExistingPlane));
    }

    [Fact]
    public void Before_any_plane_is_found_only_estimates_and_feature_points_answer()
    {
        var s = new ArScenario();
        s.Run(ArScenario.Config());
        s.Device.Place(0, 1.5f, -3.8f, 0, 30);
        // Twenty frames are enough for tracking to give estimates but too few for a plane anchor,
        // which the next line makes sure of.
        s.Frames(20);
        Assert.Empty(s.Service.PlaneAnchors);
        Assert.Empty(s.Service.HitTest(Centre, ARHitTestResultType.ExistingPlane | ARHitTestResultType.ExistingPlaneUsingExtent));
        var estimate = Assert.Single(s.Service.HitTest(Centre, ARHitTestResultType.EstimatedHorizontalPlane));
        // The centre ray, 30° down from 1.5 m, meets the floor 2.6 m ahead.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -3.8f + 1.5f / MathF.Tan(MathF.PI / 6)), Room(s, estimate)) < 0.01f);
        // The bottom edge of the picture looks 30° further down.
        var bottom = Assert.Single(s.Service.HitTest(new Vector2(0.5f, 0f), ARHitTestResultType.EstimatedHorizontalPlane));
        // 60° down in all, the floor is 1.5 / tan 60° = 0.87 m ahead, at z = -2.93. Picture y is
        // therefore 0 at the bottom edge.
        Assert.True(Vector3.Distance(new Vector3(0, 0, -3.8f + 1.5f / MathF.Tan(MathF.PI / 3)), Room(s, bottom)) < 0.01f);
    }

    /// <summary>
    /// Each row gives a label, the eye, the target, the type asked for and the type expected, where
    /// null means no hit. The target is also the expected hit point, so it has to lie exactly on
    /// its surface: z = 4 for the north wall, y = 0.45 for the bench top. The second row shows that
    /// texture alone is not enough, because the surface must also face the way the asked type says.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, ARHitTestResultType, ARHitTestResultType?> Estimates => new()
    {
        { "picture wall", new Vector3(0, 1.6f, 2.0f), new Vector3(0.2f, 1.7f, 4f), ARHitTestResultType.EstimatedVerticalPlane, ARHitTestResultType.EstimatedVerticalPlane },
        { "picture wall, horizontal asked", new Vector3(0, 1.6f, 2.0f), new Vector3(0.2f, 1.7f, 4f), ARHitTestResultType.EstimatedHorizontalPlane, null },
        { "blank wall", new Vector3(-1.6f, 2.4f, -1.5f), new Vector3(-1.6f, 2.6f, -4f), ARHitTestResultType.EstimatedVerticalPlane, null },
        { "floor", new Vector3(0, 1.5f, -3.8f), new Vector3(0.3f, 0, -2f), ARHitTestResultType.EstimatedHorizontalPlane, ARHitTestResultType.EstimatedHorizontalPlane },
        { "bench top", new Vector3(-1.6f, 1.5f, -1.5f), new Vector3(-1.6f, 0.45f, 0f), ARHitTestResultType.EstimatedHorizontalPlane, ARHitTestResultType.EstimatedHorizontalPlane },
        { "ceiling", new Vector3(0, 1.5f, 0), new Vector3(0.5f, 3.2f, 0.5f), ARHitTestResultType.EstimatedHorizontalPlane, null },
    };

    [Theory]
    [MemberData(nameof(Estimates))]
    public void Estimated_planes_need_texture_around_the_surface_the_ray_meets(string what, Vector3 from, Vector3 target, ARHitTestResultType asked, ARHitTestResultType? expected)
    {
        var s = WithFloor();
        s.Device.Aim(from, target);
        // No frame runs after the aim, so the hit test has to use the pose the device has now, not
        // that of the last frame.
        var results = s.Service.HitTest(Centre, asked);
        if (expected == null)
        {
            // Assert.Empty takes no message, so the count is tested to have the row's label in the
            // failure.
            Assert.True(results.Count == 0, what);
            return;
        }
        var hit = Assert.Single(results);
        Assert.Equal(expected, hit.Type);
        Assert.True(Vector3.Distance(target, Room(s, hit)) < 0.01f, what + ": " + Room(s, hit));
    }

    [Fact]
    public void A_feature_point_near_the_ray_is_hit_and_none_where_there_is_none()
    {
        var s = WithFloor();
        var eye = new Vector3(0, 1.6f, 2.0f);
        // The point is picked from the room's own features, near the middle of the north wall at
        // eye height, about 2 m in front of the eye.
        var point = s.Room.Features.First(f => f.SurfaceIndex == RoomBuilder.WallSurface(WallSide.North) && MathF.Abs(f.Position.X) < 0.4f && f.Position.Y > 1.4f);
        AimAndTick(s, eye, point.Position);
        var hits = s.Service.HitTest(Centre, ARHitTestResultType.FeaturePoint);
        Assert.NotEmpty(hits);
        Assert.All(hits, h => Assert.Equal(ARHitTestResultType.FeaturePoint, h.Type));
        // Neighbouring points may lie near the ray too, so it is enough that the aimed one is
        // among the hits.
        Assert.Contains(hits, h => Vector3.Distance(point.Position, Room(s, h)) < 0.01f && MathF.Abs(h.Distance - Vector3.Distance(eye, point.Position)) < 0.01f);

        // The ray now goes up to the ceiling at 3.2 m, which carries no feature points.
        AimAndTick(s, new Vector3(0, 1.5f, 0), new Vector3(0.3f, 3.2f, 0.2f));
        Assert.Empty(s.Service.HitTest(Centre, ARHitTestResultType.FeaturePoint));
    }

    [Fact]
    public void Several_types_answer_together_nearest_first()
    {
        var s = WithFloor();
        // Down onto the bench: its top (an estimated plane) is nearer than the floor plane below it.
        s.Device.Aim(new Vector3(-1.6f, 1.5f, -1.5f), new Vector3(-1.6f, 0.45f, 0f));
        // 31 is binary 11111, the five lowest flags together. The First calls below throw if the
        // types they look for are not among them.
        var all = (ARHitTestResultType)31;
        var results = s.Service.HitTest(Centre, all);
        // OrderBy is stable, so hits at equal distances keep their order and can't fail this.
        Assert.Equal(results.OrderBy(r => r.Distance), results);
        var estimate = results.First(r => r.Type == ARHitTestResultType.EstimatedHorizontalPlane);
        var floor = results.First(r => r.Type == ARHitTestResultType.ExistingPlane);
        // The ray meets the bench top after 1.83 m and, carried on through the bench, the floor
        // plane after 2.62 m at z = 0.64. Existing planes are thus hit behind furniture.
        Assert.True(results.ToList().IndexOf(estimate) < results.ToList().IndexOf(floor));
        Assert.True(MathF.Abs(Room(s, floor).Y) < 1e-3f);
        Assert.True(MathF.Abs(Room(s, estimate).Y - 0.45f) < 1e-3f);

        // Asking for one type answers exactly the results of that type among all.
        foreach (var type in new[] { ARHitTestResultType.FeaturePoint, ARHitTestResultType.EstimatedHorizontalPlane, ARHitTestResultType.ExistingPlane })
            Assert.Equal(results.Where(r => r.Type == type), s.Service.HitTest(Centre, type));
    }

    [Fact]
    public void A_session_that_does_not_run_answers_no_hits()
    {
        var s = WithFloor();
        s.Service.Pause();
        // The floor was found before the pause, so an empty answer comes from the pause and not
        // from a lack of planes.
        Assert.Empty(s.Service.HitTest(Centre, (ARHitTestResultType)31));
    }
}
