using Guide.App;
using Guide.Ar;
using Guide.Content;
using Platform.World;

namespace Guide.Models;

public partial class ObjectController
{
    protected override void Start()
    {
        // The controller's own object sits at x = 1; scenes rely on it being out of the origin.
        Tools.SetPositionX(Transform, 1f);
        foreach (var model in models)
        {
            if (model == null) continue;
            ObjectOf(model).SetActive(false);
            model.videoButton?.SetActive(false);
            model.audioButton?.SetActive(false);
            model.infoButton?.SetActive(false);
        }
        if (loadModelInfoDataOnStart) LoadModelInfoData();
    }

    protected override void Update()
    {
        var menu = SettingsController.instance?.settingsMenu;
        if (menu != null && menu.ActiveInHierarchy)
        {
            MoveModel();
            RotateModel();
        }
        else if (handleDistanceVisiblity && useDistanceVisibility)
        {
            HandleModelVisiblity();
        }
        HandleZoomOutModels();
    }

    /// <summary>Switches every model's info buttons and fills its player panels from the catalogue, in list order.</summary>
    public void LoadModelInfoData()
    {
        var save = SaveLoadController.instance;
        if (save == null) return;
        foreach (var model in models)
            if (model != null) save.LoadAndCreateModelInformation(model);
    }

    public void EnableDistanceVisibility() => useDistanceVisibility = true;

    /// <summary>Shows each placed model within the visibility distance of the camera and hides the others; only while tracking.</summary>
    public void HandleModelVisiblity()
    {
        if (ARKitController.instance == null || !ARKitController.instance.IsTrackingActive()) return;
        var camera = Camera.Main?.Transform ?? myCamera?.Transform;
        if (camera == null) return;
        foreach (var model in models)
        {
            if (model == null || !model.isPlaced) continue;
            var go = ObjectOf(model);
            bool near = Vector3.Distance(go.Transform.Position, camera.Position) <= minModelVisiblityDistance;
            if (go.ActiveSelf != near) go.SetActive(near);
        }
    }
}
