using Platform.Ar;
using Platform.Ui;
using Platform.Ui.WorldSpace;
using Platform.World;

namespace Guide;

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
    public const string Unstable = "Die Position ist verloren gegangen. Bitte erkennen Sie den Raum erneut.";
    public const string CannotLoad = "Die Raumdaten konnten nicht geladen werden.";
    public const string Retry = "Erneut versuchen";

    public static void Build(Scene scene)
    {
        var controllers = CommonUi.Controllers();
        var tools = controllers.GetComponent<ToolsHandler>()!;
        CommonUi.Downloads(controllers);
        var download = controllers.GetComponent<DownloadController>()!;
        controllers.AddComponent<FileUploadController>();
        var objects = controllers.AddComponent<ObjectController>();
        controllers.AddComponent<SettingsController>();
        controllers.AddComponent<MenuController>();

        // The device's camera and what it sees.
        new GameObject("DeviceInput").AddComponent<DeviceInput>();
        RoomView.Create(ArSettings.Room, ArSettings.Device);
        var cameraObject = new GameObject("ARCamera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = ~(1 << RoomView.RoomLayer);
        camera.FieldOfView = ArSettings.Device.VerticalFieldOfView;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 100f;
        var sun = new GameObject("Light");
        sun.Transform.EulerAngles = new Vector3(55, -35, 0);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var session = new GameObject("ARSession");
        var glue = session.AddComponent<ARSessionGlue>();
        glue.cameraManager = session.AddComponent<ARCameraManager>();
        glue.pointCloud = session.AddComponent<PointCloudParticleExample>();
        glue.arCamera = cameraObject.Transform;
        var points = new GameObject("FeaturePoints").AddComponent<FeaturePointRenderer>();
        points.display = glue.pointCloud;
        points.viewer = cameraObject.Transform;

        var ar = new GameObject("ARKit").AddComponent<ARKitController>();
        ar.GameObject.AddComponent<ShowModelsOnTracking>();
        ar.mainCamera = cameraObject.Transform;
        ar.m_ARCameraManager = glue.cameraManager;
        ar.pointCloudParticleExample = glue.pointCloud;

        // The exhibits, hidden until they are placed.
        var holder = new GameObject("Objects");
        ar.objectsHolder = holder;
        foreach (var (id, title) in ExhibitModels.Demo)
        {
            var model = ExhibitModel(id, title, holder.Transform, cameraObject.Transform);
            if (model != null) objects.models.Add(model);
        }
        objects.myCamera = camera;
        objects.collisionLayerMaskModel = LayerMask.GetMask("Model");
        objects.handleDistanceVisiblity = true;
        // The drag surface when the AR hit test is not used: the floor, as wide as any room.
        var ground = new GameObject("GroundPlane") { Tag = "Ground" };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 0.001f, 200);
        ground.SetActive(false);
        objects.groundPlane = ground;
        ar.scanPlane = ScanRing();

        // The overlays.
        var canvas = GuideUi.Canvas("ARCanvas");
        ar.contentScan = Notice(canvas.Transform, "ContentScan", ScanPrompt, ScanButton, ar.Scan, 0.04f, 0.26f);
        ar.scanFrame = ScanFrame(canvas.Transform);
        ar.scanSuccessInfo = Toast(canvas.Transform, "ScanSuccessInfo", Success);
        ar.scanFailedInfo = Notice(canvas.Transform, "ScanFailedInfo", Failed, Retry, ar.Scan, 0.04f, 0.3f, hideOnPress: true);
        ar.unstableTrackingInfo = Notice(canvas.Transform, "UnstableTrackingInfo", Unstable, ScanButton, ar.Scan, 0.04f, 0.3f, hideOnPress: true);
        ar.canvasFailed = Notice(canvas.Transform, "CanvasFailed", CannotLoad, HomeScene.Back, () => ar.BackToHome(MenuScene.Name), 0.04f, 0.3f);
        var infoArea = GuideUi.Area(canvas.Transform, "InfoLine", 0.05f, 0.82f, 0.95f, 0.88f);
        ar.infoLabel = GuideUi.Label(infoArea.Transform, "Label", "", 42, GuideUi.Text, bold: true);
        // The placement upload reports on the same admin message line.
        controllers.GetComponent<FileUploadController>()!.uploadModelInformationInfoLabel = ar.infoLabel;

        // The visitor's menu: hidden while the admin settings are open.
        var visitorMenu = GuideUi.Area(canvas.Transform, "VisitorMenu", 0, 0, 1, 1);
        var back = GuideUi.Area(visitorMenu.Transform, "BackArea", 0.04f, 0.9f, 0.36f, 0.97f);
        GuideUi.Column(back, 0);
        GuideUi.Button(back.Transform, "BackButton", HomeScene.Back, () => ar.BackToHome(MenuScene.Name), primary: false, height: 120);
        WorldMapSettings.Build(controllers, visitorMenu.Transform, ar, download);
        tools.loadingScreen = CommonUi.LoadingScreen(canvas.Transform);
        objects.eventSystem = CommonUi.EventSystem();
    }

    /// <summary>A model from its template, with its record and a world-space canvas of three info buttons above it.</summary>
    private static Model? ExhibitModel(string id, string title, Transform holder, Transform viewer)
    {
        var template = ExhibitModels.Template(id);
        if (template == null)
        {
            Log.Error("The exhibit model " + id + " is missing from assets/Models.");
            return null;
        }
        var go = EngineObject.Instantiate(template, holder);
        go.Name = id;
        go.Tag = "Model";
        var model = go.AddComponent<Model>();
        // Set here, not left to the record's creation: the object stays hidden (and so unawakened) until placed.
        model.id = id;
        model.obj = go;
        model.title = title;
        model.canRotate = true;

        var canvas = UiFactory.CreateCanvas("InformationCanvas", RenderMode.WorldSpace, parent: go.Transform);
        var rect = canvas.RectTransform;
        rect.SizeDelta = new Vector2(660, 200);
        rect.LocalScale = new Vector3(0.001f, 0.001f, 0.001f);
        rect.LocalPosition = new Vector3(0, ExhibitModels.Height(go) + 0.25f, 0);
        canvas.GameObject.AddComponent<WorldCanvasRenderer>().PixelsPerUnit = 0.6f;
        var focus = canvas.GameObject.AddComponent<FocusTarget>();
        focus.target = viewer;
        focus.onlyYAxis = true;
        focus.offset = new Vector3(0, 180, 0);
        var row = GuideUi.Area(canvas.Transform, "Buttons", 0, 0, 1, 1);
        var layout = row.AddComponent<Platform.Ui.Layout.HorizontalLayoutGroup>();
        layout.Spacing = 30;
        layout.ChildForceExpandWidth = true;
        model.infoButton = InfoButton(row.Transform, "InfoButton", "Info");
        model.audioButton = InfoButton(row.Transform, "AudioButton", "Hören");
        model.videoButton = InfoButton(row.Transform, "VideoButton", "Film");
        model.informationCanvas = canvas.GameObject;
        ModelColliders.AddPickingCollider(model);
        go.SetActive(false);
        return model;
    }

    private static GameObject InfoButton(Transform parent, string name, string caption)
        => GuideUi.Button(parent, name, caption, () => { }, height: 200).GameObject;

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

    private static GameObject Notice(Transform canvas, string name, string text, string button, Action onPress, float bottom, float top, bool hideOnPress = false)
    {
        var panel = GuideUi.Area(canvas, name, 0.05f, bottom, 0.95f, top);
        var background = panel.AddComponent<Image>();
        background.Color = GuideUi.Scrim;
        background.CornerRadius = 36;
        var textArea = GuideUi.Area(panel.Transform, "Text", 0.06f, 0.42f, 0.94f, 0.94f);
        GuideUi.Label(textArea.Transform, "Label", text, 44, GuideUi.Text);
        var buttonArea = GuideUi.Area(panel.Transform, "ButtonArea", 0.12f, 0.08f, 0.88f, 0.38f);
        GuideUi.Column(buttonArea, 0);
        GuideUi.Button(buttonArea.Transform, name + "Button", button, () => { if (hideOnPress) panel.SetActive(false); onPress(); }, height: 130);
        if (name != "ContentScan") panel.SetActive(false);
        return panel;
    }

    private static GameObject Toast(Transform canvas, string name, string text)
    {
        var panel = GuideUi.Area(canvas, name, 0.2f, 0.12f, 0.8f, 0.19f);
        var background = panel.AddComponent<Image>();
        background.Color = GuideUi.Accent;
        background.CornerRadius = 40;
        GuideUi.Label(panel.Transform, "Label", text, 48, GuideUi.Background, bold: true);
        panel.AddComponent<HideAfter>().seconds = 3f;
        panel.SetActive(false);
        return panel;
    }

    private static GameObject ScanFrame(Transform canvas)
    {
        var frame = GuideUi.Area(canvas, "ScanFrame", 0.08f, 0.25f, 0.92f, 0.75f);
        foreach (var (n, x0, y0, x1, y1) in new[]
                 {
                     ("TopLeft", 0f, 0.97f, 0.2f, 1f), ("LeftTop", 0f, 0.85f, 0.02f, 1f),
                     ("TopRight", 0.8f, 0.97f, 1f, 1f), ("RightTop", 0.98f, 0.85f, 1f, 1f),
                     ("BottomLeft", 0f, 0f, 0.2f, 0.03f), ("LeftBottom", 0f, 0f, 0.02f, 0.15f),
                     ("BottomRight", 0.8f, 0f, 1f, 0.03f), ("RightBottom", 0.98f, 0f, 1f, 0.15f),
                 })
        {
            var corner = GuideUi.Area(frame.Transform, n, x0, y0, x1, y1).AddComponent<Image>();
            corner.Color = GuideUi.Text;
            corner.RaycastTarget = false;
        }
        var hint = GuideUi.Area(frame.Transform, "Hint", 0.05f, -0.2f, 0.95f, -0.04f);
        var label = GuideUi.Label(hint.Transform, "Label", Scanning, 42, GuideUi.Text, bold: true);
        label.Color = GuideUi.Text;
        frame.SetActive(false);
        return frame;
    }
}
