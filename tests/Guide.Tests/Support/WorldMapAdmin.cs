using Guide.App.Host.Automation;
using Guide.Scenes;
using Platform.Scenes;

namespace Guide.Tests;

/// <summary>What the administrator does on the world-map scene's screen, with a finger.</summary>
public static class WorldMapAdmin
{
    /// <summary>The unlocking as a script's lines: five quick taps on the title, the demo password typed, confirm.</summary>
    public const string UnlockScript = """
        tap TitleArea
        tap TitleArea
        tap TitleArea
        tap TitleArea
        tap TitleArea
        wait 0.3
        tap PasswordInputField
        type pelvaron
        tap ConfirmButton
        wait 0.5

        """;

    /// <summary>A visitor's device: the published room and placement fetched, the room recognised from the south end.</summary>
    public const string FetchPublishedAndRelocaliseScript = """
        wait 0.3
        invoke DownloadController.LoadWorldMapCoroutine
        wait-log "Success downloading file" 20
        invoke DownloadController.LoadModelInformationCoroutine
        wait-log "Success downloading file" 20
        device 0 1.6 -3.6 0 30
        wait 0.5
        tap ContentScanButton
        wait-until ARKitController.trackingIsActive true 30

        """;

    /// <summary>After "Raum scannen": the device swept slowly across the floor until a plane is found, then held at the room's south end.</summary>
    public const string ScanFloorScript = """
        device 0 1.6 -3.6 0 35
        wait 0.6
        device 0.2 1.6 -3.5 4 35
        wait 0.6
        device 0.4 1.6 -3.4 8 35
        wait-until ScanPlane true 15
        device 0 1.6 -3.6 0 30
        wait 0.5

        """;

    /// <summary>The side menu's slide takes 0.3 s.</summary>
    private const float Slide = 0.4f;

    /// <summary>The scene's one object of that name or path of names, as a script names it ("ModelList/Amphora/Buttons/AddButton").</summary>
    public static GameObject Find(string path) => ScriptValues.FindObjects(path).Single();

    /// <summary>Five quick taps on the title, the password typed, confirm; the side menu slides in.</summary>
    public static void OpenSettings(this Finger finger, WorldMapParts scene)
    {
        for (int i = 0; i < 5; i++) finger.Tap(Find("TitleArea"));
        finger.Wait(0.1f);
        finger.Tap(Find("PasswordInputField"));
        finger.Input.Type(scene.Controllers.Settings.optionsPassword);
        finger.Wait(0.1f);
        finger.Tap(Find("ConfirmButton"));
        finger.Wait(Slide);
        Assert.True(scene.Controllers.Settings.settingsMenu!.ActiveInHierarchy);
    }

    /// <summary>Opens or closes the side menu by its arrow tab.</summary>
    public static void ToggleSideMenu(this Finger finger)
    {
        finger.Tap(Find("ArrowTab"));
        finger.Wait(Slide);
    }

    /// <summary>Taps a control of the side menu: opens the menu by its arrow if need be and scrolls the control into view first.</summary>
    public static void TapInSideMenu(this Finger finger, WorldMapParts scene, string path)
    {
        if (scene.Controllers.Menu.closed) finger.ToggleSideMenu();
        var control = Find(path);
        finger.ScrollIntoView(control);
        finger.Tap(control);
    }
}
