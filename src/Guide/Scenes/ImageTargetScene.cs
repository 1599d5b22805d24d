/*
 * Composes the image-target scene in code: Build, the scene registry's entry point, calls Compose
 * and drops the controller that Compose returns. The TrackingController is the hub, given the
 * marker targets, the content root, both exhibits and the scan frame, while the start and switch
 * buttons call back into it. Objects are made before whatever refers to them, so the order of the
 * steps matters.
 */
using Guide.Ar;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>
/// The image-target mode: the room's printed markers as the kit's image targets, the content shown
/// at the marker in view (one of two exhibits, switched by a control), the scanning overlay while
/// no marker is tracked.
/// </summary>
public static class ImageTargetScene
{
    public const string Name = "ImageTarget";
    public const string StartPrompt = "Richten Sie das Gerät auf einen Bildmarker und tippen Sie auf „Scannen starten“.";
    public const string StartButton = "Scannen starten";
    public const string Scanning = "Bildmarker wird gesucht …\nRichten Sie das Gerät auf den Marker.";
    public const string SwitchButton = "Exponat wechseln";
    public const string Exhibit1 = "Amphora", Exhibit2 = "Bueste";
    public static readonly string[] Markers = ["ZAV-Marker", "ZAV-Marker-2"];

    public static void Build(Scene scene) => Compose();

    public static TrackingController Compose()
    {
        var controllers = SceneControllers.Create();
        var tools = controllers.GetComponent<Guide.App.ToolsHandler>()!;
        KitSceneParts.KitCamera();
        var tracking = new GameObject("Tracking").AddComponent<TrackingController>();
        foreach (var marker in Markers)
        {
            var target = new GameObject(marker).AddComponent<ImageTargetBehaviour>();
            target.targetName = marker;
            tracking.trackableBehaviours.Add(target);
        }

        var anchor = new GameObject("ApollAnchor").AddComponent<TrackedTargetAnchor>();
        // AddRange takes the targets listed at this moment, so the loop above must have run first.
        anchor.targets.AddRange(tracking.trackableBehaviours);
        var root = new GameObject("apollRoot", anchor.Transform);
        tracking.apollRoot = root;
        tracking.apoll1 = KitSceneParts.Exhibit(Exhibit1, root.Transform, 0.45f);
        tracking.apoll2 = KitSceneParts.Exhibit(Exhibit2, root.Transform, 0.45f);
        // Exhibit can yield null, hence the null check. Only the second exhibit is switched off
        // itself, so activating the root shows the first one alone.
        tracking.apoll2?.SetActive(false);
        // An inactive parent hides both exhibits whatever their own state.
        root.SetActive(false);

        var canvas = GuideUi.Canvas("ImageTargetCanvas");
        tracking.scanFrame = WorldMapScene.ScanFrame(canvas.Transform, Scanning);
        WorldMapScene.Notice(canvas.Transform, "StartPrompt", StartPrompt, StartButton, tracking.EnableTracking, 0.04f, 0.26f, shown: true, hideOnPress: true);
        KitSceneParts.BackButton(canvas.Transform, tools);
        KitSceneParts.CornerButton(canvas.Transform, "SwitchButton", SwitchButton, tracking.SwitchApoll);
        // Made last on the canvas so that it covers the prompt and buttons.
        tools.loadingScreen = LoadingScreen.Create(canvas.Transform);
        UiFactory.CreateEventSystem();
        return tracking;
    }
}
