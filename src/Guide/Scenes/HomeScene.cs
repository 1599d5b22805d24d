using Guide.App;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>The home scene: the ground-plane and image-target modes, the exhibit viewer and the way back.</summary>
public static class HomeScene
{
    public const string Name = "VuforiaHome";
    public const string Heading = "Ausstellung";
    public const string Intro = "Wie möchten Sie die Exponate sehen?";
    public const string GroundPlane = "Auf dem Boden platzieren";
    public const string ImageTarget = "Bildmarker scannen";
    public const string Back = "Zurück";

    public static void Build(Scene scene)
    {
        var controllers = CommonUi.Controllers();
        var tools = controllers.GetComponent<ToolsHandler>()!;
        var canvas = GuideUi.Canvas("HomeCanvas");
        GuideUi.Panel(canvas.Transform, "Background", GuideUi.Background);
        var header = GuideUi.Area(canvas.Transform, "Header", 0.06f, 0.76f, 0.94f, 0.86f);
        GuideUi.Label(header.Transform, "Title", Heading, 80, GuideUi.Text, bold: true);
        var intro = GuideUi.Area(canvas.Transform, "Intro", 0.08f, 0.66f, 0.92f, 0.75f);
        GuideUi.Label(intro.Transform, "Label", Intro, 50, GuideUi.TextMuted);

        var noticeArea = GuideUi.Area(canvas.Transform, "Notice", 0.08f, 0.22f, 0.92f, 0.32f);
        var notice = GuideUi.Label(noticeArea.Transform, "Label", "", 42, GuideUi.Accent);

        var modes = GuideUi.Area(canvas.Transform, "Modes", 0.1f, 0.34f, 0.9f, 0.63f);
        GuideUi.Column(modes, 40);
        var markerless = ModeButtons(modes.Transform, tools, notice);

        var back = GuideUi.Area(canvas.Transform, "BackArea", 0.1f, 0.06f, 0.9f, 0.14f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", Back, () => tools.loadSceneAsync(MenuScene.Name), primary: false, height: 140);

        HomeDeviceChecks.Build(canvas.Transform, markerless);
        tools.loadingScreen = CommonUi.LoadingScreen(canvas.Transform);
        CommonUi.EventSystem();
    }

    public const string ViewExhibit = "Exponat ansehen";

    /// <summary>The two AR modes, as far as the device checks allow them, and the exhibit viewer; answers the markerless mode's control.</summary>
    private static GameObject ModeButtons(Transform modes, ToolsHandler tools, Label notice)
    {
        var groundPlane = GuideUi.Button(modes, "GroundPlaneButton", GroundPlane, () =>
        {
            if (HomeDeviceChecks.GroundPlaneSupported()) tools.loadSceneAsync(GroundPlaneScene.Name);
            else tools.StartTask(tools.showInfo(notice, HomeDeviceChecks.NoGroundPlane, 3f));
        }, height: 160);
        GuideUi.Button(modes, "ImageTargetButton", ImageTarget, () =>
        {
            EngineObject.FindObjectOfType<DeviceChecker>()?.InitVuforia();
            tools.loadSceneAsync(ImageTargetScene.Name);
        }, height: 160);
        GuideUi.Button(modes, "ObjectViewerButton", ViewExhibit, () => ObjectViewer.Show(Models.ExhibitModels.Demo[0].Id), primary: false, height: 160);
        return groundPlane.GameObject;
    }
}
