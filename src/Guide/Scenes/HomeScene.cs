using Guide.App;
using Guide.Content;
using Guide.Transfer;
using Guide.Ui;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Scenes;

/// <summary>The home scene: the ground-plane and image-target modes, the exhibit viewer and the way back.</summary>
public static class HomeScene
{
    /// <summary>
    /// The key GuideScenes registers Build under. It differs from the class name, so refer to the
    /// constant when loading this scene.
    /// </summary>
    public const string Name = "VuforiaHome";
    public const string Heading = "Ausstellung";
    public const string Intro = "Wie möchten Sie die Exponate sehen?";
    public const string GroundPlane = "Auf dem Boden platzieren";
    public const string ImageTarget = "Bildmarker scannen";
    public const string Back = "Zurück";
    public const string MarkerRequest = "Marker anfordern";
    public const string MarkerTitle = "Marker per E-Mail";
    public const string MarkerHint = "Für den Bildmarker-Modus schicken wir Ihnen den Marker zum Ausdrucken.";
    public const string EmailPlaceholder = "E-Mail-Adresse";
    public const string SendMarker = "Marker senden";
    public const string CloseForm = "Schließen";

    public static void Build(Scene scene)
    {
        var controllers = SceneControllers.Create();
        var tools = controllers.GetComponent<ToolsHandler>()!;
        var canvas = GuideUi.Canvas("HomeCanvas");
        GuideUi.Panel(canvas.Transform, "Background", GuideUi.Background);
        var header = GuideUi.Area(canvas.Transform, "Header", 0.06f, 0.76f, 0.94f, 0.86f);
        GuideUi.Label(header.Transform, "Title", Heading, 80, GuideUi.Text, bold: true);
        var intro = GuideUi.Area(canvas.Transform, "Intro", 0.08f, 0.66f, 0.92f, 0.75f);
        GuideUi.Label(intro.Transform, "Label", Intro, 50, GuideUi.TextMuted);

        var noticeArea = GuideUi.Area(canvas.Transform, "Notice", 0.08f, 0.22f, 0.92f, 0.32f);
        var notice = GuideUi.Label(noticeArea.Transform, "Label", "", 42, GuideUi.Accent);

        var modes = GuideUi.Area(canvas.Transform, "Modes", 0.1f, 0.34f, 0.9f, 0.63f);
        GuideUi.Column(modes, 40);
        var markerless = ModeButtons(modes.Transform, tools, notice);

        var back = GuideUi.Area(canvas.Transform, "BackArea", 0.1f, 0.06f, 0.9f, 0.14f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", Back, () => tools.loadSceneAsync(MenuScene.Name), primary: false, height: 140);

        MarkerForm(canvas.Transform, controllers);
        // Made last, so that the device checks' dialogs cover the marker form.
        HomeDeviceChecks.Build(canvas.Transform, markerless);
        tools.loadingScreen = LoadingScreen.Create(canvas.Transform);
        UiFactory.CreateEventSystem();
    }

    /// <summary>
    /// Also the caption of the viewer button in the info boxes' header, so a change here shows
    /// there as well.
    /// </summary>
    public const string ViewExhibit = "Exponat ansehen";

    /// <summary>The two AR modes, as far as the device checks allow them, and the exhibit viewer; answers the markerless mode's control.</summary>
    private static GameObject ModeButtons(Transform modes, ToolsHandler tools, Label notice)
    {
        var groundPlane = GuideUi.Button(modes, "GroundPlaneButton", GroundPlane, () =>
        {
            // Asked at each press rather than while building, so the answer reflects the checks'
            // state at that moment. On Android a missing PositionalTrackingChecker counts as
            // unsupported, and the visitor gets the notice instead of the scene.
            if (HomeDeviceChecks.GroundPlaneSupported()) tools.loadSceneAsync(GroundPlaneScene.Name);
            else tools.StartTask(tools.showInfo(notice, HomeDeviceChecks.NoGroundPlane, 3f));
        }, height: 160);
        GuideUi.Button(modes, "ImageTargetButton", ImageTarget, () =>
        {
            // Runs before the scene change, while this scene's checker can still be found; without
            // a checker the step is skipped and the scene loads all the same.
            EngineObject.FindObjectOfType<DeviceChecker>()?.InitVuforia();
            tools.loadSceneAsync(ImageTargetScene.Name);
        }, height: 160);
        // Opens on the first demo exhibit, so Demo needs at least one entry by the time of the
        // press.
        GuideUi.Button(modes, "ObjectViewerButton", ViewExhibit, () => ObjectViewer.Show(Models.ExhibitModels.Demo[0].Id), primary: false, height: 160);
        return groundPlane.GameObject;
    }

    /// <summary>
    /// The marker request: a button opens a form over the scene with the address field and the
    /// send button; the notification sits under the form's card.
    /// </summary>
    private static MarkerEmailController MarkerForm(Transform canvas, GameObject controllers)
    {
        var mail = controllers.AddComponent<MarkerEmailController>();
        GameObject? form = null;
        var opener = GuideUi.Area(canvas, "MarkerArea", 0.1f, 0.155f, 0.9f, 0.215f);
        GuideUi.Column(opener, 0);
        GuideControls.OutlinedButton(opener.Transform, "MarkerButton", MarkerRequest, () => form!.SetActive(true), height: 110);
        // Made after the opener, so that it covers the whole scene when shown.
        var prompt = Prompt.Create(canvas, "MarkerForm", MarkerTitle, 60, bold: true, stackButtons: true, centreY: 0.56f);
        form = prompt.Root;
        var hint = GuideUi.Label(prompt.Body.Transform, "Hint", MarkerHint, 44, GuideUi.TextMuted);
        GuideUi.FixedHeight(hint.GameObject, 170);
        // The explanation reads larger on a small phone and smaller on a tablet.
        var scaled = hint.GetComponent<TextOptions>()!;
        scaled.useFontScaler = true;
        scaled.minFontSize = 38;
        scaled.maxFontSize = 46;
        mail.emailInputField = GuideControls.InputField(prompt.Body.Transform, "EmailInput", EmailPlaceholder, password: false);
        mail.emailInputField.ContentType = ContentType.EmailAddress;
        prompt.Button("SendButton", SendMarker, mail.SendEmail, height: 140);
        prompt.ClosingButton("CloseButton", CloseForm, primary: false);

        // The form dims the scene, so a dark pill would vanish into it: the notice is a card of its
        // own, which also hides the dimmed controls beneath it.
        var notification = GuideUi.Area(form.Transform, "Notification", 0.06f, 0.15f, 0.94f, 0.29f);
        GuideUi.Card(notification, GuideUi.SurfaceRaised, 32);
        var text = GuideUi.Area(notification.Transform, "Text", 0.04f, 0.06f, 0.96f, 0.94f);
        mail.notificationText = GuideUi.Label(text.Transform, "Label", "", 44, GuideUi.Text, bold: true);
        notification.SetActive(false);
        mail.notification = notification;
        return mail;
    }
}
