using Guide.App;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>The home scene: the ground-plane and image-target modes and the way back.</summary>
public static class HomeScene
{
    public const string Name = "VuforiaHome";
    public const string Heading = "Ausstellung";
    public const string Intro = "Wie möchten Sie die Exponate sehen?";
    public const string GroundPlane = "Auf dem Boden platzieren";
    public const string ImageTarget = "Bildmarker scannen";
    public const string Back = "Zurück";
    public const string NotYet = "Dieser Modus steht in dieser Version noch nicht zur Verfügung.";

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

        var modes = GuideUi.Area(canvas.Transform, "Modes", 0.1f, 0.36f, 0.9f, 0.62f);
        GuideUi.Column(modes, 60);
        GuideUi.Button(modes.Transform, "GroundPlaneButton", GroundPlane, () => tools.StartTask(tools.showInfo(notice, NotYet, 3f)), height: 180);
        GuideUi.Button(modes.Transform, "ImageTargetButton", ImageTarget, () => tools.StartTask(tools.showInfo(notice, NotYet, 3f)), height: 180);

        var back = GuideUi.Area(canvas.Transform, "BackArea", 0.1f, 0.06f, 0.9f, 0.14f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", Back, () => tools.loadSceneAsync(MenuScene.Name), primary: false, height: 140);

        tools.loadingScreen = CommonUi.LoadingScreen(canvas.Transform);
        CommonUi.EventSystem();
    }
}
