/*
 * Runs the home scene in a test world against made-up device profiles and checks which options,
 * offers and messages the visitor sees. Home sets the profile, builds the scene and owns a
 * simulated finger; the tests then read the state of DeviceChecker, or of the ground-plane button
 * and its notice. Time moves only when the finger taps or waits, so a test controls how far a
 * message or a scene load has come. The profile has to be in place before the scene loads, because
 * what the scene offers depends on it.
 */
using Guide.App;
using Guide.Scenes;
using Guide.Tests.Ar;
using Platform.Ar.Kit;
using Platform.Ar;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;

namespace Guide.Tests.App;

/// <summary>The device checks of the real home scene against device profiles: what it offers, the install offer and its messages.</summary>
public class DeviceCheckTests
{
    private const float Dt = 1f / 30f;

    /// <summary>
    /// One loaded home scene per test. Disposing it disposes the world, so each test holds it in a
    /// using declaration.
    /// </summary>
    private sealed class Home : IDisposable
    {
        public readonly GuideWorld World = new();
        public readonly Finger Finger;

        public Home(DeviceProfile profile)
        {
            // The world already exists here, since field initialisers run before the constructor
            // body. Profile and room are set next, ahead of LoadScene further down.
            DeviceProfile.Current = profile;
            Guide.Ar.ArSettings.Room = ArStage.DemoRoom;
            // The finger gets the world's step as its callback, so a tap or a wait runs frames of
            // Dt each; a wait of 0.3 s is about nine frames.
            Finger = new Finger(new ScriptedInputSource(), () => World.Runtime.Step(Dt), Dt);
            InputState.For(World.Runtime).Source = Finger.Input;
            World.Runtime.Scenes.Register(HomeScene.Name, HomeScene.Build);
            // Builds a single named object, which is enough for the ground-plane test to tell by
            // GameObject.Find whether the scene was opened.
            World.Runtime.Scenes.Register(GroundPlaneScene.Name, scene => _ = new GameObject("GroundPlaneScene"));
            SceneManager.LoadScene(HomeScene.Name);
            Finger.Wait(0.3f);
        }

        public DeviceChecker Checker => EngineObject.FindObjectOfType<DeviceChecker>()!;
        /// <summary>
        /// Single throws unless the checker holds exactly one markerless object, so adding a second
        /// one there breaks these tests on purpose of the count, not of the state.
        /// </summary>
        public bool Markerless => Checker.arKitObjects.Single().ActiveSelf;
        public bool Offer => Checker.installARCoreInfoBox!.ActiveSelf;
        public bool Message => Checker.messageInfoBox!.ActiveSelf;
        public string OfferText => Checker.infoLabelInstallARCore!.Text;
        public string MessageText => Checker.messageInfoLabel!.Text;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The defaults describe a phone that passes every check: services installed, a successful
    /// install result, API level 28 and sensor fusion. A test then names just the argument it wants
    /// to spoil.
    /// </summary>
    private static DeviceProfile Android(int availability = 203, int install = 100, int apiLevel = 28, bool positional = true) => new()
    {
        Platform = DevicePlatform.Android,
        AndroidApiLevel = apiLevel,
        Availability = (ArAvailability)availability,
        InstallResult = (ArInstallResult)install,
        PositionalTracking = positional,
    };

    [Theory]
    [InlineData(0, false, null)]
    [InlineData(1, false, null)]
    [InlineData(2, false, null)]
    [InlineData(100, false, null)]
    [InlineData(201, false, DeviceChecker.NotInstalled)]
    [InlineData(202, false, DeviceChecker.TooOld)]
    [InlineData(203, true, null)]
    public void Each_availability_result_shows_the_markerless_option_the_install_offer_or_nothing(int availability, bool markerless, string? offer)
    {
        using var home = new Home(Android(availability));
        Assert.Equal(markerless, home.Markerless);
        Assert.Equal(offer != null, home.Offer);
        // A null offer stands for no offer box; its text is then left unchecked, as only the box's
        // inactive state matters.
        if (offer != null) Assert.Equal(offer, home.OfferText);
        Assert.False(home.Message);
        // Stays false on Android even in the 203 row, where the markerless option is shown, so
        // that option does not depend on ARKit alone.
        Assert.False(home.Checker.ARKitAvailable());
        // The image-target mode needs no AR services; it is always offered.
        Assert.True(GameObject.Find("ImageTargetButton")!.ActiveInHierarchy);
    }

    [Fact]
    public void An_iPhone_offers_the_markerless_option_whatever_its_profile_says_of_the_android_services()
    {
        // The availability contradicts the platform deliberately: the iPhone must still get the
        // markerless option, which shows that the Android value is not consulted there.
        using var home = new Home(new DeviceProfile { Platform = DevicePlatform.IOS, Availability = ArAvailability.UnsupportedDeviceNotCapable });
        Assert.True(home.Markerless);
        Assert.False(home.Offer);
        Assert.True(home.Checker.ARKitAvailable());
    }

    [Theory]
    [InlineData(0, DeviceChecker.NotInitialised)]
    [InlineData(1, DeviceChecker.Requested)]
    [InlineData(100, DeviceChecker.Installed)]
    [InlineData(200, DeviceChecker.InstallError)]
    [InlineData(201, DeviceChecker.InstallError)]
    [InlineData(202, DeviceChecker.InstallError)]
    [InlineData(203, DeviceChecker.Declined)]
    public void Accepting_the_install_offer_shows_loading_then_the_result_with_the_confirm_button(int result, string message)
    {
        // Availability 201 brings up the offer, and the install result matters only after the tap.
        // The two number ranges are separate enums: 203 as an availability shows the markerless
        // option, while 203 as an install result leads to the Declined message.
        using var home = new Home(Android(availability: 201, install: result));
        Assert.True(home.Offer);
        home.Finger.Tap(GameObject.Find("InstallButton")!);
        Assert.False(home.Offer);
        Assert.True(home.Message);
        Assert.Equal(DeviceChecker.Loading, home.MessageText);
        // While loading there is nothing to confirm yet, so the button must stay hidden until the
        // result replaces the text.
        Assert.False(home.Checker.commitMessageButton!.ActiveSelf);
        home.Finger.Wait(1.5f);
        Assert.Equal(message, home.MessageText);
        Assert.True(home.Checker.commitMessageButton.ActiveSelf);
        // Only result 100 turns the markerless option on; the six other rows end with a message
        // and leave it off.
        Assert.Equal(result == 100, home.Markerless);
        home.Finger.Tap(home.Checker.commitMessageButton);
        Assert.False(home.Message);
    }

    [Fact]
    public void Declining_the_offer_for_later_closes_it_and_shows_nothing_else()
    {
        using var home = new Home(Android(availability: 202));
        home.Finger.Tap(GameObject.Find("LaterButton")!);
        Assert.False(home.Offer);
        Assert.False(home.Message);
        Assert.False(home.Markerless);
    }

    /// <summary>
    /// Both conditions must hold. Level 22 fails with sensor fusion present, 23 is the first to
    /// pass, and 23 or 30 without sensor fusion fails again.
    /// </summary>
    [Theory]
    [InlineData(21, true, false)]
    [InlineData(22, true, false)]
    [InlineData(23, true, true)]
    [InlineData(30, true, true)]
    [InlineData(23, false, false)]
    [InlineData(30, false, false)]
    public void The_ground_plane_needs_api_level_23_and_the_platforms_sensor_fusion(int apiLevel, bool positional, bool supported)
    {
        using var home = new Home(Android(apiLevel: apiLevel, positional: positional));
        var checker = PositionalTrackingChecker.Instance!;
        Assert.Equal(apiLevel, checker.GetSDKLevel());
        Assert.Equal(supported, checker.supportsGroundPlane());

        home.Finger.Tap(GameObject.Find("GroundPlaneButton")!);
        // Two seconds is enough for the scene to load, yet shorter than the 3 s a notice stays up,
        // so the refusal text can still be found below.
        home.Finger.Wait(2f);
        if (supported) Assert.NotNull(GameObject.Find("GroundPlaneScene"));
        else
        {
            Assert.Null(GameObject.Find("GroundPlaneScene"));
            Assert.Contains(EngineObject.FindObjectsOfType<Label>(), l => l.Text == "Dieses Gerät kann den Boden nicht erkennen. Bitte nutzen Sie die Bildmarker.");
        }
    }

    /// <summary>
    /// With taps at about 0 s and 2 s, the text is checked at 4 s and at 5.2 s. A clearing timer
    /// left running from the first tap would blank the notice at 3 s and fail the check at 4 s.
    /// </summary>
    [Fact]
    public void A_second_tap_on_the_ground_plane_runs_its_own_message_time()
    {
        using var home = new Home(Android(apiLevel: 22));
        var notice = GameObject.Find("Notice")!.GetComponentInChildren<Label>()!;
        var button = GameObject.Find("GroundPlaneButton")!;
        home.Finger.Tap(button);
        Assert.Equal(HomeDeviceChecks.NoGroundPlane, notice.Text);
        home.Finger.Wait(2f);
        home.Finger.Tap(button);
        // Past the first message's 3 s, within the second one's.
        home.Finger.Wait(2f);
        Assert.Equal(HomeDeviceChecks.NoGroundPlane, notice.Text);
        // This makes 3.2 s since the second tap, just past that message's own time, so the notice
        // must now be empty.
        home.Finger.Wait(1.2f);
        Assert.Equal("", notice.Text);
    }
}
