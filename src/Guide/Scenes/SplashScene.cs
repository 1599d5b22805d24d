/*
 * Builds the start-up screen in a single pass. The controllers come first, all but the update
 * helper on one shared object, because the progress display is wired to the download controller
 * made there. The canvas is then filled from back to front.
 */
using Guide.App;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>
/// The first scene: the guide's name while the start-up refresh fetches catalogue, media, world
/// map and placement with the progress display, then "Menu".
/// </summary>
public static class SplashScene
{
    public const string Title = "Ausstellungsführer";
    public const string Subtitle = "Exponate im Raum erleben – Größe, Maße und Geschichten";

    public static void Build(Scene scene)
    {
        var controllers = SceneControllers.Create();
        SceneControllers.UpdateHelper();
        var download = SceneControllers.Downloads(controllers);
        var update = controllers.AddComponent<UpdateController>();
        update.updateApiJsonOnStart = true;
        update.updateWorldMapAndModels = true;

        var canvas = GuideUi.Canvas("SplashCanvas");
        GuideUi.Panel(canvas.Transform, "Background", GuideUi.Background);
        var titleArea = GuideUi.Area(canvas.Transform, "Title", 0.05f, 0.52f, 0.95f, 0.62f);
        GuideUi.Label(titleArea.Transform, "Label", Title, 80, GuideUi.Text, bold: true);
        var subtitleArea = GuideUi.Area(canvas.Transform, "Subtitle", 0.1f, 0.42f, 0.9f, 0.52f);
        GuideUi.Label(subtitleArea.Transform, "Label", Subtitle, 44, GuideUi.TextMuted);

        var progress = GuideUi.FittedArea(canvas.Transform, "Progress", 0.08f, 0.92f, 0.05f, 0f);
        // The title label is discarded because no controller here writes to it, unlike in the
        // menu, where VersionController receives it.
        ProgressDisplay.Create(progress.Transform, download, out _);
        // SceneControllers.Create has already added the ToolsHandler, so the lookup finds one.
        // Created last on the canvas, the loading screen covers the titles and progress.
        controllers.GetComponent<ToolsHandler>()!.loadingScreen = LoadingScreen.Create(canvas.Transform);
        UiFactory.CreateEventSystem();
    }
}
