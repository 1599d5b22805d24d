namespace Guide;

/// <summary>The world-map mode: the AR view of the room (its session comes with the AR layer) and the way back.</summary>
public static class WorldMapScene
{
    public const string Name = "ARKitWorldMap";

    public static void Build(Scene scene)
    {
        var controllers = CommonUi.Controllers();
        var tools = controllers.GetComponent<ToolsHandler>()!;
        var canvas = GuideUi.Canvas("WorldMapCanvas");
        GuideUi.Panel(canvas.Transform, "CameraPicture", GuideUi.Surface).RaycastTarget = false;
        var back = GuideUi.Area(canvas.Transform, "BackArea", 0.04f, 0.9f, 0.36f, 0.97f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", HomeScene.Back, () => tools.loadSceneAsync(MenuScene.Name), primary: false, height: 120);
        tools.loadingScreen = CommonUi.LoadingScreen(canvas.Transform);
        CommonUi.EventSystem();
    }
}
