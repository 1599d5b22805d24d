/*
 * Follows the tracking state of a simulated session through initialisation, fast motion,
 * featureless views, pause, resumption and relocalisation. Tests pose or move the device, step
 * frames and then compare the reported cameras in s.Cameras and s.Last with the state of the
 * Service. The session has its own coordinate frame, which depends on the seed and is replaced by
 * a fresh run, so session poses match the device only after conversion with SessionFrame. No
 * camera is reported before a run or during a pause.
 */
using System.Numerics;
using Platform.Ar;
using Platform.Scenes;

namespace Platform.Tests.Ar;

public class TrackingTests
{
    /// <summary>
    /// Returns a session that has already finished initialising, so a limited state seen later
    /// comes from what the test does.
    /// </summary>
    private static ArScenario Tracking(int seed = 1)
    {
        var s = new ArScenario(seed);
        s.Run(ArScenario.Config());
        s.FramesUntil(() => s.Service.TrackingState == ARTrackingState.Normal, 60);
        return s;
    }

    [Fact]
    public void A_new_session_initialises_first_and_then_tracks_normally()
    {
        var s = new ArScenario();
        Assert.Equal(ARTrackingState.NotAvailable, s.Service.TrackingState);
        s.Frames(1);
        Assert.Empty(s.Cameras); // no frames before a run

        s.Run(ArScenario.Config());
        s.Frames(1);
        Assert.Equal((ARTrackingState.Limited, ARTrackingStateReason.Initializing), (s.Last.TrackingState, s.Last.TrackingReason));
        int frames = s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.None, 60);
        // One frame was stepped before the count began and the state changes only on whole frames,
        // hence two frames of slack below and one above.
        Assert.InRange(frames * ArScenario.Dt, WorldTrackingService.InitializeSeconds - 2 * ArScenario.Dt, WorldTrackingService.InitializeSeconds + ArScenario.Dt);
        Assert.Equal(ARTrackingState.Normal, s.Last.TrackingState);
        // The last camera is the first with reason None; the ones before it must show no other
        // reason on the way.
        Assert.All(s.Cameras.SkipLast(1), c => Assert.Equal(ARTrackingStateReason.Initializing, c.TrackingReason));
    }

    /// <summary>
    /// The numbers are speed in metres per second, then yaw and pitch rates in degrees per second;
    /// the test multiplies them by Dt for one frame's step. The limits lie somewhere between the
    /// calm rows and the fast ones.
    /// </summary>
    public static TheoryData<string, float, float, float, ARTrackingStateReason> Motions => new()
    {
        { "walking", 1.0f, 0f, 0f, ARTrackingStateReason.None },
        { "turning calmly", 0f, 90f, 0f, ARTrackingStateReason.None },
        { "running", 3.5f, 0f, 0f, ARTrackingStateReason.ExcessiveMotion },
        { "fast turn", 0f, 300f, 0f, ARTrackingStateReason.ExcessiveMotion },
        { "fast nod", 0f, 0f, 250f, ARTrackingStateReason.ExcessiveMotion },
    };

    [Theory]
    [MemberData(nameof(Motions))]
    public void Tracking_is_limited_by_excessive_motion_and_recovers_when_it_calms(string what, float speed, float yawRate, float pitchRate, ARTrackingStateReason expected)
    {
        var s = Tracking();
        s.Device.Place(0, 1.5f, -2f, 0, 20);
        s.Frames(2);
        float sign = 1;
        s.Frames(12, (d, i) =>
        {
            // The sign flips every sixth frame, so the twelve frames hold equal motion both ways
            // and the device ends where it began.
            if (i % 6 == 0) sign = -sign; // back and forth, so the view stays on the room
            d.Walk(sign * speed * ArScenario.Dt, 0);
            d.Turn(sign * yawRate * ArScenario.Dt, sign * pitchRate * ArScenario.Dt);
        });
        // Read right after the last moving frame, before calm can clear the reason.
        Assert.True(expected == s.Last.TrackingReason, what + ": " + s.Last.TrackingReason);
        Assert.Equal(expected == ARTrackingStateReason.None ? ARTrackingState.Normal : ARTrackingState.Limited, s.Last.TrackingState);

        s.Frames(10); // held still again
        Assert.Equal(ARTrackingStateReason.None, s.Last.TrackingReason);
    }

    [Fact]
    public void Placing_the_device_is_a_jump_and_no_motion()
    {
        var s = Tracking();
        s.Device.Place(3, 1.5f, 2, 200, 30);
        s.Frames(1);
        // Other tests rely on this: they place the device elsewhere and expect the reason that
        // fits the new view on the very next frame.
        Assert.Equal(ARTrackingStateReason.None, s.Last.TrackingReason);
    }

    [Fact]
    public void Looking_at_the_blank_ceiling_gives_insufficient_features_and_no_points_to_show()
    {
        var s = Tracking();
        // Shows that there were points to lose; otherwise the empty list below would prove
        // nothing.
        Assert.NotEmpty(s.Service.CurrentFeaturePoints);
        // The last two arguments are yaw and pitch: positive pitch looks down, so -90 is straight
        // up, and yaw 90 faces east.
        s.Device.Place(0, 1.5f, 0, 0, -90);
        s.Frames(1);
        Assert.Equal((ARTrackingState.Limited, ARTrackingStateReason.InsufficientFeatures), (s.Last.TrackingState, s.Last.TrackingReason));
        Assert.Empty(s.Service.CurrentFeaturePoints);

        s.Device.Place(0, 1.5f, 0, 90, 10); // towards the east wall and the vitrine
        s.Frames(1);
        // One frame with features in view is enough; the session does not initialise again.
        Assert.Equal(ARTrackingStateReason.None, s.Last.TrackingReason);
    }

    [Fact]
    public void A_session_started_at_the_ceiling_keeps_initialising()
    {
        var s = new ArScenario();
        s.Device.Place(0, 1.5f, 0, 0, -90);
        s.Run(ArScenario.Config());
        // Longer than the 60 frames allowed for initialising elsewhere, so time alone does not
        // complete it: features must be in view.
        s.Frames(90);
        Assert.All(s.Cameras, c => Assert.Equal(ARTrackingStateReason.Initializing, c.TrackingReason));
    }

    [Fact]
    public void The_camera_and_feature_points_are_reported_in_the_session_frame_which_differs_per_seed()
    {
        var a = Tracking(seed: 1);
        var b = Tracking(seed: 2);
        foreach (var s in new[] { a, b })
        {
            var frame = s.Service.SessionFrame;
            Assert.True(Vector3.Distance(frame.ToRoom(s.Last.Position), s.Device.Position) < 1e-4f);
            Assert.True(Rotations.Angle(frame.ToRoom(s.Last.Rotation), s.Device.Rotation) < 0.05f);
            // Guards the checks above: if the session frame were the room frame, the conversions
            // would pass without doing anything.
            Assert.True(Vector3.Distance(s.Last.Position, s.Device.Position) > 0.01f || MathF.Abs(frame.Yaw) > 1f, "session frame equals the room");
            foreach (var p in s.Service.CurrentFeaturePoints)
                Assert.True(Vector3.Distance(frame.ToRoom(p.Position), s.Room.Feature((uint)p.Identifier).Position) < 1e-3f);
            var view = s.Device.View(WorldTrackingService.TrackingRange);
            Assert.All(s.Service.CurrentFeaturePoints, p => Assert.True(view.Sees(s.Room.Feature((uint)p.Identifier).Position, Vector3.Zero)));
        }
        Assert.NotEqual(a.Service.SessionFrame, b.Service.SessionFrame);
        Assert.NotEqual(a.Last.Position, b.Last.Position);
    }

    [Fact]
    public void Without_point_cloud_data_no_feature_points_are_given()
    {
        var s = new ArScenario();
        var config = ArScenario.Config();
        config.GetPointCloudData = false;
        s.Run(config);
        s.Frames(30);
        Assert.Empty(s.Service.CurrentFeaturePoints);
    }

    [Fact]
    public void Pause_stops_frames_and_a_reset_run_starts_a_new_frame()
    {
        var s = Tracking();
        var first = s.Service.SessionFrame;
        s.Service.Pause();
        int frames = s.Cameras.Count;
        s.Frames(10);
        Assert.Equal(frames, s.Cameras.Count);
        Assert.False(s.Service.IsRunning);
        Assert.Equal(ARTrackingState.NotAvailable, s.Service.TrackingState);

        // ArScenario.Run starts afresh: a new frame and a new initialisation, even after a pause.
        s.Run(ArScenario.Config());
        s.Frames(1);
        Assert.Equal(ARTrackingStateReason.Initializing, s.Last.TrackingReason);
        Assert.NotEqual(first, s.Service.SessionFrame);
    }

    [Fact]
    public void Resuming_after_a_pause_relocalises_onto_the_interrupted_frame_when_allowed()
    {
        var s = Tracking();
        s.Frames(30, ArScenario.Sway);
        var frame = s.Service.SessionFrame;
        s.Service.Pause();
        s.Device.Place(0.3f, 1.4f, -3f, 5, 10); // carried a little while paused, still facing the mapped part

        s.Service.ShouldAttemptRelocalization = true;
        // Calls the service directly with no run options, because s.Run would discard the
        // interrupted frame and leave nothing to relocalise onto. The switch has to be set before
        // this call.
        s.Service.RunWithConfigAndOptions(ArScenario.Config(), ARSessionRunOptions.None);
        s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.Relocalizing, 30);
        // Until the place is recognised the session works in a provisional frame; the old one
        // returns together with reason None.
        Assert.NotEqual(frame, s.Service.SessionFrame);
        s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.None, 60);
        Assert.Equal(frame, s.Service.SessionFrame);

        // Without the switch the session goes on from where the camera was when it stopped.
        s.Service.Pause();
        // Pausing delivers no further camera, so Last is still the pose at which the session
        // stopped.
        var sessionPose = s.Last.Position;
        s.Device.Place(-2, 1.4f, 1, 120, 25);
        s.Service.ShouldAttemptRelocalization = false;
        s.Service.RunWithConfigAndOptions(ArScenario.Config(), ARSessionRunOptions.None);
        // Remembers where the resumed cameras begin, since the earlier ones include the
        // relocalising frames of the first half.
        int resumed = s.Cameras.Count;
        s.Frames(1);
        // The device now stands elsewhere in the room, yet the session pose carries on unchanged,
        // so it is the frame that has shifted against the room.
        Assert.True(Vector3.Distance(sessionPose, s.Last.Position) < 1e-3f);
        s.FramesUntil(() => s.Service.TrackingReason == ARTrackingStateReason.None, 60);
        Assert.DoesNotContain(s.Cameras.Skip(resumed), c => c.TrackingReason == ARTrackingStateReason.Relocalizing);
    }

    [Fact]
    public void The_same_seed_and_moves_give_the_same_frames_and_events()
    {
        // Builds a new scenario per call, so nothing carries over between traces. The text joins
        // cameras, events, session frame and anchors in order, so a difference in a printed value
        // or in the sequence shows up. The second Run puts a restart under the same check.
        string Trace(int seed)
        {
            var s = new ArScenario(seed);
            s.Run(ArScenario.Config());
            s.Device.Place(0, 1.5f, -3.8f, 0, 45);
            s.Frames(200, ArScenario.Sway);
            s.Run(ArScenario.Config());
            // Turns 120 × 0.5 = 60° in total on top of the sway.
            s.Frames(120, (d, i) => { ArScenario.Sway(d, i); d.Turn(0.5f); });
            return string.Join("\n", s.Cameras.Select(c => c.ToString()).Concat(s.Events).Append(s.Service.SessionFrame.ToString())
                .Concat(s.Service.PlaneAnchors.Select(a => a.ToString())));
        }
        var first = Trace(5);
        Assert.Equal(first, Trace(5));
        Assert.NotEqual(first, Trace(6));
        // Makes sure that planes were found, so the equal traces also cover detection.
        Assert.Contains("added", first);
    }
}
