using System.Numerics;
using Platform.Ar.Room;

namespace Platform.Ar;

/// <summary>
/// Finds planes the way a device does: a surface becomes a plane anchor once enough of its feature
/// points have been in view for long enough (sooner while the device moves, as parallax helps), and
/// the anchor grows with the part of the surface seen. Only floor, walls and large furniture tops
/// carry planes.
/// </summary>
internal sealed class PlaneDetector
{
    public const int MinimumFeatures = 12;
    /// <summary>Evidence gathers at this rate while the device is held still.</summary>
    public const float StillRate = 0.35f;
    private const float GrowthStep = 0.01f;
    /// <summary>Planes are found and grown from points nearer than this (metres).</summary>
    public const float Range = 4f;

    private readonly ExhibitionRoom room;
    private readonly Tracker[] trackers;
    private readonly bool[] tracked;
    private readonly int[] counts;
    private readonly Vector2[] frameMin, frameMax;

    public PlaneDetector(ExhibitionRoom room)
    {
        this.room = room;
        trackers = Enumerable.Range(0, room.Surfaces.Count).Where(i => room.Surfaces[i].PlaneDetectable).Select(i => new Tracker(i)).ToArray();
        tracked = new bool[room.Surfaces.Count];
        foreach (var t in trackers) tracked[t.Surface] = true;
        counts = new int[room.Surfaces.Count];
        frameMin = new Vector2[room.Surfaces.Count];
        frameMax = new Vector2[room.Surfaces.Count];
    }

    /// <summary>Seconds of evidence a surface needs before it becomes a plane.</summary>
    public static float RequiredEvidence(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Floor => 2.0f,
        SurfaceKind.Wall => 2.5f,
        _ => 3.0f,
    };

    /// <summary>Forgets what was seen and which anchor belongs to which surface.</summary>
    public void Reset()
    {
        foreach (var t in trackers) t.Clear();
    }

    public void Update(float dt, Vector3 camera, IReadOnlyList<RoomFeature> visible, ARPlaneDetection detection, bool moving,
        SessionFrame frame, Func<string> newIdentifier, Action<PlaneAnchor> added, Action<PlaneAnchor> updated)
    {
        if (detection == ARPlaneDetection.None) return;
        Array.Clear(counts);
        foreach (var f in visible)
        {
            if (!tracked[f.SurfaceIndex] || Vector3.DistanceSquared(f.Position, camera) > Range * Range) continue;
            var uv = room.Surfaces[f.SurfaceIndex].ToSurface(f.Position);
            int s = f.SurfaceIndex;
            frameMin[s] = counts[s] == 0 ? uv : Vector2.Min(frameMin[s], uv);
            frameMax[s] = counts[s] == 0 ? uv : Vector2.Max(frameMax[s], uv);
            counts[s]++;
        }
        foreach (var t in trackers)
        {
            var surface = room.Surfaces[t.Surface];
            var wanted = surface.IsHorizontal ? ARPlaneDetection.Horizontal : ARPlaneDetection.Vertical;
            if ((detection & wanted) == 0 || counts[t.Surface] < MinimumFeatures) continue;
            t.See(frameMin[t.Surface], frameMax[t.Surface]);
            if (t.Anchor == null)
            {
                t.Evidence += dt * (moving ? 1f : StillRate);
                if (t.Evidence < RequiredEvidence(surface.Kind)) continue;
                t.AnchorUv = (t.Min + t.Max) / 2;
                t.Anchor = Describe(t, surface, frame, newIdentifier(), surface.IsHorizontal ? ARPlaneAnchorAlignment.Horizontal : ARPlaneAnchorAlignment.Vertical);
                added(t.Anchor);
            }
            else
            {
                var grown = Describe(t, surface, frame, t.Anchor.Identifier, t.Anchor.Alignment, t.Anchor.Position, t.Anchor.Rotation);
                if (Vector3.Distance(grown.Center, t.Anchor.Center) + Vector3.Distance(grown.Extent, t.Anchor.Extent) < GrowthStep) continue;
                t.Anchor = grown;
                updated(grown);
            }
        }
    }

    /// <summary>
    /// Links an anchor restored from a world map to the surface it lies on, so that it grows instead
    /// of a second anchor being found there. Anchors that match no surface stay as they are.
    /// </summary>
    public void Restore(PlaneAnchor anchor, SessionFrame frame)
    {
        var position = frame.ToRoom(anchor.Position);
        var normal = frame.DirectionToRoom(anchor.Normal);
        var axisX = frame.DirectionToRoom(Vector3.Transform(Vector3.UnitX, anchor.Rotation));
        foreach (var t in trackers)
        {
            var s = room.Surfaces[t.Surface];
            var uv = s.ToSurface(position);
            if (t.Anchor != null || Vector3.Dot(normal, s.Normal) < 0.99f || Vector3.Dot(axisX, s.AxisU) < 0.99f) continue;
            if (MathF.Abs(Vector3.Dot(position - s.Center, s.Normal)) > 0.05f || !s.Contains(uv, 0.05f)) continue;
            var c = uv + new Vector2(anchor.Center.X, anchor.Center.Z);
            var half = new Vector2(anchor.Extent.X, anchor.Extent.Z) / 2;
            t.Clear();
            t.AnchorUv = uv;
            t.See(c - half, c + half);
            t.Anchor = anchor;
            return;
        }
    }

    private static PlaneAnchor Describe(Tracker t, RoomSurface surface, SessionFrame frame, string identifier, ARPlaneAnchorAlignment alignment,
        Vector3? position = null, Quaternion? rotation = null)
    {
        var centerUv = (t.Min + t.Max) / 2 - t.AnchorUv;
        var size = t.Max - t.Min;
        return new PlaneAnchor(identifier, alignment,
            position ?? frame.FromRoom(surface.PointAt(t.AnchorUv)),
            rotation ?? frame.FromRoom(surface.Rotation),
            new Vector3(centerUv.X, 0, centerUv.Y),
            new Vector3(size.X, 0, size.Y));
    }

    private sealed class Tracker(int surface)
    {
        public int Surface { get; } = surface;
        public float Evidence;
        public bool HasSeen;
        public Vector2 Min, Max, AnchorUv;
        public PlaneAnchor? Anchor;

        public void Clear()
        {
            Evidence = 0;
            HasSeen = false;
            Min = Max = AnchorUv = Vector2.Zero;
            Anchor = null;
        }

        public void See(Vector2 min, Vector2 max)
        {
            (Min, Max) = HasSeen ? (Vector2.Min(Min, min), Vector2.Max(Max, max)) : (min, max);
            HasSeen = true;
        }
    }
}
