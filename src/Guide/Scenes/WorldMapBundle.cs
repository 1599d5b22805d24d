using Guide.Models;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>The world-map scene's loader of exhibits from the asset bundle and its progress bar.</summary>
public static class WorldMapBundle
{
    public const string Loading = "Modell wird geladen …";

    public static BundleModels Build(GameObject controllers, Transform canvas)
    {
        var loader = controllers.AddComponent<BundleModels>();
        var area = GuideUi.Area(canvas, "BundleProgress", 0.1f, 0.5f, 0.9f, 0.52f);
        var fill = GuideUi.ProgressBar(area.Transform, "BundleProgressBar");
        // The caption is a child of the track, so it comes and goes with the bar.
        var caption = GuideUi.Area(fill.Transform.Parent!, "Caption", 0.1f, 1.6f, 0.9f, 3.6f);
        TextPill.Create(caption, Loading, 42);
        fill.Transform.Parent!.GameObject.SetActive(false);
        loader.progressBar = fill;
        return loader;
    }
}
