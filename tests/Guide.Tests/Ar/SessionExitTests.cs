/*
 * Checks how an AR session is left: by reset, by cancelling a world-map load, by going home and by
 * a direct scene change. Tests build their own ArStage, bring it to tracking or relocalising where
 * the exit needs it, call the exit on s.Ar and then read state, overlays, models and service
 * configuration. Target scenes are registered before the exit is called, so the scene load has
 * something to build.
 */
using Platform.Ar;
using Platform.Scenes;

namespace Guide.Tests.Ar;

public class SessionExitTests
{
    [Theory]
    [InlineData("ResetTracking", "tracking")]
    [InlineData("CancelLoadWorldMap", "tracking")]
    [InlineData("CancelLoadWorldMap", "relocalising")]
    [InlineData("BackToHome", "tracking")]
    [InlineData("BackToHome", "relocalising")]
    public void Leaving_any_state_ends_in_idle_with_the_models_hidden(string operation, string from)
    {
        using var s = new ArStage();
        s.World.Runtime.Scenes.Register("VuforiaHome", scene => _ = new GameObject("Home"));
        if (from == "tracking") s.ScanFloor();
        else
        {
            s.ShipPackagedMap();
            s.Device.Place(-3f, 1.5f, 2f, 270, 0); // the west wall: no relocalisation yet
            s.Ar.Scan();
            s.Until(() => s.State == "Relocalising", 3);
        }
        // Switched on by hand, so the False asserted below has to come from the exit itself.
        s.Objects.useDistanceVisibility = true;

        switch (operation)
        {
            case "ResetTracking": s.Ar.ResetTracking(); break;
            case "CancelLoadWorldMap": s.Ar.CancelLoadWorldMap(); break;
            default: s.Ar.BackToHome("VuforiaHome"); break;
        }
        Assert.Equal("Idle", s.State);
        Assert.All(s.Models, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.False(s.Objects.useDistanceVisibility);
        Assert.Equal(ARPlaneDetection.None, s.Service.Configuration!.PlaneDetection);
        Assert.Equal(0f, s.Ar.currentResetTrackingTime);
        if (operation != "ResetTracking")
        {
            Assert.False(s.Shown("scanFrame"));
            Assert.False(s.PointCloud.ShowPoints);
            Assert.Equal(0f, s.Ar.worldMapRelocalizingTime);
        }
        // No frame has run since the call, so BackToHome must raise the loading screen before it
        // returns.
        if (operation == "BackToHome") Assert.True(s.Tools.loadingScreen!.ActiveSelf);
    }

    [Fact]
    public void BackToHome_twice_loads_the_scene_once_behind_the_loading_screen()
    {
        using var s = new ArStage();
        int built = 0;
        s.World.Runtime.Scenes.Register("VuforiaHome", scene => { built++; _ = new GameObject("Home"); });
        s.Ar.BackToHome("VuforiaHome");
        // The second call falls inside the first one's wait. After 0.5 + 0.6 = 1.1 seconds the
        // wait is over; had the second call restarted it, only 0.6 seconds would have counted.
        s.Seconds(0.5f);
        s.Ar.BackToHome("VuforiaHome");
        Assert.True(s.Ar.loadingMenu);
        Assert.True(s.Tools.loadingScreen!.ActiveSelf);
        s.Seconds(0.6f);
        Assert.False(s.Ar.loadingMenu);
        Assert.True(s.Tools.isLoadingScene);
        s.Until(() => GameObject.Find("Home") != null, 3);
        // Gives a second load time to show up in the count.
        s.Seconds(1);
        Assert.Equal(1, built);
    }

    [Fact]
    public void StopTrackingAndChangeScene_loads_at_once_and_leaves_the_session_alone()
    {
        using var s = new ArStage();
        s.World.Runtime.Scenes.Register("Menu", scene => _ = new GameObject("MenuRoot"));
        s.ScanFloor();
        // Both are read before the exit, because the controller object is gone once the new scene
        // stands.
        var config = s.Service.Configuration;
        var controllerObject = s.Ar.GameObject.Name;
        s.Ar.StopTrackingAndChangeScene("Menu");
        Assert.Same(config, s.Service.Configuration);
        s.Frames(1);
        Assert.NotNull(GameObject.Find("MenuRoot"));
        Assert.Null(GameObject.Find(controllerObject));
        Assert.Empty(GameObject.FindGameObjectsWithTag("Ground")); // the plane objects went with the controller
    }
}
