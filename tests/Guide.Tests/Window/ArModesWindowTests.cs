/*
 * Runs the guide in scripted sessions and checks it from outside. A test hands GuideRun a script
 * of taps, drags, device poses and expectations, then asserts the exit code first, so a failed
 * script is reported with its own output before any picture is opened. Three tests go on to decode
 * the screenshots the script saved under run.Root and count pixels in fixed rectangles, with Share
 * for one colour kind and Differing for change between two shots. The xUnit collection keeps these
 * tests from running at the same time as others in it.
 */
using System.Globalization;
using SkiaSharp;

namespace Guide.Tests.Window;

/// <summary>The ground-plane and image-target modes and the exhibit viewer in the real window, driven by real taps and drags.</summary>
[Collection("Window")]
public class ArModesWindowTests
{
    [Fact]
    public void The_ground_plane_mode_places_the_exhibits_on_the_floor_after_the_settling_time_and_rescans()
    {
        using var run = new GuideRun();
        string Shot(string name) => Path.Combine(run.Root, name + ".png");
        // The pitch follows from the pose: tan 36.87° = 0.75 = 1.5 m / 2 m. The check after 1.2 s
        // catches a plane that is accepted too early, and the wait after it one that comes too
        // late. The last part scans a second time, to show that a rescan hides the exhibits and
        // can succeed again.
        var result = run.Run($"""
            wait-scene GroundPlane 30
            # 1.5 m above the floor near the door, looking down at the floor 2 m ahead
            device 0 1.5 -3.8 0 36.87
            wait 0.3
            screenshot {Shot("prompt")}
            tap ContentScanButton
            expect GroundPlaneController.scanFrame true
            wait 1.2
            expect GroundPlaneController.scanPlane false
            wait-until GroundPlaneController.scanPlane true 3
            screenshot {Shot("animation")}
            wait-until GroundPlaneController.scanSuccessInfo true 5
            expect GroundPlaneController.scanPlane false
            expect GroundPlaneController.scanFrame false
            tap ScanSuccessInfoButton
            wait 0.3
            expect Objects/Amphora true
            expect GroundPlaneController.rescanButton true
            report Objects
            screenshot {Shot("content")}
            tap RescanButton
            expect Objects/Amphora false
            expect GroundPlaneController.scanFrame true
            expect GroundPlaneController.rescanButton false
            wait-until GroundPlaneController.scanSuccessInfo true 8
            """, headless: false, scene: "GroundPlane");
        Assert.True(result.ExitCode == 0, result.Stderr + "\n" + result.Stdout);

        var at = Reported(result.Stdout, "Objects");
        // The device stands at z = -3.8 and looks at a spot 2 m ahead, so the exhibits belong near
        // z = -1.8, the middle of the allowed -2.6 to -1; their height may be off the floor by
        // less than 2 cm.
        Assert.True(MathF.Abs(at.Y) < 0.02f && at.Z is > -2.6f and < -1f && MathF.Abs(at.X) < 0.6f, $"the exhibits stand at {at}, not on the floor spot in view");

        using var prompt = SKBitmap.Decode(Shot("prompt"));
        using var animation = SKBitmap.Decode(Shot("animation"));
        using var content = SKBitmap.Decode(Shot("content"));
        var middle = SKRectI.Create(40, 250, 370, 300);
        // Measured against the prompt shot, so pale pixels that were in view before the animation
        // do not count. The margin of 0.02 is 2220 of the 111,000 pixels.
        Assert.True(Share(animation, middle, IsPale) > Share(prompt, middle, IsPale) + 0.02, "the floor marker's light rings are drawn on the floor");
        Assert.True(Share(content, SKRectI.Create(40, 220, 160, 160), IsTerracotta) > 0.15, "the amphora stands on the floor at the left");
        // The same rectangle as above, before the scan: this shows that the clay colour there
        // comes from the amphora and not from the room.
        Assert.True(Share(prompt, SKRectI.Create(40, 220, 160, 160), IsTerracotta) < 0.01, "no amphora before the floor is found");
    }

    [Fact]
    public void The_image_target_mode_shows_the_content_at_the_marker_switches_it_and_scans_again_when_the_device_turns_away()
    {
        using var run = new GuideRun();
        string Shot(string name) => Path.Combine(run.Root, name + ".png");
        // The device first faces away from the north wall, so the scan frame is seen with nothing
        // tracked. Next it faces the marker, and at the end it turns 150° away in the same place,
        // so only the direction can cause the loss of tracking. The switch is checked on both
        // exhibits, as one must go when the other comes.
        var result = run.Run($"""
            wait-scene ImageTarget 30
            device 0 1.5 0 180 0
            tap StartPromptButton
            wait 0.3
            expect TrackingController.scanFrame true
            expect TrackingController.apollRoot false
            # 1.8 m in front of the first marker on the north wall
            device 1.5 1.4 2.2 0 0
            wait-until TrackingController.isTracking true 3
            wait 0.2
            expect TrackingController.apollRoot true
            expect TrackingController.scanFrame false
            expect TrackingController.apoll1 true
            expect TrackingController.apoll2 false
            screenshot {Shot("first")}
            tap SwitchButton
            wait 0.2
            expect TrackingController.apoll1 false
            expect TrackingController.apoll2 true
            screenshot {Shot("second")}
            device 1.5 1.4 2.2 150 0
            wait-until TrackingController.isTracking false 3
            wait 0.2
            expect TrackingController.apollRoot false
            expect TrackingController.scanFrame true
            screenshot {Shot("lost")}
            """, headless: false, scene: "ImageTarget");
        Assert.True(result.ExitCode == 0, result.Stderr + "\n" + result.Stdout);

        using var first = SKBitmap.Decode(Shot("first"));
        using var second = SKBitmap.Decode(Shot("second"));
        // An area of 36,000 pixels around the marker, the same for both shots, so a change in its
        // shares comes from the switch: the amphora must fill over 2160 of them before it and
        // under 720 after it.
        var atMarker = SKRectI.Create(150, 260, 150, 240);
        double amphora = Share(first, atMarker, IsTerracotta), amphoraAfter = Share(second, atMarker, IsTerracotta);
        double pale = Share(first, atMarker, IsPale), paleAfter = Share(second, atMarker, IsPale);
        Assert.True(amphora > 0.06, $"the amphora stands at the marker ({amphora:0.00} of the area)");
        Assert.True(amphoraAfter < 0.02, $"the second exhibit replaces the amphora ({amphoraAfter:0.00} of the area)");
        // Only the gain in pale pixels is tested, since a bright background would already count in
        // the first shot.
        Assert.True(paleAfter > pale + 0.05, $"the white bust stands at the marker ({pale:0.00} → {paleAfter:0.00} of the area)");
    }

    [Fact]
    public void The_exhibit_viewer_opened_from_the_home_scene_turns_the_exhibit_by_a_drag_and_enlarges_it_by_a_pinch()
    {
        using var run = new GuideRun();
        string Shot(string name) => Path.Combine(run.Root, name + ".png");
        // Waiting for the textures before the first shot keeps a late texture from passing as a
        // change made by the drag. The 0.5 s between "turned" and "still" is shorter than the
        // handler's two-second pause, so the spin must not have resumed by then.
        var result = run.Run($"""
            wait-scene VuforiaHome 30
            tap ObjectViewerButton
            expect-text ObjectViewerCanvas Amphora
            expect RotateObjectHandler.automaticRotationEnabled true
            wait-until ObjectViewer.texturesIn true 10
            wait 0.5
            screenshot {Shot("opened")}
            drag 225 230 225 470 0.5
            expect RotateObjectHandler.automaticRotationEnabled false
            screenshot {Shot("turned")}
            wait 0.5
            screenshot {Shot("still")}
            drag pinch 225 330 2.5 0.6
            wait 0.2
            screenshot {Shot("enlarged")}
            tap CloseButton
            wait 0.3
            expect ObjectViewerButton true
            """, headless: false, scene: "VuforiaHome");
        Assert.True(result.ExitCode == 0, result.Stderr + "\n" + result.Stdout);

        using var opened = SKBitmap.Decode(Shot("opened"));
        using var turned = SKBitmap.Decode(Shot("turned"));
        using var still = SKBitmap.Decode(Shot("still"));
        using var enlarged = SKBitmap.Decode(Shot("enlarged"));
        var stage = SKRectI.Create(0, 120, 450, 500);
        double before = Share(opened, stage, IsTerracotta), after = Share(enlarged, stage, IsTerracotta);
        // Also gives the last check its meaning: with a share of zero before the pinch, a single
        // clay pixel afterwards would count as more than double.
        Assert.True(before > 0.05, "the amphora is shown on its stage");
        Assert.True(Differing(opened, turned, stage) > 0.03, "the downward drag tipped the amphora towards the camera");
        // At most 449 of the stage's 225,000 pixels may differ, while the drag itself had to
        // change more than 6750.
        Assert.True(Differing(turned, still, stage) < 0.002, "after a drag the amphora waits before it spins again");
        Assert.True(after > 2 * before, $"the pinch enlarged the amphora ({before:0.00} → {after:0.00} of the stage)");
    }

    [Fact]
    public void A_device_profile_with_the_services_missing_offers_the_install_and_a_successful_install_brings_the_ground_plane_control()
    {
        using var run = new GuideRun();
        var device = Path.Combine(run.Root, "device.json");
        // The profile has to be on disk before the run, which receives only its path, through
        // --device.
        File.WriteAllText(device, """{"platform": "Android", "apiLevel": 26, "availability": 201, "installResult": 100}""");
        // The ground plane button is checked on both sides of the install: absent before it,
        // present once the success message is up and before that message is dismissed. While
        // loading, the button that closes the message must be missing.
        var result = run.Run("""
            wait-scene VuforiaHome 30
            wait-until DeviceChecker.installARCoreInfoBox true 3
            expect-text InstallARCoreInfoBox "Sie müssen ARCore aus dem Play Store installieren"
            expect GroundPlaneButton false
            tap InstallButton
            expect-text MessageInfoBox "Lädt..."
            expect CommitMessageButton false
            expect-text MessageInfoBox "Erfolgreich installiert!" 5
            expect GroundPlaneButton true
            tap CommitMessageButton
            expect MessageInfoBox false
            tap GroundPlaneButton
            wait-scene GroundPlane 10
            """, headless: false, scene: "VuforiaHome", extra: ["--device", device]);
        Assert.True(result.ExitCode == 0, result.Stderr + "\n" + result.Stdout);
    }

    [Theory]
    [InlineData("an Android device without AR services", """{"platform": "Android", "availability": 100}""", false)]
    [InlineData("an Android device with its AR services installed", """{"platform": "Android", "availability": 203}""", false)]
    [InlineData("an iPhone", """{"platform": "iOS"}""", true)]
    public void The_menu_offers_the_world_map_mode_only_where_the_device_runs_ARKit(string device, string profile, bool offered)
    {
        using var run = new GuideRun();
        var file = Path.Combine(run.Root, "device.json");
        File.WriteAllText(file, profile);
        // HomeButton is expected for all three profiles, so a missing WorldMapButton cannot simply
        // mean that the menu did not appear. The word is spelled out because a bool would be
        // written "True", and the brackets are needed because a bare colon would start a format
        // string.
        var result = run.Run($"""
            wait-scene Menu 30
            wait 0.3
            expect HomeButton true
            expect WorldMapButton {(offered ? "true" : "false")}
            """, extra: ["--device", file]);
        Assert.True(result.ExitCode == 0, device + ": " + result.Stderr + "\n" + result.Stdout);
    }

    private static System.Numerics.Vector3 Reported(string stdout, string name)
    {
        // Takes the first matching line, "report Objects room x y z". Split at spaces, the words 0
        // to 2 are the prefix and 3 to 5 the coordinates, so a name containing a space would shift
        // them. Without such a line the test fails with the whole output.
        var line = stdout.Split('\n').FirstOrDefault(l => l.StartsWith("report " + name + " room ", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException("no report of " + name + " in\n" + stdout);
        var parts = line.Split(' ');
        // The invariant culture keeps the point as decimal sign; under German settings it would be
        // read as a thousands separator.
        float N(int i) => float.Parse(parts[i], CultureInfo.InvariantCulture);
        return new(N(3), N(4), N(5));
    }

    /// <summary>
    /// The channels are bytes but are subtracted as int, so the difference can go below zero
    /// without wrapping. (190, 100, 70) passes with a difference of 90; (170, 120, 80) fails with
    /// 50, which keeps dull browns out.
    /// </summary>
    private static bool IsTerracotta(SKColor c) => c.Red > 150 && c.Green is > 50 and < 150 && c.Blue < 100 && c.Red - c.Green > 60;

    /// <summary>
    /// Blue may be a little lower than the other two, so a warm white such as (220, 220, 210) still
    /// counts.
    /// </summary>
    private static bool IsPale(SKColor c) => c.Red > 215 && c.Green > 215 && c.Blue > 205;

    private static double Share(SKBitmap b, SKRectI area, Func<SKColor, bool> kind)
    {
        int hits = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
                if (kind(b.GetPixel(x, y))) hits++;
        // The cast comes before the division, which would otherwise be done in integers and give 0
        // for anything short of a full area. The area must lie inside the picture; an empty one
        // gives NaN, which fails any "greater" or "less" check.
        return (double)hits / (area.Width * area.Height);
    }

    private static double Differing(SKBitmap a, SKBitmap b, SKRectI area)
    {
        int hits = 0;
        for (int y = area.Top; y < area.Bottom; y++)
            for (int x = area.Left; x < area.Right; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                // The three channel differences are added up: 30 in each makes 90 and does not
                // count, 31 in each makes 93 and does. Slight noise in shading is ignored this
                // way. Both pictures must cover the area.
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 90) hits++;
            }
        return (double)hits / (area.Width * area.Height);
    }
}
