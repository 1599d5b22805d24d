/*
 * Checks what happens around scene changes: the helper that survives them, the delayed background
 * load with its loading screen, the turning spinners and the refresh at the start. Most tests
 * register tiny scenes that create one named object and step the world by a fixed number of
 * frames, so finding the object shows that the scene was built. The refresh with failing downloads
 * uses the real clock instead and waits for a condition.
 */
using Guide.App;
using Guide.App.Host;
using Guide.Content;
using Guide.Transfer;
using Platform.Scenes;
using Platform.Storage;

namespace Guide.Tests.App;

public class SceneFlowTests
{
    [Fact]
    public void The_first_update_helper_resets_the_prompt_once_and_later_copies_remove_themselves()
    {
        using var w = new GuideWorld();
        Preferences.SetString("UpdateChecked", "true");
        // The instance is class-wide, so it is cleared first to make scene A's helper the first
        // one, and cleared again at the end.
        UpdateHelper.instance = null;
        w.Runtime.Scenes.Register("A", _ => new GameObject("Helper").AddComponent<UpdateHelper>());
        w.Runtime.Scenes.Register("B", _ => new GameObject("Helper").AddComponent<UpdateHelper>());
        SceneManager.LoadScene("A");
        w.Frames(1);
        var first = UpdateHelper.instance;
        Assert.NotNull(first);
        Assert.Equal("false", Preferences.GetString("UpdateChecked"));

        // Set back to true so that a second reset would be visible: the surplus helper from scene
        // B must leave without touching it.
        Preferences.SetString("UpdateChecked", "true");
        SceneManager.LoadScene("B");
        w.Frames(2);
        Assert.Same(first, UpdateHelper.instance);
        Assert.False(first == null); // kept across the load
        Assert.Single(EngineObject.FindObjectsOfType<UpdateHelper>());
        Assert.Equal("true", Preferences.GetString("UpdateChecked"));
        UpdateHelper.instance = null;
    }

    [Fact]
    public void Background_scene_load_shows_the_loading_screen_drops_a_second_call_and_switches_after_the_pauses()
    {
        using var w = new GuideWorld();
        // Counts scene builds, since finding the object alone would not reveal that the second
        // call had loaded the scene again.
        int built = 0;
        w.Runtime.Scenes.Register("VuforiaHome", scene => { built++; _ = new GameObject("home"); });
        var tools = w.Add<ToolsHandler>();
        var loadingScreen = new GameObject("Loading");
        loadingScreen.SetActive(false);
        tools.loadingScreen = loadingScreen;

        tools.loadSceneAsync("VuforiaHome");
        tools.loadSceneAsync("VuforiaHome");
        Assert.True(tools.isLoadingScene);
        Assert.True(loadingScreen.ActiveSelf);
        w.Frames(30, 1f / 60f); // 0.5 s: the load has not even begun
        Assert.Null(GameObject.Find("home"));
        // Brings the total to 70 frames, about 1.17 s.
        w.Frames(40, 1f / 60f); // past both pauses
        Assert.NotNull(GameObject.Find("home"));
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_scene_that_loads_slowly_is_activated_after_ten_seconds_of_waiting_and_the_platform_finishes_the_load()
    {
        using var w = new GuideWorld();
        // The build takes 1800 frames, far longer than the ten seconds ToolsHandler is ready to
        // wait.
        w.Runtime.Scenes.Register("VuforiaHome", scene => _ = new GameObject("home"), buildFrames: 60 * 30); // 30 s at 60 frames a second
        var tools = w.Add<ToolsHandler>();
        tools.loadSceneAsync("VuforiaHome");

        w.Frames(60 * 10 + 30); // 10.5 s: the first pause and most of the waiting
        Assert.True(tools.isLoadingScene);
        w.Frames(60); // 11.5 s: past ten seconds of waiting and the second pause
        // The flag covers the handler's own waiting, not the platform's load, so it can be false
        // while the scene is still being built.
        Assert.False(tools.isLoadingScene);
        Assert.Null(GameObject.Find("home")); // the background load of the scene has not finished yet
        // The total is now 1890 frames, or 31.5 s, which covers the 30 s build and the pause
        // before it.
        w.Frames(60 * 20);
        Assert.NotNull(GameObject.Find("home"));
        Assert.Equal("VuforiaHome", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Spinners_turn_by_frame_time()
    {
        using var w = new GuideWorld();
        var l = w.Add<Loading>("l");
        var s = w.Add<Spinner>("s");
        s.EulersPerSecond = new System.Numerics.Vector3(0, 90, 0);
        // Ten frames of 0.05 s make 0.5 s. At 90 degrees a second the spinner reaches 45, and 50
        // for the other means 100 degrees a second.
        w.Frames(10, 0.05f);
        Assert.Equal(50f, l.Transform.LocalEulerAngles.Z, 1);
        Assert.Equal(45f, s.Transform.LocalEulerAngles.Y, 1);
    }
}

/// <summary>
/// Covers the refresh at the start both ways: switched off, which is the default, and switched on
/// with a host that cannot be reached.
/// </summary>
public class UpdateControllerTests
{
    [Fact]
    public void Without_the_start_refresh_the_scene_stays_and_nothing_is_fetched()
    {
        using var w = new GuideWorld();
        w.Runtime.Scenes.Register("Menu", scene => _ = new GameObject("menu"));
        var update = w.Add<UpdateController>();
        Assert.False(update.updateApiJsonOnStart);
        w.Frames(30);
        Assert.Null(GameObject.Find("menu"));
        // Untitled is the scene the world starts in, so no load has taken place.
        Assert.Equal("Untitled", SceneManager.ActiveScene.Name);
        Assert.False(w.LogSink.Contains("drupal"));
    }

    [Fact]
    public void The_start_refresh_logs_each_result_and_opens_the_next_scene_whatever_they_were()
    {
        using var w = new GuideWorld(realClock: true);
        // With no server at that address the downloads fail, which is the case to prove: failures
        // are logged and do not keep the visitor from the menu.
        Deployment.Current = Deployment.ForHost(LoopbackServer.ClosedPort());
        w.Runtime.Scenes.Register("Menu", scene => _ = new GameObject("menu"));
        var root = new GameObject("Controllers");
        // Kept inactive while the components are added, so that they start only once all are
        // present and both flags are set.
        root.SetActive(false);
        root.AddComponent<SaveLoadController>();
        root.AddComponent<EncryptionController>();
        root.AddComponent<DownloadController>();
        var update = root.AddComponent<UpdateController>();
        update.updateApiJsonOnStart = true;
        update.updateWorldMapAndModels = true;
        root.SetActive(true);
        // Gives real transfers up to 20 s. The log is read after the menu has appeared, when all
        // three results must be in it.
        Assert.True(w.RunUntil(() => GameObject.Find("menu") != null, 20));
        Assert.True(w.LogSink.Contains("Failed to download drupal information"));
        Assert.True(w.LogSink.Contains("Failed to download world map"));
        Assert.True(w.LogSink.Contains("Failed to download model information"));
    }
}
