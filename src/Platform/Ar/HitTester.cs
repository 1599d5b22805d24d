/*
 * Collects every hit of one ray into a single list, in up to three passes chosen by the type
 * flags. Run takes the ray in room coordinates, tests features and room surfaces there, and
 * converts those hits to session coordinates. For anchors it converts the ray instead, and
 * AnchorHits appends to the same list. The direction must have unit length, since projections onto
 * it serve as distances in metres.
 */
using System.Numerics;
using Platform.Ar.Room;

namespace Platform.Ar;

/// <summary>
/// Answers hit tests along a camera ray: feature points near the ray, planes estimated from the
/// features around the surface the ray meets, and the detected plane anchors (unbounded or within
/// their extent). Results are in session coordinates, nearest first.
/// </summary>
internal static class HitTester
{
    /// <summary>How far from the ray a feature point may lie: 1 cm plus 1 cm per metre of distance.</summary>
    public const float FeatureTolerance = 0.01f;
    public const float EstimateRadius = 0.5f;
    public const int EstimateMinimumFeatures = 3;

    /// <summary>
    /// Only the surface raycast is limited by range; feature and anchor hits are not checked
    /// against it here.
    /// </summary>
    public static List<ARHitTestResult> Run(ExhibitionRoom room, Vector3 origin, Vector3 direction, float range,
        IReadOnlyList<RoomFeature> visible, IReadOnlyList<PlaneAnchor> anchors, SessionFrame frame, ARHitTestResultType types)
    {
        var results = new List<ARHitTestResult>();
        if (types.HasFlag(ARHitTestResultType.FeaturePoint))
        {
            foreach (var f in visible)
            {
                var to = f.Position - origin;
                float t = Vector3.Dot(to, direction);
                // Drops features behind the origin or too far off the ray; at t = 2 the allowed
                // offset is 0.03 m.
                if (t <= 0 || (to - direction * t).Length() > FeatureTolerance * (1 + t)) continue;
                // The hit is the point on the ray nearest the feature, not the feature's own
                // position.
                results.Add(new ARHitTestResult(ARHitTestResultType.FeaturePoint, t, frame.FromRoom(origin + direction * t), Quaternion.Identity, null));
            }
        }
        var wantsEstimate = types & (ARHitTestResultType.EstimatedHorizontalPlane | ARHitTestResultType.EstimatedVerticalPlane);
        if (wantsEstimate != 0 && room.Raycast(origin, direction, range) is RoomHit hit)
        {
            var surface = room.Surfaces[hit.SurfaceIndex];
            // A sloping surface gets type 0, which matches no requested flag, so it yields no
            // estimate.
            var type = surface.IsHorizontal ? ARHitTestResultType.EstimatedHorizontalPlane
                : surface.IsVertical ? ARHitTestResultType.EstimatedVerticalPlane : (ARHitTestResultType)0;
            if ((wantsEstimate & type) != 0 && FeaturesAround(visible, hit) >= EstimateMinimumFeatures)
                results.Add(new ARHitTestResult(type, hit.Distance, frame.FromRoom(hit.Point), frame.FromRoom(surface.Rotation), null));
        }
        if ((types & (ARHitTestResultType.ExistingPlane | ARHitTestResultType.ExistingPlaneUsingExtent)) != 0)
        {
            var o = frame.FromRoom(origin);
            var d = frame.DirectionFromRoom(direction);
            foreach (var anchor in anchors) AnchorHits(anchor, o, d, types, results);
        }
        // Equal distances are ordered by flag value, so an anchor's ExistingPlane hit precedes its
        // ExistingPlaneUsingExtent hit.
        return results.OrderBy(r => r.Distance).ThenBy(r => (int)r.Type).ToList();
    }

    private static int FeaturesAround(IReadOnlyList<RoomFeature> visible, RoomHit hit)
    {
        int n = 0;
        foreach (var f in visible)
            if (f.SurfaceIndex == hit.SurfaceIndex && Vector3.DistanceSquared(f.Position, hit.Point) <= EstimateRadius * EstimateRadius) n++;
        return n;
    }

    private static void AnchorHits(PlaneAnchor anchor, Vector3 origin, Vector3 direction, ARHitTestResultType types, List<ARHitTestResult> results)
    {
        var normal = anchor.Normal;
        float facing = Vector3.Dot(direction, normal);
        if (facing > -1e-6f) return; // from behind or along the plane
        // From 1.5 m above a floor, looking straight down, this is -1.5 / -1 = 1.5.
        float t = Vector3.Dot(anchor.Position - origin, normal) / facing;
        if (t <= 0) return;
        var point = origin + direction * t;
        if (types.HasFlag(ARHitTestResultType.ExistingPlane))
            results.Add(new ARHitTestResult(ARHitTestResultType.ExistingPlane, t, point, anchor.Rotation, anchor.Identifier));
        if (types.HasFlag(ARHitTestResultType.ExistingPlaneUsingExtent))
        {
            // Extent holds full sizes around Center in the anchor's own axes, so an Extent.X of 2
            // accepts local.X from -1 to 1.
            var local = anchor.ToLocal(point) - anchor.Center;
            if (MathF.Abs(local.X) <= anchor.Extent.X / 2 && MathF.Abs(local.Z) <= anchor.Extent.Z / 2)
                results.Add(new ARHitTestResult(ARHitTestResultType.ExistingPlaneUsingExtent, t, point, anchor.Rotation, anchor.Identifier));
        }
    }
}
