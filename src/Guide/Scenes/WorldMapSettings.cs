using Guide.App;
using Guide.Ar;
using Guide.Content;
using Guide.Models;
using Guide.Transfer;
using Guide.Ui;
using Platform.Animations;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Scenes;

/// <summary>
/// The admin settings of the world-map scene: the hidden tap target, the password panel, the
/// sliding side menu with every admin control, and the content-update overlay.
/// </summary>
public static class WorldMapSettings
{
    public const string Title = "Ausstellungsführer";
    public const string PasswordTitle = "Einstellungen";
    public const string PasswordPrompt = "Passwort";
    public const string Confirm = "Bestätigen";
    public const string Cancel = "Abbrechen";
    public const string WrongPassword = "Falsches Passwort";
    public const string UpdateTitle = "Inhalte werden aktualisiert";
    public const string RoomHeading = "Raum";
    public const string ScanRoom = "Raum scannen";
    public const string SaveRoom = "Raum speichern";
    public const string UploadRoom = "Raum hochladen";
    public const string DeleteRoom = "Raum löschen";
    public const string DisplayHeading = "Anzeige";
    public const string ShowPlanes = "Ebenen anzeigen";
    public const string UseMultiplePlanes = "Mehrere Ebenen verwenden";
    public const string TrackingPoints = "Merkmalspunkte ein/aus";
    public const string AllInfoButtons = "Alle Info-Buttons zeigen";
    public const string ModelsHeading = "Objekte";
    public const string AddModel = "Hinzufügen";
    public const string RemoveModel = "Entfernen";
    public const string RemoveQuestion = "Dieses Objekt aus dem Raum entfernen? Seine Platzierung geht dabei verloren.";
    public const string InfoCanvasHeight = "Höhe der Info-Buttons";
    public const string SavePlacement = "Platzierung speichern";
    public const string UploadPlacement = "Platzierung hochladen";
    public const string ContentHeading = "Inhalte";
    public const string UpdateContent = "Inhalte aktualisieren";
    public const string CloseSettings = "Einstellungen schließen";
    /// <summary>Reference units the closed side menu is moved to the left.</summary>
    private const float MenuWidth = 900f;
    /// <summary>Corner radius of the side menu's card; its list is cut this far inside the card's top and bottom.</summary>
    private const float MenuRadius = 30f;

    /// <summary>The settings of the scene; answers their canvas.</summary>
    public static Canvas Build(WorldMapControllers controllers, Transform visitorMenu, ARKitController ar)
    {
        var settings = controllers.Settings;
        settings.menuCanvas = visitorMenu.GameObject;
        TitleGesture(visitorMenu, settings);

        var canvas = GuideUi.Canvas("SettingsCanvas", sortOrder: 10);
        settings.settingsCanvas = canvas.GameObject;
        settings.passwordMenu = PasswordMenu(canvas.Transform, settings);
        settings.settingsMenu = SideMenu(canvas.Transform, controllers, ar);
        settings.updateCanvas = UpdateOverlay(canvas.Transform, settings, controllers.Download);
        RemovePrompt(canvas.Transform, controllers.Objects);
        return canvas;
    }

    /// <summary>The hidden gesture: five quick taps on the title, on a dark pill like the back button so it reads over a bright room.</summary>
    private static void TitleGesture(Transform visitorMenu, SettingsController settings)
    {
        var title = GuideUi.Area(visitorMenu, "TitleArea", 0.4f, 0.9f, 0.96f, 0.97f);
        GuideUi.Card(title, GuideUi.Scrim, 28);
        title.AddComponent<Button>().OnClick.AddListener(settings.OpenOptions);
        GuideUi.GrowsToFit(GuideUi.Label(title.Transform, "Label", Title, 44, GuideUi.Text, bold: true)).WordWrap = false;
    }

    private static GameObject PasswordMenu(Transform canvas, SettingsController settings)
    {
        var prompt = Prompt.Create(canvas, "PasswordMenu", PasswordTitle, 56, bold: true, stackButtons: true, centreY: 0.56f);
        settings.passwordInputField = GuideControls.InputField(prompt.Body.Transform, "PasswordInputField", PasswordPrompt, password: true);
        // Under the field it is about, inside the card: the card grows while it shows.
        var notice = UiFactory.CreateObject("WrongPasswordInfo", prompt.Body.Transform);
        GuideUi.FixedHeight(notice, 90);
        GuideUi.Card(notice, Color.FromBytes(190, 40, 40, 255), 30);
        GuideUi.Label(notice.Transform, "Label", WrongPassword, 46, GuideUi.Text, bold: true);
        notice.SetActive(false);
        settings.wrongPasswordInfo = notice;
        prompt.Button("ConfirmButton", Confirm, settings.CommitPassword);
        prompt.Button("CancelButton", Cancel, () => Leave(settings), primary: false, height: 120);
        return prompt.Root;
    }

    /// <summary>Back to the visitor's view; the admin mode's displays end with it.</summary>
    private static void Leave(SettingsController settings)
    {
        // Emptying the field keeps a typed password from still standing there when the panel is
        // next opened. Controller fields that are null are skipped, so Leave also works with a
        // partly filled controller.
        if (settings.passwordInputField != null) settings.passwordInputField.Text = "";
        settings.settingsCanvas?.SetActive(false);
        settings.menuCanvas?.SetActive(true);
    }

    /// <summary>
    /// The settings panel: the side menu sliding in from the left with its arrow tab, holding the
    /// admin controls in one scrolling column.
    /// </summary>
    private static GameObject SideMenu(Transform canvas, WorldMapControllers controllers, ARKitController ar)
    {
        var root = GuideUi.Area(canvas, "SettingsMenu", 0, 0, 1, 1);
        // Above the side menu, where the visitor's menu lies while the settings are closed.
        MappingStatusDisplay.Create(root.Transform, ar.m_ARCameraManager, 0.05f, 0.9f, 0.95f, 0.96f);
        var panel = SlidingPanel(root.Transform, controllers.Menu);
        var scroll = ScrollView.Create(panel.Transform, "ScrollView", out var content, spacing: 18, padding: 36);
        // Cut at the card's rim, a scrolled control (a half slider knob) would sit on the menu's
        // outline and read as lying outside it; inside the rounded corners it is plainly cut off.
        GuideUi.Rect(scroll.GameObject).Stretch(0, MenuRadius, 0, MenuRadius);
        var list = content.Transform;
        RoomControls(list, canvas, ar);
        DisplayControls(list, ar, controllers.Settings);
        ModelControls(list, controllers.Objects, controllers.Menu);
        if (controllers.Root.GetComponent<LightController>() is { } light) WorldMapLight.Controls(list, light);
        ContentControls(list, controllers.Settings, controllers.Menu, ar);
        scroll.VerticalNormalizedPosition = 1f;
        return root;
    }

    /// <summary>The panel that the side menu's animator slides, shown closed, with the arrow tab that opens and closes it.</summary>
    private static GameObject SlidingPanel(Transform root, MenuController menu)
    {
        var panel = GuideUi.Area(root, "SideMenu", 0, 0.02f, 0, 0.8f);
        var rect = GuideUi.Rect(panel);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(MenuWidth, 0);
        GuideUi.Card(panel, GuideUi.Background, MenuRadius);

        var animator = panel.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Close", Slide("Close", 0, -MenuWidth))
            .AddState("Open", Slide("Open", -MenuWidth, 0));
        menu.sideMenuAnimator = animator;
        animator.Play("Close", 0, 1f);

        var arrow = GuideUi.Area(panel.Transform, "ArrowTab", 1, 0.42f, 1, 0.58f);
        var arrowRect = GuideUi.Rect(arrow);
        arrowRect.Pivot = new Vector2(0, 0.5f);
        arrowRect.SizeDelta = new Vector2(110, 0);
        GuideUi.Card(arrow, GuideUi.Accent, 24);
        arrow.AddComponent<Button>().OnClick.AddListener(menu.OpenCloseSideMenu);
        var glyph = GuideUi.Label(arrow.Transform, "Arrow", "←", 64, GuideUi.Background, bold: true, translated: false);
        menu.sideMenuArrow = glyph.GameObject;
        glyph.GameObject.Transform.LocalEulerAngles = new Vector3(0, 0, 180);
        return panel;
    }

    /// <summary>The room's buttons; the prompts they may ask lie on the canvas, over the side menu.</summary>
    private static void RoomControls(Transform list, Transform canvas, ARKitController ar)
    {
        var rescan = WorldMapRoomPrompts.Rescan(canvas, ar);
        var delete = WorldMapRoomPrompts.Delete(canvas, ar);
        ar.uploadRefusedPrompt = WorldMapRoomPrompts.UploadRefused(canvas);
        Heading(list, RoomHeading);
        GuideUi.Button(list, "ScanRoomButton", ScanRoom, () => { if (ar.ScanRoomLosesPlacement()) rescan.Show(); else ar.ScanRoom(); }, height: 110);
        GuideUi.Button(list, "SaveWorldMapButton", SaveRoom, ar.SaveWorldMap, primary: false, height: 110);
        GuideUi.Button(list, "UploadWorldMapButton", UploadRoom, ar.UploadWorldMap, primary: false, height: 110);
        // With nothing stored there is nothing to ask: the deletion says so itself.
        GuideUi.Button(list, "DeleteWorldMapButton", DeleteRoom, () => { if (ar.HasStoredWorldMap()) delete.Show(); else ar.DeleteWorldmap(); },
            primary: false, height: 110);
    }

    private static void DisplayControls(Transform list, ARKitController ar, SettingsController settings)
    {
        Heading(list, DisplayHeading);
        // The callback drops the new value and calls a method without arguments. The toggle itself
        // is stored on the controller, which can read its state there.
        ar.showPlanesToggle = GuideControls.Toggle(list, "ShowPlanesToggle", ShowPlanes, true, _ => ar.ToggleShowPlanes());
        // The switch shows the opposite of the controller's flag: useOnlyOnePlane = true starts it
        // off, false starts it on.
        ar.useMultiplePlanesToggle = GuideControls.Toggle(list, "UseMultiplePlanesToggle", UseMultiplePlanes, !ar.useOnlyOnePlane, _ => ar.ToggleUseMultiplePlanes());
        GuideUi.Button(list, "TrackingPointsButton", TrackingPoints, ar.EnableDisableTrackingPoints, primary: false, height: 110);
        settings.switchButtonsToggle = GuideControls.Toggle(list, "SwitchButtonsToggle", AllInfoButtons, false, _ => settings.SwitchInfoButtonsOnOff());
    }

    /// <summary>The model list, the info-button height of the selected model, and saving and uploading the placement.</summary>
    private static void ModelControls(Transform list, ObjectController objects, MenuController menu)
    {
        Heading(list, ModelsHeading);
        var modelArea = UiFactory.CreateObject("ModelListArea", list);
        // With entries 120 high, spacing 12 and padding 16, three entries need 16 + 3 × 120 + 2 ×
        // 12 + 16 = 416 units and just fit into 420. Longer lists scroll inside this area.
        GuideUi.FixedHeight(modelArea, 420);
        var modelBackground = GuideUi.Panel(modelArea.Transform, "Background", GuideUi.Surface, 24);
        // The background is decoration only and must not catch touches meant for the list.
        modelBackground.RaycastTarget = false;
        ScrollView.Create(modelArea.Transform, "ModelScrollView", out var models, spacing: 12, padding: 16);
        models.GameObject.Name = "ModelList";
        // The object controller receives the list's content object as holder and the template as
        // prefab; no entry is put into the list here.
        objects.modelButtonHolder = models.GameObject;
        objects.modelButtonPrefab = ModelButtonTemplate(menu);

        var heightCaption = GuideUi.Label(list, "InfoCanvasHeightCaption", InfoCanvasHeight, 42, GuideUi.TextMuted, alignment: TextAlignment.Left);
        heightCaption.GameObject.AddComponent<Platform.Ui.Layout.LayoutElement>().PreferredHeight = 60;
        // The text is made from 1, the same value the slider below starts with. Change both
        // together, or the label disagrees with the slider until it is first moved.
        var heightValue = GuideUi.Label(list, "InfoCanvasHeightLabel", ObjectController.HeightLabelText(1f), 46, GuideUi.Text, bold: true, alignment: TextAlignment.Left, translated: false);
        heightValue.GameObject.AddComponent<Platform.Ui.Layout.LayoutElement>().PreferredHeight = 60;
        var slider = GuideControls.Slider(list, "InfoCanvasHeightSlider", 0f, 3f, 1f);
        slider.OnValueChanged.AddListener(_ => objects.ChangeInformationPosition());
        objects.adjustInfoButtonPositionSlider = slider;
        objects.adjustInfoButtonPositionInfoLabel = heightValue;
        GuideUi.Button(list, "SaveModelInformationButton", SavePlacement, SaveModelInformation, primary: false, height: 110);
        GuideUi.Button(list, "UploadModelInformationButton", UploadPlacement, UploadModelInformation, primary: false, height: 110);
    }

    private static void ContentControls(Transform list, SettingsController settings, MenuController menu, ARKitController ar)
    {
        Heading(list, ContentHeading);
        GuideUi.Button(list, "UpdateContentButton", UpdateContent, settings.UpdateContent, height: 110);
        // The order matters: CloseSideMenu runs while the canvas carrying the menu's animator is
        // still active, and Leave switches that canvas off last.
        GuideUi.Button(list, "CloseSettingsButton", CloseSettings, () =>
        {
            ar.CloseSettings();
            menu.CloseSideMenu();
            Leave(settings);
        }, primary: false, height: 110);
    }

    /// <summary>
    /// The instance is looked up at the click, not while the menu is built, so the controller may
    /// come into being later. Without an instance the click does nothing.
    /// </summary>
    private static void SaveModelInformation() => SaveLoadController.instance?.SaveModelInformation();

    /// <summary>
    /// One entry of the model list: the model's photo, title and id, and the buttons that add or remove the model.
    /// Adding also closes the side menu, so the model lands in plain view.
    /// </summary>
    private static GameObject ModelButtonTemplate(MenuController menu)
    {
        var entry = UiFactory.CreateTemplate("ModelButton");
        GuideUi.FixedHeight(entry, 120);
        GuideUi.Card(entry, GuideUi.SurfaceRaised, 20);
        var record = entry.AddComponent<ModelButton>();
        var previewArea = GuideUi.Area(entry.Transform, "Preview", 0.02f, 0.06f, 0.14f, 0.94f);
        record.previewImage = previewArea.AddComponent<Image>();
        record.previewImage.PreserveAspect = true;
        record.previewImage.RaycastTarget = false;
        var titleArea = GuideUi.Area(entry.Transform, "Title", 0.16f, 0.45f, 0.62f, 0.95f);
        record.titleLabel = GuideUi.Label(titleArea.Transform, "Label", "", 44, GuideUi.Text, bold: true, alignment: TextAlignment.Left, translated: false);
        // A catalogue's title may be long: smaller down to a floor, then cut with an ellipsis, never over the id.
        record.titleLabel.AutoSize = true;
        record.titleLabel.FontSizeMin = 28;
        record.titleLabel.FontSizeMax = 44;
        record.titleLabel.Overflow = TextOverflow.Ellipsis;
        var idArea = GuideUi.Area(entry.Transform, "Id", 0.16f, 0.05f, 0.62f, 0.45f);
        record.idLabel = GuideUi.Label(idArea.Transform, "Label", "", 34, GuideUi.TextMuted, alignment: TextAlignment.Left, translated: false);
        var buttonArea = GuideUi.Area(entry.Transform, "Buttons", 0.64f, 0.15f, 0.96f, 0.85f);
        record.addButton = GuideUi.Button(buttonArea.Transform, "AddButton", AddModel, menu.CloseSideMenu, height: 80).GameObject;
        record.removeButton = GuideControls.OutlinedButton(buttonArea.Transform, "RemoveButton", RemoveModel, () => { }, height: 80).GameObject;
        GuideUi.Rect(record.addButton).Stretch();
        GuideUi.Rect(record.removeButton).Stretch();
        foreach (var b in new[] { record.addButton, record.removeButton })
            b.GetComponentInChildren<Label>()!.FontSize = 36;
        return entry;
    }

    /// <summary>
    /// As with saving, the instance is resolved at the click, and a missing one turns the click
    /// into a no-op.
    /// </summary>
    private static void UploadModelInformation() => FileUploadController.instance?.UploadModelInformation();

    /// <summary>The question a model's remove button asks first, naming the model; only consent removes it.</summary>
    private static void RemovePrompt(Transform canvas, ObjectController objects)
    {
        var prompt = Prompt.Create(canvas, "RemoveModelPrompt", RemoveQuestion, 46, centreY: 0.56f);
        var title = GuideUi.Label(prompt.Body.Transform, "ModelTitle", "", 52, GuideUi.Accent, bold: true, translated: false);
        GuideUi.FixedHeight(title.GameObject, 70);
        Action? remove = null;
        prompt.ClosingButton("CancelRemoveButton", Cancel, primary: false);
        prompt.ClosingButton("ConfirmRemoveButton", RemoveModel, () => remove?.Invoke());
        objects.confirmRemoveModel = (model, then) =>
        {
            title.Text = model.title;
            remove = then;
            prompt.Show();
        };
    }

    /// <summary>
    /// Makes a clip that moves the panel horizontally at constant speed in 0.3 seconds. For the
    /// opening clip, from -900 to 0, the panel is at -450 after 0.15 seconds.
    /// </summary>
    private static AnimationClip Slide(string name, float from, float to)
        => new AnimationClip(name).AddCurve("", AnimatedProperty.AnchoredPositionX, AnimationCurve.Linear(0, from, 0.3f, to));

    /// <summary>
    /// The object's name is derived from the shown text, for example "Raum" gives "RaumHeading", so
    /// two sections with the same heading would share a name.
    /// </summary>
    private static void Heading(Transform list, string text)
    {
        var label = GuideUi.Label(list, text + "Heading", text, 46, GuideUi.Accent, bold: true, alignment: TextAlignment.Left);
        label.GameObject.AddComponent<Platform.Ui.Layout.LayoutElement>().PreferredHeight = 70;
    }

    private static GameObject UpdateOverlay(Transform canvas, SettingsController settings, DownloadController download)
    {
        var root = GuideUi.Area(canvas, "UpdateCanvas", 0, 0, 1, 1);
        GuideUi.Panel(root.Transform, "Scrim", GuideUi.Scrim);
        var panel = GuideUi.FittedArea(root.Transform, "Panel", 0.06f, 0.94f, 0.52f, 0.5f);
        GuideUi.Card(panel, GuideUi.Surface, 36);
        ProgressDisplay.Create(panel.Transform, download, out _);
        var result = GuideUi.Area(root.Transform, "UpdateInfo", 0.06f, 0.28f, 0.94f, 0.36f);
        settings.updateInfoLabel = GuideUi.Label(result.Transform, "Label", "", 46, GuideUi.Text, bold: true);
        root.SetActive(false);
        return root;
    }
}
