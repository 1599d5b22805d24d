using Guide.App;
using Guide.Content;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>The start UI: the two entries (the world map's only where the device runs ARKit), the update prompt, the download panel and the loading screen.</summary>
public static class MenuScene
{
    /// <summary>
    /// The world-map scene passes this to BackToHome, so changing it also changes where that
    /// scene's way back leads.
    /// </summary>
    public const string Name = "Menu";
    public const string Heading = "Ausstellungsführer";
    public const string Choose = "Wählen Sie einen Bereich";
    public const string HomeEntry = "Ausstellung entdecken";
    public const string WorldMapEntry = "Exponate im Raum";
    public const string Accept = "Ja, aktualisieren";
    public const string Decline = "Nein";
    public const string AboutEntry = "Über die Ausstellung";

    public static void Build(Scene scene)
    {
        var controllers = SceneControllers.Create();
        SceneControllers.UpdateHelper();
        var download = SceneControllers.Downloads(controllers);
        var version = controllers.AddComponent<VersionController>();
        version.checkAvailableData = true;
        var tools = controllers.GetComponent<ToolsHandler>()!;

        var canvas = GuideUi.Canvas("MenuCanvas");
        GuideUi.Panel(canvas.Transform, "Background", GuideUi.Background);
        var header = GuideUi.Area(canvas.Transform, "Header", 0.06f, 0.74f, 0.94f, 0.86f);
        // One line: a word this long is not broken, the heading grows only as far as it fits.
        GuideUi.GrowsToFit(GuideUi.Label(header.Transform, "Title", Heading, 80, GuideUi.Text, bold: true)).WordWrap = false;
        var sub = GuideUi.Area(canvas.Transform, "Choose", 0.06f, 0.68f, 0.94f, 0.74f);
        GuideUi.Label(sub.Transform, "Label", Choose, 48, GuideUi.TextMuted);

        var entries = GuideUi.Area(canvas.Transform, "Entries", 0.1f, 0.36f, 0.9f, 0.62f);
        // Centred, so that a single entry does not leave a gap below it.
        GuideUi.Column(entries, 60).ChildAlignment = TextAlignment.Center;
        GuideUi.Button(entries.Transform, "HomeButton", HomeEntry, version.CheckDataAndLoadHomeScene, height: 180);
        var worldMap = GuideUi.Button(entries.Transform, "WorldMapButton", WorldMapEntry, version.CheckDataAndLoadWorldMapScene, primary: false, height: 180);
        version.infoContainer_SingleOption = entries;
        // The world-map mode relocalises against a saved ARKit world map; where ARKit is missing
        // (Android, with or without its own AR services) the entry is not offered.
        var checks = new GameObject("DeviceChecks").AddComponent<DeviceChecker>();
        worldMap.GameObject.SetActive(checks.ARKitAvailable());

        // Before the info box, which opens over the whole menu and so covers them.
        ReadingChoices.Create(canvas.Transform, 0.1f, 0.035f, 0.9f, 0.175f);
        MenuInfo(controllers, canvas);

        // A second, unused arrangement of the entries that the controller hides on creation.
        var twoOptions = GuideUi.Area(canvas.Transform, "TwoOptions", 0.1f, 0.36f, 0.9f, 0.62f);
        version.infoContainer_Two_Options = twoOptions;

        // The update prompt.
        var prompt = Prompt.Create(canvas.Transform, "UpdatePrompt", textSize: 54, bold: true, stackButtons: true);
        version.updateInfoLabel = prompt.Text;
        prompt.Button("AcceptButton", Accept, version.CommitUpdate, height: 140);
        prompt.Button("DeclineButton", Decline, version.AbortUpdateData, primary: false, height: 140);
        version.updateInfoContainer = prompt.Root;

        // The download panel.
        var panel = GuideUi.Panel(canvas.Transform, "DownloadPanel", GuideUi.Scrim).GameObject;
        var box = GuideUi.FittedArea(panel.Transform, "Card", 0.07f, 0.93f, 0.5f, 0.5f);
        GuideUi.Card(box, GuideUi.Surface, 36);
        ProgressDisplay.Create(box.Transform, download, out var title);
        version.downloadInfoLabel = title;
        panel.SetActive(false);
        version.downloadContainer = panel;

        tools.loadingScreen = LoadingScreen.Create(canvas.Transform);
        UiFactory.CreateEventSystem();
    }

    /// <summary>
    /// The exhibition's own info box: a button below the entries opens it over the whole menu; its
    /// list spans the canvas, so the slider pages are the canvas's width inside the list's padding.
    /// </summary>
    private static void MenuInfo(GameObject controllers, Canvas canvas)
    {
        var helper = controllers.AddComponent<MenuHelper>();
        helper.activeColor = GuideUi.Accent;
        helper.inActiveColor = GuideUi.SurfaceRaised;
        helper.canvas = canvas.GameObject;
        var templates = InfoBoxUi.Templates();
        helper.titlePrefab = templates.Title;
        helper.textPrefab = templates.Text;
        helper.imageSliderPrefab = templates.Slider;

        var area = GuideUi.Area(canvas.Transform, "InfoArea", 0.1f, 0.2f, 0.9f, 0.3f);
        GuideUi.Column(area, 0);
        // Declared ahead because the two handlers need objects made after them: the button's
        // handler opens the box, and the box's handler recolours the button. Lambdas capture the
        // variables, not their values, so both are set by the time anyone can press.
        Image? buttonImage = null;
        GameObject? box = null;
        var button = GuideUi.Button(area.Transform, "InfoButton", AboutEntry, () =>
        {
            box!.SetActive(true);
            helper.SetActiveColor(buttonImage!);
        }, primary: false, height: 160);
        // The cast throws if the button's target graphic is not an Image.
        buttonImage = (Image)button.TargetGraphic!;
        helper.infoButton = button.GameObject;
        box = InfoBoxUi.Panel(canvas.Transform, "MenuInfoBox", GuideUi.Background, () =>
        {
            box!.SetActive(false);
            helper.SetInActiveColor(buttonImage);
        }, out var list);
        GuideUi.Rect(box).Stretch();
        helper.infoElementsHolder = list;
    }
}
