using Guide.Models;
using Platform.Ui;
using Platform.World;

namespace Guide.Ui;

/// <summary>
/// An exhibit shown on its own, over whatever scene is open: its model on a stage of its own, seen
/// by a camera of its own, turned by one-finger drags (and spinning while untouched) and scaled by
/// pinching; the scene's screen controls are put away until the viewer closes. While it is open
/// only its own canvas takes touches: the scene's other canvases (the world-space buttons of its
/// models, and any canvas that appears meanwhile) cast no UI rays, so a touch neither works a
/// control the viewer hides nor counts as a touch on the UI that keeps the model from turning.
/// </summary>
public sealed class ObjectViewer : Behaviour
{
    public const int StageLayer = 12;
    public const string StageLayerName = "ObjectViewer";
    public const string CloseCaption = "Schließen";
    public const string Hint = "Zum Drehen ziehen, zum Vergrößern zwei Finger spreizen.";
    /// <summary>Far below any room, so no other camera sees the stage.</summary>
    public static readonly Vector3 StagePosition = new(0, -200, 0);
    /// <summary>The model's height on the stage at scale 1, in metres.</summary>
    public const float ModelHeight = 0.75f;
    /// <summary>The model's widest extent about its vertical axis on the stage at scale 1, in metres.</summary>
    public const float ModelWidth = 0.8f;

    public RotateObjectHandler? rotateHandler;
    public ZoomObjectHandler? zoomHandler;
    public Camera? viewerCamera;
    public GameObject? canvas;
    private readonly List<GameObject> putAway = new();
    private readonly List<GraphicRaycaster> silenced = new();

    /// <summary>Opens the viewer on the exhibit's model; null (and nothing shown) when there is no such model.</summary>
    public static ObjectViewer? Show(string modelId)
    {
        var template = ExhibitModels.Template(modelId);
        if (template == null)
        {
            if (ExhibitModels.Refusal(modelId) == null) Log.Error("The exhibit model " + modelId + " is missing from assets/Models.");
            return null;
        }
        foreach (var open in FindObjectsOfType<ObjectViewer>()) open.Close();
        if (LayerMask.LayerToName(StageLayer) != StageLayerName) LayerMask.Define(StageLayer, StageLayerName);

        var root = new GameObject("ObjectViewer");
        root.Transform.Position = StagePosition;
        var viewer = root.AddComponent<ObjectViewer>();
        foreach (var c in FindObjectsOfType<Canvas>())
            if (c.IsRootCanvas && c.RenderMode == RenderMode.ScreenSpaceOverlay && c.GameObject.ActiveSelf)
            {
                c.GameObject.SetActive(false);
                viewer.putAway.Add(c.GameObject);
            }

        var cameraObject = new GameObject("ViewerCamera", root.Transform);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0.15f, -2.6f);
        cameraObject.Transform.LookAt(StagePosition);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Depth = 50;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = GuideUi.Background;
        camera.CullingMask = 1 << StageLayer;
        camera.FieldOfView = 40;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 20f;
        viewer.viewerCamera = camera;
        var light = new GameObject("ViewerLight", root.Transform);
        light.Transform.EulerAngles = new Vector3(40, -30, 0);
        light.AddComponent<Light>().Intensity = 1.1f;

        // The handlers sit on a pivot in the model's middle, so it turns and grows about its centre.
        var pivot = new GameObject("Pivot", root.Transform);
        var model = Instantiate(template, pivot.Transform);
        model.Name = modelId;
        Fit(model.Transform);
        SetLayer(model.Transform);
        model.SetActive(true);
        viewer.rotateHandler = pivot.AddComponent<RotateObjectHandler>();
        viewer.rotateHandler.CustomCameraForColliderHitCheck = camera;
        viewer.zoomHandler = pivot.AddComponent<ZoomObjectHandler>();
        viewer.zoomHandler.CustomCamera = camera;

        viewer.canvas = Controls(viewer, Title(modelId));
        viewer.SilenceOtherCanvases();
        return viewer;
    }

    // After each frame's updates, so a canvas shown meanwhile is silent before the next touch is dispatched.
    protected override void LateUpdate() => SilenceOtherCanvases();

    private void SilenceOtherCanvases()
    {
        foreach (var c in UiSystem.Current.RootCanvases)
        {
            if (ReferenceEquals(c.GameObject, canvas)) continue;
            var raycaster = c.GetComponent<GraphicRaycaster>();
            if (raycaster == null || !raycaster.Enabled) continue;
            raycaster.Enabled = false;
            silenced.Add(raycaster);
        }
    }

    /// <summary>
    /// Scales the model to the stage (at most <see cref="ModelHeight"/> high, and no wider than
    /// <see cref="ModelWidth"/> however it is turned about the vertical) and centres its bounds,
    /// from every renderer below it with its transform, on the pivot, whatever its size and origin.
    /// </summary>
    public static void Fit(Transform model)
    {
        if (ExhibitModels.BoundsIn(model.GameObject) is not { } bounds) return;
        var size = bounds.Size;
        float across = MathF.Sqrt(size.X * size.X + size.Z * size.Z);
        float scale = MathF.Min(size.Y > 0 ? ModelHeight / size.Y : float.MaxValue, across > 0 ? ModelWidth / across : float.MaxValue);
        if (!float.IsFinite(scale) || scale <= 0) return;
        model.LocalScale *= scale;
        model.LocalPosition = -Vector3.Transform(bounds.Center * model.LocalScale, model.LocalRotation);
    }

    /// <summary>The model the viewer shows, on its pivot.</summary>
    public Transform? Pivot => rotateHandler?.Transform;

    /// <summary>The model shown has its textures on its materials.</summary>
    public bool texturesIn => ModelTextures.AllInBelow(Pivot?.GameObject);

    public void Close()
    {
        // Destroyed only at the frame's end: switched off now, so it silences nothing it has given back.
        Enabled = false;
        foreach (var go in putAway) if (IsAlive(go)) go.SetActive(true);
        putAway.Clear();
        foreach (var raycaster in silenced) if (IsAlive(raycaster)) raycaster.Enabled = true;
        silenced.Clear();
        if (canvas != null) Destroy(canvas);
        Destroy(GameObject);
    }

    private static string Title(string id)
    {
        foreach (var (known, title) in ExhibitModels.Known()) if (known == id) return title;
        return id;
    }

    private static void SetLayer(Transform t)
    {
        t.GameObject.Layer = StageLayer;
        foreach (var child in t.Children) SetLayer(child);
    }

    /// <summary>The title on top, the hint and the way back at the bottom; the middle stays free for the fingers.</summary>
    private static GameObject Controls(ObjectViewer viewer, string title)
    {
        var canvas = GuideUi.Canvas("ObjectViewerCanvas", sortOrder: 50);
        var header = GuideUi.Area(canvas.Transform, "Header", 0.06f, 0.86f, 0.94f, 0.95f);
        GuideUi.Card(header, GuideUi.Scrim, 32).RaycastTarget = false;
        GuideUi.Label(header.Transform, "Title", title, 64, GuideUi.Text, bold: true, translated: false);
        var hint = GuideUi.Area(canvas.Transform, "Hint", 0.04f, 0.16f, 0.96f, 0.21f);
        TextPill.Create(hint, Hint, 38);
        var close = GuideUi.Area(canvas.Transform, "CloseArea", 0.2f, 0.05f, 0.8f, 0.12f);
        GuideUi.Column(close, 0);
        GuideUi.Button(close.Transform, "CloseButton", CloseCaption, viewer.Close, primary: false, height: 130);
        return canvas.GameObject;
    }
}
