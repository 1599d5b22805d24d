/*
 * Tests the hidden admin settings: the tap gesture, the password check, the side menu and the
 * content update. Stage builds a world with the controllers and wires their references by hand,
 * and Taps and Enter then play the admin's part by calling the controller directly. Time normally
 * advances in frames of 0.1 s, so delays are counted in frames. The content update instead runs on
 * the real clock against a local demo host or a closed port. A Stage owns its world and must be
 * disposed.
 */
using System.Numerics;
using Guide.App;
using Guide.App.Host;
using Guide.Ar;
using Guide.Content;
using Guide.Models;
using Guide.Transfer;
using Platform.Animations;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Rendering;

namespace Guide.Tests.App;

/// <summary>Counts the calls the settings make into the placement controller.</summary>


public class SettingsControllerTests
{
    /// <summary>
    /// Pauses and waits are turned into frames of this length, so changing it shifts every frame
    /// count in the tests.
    /// </summary>
    private const float Dt = 0.1f;

    private sealed class Stage : IDisposable
    {
        public GuideWorld World;
        public SettingsController Settings = null!;
        public MenuController Menu = null!;
        public ARKitController Ar = null!;
        public ObjectController Objects = null!;
        public GameObject ModelObject = null!;
        public GameObject ListHolder = null!;
        public InputField Field = null!;

        /// <summary>
        /// With realClock the world follows actual time, which the downloads need because they do
        /// not wait for simulated frames.
        /// </summary>
        public Stage(bool realClock = false)
        {
            World = new GuideWorld(realClock);
            var canvas = UiFactory.CreateCanvas("Canvas");
            Settings = World.Add<SettingsController>("Settings");
            Settings.menuCanvas = new GameObject("MenuCanvas");
            Settings.settingsCanvas = new GameObject("SettingsCanvas");
            Settings.passwordMenu = new GameObject("PasswordMenu", Settings.settingsCanvas.Transform);
            Settings.settingsMenu = new GameObject("SettingsMenu", Settings.settingsCanvas.Transform);
            Settings.wrongPasswordInfo = new GameObject("WrongPasswordInfo");
            Settings.wrongPasswordInfo.SetActive(false);
            Settings.updateCanvas = new GameObject("UpdateCanvas");
            Settings.updateCanvas.SetActive(false);
            Settings.updateInfoLabel = UiFactory.Create<Label>("UpdateInfo", canvas.Transform);
            Field = UiFactory.Create<InputField>("Password", canvas.Transform);
            Field.ContentType = ContentType.Password;
            Settings.passwordInputField = Field;
            // The panels start hidden, so a test that finds one open knows that the controller
            // opened it.
            foreach (var go in new[] { Settings.settingsCanvas, Settings.passwordMenu, Settings.settingsMenu }) go.SetActive(false);

            var side = new GameObject("SideMenu");
            var animator = side.AddComponent<Animator>();
            // The states carry no animation; their names are enough, since the menu test reads
            // only CurrentStateName.
            animator.Controller = new AnimatorController().AddState("Open", null).AddState("Close", null);
            Menu = side.AddComponent<MenuController>();
            Menu.sideMenuAnimator = animator;
            Menu.sideMenuArrow = new GameObject("Arrow", side.Transform);

            Ar = World.Add<ARKitController>("ARKit");
            Ar.showPlanesToggle = UiFactory.Create<Toggle>("ShowPlanes", canvas.Transform);
            Objects = World.Add<ObjectController>("Objects");
            // One placed model, and the model list the settings build once.
            ModelObject = new GameObject("Amphora");
            var model = ModelObject.AddComponent<Model>();
            // The right password is expected to show placed models again, so the model must count
            // as placed for that check.
            model.isPlaced = true;
            Objects.models.Add(model);
            ListHolder = new GameObject("ModelList");
            var entry = GameObject.CreateTemplate("ModelButton");
            entry.AddComponent<ModelButton>();
            Objects.modelButtonPrefab = entry;
            Objects.modelButtonHolder = ListHolder;
            // Comes after all references are set, so whatever the controllers do in their first
            // frame finds its objects.
            if (realClock) World.Runtime.RunFrame();
            else World.Frames(1, Dt);
        }

        /// <summary>
        /// ActiveSelf ignores the parents, so the canvas and the panel inside it must both be
        /// checked.
        /// </summary>
        public bool PasswordPanelOpen => Settings.settingsCanvas!.ActiveSelf && Settings.passwordMenu!.ActiveSelf;

        /// <summary>Taps the gesture target with the given pauses (seconds) before each tap.</summary>
        public void Taps(params float[] pausesBefore)
        {
            foreach (var pause in pausesBefore)
            {
                // Rounding guards against a float quotient just below a whole number, which a
                // plain cast would cut by one frame. A pause of 0 runs no frame at all.
                World.Frames((int)MathF.Round(pause / Dt), Dt);
                Settings.OpenOptions();
            }
        }

        /// <summary>
        /// Sets the text directly and commits it, so neither focus nor the opened panel is needed.
        /// </summary>
        public void Enter(string password)
        {
            Field.Text = password;
            Settings.CommitPassword();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The first case takes 1.6 s in total and still opens, so the limit applies to each gap and
    /// not to the whole series. A gap of 0.4 s is accepted and one of 0.6 s is not.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.4f, 0.4f, 0.4f, 0.4f }, true, 0)]
    [InlineData(new[] { 0f, 0.1f, 0.1f, 0.1f, 0.6f }, false, 1)]   // four quick, a pause, one: the count restarts
    [InlineData(new[] { 0f, 0.1f, 0.1f, 0.1f }, false, 4)]
    [InlineData(new[] { 0f, 0.1f, 0.1f, 0.1f, 0.1f, 0.1f }, true, 1)] // opens at the fifth; the sixth starts anew
    public void Five_taps_each_within_the_tap_delay_open_the_password_panel(float[] pauses, bool opens, int countAfter)
    {
        using var s = new Stage();
        s.Taps(pauses);
        Assert.Equal(opens, s.PasswordPanelOpen);
        // The visitor's menu and the password panel swap places, so exactly one of them is shown.
        Assert.Equal(!opens, s.Settings.menuCanvas!.ActiveSelf);
        Assert.False(s.Settings.settingsMenu!.ActiveSelf);
        Assert.Equal(countAfter, s.Settings.tapCount);
    }

    /// <summary>
    /// A trailing space, a capital letter and an empty entry must all be refused, so the comparison
    /// may neither trim nor ignore case.
    /// </summary>
    [Theory]
    [InlineData("falsch")]
    [InlineData("pelvaron ")]
    [InlineData("Pelvaron")]
    [InlineData("")]
    public void A_wrong_password_shows_the_notice_for_three_seconds_and_never_reaches_the_log(string typed)
    {
        using var s = new Stage();
        s.Taps(0, 0.1f, 0.1f, 0.1f, 0.1f);
        s.Enter(typed);
        Assert.True(s.Settings.wrongPasswordInfo!.ActiveSelf);
        // After 29 frames 2.9 s have passed and after two more 3.1 s. Checking on both sides of 3
        // s avoids depending on how the float steps add up.
        s.World.Frames(29, Dt);
        Assert.True(s.Settings.wrongPasswordInfo.ActiveSelf);
        s.World.Frames(2, Dt);
        Assert.False(s.Settings.wrongPasswordInfo.ActiveSelf);
        Assert.True(s.Settings.passwordMenu!.ActiveSelf);
        Assert.False(s.Settings.settingsMenu!.ActiveSelf);
        // A refused entry stays in the field, whereas an accepted one is cleared.
        Assert.Equal(typed, s.Field.Text);
        Assert.Equal(0, s.ListHolder.Transform.ChildCount); // no model settings for a wrong password
        Assert.True(s.Menu.closed);
        // Every string contains the empty one, so the check makes no sense for that case and is
        // left out.
        if (typed.Length > 0) Assert.DoesNotContain(s.World.LogSink.Lines, l => l.Contains(typed, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_wrong_password_restarts_the_notice_time()
    {
        using var s = new Stage();
        s.Enter("eins");
        s.World.Frames(20, Dt);
        s.Enter("zwei");
        // By now 4.5 s have passed since the first entry but only 2.5 s since the second. A timer
        // left over from the first would have hidden the notice already.
        s.World.Frames(25, Dt);
        Assert.True(s.Settings.wrongPasswordInfo!.ActiveSelf);
        s.World.Frames(6, Dt);
        Assert.False(s.Settings.wrongPasswordInfo.ActiveSelf);
    }

    [Fact]
    public void The_right_password_opens_the_settings_and_a_second_one_reapplies_the_planes_without_rebuilding_the_model_list()
    {
        using var s = new Stage();
        s.Taps(0, 0.1f, 0.1f, 0.1f, 0.1f);
        // Changes the toggle without raising its event, so the plane setting can only reach the AR
        // controller through the accepted password.
        s.Ar.showPlanesToggle!.SetIsOnWithoutNotify(true);
        s.Enter("pelvaron");
        Assert.False(s.Settings.passwordMenu!.ActiveSelf);
        Assert.True(s.Settings.settingsMenu!.ActiveSelf);
        Assert.Equal("", s.Field.Text);
        Assert.False(s.Menu.closed);
        Assert.Equal(Vector3.Zero, s.Menu.sideMenuArrow!.Transform.LocalEulerAngles);
        Assert.True(s.Ar.debugPlanesEnabled);
        Assert.Equal(1, s.ListHolder.Transform.ChildCount); // the model list, built
        Assert.True(s.ModelObject.ActiveSelf); // the placed model, shown for editing

        // The admin switches the planes off, leaves and comes back.
        s.Ar.showPlanesToggle.SetIsOnWithoutNotify(false);
        s.Menu.CloseSideMenu();
        // Hidden by hand, so that the later check proves the second password shows it again.
        s.ModelObject.SetActive(false);
        s.Taps(0.1f, 0.1f, 0.1f, 0.1f, 0.1f);
        s.Enter("pelvaron");
        Assert.False(s.Ar.debugPlanesEnabled);
        // Still one entry for one model; building the list a second time would give two.
        Assert.Equal(1, s.ListHolder.Transform.ChildCount); // not built again
        Assert.True(s.ModelObject.ActiveSelf); // shown again
        Assert.True(s.Settings.settingsInitialzed);
    }

    [Fact]
    public void A_deployment_replaces_the_shipped_password()
    {
        using var w = new GuideWorld();
        // The lookup answers for one variable only and must be in place before the controller is
        // added. No frame runs before the check, so the password has to be set by the time Add
        // returns.
        w.Deployment = Deployment.Load(null, v => v == "GUIDE_OPTIONS_PASSWORD" ? "anders" : null);
        var settings = w.Add<SettingsController>();
        Assert.Equal("anders", settings.optionsPassword);
    }

    [Fact]
    public void The_side_menu_starts_closed_and_the_arrow_points_the_way_it_will_move()
    {
        using var s = new Stage();
        Assert.True(s.Menu.closed);
        s.Menu.OpenCloseSideMenu();
        Assert.Equal(("Open", false, 0f), (s.Menu.sideMenuAnimator!.CurrentStateName, s.Menu.closed, s.Menu.sideMenuArrow!.Transform.LocalEulerAngles.Z));
        // Opening a menu that is already open must leave it open, unlike OpenCloseSideMenu, which
        // switches between the two states.
        s.Menu.OpenSideMenu();
        Assert.False(s.Menu.closed);
        s.Menu.OpenCloseSideMenu();
        Assert.Equal(("Close", true), (s.Menu.sideMenuAnimator.CurrentStateName, s.Menu.closed));
        // Compared to three decimals, so a small float error in the rotation does no harm.
        Assert.Equal(180f, s.Menu.sideMenuArrow.Transform.LocalEulerAngles.Z, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_content_update_shows_one_line_per_step_green_or_red_one_update_at_a_time_then_closes(bool online)
    {
        await using var host = await DemoHost.StartAsync();
        using var s = new Stage(realClock: true);
        // Offline, the address leads to a port where nothing listens, so each download fails on
        // its own and the steps after it must still run.
        Deployment.Current = Deployment.ForHost(online ? host.BaseUrl : LoopbackServer.ClosedPort());
        s.World.ShipApiPassword();
        var save = s.World.Add<SaveLoadController>("Save");
        s.World.Add<EncryptionController>("Encryption");
        var download = s.World.Add<DownloadController>("Download");
        download.downloadTimeout = 2;
        var label = s.Settings.updateInfoLabel!;
        var seen = new List<(string, Color)>();

        s.Settings.UpdateContent();
        // The second call arrives while the first update is running and must be ignored; the log
        // counts of 1 further down would otherwise be 2.
        s.Settings.UpdateContent();
        Assert.True(s.World.RunUntil(() =>
        {
            // The label is sampled again and again, so a text is kept only when it differs from
            // the last one. The empty label before and after the steps is skipped.
            if (label.Text.Length > 0 && (seen.Count == 0 || seen[^1].Item1 != label.Text)) seen.Add((label.Text, label.Color));
            if (s.Settings.isUpdating) Assert.True(s.Settings.updateCanvas!.ActiveSelf);
            return !s.Settings.isUpdating;
        }, 40));

        Assert.Equal(online
                ? new[] { "Drupal Daten erfolgreich geladen.", "Raumdaten erfolgreich geladen.", "Objektdaten erfolgreich geladen." }
                : new[] { "Fehler beim Laden der Drupal Daten.", "Fehler beim Laden der Raumdaten.", "Fehler beim Laden der Objekt Daten." },
            seen.Select(x => x.Item1));
        Assert.All(seen, x => Assert.Equal(online ? Color.FromBytes(0, 180, 0) : Color.FromBytes(255, 0, 0), x.Item2));
        // Each step must log its result exactly once, with the wording for success or failure.
        foreach (var what in new[] { "drupal information", "world map", "model information" })
            Assert.Equal(1, s.World.LogSink.Count((online ? "Success downloading " : "Failed to download ") + what));
        Assert.False(s.Settings.updateCanvas!.ActiveSelf);
        Assert.Equal("", label.Text);
        // A failed download must not leave a file behind, so the files exist only after the online
        // run.
        foreach (var file in new[] { save.GetDrupalJsonSavePath(), save.GetWorldMapSavePath(), save.GetModelJsonSavePath() })
            Assert.Equal(online, File.Exists(file));
    }
}
