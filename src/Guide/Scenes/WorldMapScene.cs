using Guide.App;
using Guide.Ar;
using Guide.Content;
using Guide.Media;
using Guide.Models;
using Guide.Transfer;
using Guide.Ui;
using Platform.Ar;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.WorldSpace;
using Platform.World;

namespace Guide.Scenes;

/// <summary>The controllers of the world-map scene, all on one object.</summary>
public sealed record WorldMapControllers(GameObject Root, SaveLoadController Save, ToolsHandler Tools, DownloadController Download,
    FileUploadController Upload, ObjectController Objects, SettingsController Settings, MenuController Menu);

/// <summary>The world-map scene as its sections built it: what tests and the sections wire to.</summary>
public sealed record WorldMapParts(WorldMapControllers Controllers, Camera Camera, ARKitController Ar, Canvas Canvas);

/// <summary>
/// The world-map mode: the simulated room as the camera picture, the AR session and its
/// controller, the exhibit models with their information canvases, and the scan overlays.
/// </summary>
public static class WorldMapScene
{
    public const string Name = "ARKitWorldMap";
    public const string ScanPrompt = "Richten Sie das Gerät auf den Raum und tippen Sie auf „Raum erkennen“.";
    public const string ScanButton = "Raum erkennen";
    public const string Scanning = "Raum wird erkannt …\nBewegen Sie das Gerät langsam.";
    public const string Success = "Raum erkannt";
    public const string Failed = "Der Raum konnte nicht erkannt werden. Bitte versuchen Sie es an einer anderen Stelle erneut.";
    public const string NotStarted = "Der Raum wurde nicht erkannt: Das Gerät sah zu wenig vom Raum. Richten Sie es auf die Exponate und tippen Sie auf „Raum erkennen“.";
    public const string Unstable = "Die Position ist verloren gegangen. Bitte erkennen Sie den Raum erneut.";
    public const string CannotLoad = "Die Raumdaten konnten nicht geladen werden.";
    public const string Retry = "Erneut versuchen";
    public const string InfoCaption = "Info";
    public const string AudioCaption = "Hören";
    public const string VideoCaption = "Film";

    public static void Build(Scene scene) => Compose(ExhibitModels.Known());

    /// <summary>The whole scene, section by section, with these exhibits.</summary>
    public static WorldMapParts Compose(IEnumerable<(string Id, string Title)> exhibits)
    {
        var controllers = Controllers();
        var camera = DeviceCameraRig.Create(out var roomCamera);
        var ar = ArSession(camera);
        ar.roomCamera = roomCamera;
        var holder = Placement(controllers.Objects, ar, camera);
        foreach (var (id, title) in exhibits)
        {
            var go = ExhibitObject(id, holder);
            if (go != null) Exhibit(controllers.Objects, go, id, title, camera.Transform);
        }

        WorldMapLight.Build(controllers.Root, holder);
        WorldMapGlow.Build(controllers.Root, camera);
        var canvas = GuideUi.Canvas("ARCanvas");
        Overlays(canvas.Transform, ar, controllers.Upload);
        var visitorMenu = VisitorMenu(canvas.Transform, ar);
        var settingsCanvas = WorldMapSettings.Build(controllers, visitorMenu.Transform, ar);
        WorldMapBundle.Build(controllers.Root, canvas.Transform);
        controllers.Tools.loadingScreen = LoadingScreen.Create(canvas.Transform);
        controllers.Objects.eventSystem = UiFactory.CreateEventSystem();
        var video = controllers.Root.GetComponent<VideoController>()!;
        video.eventSystem = controllers.Objects.eventSystem;
        // Full screen lies on the exhibits' info canvas, above the info boxes and every overlay.
        video.canvas = ExhibitInfo.Canvas().GetComponent<Canvas>();
        // The info buttons keep out from under the visitor's top bar as from the exhibits' panels.
        foreach (var name in new[] { "BackArea", "TitleArea" })
            if (visitorMenu.Transform.Find(name) is { } bar) controllers.Objects.screenBars.Add(bar.GameObject);
        // And, in the settings, from under the administrator's room status, shown where the top bar was.
        if (settingsCanvas.GetComponentInChildren<MappingStatusDisplay>(includeInactive: true)?.GetComponent<TextPill>()?.pill is { } status)
            controllers.Objects.screenBars.Add(status);
        // A press on screen UI that takes touches works the UI; it never picks or drags the model behind it.
        // The model list's rows, added later, lie inside the side menu, which is among these.
        controllers.Objects.uiBlockerObjects.AddRange(TouchTargets(canvas).Concat(TouchTargets(settingsCanvas)));
        return new WorldMapParts(controllers, camera, ar, canvas);
    }

    /// <summary>Every object of a screen canvas with a graphic that takes touches, shown or not.</summary>
    private static IEnumerable<GameObject> TouchTargets(Canvas canvas)
        => canvas.GetComponentsInChildren<Graphic>(includeInactive: true).Where(g => g.RaycastTarget).Select(g => g.GameObject).Distinct();

    /// <summary>The scene's controllers on one object: the shared ones, the transfers, placement, settings and side menu.</summary>
    private static WorldMapControllers Controllers()
    {
        var root = SceneControllers.Create();
        var download = SceneControllers.Downloads(root);
        root.AddComponent<VideoController>();
        root.AddComponent<AudioController>();
        InfoColours(root.AddComponent<InfoController>());
        root.AddComponent<AnimationController>();
        root.AddComponent<ModelPhotos>();
        return new WorldMapControllers(root, root.GetComponent<SaveLoadController>()!, root.GetComponent<ToolsHandler>()!, download,
            root.AddComponent<FileUploadController>(), root.AddComponent<ObjectController>(),
            root.AddComponent<SettingsController>(), root.AddComponent<MenuController>());
    }

    /// <summary>Closed info buttons lie dark, the open one glows amber; both read with the light caption.</summary>
    private static void InfoColours(InfoController info)
    {
        info.infoPointInactiveColor = info.infoPointInactiveColorRE = GuideUi.SurfaceRaised;
        info.infoPointActiveColor = info.infoPointActiveColorRE = Color.FromBytes(168, 110, 30, 255);
    }

    /// <summary>The AR session on the camera, its feature points, and the world-map controller with its floor-scan animation.</summary>
    private static ARKitController ArSession(Camera camera)
    {
        var session = new GameObject("ARSession");
        var glue = session.AddComponent<ARSessionGlue>();
        glue.cameraManager = session.AddComponent<ARCameraManager>();
        glue.pointCloud = session.AddComponent<FeaturePointDisplay>();
        glue.arCamera = camera.Transform;
        var points = new GameObject("FeaturePoints").AddComponent<FeaturePointRenderer>();
        points.display = glue.pointCloud;
        points.viewer = camera.Transform;

        var ar = new GameObject("ARKit").AddComponent<ARKitController>();
        ar.GameObject.AddComponent<ShowModelsOnTracking>();
        ar.mainCamera = camera.Transform;
        ar.m_ARCameraManager = glue.cameraManager;
        ar.featurePointDisplay = glue.pointCloud;
        ar.scanPlane = ScanRing();
        return ar;
    }

    /// <summary>The placement controller's camera, picking layers and drag surface; answers the holder of the exhibits.</summary>
    private static Transform Placement(ObjectController objects, ARKitController ar, Camera camera)
    {
        var holder = new GameObject("Objects");
        ar.objectsHolder = holder;
        objects.myCamera = camera;
        objects.collisionLayerMaskModel = LayerMask.GetMask("Model");
        objects.handleDistanceVisiblity = true;
        // The drag surface when the AR hit test is not used: the floor, as wide as any room.
        var ground = new GameObject("GroundPlane") { Tag = "Ground" };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 0.001f, 200);
        ground.SetActive(false);
        objects.groundPlane = ground;
        return holder.Transform;
    }

    /// <summary>
    /// A model's object from its template under the holder, standing on its base at its own
    /// size; none when the template is missing. A model whose file cannot be read is an empty
    /// object, so its exhibit keeps its place and its info buttons.
    /// </summary>
    private static GameObject? ExhibitObject(string id, Transform holder)
    {
        var template = ExhibitModels.Template(id);
        if (template == null)
        {
            if (ExhibitModels.Refusal(id) != null) return new GameObject(id, holder);
            Log.Error("The exhibit model " + id + " is missing from assets/Models.");
            return null;
        }
        var go = EngineObject.Instantiate(template, holder);
        ExhibitModels.Stand(go);
        return go;
    }

    /// <summary>
    /// Makes a model's object an exhibit of the placement controller: its record, a world-space
    /// canvas of three info buttons above it facing the viewer, and its picking collider. The
    /// object is hidden until it is placed.
    /// </summary>
    public static Model Exhibit(ObjectController objects, GameObject go, string id, string title, Transform viewer)
    {
        go.Name = id;
        go.Tag = "Model";
        var model = go.AddComponent<Model>();
        // Set here, not left to the record's creation: the object stays hidden (and so unawakened) until placed.
        model.id = id;
        model.obj = go;
        model.title = title;
        model.canRotate = true;
        model.previewImage = ExhibitModels.Preview(id);

        var canvas = UiFactory.CreateCanvas("InformationCanvas", RenderMode.WorldSpace, parent: go.Transform);
        var rect = canvas.RectTransform;
        // The row of buttons in the middle, with room above and below to slide out from under the screen's bars.
        const float rowHeight = 200, slide = 600;
        rect.SizeDelta = new Vector2(900, rowHeight + 2 * slide);
        rect.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        // Above the model; without one (its file unreadable), at about eye height.
        float height = ExhibitModels.Height(go);
        rect.LocalPosition = new Vector3(0, height > 0 ? height + 0.25f : 1.2f, 0);
        // Taps reach the buttons before any model, so they are seen over every model too: never
        // lost inside their own exhibit (a low height, or slid down from under the top bar) or behind another.
        var surface = canvas.GameObject.AddComponent<WorldCanvasRenderer>();
        surface.PixelsPerUnit = 0.6f;
        surface.DrawnOverScene = true;
        var focus = canvas.GameObject.AddComponent<FocusTarget>();
        focus.target = viewer;
        focus.onlyYAxis = true;
        focus.offset = new Vector3(0, 180, 0);
        var row = GuideUi.Area(canvas.Transform, "Buttons", 0, 0.5f, 1, 0.5f);
        GuideUi.Rect(row).SizeDelta = new Vector2(0, rowHeight);
        var layout = row.AddComponent<Platform.Ui.Layout.HorizontalLayoutGroup>();
        layout.Spacing = 30;
        layout.ChildForceExpandWidth = false;
        layout.ChildControlWidth = true;
        layout.ChildAlignment = TextAlignment.Center;
        var screen = ExhibitInfo.Canvas();
        InfoPoint? point = null;
        // The close button is a second tap on the open info point.
        var box = InfoBoxUi.Panel(screen.Transform, "InfoBox" + id, GuideUi.Surface,
            () => { if (point != null) InfoController.Instance?.ActivateInfoPoint(point); }, out var list,
            viewExhibit: () => ObjectViewer.Show(id));
        var boxRect = GuideUi.Rect(box);
        boxRect.AnchorMin = new Vector2(0.5f, 0.02f);
        boxRect.AnchorMax = new Vector2(0.5f, 0.63f);
        boxRect.SizeDelta = new Vector2(InfoBoxUi.ExhibitListWidth, 0);
        model.infoElementsHolder = list;
        var templates = screen.templates;
        model.titlePrefab = templates.Title;
        model.textPrefab = templates.Text;
        model.imageSliderPrefab = templates.Slider;
        // The players stand at the foot of the screen, where the info box would be; one info point is open at a time.
        model.audioTarget = MediaPanels.AudioPanel(MediaPanels.ScreenHolder(screen.Transform, "AudioHolder" + id, 40));
        model.videoTarget = MediaPanels.VideoPanel(MediaPanels.ScreenHolder(screen.Transform, "VideoHolder" + id, 40));
        // Every exhibit's buttons keep out from under every exhibit's open box or player.
        objects.screenBars.AddRange([box, model.audioTarget.GameObject, model.videoTarget.GameObject]);
        var clear = canvas.GameObject.AddComponent<ClearOfScreenBars>();
        clear.row = GuideUi.Rect(row);
        clear.room = slide;
        clear.bars = objects.screenBars;

        model.infoButton = InfoButton(row.Transform, "InfoButton", InfoCaption, box);
        var audio = model.audioTarget;
        var video = model.videoTarget;
        // Opening a player's info point starts what it plays.
        model.audioButton = InfoButton(row.Transform, "AudioButton", AudioCaption, audio.GameObject, () => AudioController.instance?.PlayAudio(audio));
        model.videoButton = InfoButton(row.Transform, "VideoButton", VideoCaption, video.GameObject, () => VideoController.instance?.PlayPauseVideo(video));
        point = model.infoButton.GetComponent<InfoPoint>();
        model.zoomImage = ZoomButton(row.Transform, () => objects.ZoomInOut(model));
        objects.zoomInSprite ??= ZoomSprites.ZoomIn;
        objects.zoomOutSprite ??= ZoomSprites.ZoomOut;
        model.informationCanvas = canvas.GameObject;
        // While its info box is open the exhibit is outlined, so the visitor sees which one the box is about.
        var outline = go.AddComponent<HighlightEffect>();
        outline.OutlineColor = GuideUi.Accent;
        outline.OutlineWidth = 0.02f;
        var highlight = go.AddComponent<HighlightElement>();
        highlight.highlightObjects.Add(go);
        box.AddComponent<HighlightWhileShown>().highlight = highlight;
        // Each renderer tells the model whether the camera sees it, so a zoomed model out of view returns.
        foreach (var renderer in go.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            renderer.GameObject.AddComponent<VisibilityObject>();
        ModelColliders.AddPickingCollider(model);
        go.SetActive(false);
        objects.models.Add(model);
        return model;
    }

    /// <summary>An info button that opens its panel through the info controller, one info point at a time.</summary>
    private static GameObject InfoButton(Transform parent, string name, string caption, GameObject panel, Action? onOpened = null)
    {
        var button = GuideUi.Button(parent, name, caption, () => { }, primary: false, height: 200);
        FixedWidth(button.GameObject, 200);
        var point = button.GameObject.AddComponent<InfoPoint>();
        point.infoPointImage = (Image)button.TargetGraphic!;
        point.infoPanel = panel;
        if (onOpened != null) point.infoPointAction.AddListener(onOpened);
        point.infoPointImage.Color = InfoController.Instance?.infoPointInactiveColor ?? GuideUi.SurfaceRaised;
        button.OnClick.AddListener(() => InfoController.Instance?.ActivateInfoPoint(point));
        return button.GameObject;
    }

    private static void FixedWidth(GameObject go, float width)
    {
        var element = GuideUi.FixedHeight(go, 200);
        element.PreferredWidth = element.MinWidth = width;
    }

    /// <summary>A square button showing the zoom icon; answers the icon's image.</summary>
    private static Image ZoomButton(Transform parent, Action onClick)
    {
        var button = GuideUi.Button(parent, "ZoomButton", "", onClick, primary: false, height: 200);
        FixedWidth(button.GameObject, 200);
        var icon = UiFactory.Create<Image>("Icon", button.Transform);
        GuideUi.Rect(icon.GameObject).Stretch(30, 30, 30, 30);
        icon.Sprite = ZoomSprites.ZoomIn;
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        return icon;
    }

    /// <summary>The floor-scan animation: rings spreading on the found floor.</summary>
    private static GameObject ScanRing()
    {
        var root = new GameObject("ScanPlane");
        var b = new MeshBuilder();
        b.Ring(0.93f, 1f, 0.005f, up: true, segments: 72);
        var mesh = b.ToMesh("Scan ring");
        var shader = Shader.Find("Unlit/Transparent");
        var pulse = root.AddComponent<ScanRingPulse>();
        pulse.rings = new MeshRenderer[3];
        for (int i = 0; i < pulse.rings.Length; i++)
        {
            var ring = new GameObject("Ring" + i);
            ring.Transform.SetParent(root.Transform, false);
            ring.AddComponent<MeshFilter>().Mesh = mesh;
            var r = ring.AddComponent<MeshRenderer>();
            if (shader != null) r.SharedMaterial = new Material(shader) { Color = new Color(1f, 0.93f, 0.75f, 0f) };
            r.ShadowCastingMode = ShadowCastingMode.Off;
            r.ReceiveShadows = false;
            pulse.rings[i] = r;
        }
        return root;
    }

    /// <summary>The session's overlays and the administrator's message line, each on a dark backing so it reads over the room.</summary>
    private static void Overlays(Transform canvas, ARKitController ar, FileUploadController upload)
    {
        ar.scanFrame = ScanFrame(canvas);
        RelocalisationHelp.Create(canvas, ar, ar.m_ARCameraManager, ar.scanFrame.GetComponentInChildren<TextPill>(includeInactive: true)!.label!, Scanning);
        ar.scanSuccessInfo = Toast(canvas, "ScanSuccessInfo", Success);
        ar.scanFailedInfo = Notice(canvas, "ScanFailedInfo", Failed, Retry, ar.Scan, 0.04f, 0.3f, hideOnPress: true);
        ar.scanNotStartedInfo = Notice(canvas, "ScanNotStartedInfo", NotStarted, ScanButton, ar.Scan, 0.04f, 0.3f, hideOnPress: true);
        ar.unstableTrackingInfo = Notice(canvas, "UnstableTrackingInfo", Unstable, ScanButton, ar.Scan, 0.04f, 0.3f, hideOnPress: true);
        ar.canvasFailed = Notice(canvas, "CanvasFailed", CannotLoad, HomeScene.Back, () => ar.BackToHome(MenuScene.Name), 0.04f, 0.3f);
        var line = GuideUi.Area(canvas, "InfoLine", 0.05f, 0.82f, 0.95f, 0.88f);
        ar.infoLabel = TextPill.Create(line, "", 42);
        // The placement upload reports on the same admin message line.
        upload.uploadModelInformationInfoLabel = ar.infoLabel;
    }

    /// <summary>The visitor's menu: the way back and the prompt to scan, hidden while the settings are open.</summary>
    private static GameObject VisitorMenu(Transform canvas, ARKitController ar)
    {
        var menu = GuideUi.Area(canvas, "VisitorMenu", 0, 0, 1, 1);
        var back = GuideUi.Area(menu.Transform, "BackArea", 0.04f, 0.9f, 0.36f, 0.97f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", HomeScene.Back, () => ar.BackToHome(MenuScene.Name), primary: false, height: 120);
        ar.contentScan = Notice(menu.Transform, "ContentScan", ScanPrompt, ScanButton, ar.Scan, 0.04f, 0.26f, shown: true);
        return menu;
    }

    /// <summary>A notice on a dark card with one button; hidden unless shown is set.</summary>
    internal static GameObject Notice(Transform canvas, string name, string text, string button, Action onPress, float bottom, float top,
        bool shown = false, bool hideOnPress = false)
    {
        var panel = GuideUi.Area(canvas, name, 0.05f, bottom, 0.95f, top);
        GuideUi.Card(panel, GuideUi.Scrim, 36);
        var textArea = GuideUi.Area(panel.Transform, "Text", 0.06f, 0.42f, 0.94f, 0.94f);
        GuideUi.GrowsToFit(GuideUi.Label(textArea.Transform, "Label", text, 44, GuideUi.Text));
        var buttonArea = GuideUi.Area(panel.Transform, "ButtonArea", 0.12f, 0.08f, 0.88f, 0.38f);
        GuideUi.Column(buttonArea, 0);
        GuideUi.Button(buttonArea.Transform, name + "Button", button, () => { if (hideOnPress) panel.SetActive(false); onPress(); }, height: 130);
        panel.SetActive(shown);
        return panel;
    }

    private static GameObject Toast(Transform canvas, string name, string text)
    {
        var panel = GuideUi.Area(canvas, name, 0.2f, 0.12f, 0.8f, 0.19f);
        GuideUi.Card(panel, GuideUi.Accent, 40);
        GuideUi.Label(panel.Transform, "Label", text, 48, GuideUi.Background, bold: true);
        panel.AddComponent<HideAfter>().seconds = 3f;
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The scanning frame: light corners edged in dark, and its hint on a pill below.</summary>
    internal static GameObject ScanFrame(Transform canvas, string hint = Scanning)
    {
        var frame = GuideUi.Area(canvas, "ScanFrame", 0.08f, 0.25f, 0.92f, 0.75f);
        var corners = new[]
        {
            ("TopLeft", 0f, 0.97f, 0.2f, 1f), ("LeftTop", 0f, 0.85f, 0.02f, 1f),
            ("TopRight", 0.8f, 0.97f, 1f, 1f), ("RightTop", 0.98f, 0.85f, 1f, 1f),
            ("BottomLeft", 0f, 0f, 0.2f, 0.03f), ("LeftBottom", 0f, 0f, 0.02f, 0.15f),
            ("BottomRight", 0.8f, 0f, 1f, 0.03f), ("RightBottom", 0.98f, 0f, 1f, 0.15f),
        };
        // Dark edges keep the light bars visible over a white wall or ceiling; all of them lie
        // under all bars, so the two bars of a corner join without a seam.
        foreach (var (n, left, bottom, right, top) in corners)
        {
            var edge = GuideUi.Area(frame.Transform, n + "Edge", left, bottom, right, top);
            GuideUi.Rect(edge).OffsetMin = new Vector2(-6, -6);
            GuideUi.Rect(edge).OffsetMax = new Vector2(6, 6);
            GuideUi.Card(edge, GuideUi.Scrim, 4).RaycastTarget = false;
        }
        foreach (var (n, left, bottom, right, top) in corners)
            GuideUi.Card(GuideUi.Area(frame.Transform, n, left, bottom, right, top), GuideUi.Text, 0).RaycastTarget = false;
        // Wider than the frame, so that neither of the hint's two lines wraps.
        var hintArea = GuideUi.Area(frame.Transform, "Hint", -0.06f, -0.22f, 1.06f, -0.04f);
        TextPill.Create(hintArea, hint, 42);
        frame.SetActive(false);
        return frame;
    }
}
