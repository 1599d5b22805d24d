namespace Guide;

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

    /// <summary>Builds each model's info buttons and player panels from the catalogue.</summary>
    public void LoadModelInfoData()
    {
        foreach (var model in models)
            if (model != null) LoadAndCreateModelInformation(model);
    }

    public void EnableDistanceVisibility() => useDistanceVisibility = true;
}
