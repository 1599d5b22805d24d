namespace Guide;

/// <summary>
/// The visitor's side of the world-map scene: once tracking becomes active (outside the
/// administrator's settings), the stored placement is restored and the models are shown by distance.
/// </summary>
public sealed class ShowModelsOnTracking : Behaviour
{
    private bool wasTracking;

    protected override void Update()
    {
        bool tracking = ARKitController.instance?.IsTrackingActive() ?? false;
        bool admin = SettingsController.instance?.settingsMenu?.ActiveInHierarchy ?? false;
        if (tracking && !wasTracking && !admin)
        {
            SaveLoadController.instance?.LoadModels();
            ObjectController.instance?.EnableDistanceVisibility();
        }
        wasTracking = tracking;
    }
}
