/*
 * Runs the ground plane kit frame by frame with a simulated device and checks the tracking status
 * it reports for the first marker. The nested Kit starts a session, moves the device before each
 * tick and records every status change with its frame number. The tests use it to compare views of
 * the marker, the order and timing of changes, and their repeatability for a seed. The last test
 * drives the kit directly, because it needs the ticks before Initialize, which the nested class
 * calls in its constructor.
 */
using System.Numerics;
using Platform.Ar.Kit;
using Platform.Ar;

namespace Platform.Tests.Ar;

/// <summary>The kit's image targets: their status follows from how much of the marker is seen, from how far, how slanted and how steadily.</summary>
public class ImageTargetTests
{
    private const float Dt = 1f / 30f;
    /// <summary>
    /// Where the marker hangs in the demo room, on the north wall at z = 4. It faces the room, so a
    /// viewer in front of it stands at a smaller z.
    /// </summary>
    private static readonly Vector3 Marker = new(1.5f, 1.4f, 4f);

    private sealed class Kit
    {
        public readonly SimulatedDevice Device = new();
        public readonly GroundPlaneKit K;
        public readonly List<(int Frame, TrackingStatus From, TrackingStatus To)> Changes = new();
        /// <summary>
        /// Counts ticks over the whole life of the kit. It goes up after the tick, so a change
        /// reported during a tick carries that tick's number, counted from 0.
        /// </summary>
        private int frame;

        public Kit(int seed = 1, DeviceProfile? profile = null)
        {
            K = new GroundPlaneKit(ArScenario.DemoRoom, Device, profile ?? new DeviceProfile(), seed);
            // Subscribed before Initialize so that no change from the start on is missed.
            K.FindImageTarget("ZAV-Marker")!.StatusChanged += (a, b) => Changes.Add((frame, a, b));
            K.Initialize();
            Frames(10);
        }

        public ImageTarget Target => K.FindImageTarget("ZAV-Marker")!;

        /// <summary>
        /// The move comes before the tick, so the kit sees the new pose in the same frame. Its
        /// index starts at 0 again in each call.
        /// </summary>
        public void Frames(int count, Action<SimulatedDevice, int>? move = null)
        {
            for (int i = 0; i < count; i++)
            {
                move?.Invoke(Device, i);
                K.Tick(Dt);
                frame++;
            }
        }

        /// <summary>Places the device at from, its camera centre on the marker.</summary>
        public void Aim(Vector3 from) => Device.Aim(from, Marker);
    }

    /// <summary>The camera 2 m from the marker, seeing it at that angle off its normal.</summary>
    private static Vector3 Slanted(float degrees)
        => Marker + new Vector3(2f * MathF.Sin(degrees * MathF.PI / 180f), 0, -2f * MathF.Cos(degrees * MathF.PI / 180f));

    /// <summary>
    /// The labels are also the keys of the switch in the test. A row without a case there would
    /// leave the device at its starting pose.
    /// </summary>
    public static TheoryData<string, TrackingStatus> Views => new()
    {
        { "whole, 1.8 m straight ahead", TrackingStatus.Tracked },
        { "whole, 3 m away", TrackingStatus.Tracked },
        { "whole, 4.5 m away", TrackingStatus.Limited },
        { "whole, 7 m away", TrackingStatus.NoPose },
        { "whole, 50 degrees off its face", TrackingStatus.Tracked },
        { "whole, 70 degrees off its face", TrackingStatus.Limited },
        { "from behind the camera", TrackingStatus.NoPose },
        { "half out of the picture, never tracked", TrackingStatus.Limited },
        { "half out of the picture after being tracked", TrackingStatus.ExtendedTracked },
        { "whole but turned fast to and fro", TrackingStatus.Limited },
        { "tracked, then turned away", TrackingStatus.NoPose },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void The_status_follows_from_the_view_of_the_marker(string view, TrackingStatus expected)
    {
        var kit = new Kit();
        // 1.8 m in front of the marker, near enough to be tracked.
        var near = new Vector3(1.5f, 1.4f, 2.2f);
        // Half the picture's width away from the middle: the marker straddles its edge.
        float halfWidth = MathF.Atan(MathF.Tan(30f * MathF.PI / 180f) * kit.Device.Aspect) * 180f / MathF.PI;
        switch (view)
        {
            case "whole, 1.8 m straight ahead": kit.Aim(near); break;
            case "whole, 3 m away": kit.Aim(Marker - new Vector3(0, 0, 3f)); break;
            case "whole, 4.5 m away": kit.Aim(Marker - new Vector3(0, 0, 4.5f)); break;
            case "whole, 7 m away": kit.Aim(Marker - new Vector3(0, 0, 7f)); break;
            case "whole, 50 degrees off its face": kit.Aim(Slanted(50)); break;
            case "whole, 70 degrees off its face": kit.Aim(Slanted(70)); break;
            case "from behind the camera": kit.Aim(near); kit.Device.Turn(180); break;
            case "half out of the picture, never tracked": kit.Aim(near); kit.Device.Turn(halfWidth); break;
            // The final view is that of the case above. Only the second of tracking before the
            // turn differs, and it makes the status ExtendedTracked instead of Limited.
            case "half out of the picture after being tracked":
                kit.Aim(near);
                kit.Frames(30);
                kit.Device.Turn(halfWidth);
                break;
            case "whole but turned fast to and fro":
                kit.Aim(near);
                // 4 degrees a frame is 120 degrees a second. Five frames one way and five back
                // make a swing of 20 degrees, and 30 frames are three full swings, ending on the
                // marker again.
                kit.Frames(30, (d, i) => d.Turn(i % 10 < 5 ? 4f : -4f));
                break;
            // Extended tracking does not outlast this: with the marker wholly out of view the pose
            // is lost.
            case "tracked, then turned away":
                kit.Aim(near);
                kit.Frames(30);
                kit.Device.Turn(120);
                break;
        }
        // The fast turn must still be going on when the status is read, so it gets one more moving
        // frame. The other views are held for a second to settle.
        if (view == "whole but turned fast to and fro") kit.Frames(1, (d, _) => d.Turn(4f));
        else kit.Frames(30);
        Assert.Equal(expected, kit.Target.Status);
    }

    [Fact]
    public void A_marker_found_is_detected_for_a_moment_then_tracked_and_every_change_is_reported_once()
    {
        var kit = new Kit();
        kit.Aim(new Vector3(1.5f, 1.4f, 2.2f));
        kit.Frames(30);
        kit.Device.Turn(150);
        kit.Frames(5);
        // The full list is compared in order, so a repeated or an additional change fails as well.
        Assert.Equal(new[] { (TrackingStatus.NoPose, TrackingStatus.Detected), (TrackingStatus.Detected, TrackingStatus.Tracked), (TrackingStatus.Tracked, TrackingStatus.NoPose) },
            kit.Changes.Select(c => (c.From, c.To)));
        int detectedFrames = kit.Changes[1].Frame - kit.Changes[0].Frame;
        // Changes fall on whole ticks, so the measured time may be off by up to a frame at either
        // end.
        Assert.InRange(detectedFrames * Dt, ImageTarget.MinimumDetectSeconds - Dt, ImageTarget.MaximumDetectSeconds + Dt);
    }

    [Fact]
    public void The_same_seed_and_moves_give_the_same_reports_and_other_seeds_detect_for_other_times()
    {
        List<(int, TrackingStatus, TrackingStatus)> Run(int seed)
        {
            var kit = new Kit(seed);
            // Finding and losing the marker four times gives each run several detection times to
            // compare, not just one.
            for (int round = 0; round < 4; round++)
            {
                kit.Aim(new Vector3(1.5f, 1.4f, 2.2f));
                kit.Frames(20);
                kit.Device.Turn(150);
                kit.Frames(5);
            }
            return kit.Changes;
        }
        Assert.Equal(Run(7), Run(7));
        // Two seeds may happen to give the same frame numbers, so one differing seed out of five
        // is enough.
        Assert.Contains(Enumerable.Range(1, 5), seed => !Run(seed).SequenceEqual(Run(7)));
    }

    [Fact]
    public void The_kit_starts_a_moment_after_it_is_asked_and_only_a_device_with_positional_tracking_gets_floor_hits()
    {
        foreach (bool positional in new[] { true, false })
        {
            var device = new SimulatedDevice();
            var kit = new GroundPlaneKit(ArScenario.DemoRoom, device, new DeviceProfile { PositionalTracking = positional }, 1);
            int started = 0, hits = 0;
            kit.RegisterStartedCallback(() => started++);
            // The event can come with null, which is not counted as a hit.
            kit.PlaneFinder.AutomaticHitTest += r => { if (r != null) hits++; };
            // Looking 40 degrees down from 1.5 m, the view meets the floor 1.8 m ahead, so a
            // missing hit can't be blamed on the aim.
            device.Place(0, 1.5f, -3.8f, 0, 40);
            for (int i = 0; i < 3; i++) kit.Tick(Dt);
            Assert.Equal(0, started); // not asked to start yet
            kit.Initialize();
            for (int i = 0; i < 30; i++) kit.Tick(Dt);
            // Exactly one call after a second of ticks: the start is reported once, not on each
            // tick.
            Assert.Equal(1, started);
            Assert.True(kit.IsStarted);
            Assert.Equal(positional, kit.DeviceTracker.IsActive);
            Assert.Equal(positional ? FusionProviderType.PlatformSensorFusion : FusionProviderType.VisionOnly, kit.ActiveFusionProvider);
            Assert.Equal(positional, hits > 0);
        }
    }
}
