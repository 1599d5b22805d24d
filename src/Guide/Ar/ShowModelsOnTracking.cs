using Guide.App;
using Guide.Content;
using Guide.Models;

namespace Guide.Ar;

/// <summary>
/// The visitor's side of the world-map scene: each time tracking becomes active the models are
/// shown by distance. As long as the settings menu has not been opened in this scene, the stored
/// placement is restored first; once it has, the models keep the administrator's placement, saved
/// or not.
/// </summary>
public sealed class ShowModelsOnTracking : Behaviour
{
    private bool wasTracking;

    protected override void Update()
    {
        bool tracking = ARKitController.instance?.IsTrackingActive() ?? false;
        if (tracking && !wasTracking)
        {
            if (!SettingsOpenedInScene())
            {
                SaveLoadController.instance?.LoadModels();
                ARKitController.instance?.roomFrames.PlacementLoaded();
            }
            var objects = ObjectController.instance;
            if (objects != null)
            {
                objects.EnableDistanceVisibility();
                // Sorted by distance in this frame already: models just placed far away never flash up.
                if (objects.handleDistanceVisiblity && !SettingsOpenNow()) objects.HandleModelVisiblity();
            }
        }
        wasTracking = tracking;
    }

    private static bool SettingsOpenNow() => SettingsController.instance?.settingsMenu?.ActiveInHierarchy ?? false;

    /// <summary>The settings menu is open now or has been opened before (its model settings are set up on the first opening).</summary>
    private static bool SettingsOpenedInScene()
    {
        var settings = SettingsController.instance;
        if (settings == null) return false;
        return settings.settingsInitialzed || SettingsOpenNow();
    }
}
