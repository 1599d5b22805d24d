/*
 * Advances the tracking session by one camera frame. Tick samples the device's motion, runs
 * TrackFrame while the session is running, and then serves pending world-map requests. TrackFrame
 * moves the phase from initializing, through relocalizing if there is a target map, to tracking,
 * and lets mapping and plane detection proceed only when tracking is normal. Anchor changes are
 * queued while the frame is computed and raised once its state is complete, because handlers may
 * start a new session. Feature indices address the mapped and seenSeconds arrays directly.
 */
using Platform.Ar.Room;
namespace Platform.Ar;

public sealed partial class WorldTrackingService
{
    private const int AnchorAdded = 0, AnchorUpdated = 1;

    /// <summary>
    /// One camera frame of dt seconds: measures the device's motion, updates tracking, mapping and
    /// plane detection, then reports the anchors' changes and the camera record, and completes
    /// world-map requests that are due.
    /// </summary>
    public void Tick(float dt)
    {
        // Must come first: the speeds that TrackFrame tests have to include this frame's movement.
        Device.Advance(dt);
        if (IsRunning) TrackFrame(dt);
        // Runs even when the session is stopped, so waiting requests still complete, with null.
        CompleteMapRequests();
    }

    private void TrackFrame(float dt)
    {
        frameNumber++;
        var view = Device.View(TrackingRange);
        CollectVisible(view, visible);
        // In a dark room the points count as unseen, so the frame is treated as having too few
        // features.
        if (Room.LightLevel < MinimumFeatureLight) visible.Clear();
        bool excessive = Device.LinearSpeed > MaximumLinearSpeed || Device.AngularSpeed > MaximumAngularSpeed;
        bool insufficient = visible.Count < MinimumTrackingFeatures;
        bool good = !excessive && !insufficient;

        if (phase == Phase.Initializing)
        {
            // Bad frames pause this clock but do not reset it, unlike the relocalizing clock
            // below, which needs an unbroken run of good frames.
            if (good) initElapsed += dt;
            if (initElapsed >= InitializeSeconds) phase = target != null ? Phase.Relocalizing : Phase.Tracking;
        }
        else if (phase == Phase.Relocalizing)
        {
            relocElapsed = good && SeesMappedArea(view) ? relocElapsed + dt : 0f;
            if (relocElapsed >= RelocalizeSeconds) Rebase();
        }

        // Order sets the priority: initializing hides every other reason, and motion or missing
        // features hide relocalizing. The phase is read after the transitions above, so a frame
        // that completes relocalization can already be Normal.
        var (state, reason) = phase switch
        {
            Phase.Initializing => (ARTrackingState.Limited, ARTrackingStateReason.Initializing),
            _ when excessive => (ARTrackingState.Limited, ARTrackingStateReason.ExcessiveMotion),
            _ when insufficient => (ARTrackingState.Limited, ARTrackingStateReason.InsufficientFeatures),
            Phase.Relocalizing => (ARTrackingState.Limited, ARTrackingStateReason.Relocalizing),
            _ => (ARTrackingState.Normal, ARTrackingStateReason.None),
        };

        if (state == ARTrackingState.Normal)
        {
            foreach (var f in visible)
            {
                // The flag check keeps mappedCount equal to the number of distinct mapped points.
                if (!mapped[f.Index]) { mapped[f.Index] = true; mappedCount++; }
                Observe(f.Index, dt);
            }
            bool moving = Device.LinearSpeed > MovingLinearSpeed || Device.AngularSpeed > MovingAngularSpeed;
            planes.Update(dt, Device.Position, visible, Configuration!.PlaneDetection, moving, SessionFrame, NewIdentifier, AddAnchor, UpdateAnchor);
        }

        // Takes the new state as an argument because CurrentCamera still holds the previous
        // frame's record here.
        WorldMappingStatus = MappingStatus(state);
        featurePoints = Configuration!.GetPointCloudData
            ? visible.Select(f => new FeaturePoint(f.Index, SessionFrame.FromRoom(f.Position))).ToArray()
            : Array.Empty<FeaturePoint>();
        CurrentCamera = new ARCamera(state, reason, SessionFrame.FromRoom(Device.Position), SessionFrame.FromRoom(Device.Rotation),
            Device.VerticalFieldOfView, Device.Aspect, Device.NearClip, Device.FarClip, frameNumber)
        {
            AmbientIntensity = Configuration.EnableLightEstimation ? LitRoomIntensity * Room.LightLevel : null,
        };

        // Held locally so that FrameUpdated gets this frame's record even if an anchor handler
        // changes the session.
        var camera = CurrentCamera;
        FlushAnchorEvents();
        FrameUpdated?.Invoke(camera);
    }

    /// <summary>Another dt seconds in view of a mapped point.</summary>
    private void Observe(uint index, float dt)
    {
        // Points already past the threshold return early, so each one raises wellMappedCount only
        // once, on the frame that crosses it.
        if (seenSeconds[index] >= WellMappedSeconds) return;
        seenSeconds[index] += dt;
        if (seenSeconds[index] >= WellMappedSeconds) wellMappedCount++;
    }

    private ARWorldMappingStatus MappingStatus(ARTrackingState state)
    {
        if (phase == Phase.Initializing || mappedCount == 0) return ARWorldMappingStatus.NotAvailable;
        if (state != ARTrackingState.Normal || wellMappedCount < RelocalizeMinimumPoints) return ARWorldMappingStatus.Limited;
        int wellMappedInView = visible.Count(f => seenSeconds[f.Index] >= WellMappedSeconds);
        // Multiplying instead of dividing avoids a division by zero when nothing is in view.
        return wellMappedInView >= MappedViewShare * visible.Count ? ARWorldMappingStatus.Mapped : ARWorldMappingStatus.Extending;
    }

    private void CollectVisible(CameraView view, List<RoomFeature> into)
    {
        into.Clear();
        foreach (var f in Room.Features)
            if (view.Sees(f.Position, f.Normal)) into.Add(f);
    }

    /// <summary>Enough points of the target's map lie in the picture (a map of another room never matches).</summary>
    private bool SeesMappedArea(CameraView view)
    {
        if (target == null || target.RoomId != Room.Id) return false;
        int seen = 0;
        foreach (var p in target.Points)
        {
            if (p.Index >= Room.Features.Count) continue;
            // Map positions are in the saved session's frame, so they are taken to the room first;
            // the normal comes from the room's own feature. Only visible points raise the count,
            // and the loop stops as soon as there are enough.
            if (view.Sees(target.Frame.ToRoom(p.Position), Room.Feature(p.Index).Normal) && ++seen >= RelocalizeMinimumPoints) return true;
        }
        return false;
    }

    /// <summary>The session's coordinates become the map's: what was placed in the map's session stands on the same room point.</summary>
    private void Rebase()
    {
        var t = target!;
        // The frame must change before the planes are restored, since their coordinates are those
        // of the map's session and are added unconverted.
        SessionFrame = t.Frame;
        RelocalizedFrame = t.Frame;
        phase = Phase.Tracking;
        target = null;
        // A target without a map changes only the frame; there are no points or planes to take
        // over.
        if (t.Map == null) return;
        // The map's points were mapped by the session that saved it.
        foreach (var p in t.Map.Points)
        {
            if (p.Index >= mapped.Length) continue;
            if (!mapped[p.Index]) { mapped[p.Index] = true; mappedCount++; }
            // Passing the whole threshold as the time makes the point well mapped at once.
            Observe(p.Index, WellMappedSeconds);
        }
        foreach (var plane in t.Map.Planes)
        {
            // A plane whose identifier the session already holds is skipped, so it is neither
            // duplicated nor reported as added again.
            if (anchors.Any(a => a.Identifier == plane.Identifier)) continue;
            AddAnchor(plane);
            planes.Restore(plane, SessionFrame);
        }
    }

    private string NewIdentifier() => random.NextGuid().ToString("D").ToUpperInvariant();

    private void AddAnchor(PlaneAnchor anchor)
    {
        anchors.Add(anchor);
        pendingAnchorEvents.Add((AnchorAdded, anchor));
    }

    private void UpdateAnchor(PlaneAnchor anchor)
    {
        // Replaces the anchor in place; an update for an unknown identifier is dropped without an
        // event.
        int i = anchors.FindIndex(a => a.Identifier == anchor.Identifier);
        if (i < 0) return;
        anchors[i] = anchor;
        pendingAnchorEvents.Add((AnchorUpdated, anchor));
    }

    /// <summary>Reports this frame's anchor changes; a handler may run a new session meanwhile, which drops the rest.</summary>
    private void FlushAnchorEvents()
    {
        // Copied and cleared before any handler runs, so changes queued by a handler wait for the
        // next flush and cannot disturb this loop.
        var events = pendingAnchorEvents.ToArray();
        pendingAnchorEvents.Clear();
        foreach (var (kind, anchor) in events)
        {
            if (!anchors.Any(a => a.Identifier == anchor.Identifier)) continue;
            if (kind == AnchorAdded) PlaneAnchorAdded?.Invoke(anchor);
            else PlaneAnchorUpdated?.Invoke(anchor);
        }
    }

    private void CompleteMapRequests()
    {
        if (mapRequests.Count == 0) return;
        var due = new List<Action<ARWorldMap?>>();
        // Walks backwards so that RemoveAt does not shift entries still to be visited; inserting
        // at the front restores request order. A request with 3 left is counted down to 2, then 1,
        // and completes on the third call.
        for (int i = mapRequests.Count - 1; i >= 0; i--)
        {
            var (left, completion) = mapRequests[i];
            if (left > 1) { mapRequests[i] = (left - 1, completion); continue; }
            mapRequests.RemoveAt(i);
            due.Insert(0, completion);
        }
        // Completions run after the list is settled, so they may add requests. The map is built
        // anew for each, so one completion can affect what the next receives.
        foreach (var completion in due) completion(CurrentWorldMap());
    }

    private ARWorldMap? CurrentWorldMap()
    {
        if (!IsRunning || TrackingState != ARTrackingState.Normal || mappedCount == 0) return null;
        // The anchors are copied into an array, so later additions or replacements in the
        // session's list do not reach the saved map.
        return new ARWorldMap(Room.Id, SessionFrame, MappedPoints(SessionFrame), anchors.ToArray());
    }
}
