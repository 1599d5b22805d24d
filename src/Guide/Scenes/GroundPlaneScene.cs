using Guide.Ar;
using Guide.Ui;
using Platform.Ui;
using Platform.World;

namespace Guide.Scenes;

/// <summary>
/// The ground-plane mode: the room seen by the kit's camera, a floor marker with the floor-scan
/// animation, the exhibits placed on the found floor spot, and the scan prompts and controls.
/// </summary>
public static class GroundPlaneScene
{
    public const string Name = "GroundPlane";
    public const string ScanPrompt = "Richten Sie das Gerät auf den Boden und tippen Sie auf „Boden erkennen“.";
    public const string ScanButton = "Boden erkennen";
    public const string Scanning = "Boden wird gesucht …\nRichten Sie das Gerät auf den Boden.";
    public const string Success = "Boden erkannt. Die Exponate können jetzt erscheinen.";
    public const string ShowButton = "Exponate zeigen";
    public const string Failed = "Es wurde kein Boden gefunden.";
    public const string RescanButton = "Neu scannen";
    public const string Exhibit1 = "Amphora", Exhibit2 = "Globus";

    /// <summary>How fast the floor-scan cut-off rises here: the disc is cut away over about the animation's three seconds.</summary>
    public const float ScanSpeed = 0.25f;

    public static void Build(Scene scene) => Compose();

    public static GroundPlaneController Compose()
    {
        var controllers = SceneControllers.Create();
        var tools = controllers.GetComponent<Guide.App.ToolsHandler>()!;
        KitSceneParts.KitCamera();
        var gp = new GameObject("GroundPlane").AddComponent<GroundPlaneController>();

        var holder = new GameObject("Objects");
        gp.objectsHolder = holder;
        foreach (var (id, x) in new[] { (Exhibit1, -0.4f), (Exhibit2, 0.4f) })
            KitSceneParts.Exhibit(id, holder.Transform, 0.6f, x)?.SetActive(false);
        gp.scanPlane = FloorScan();

        var finder = new GameObject("PlaneFinder").AddComponent<PlaneFinderBehaviour>();
        finder.OnAutomaticHitTest.Add(gp.OnAutomaticHitTest);
        finder.OnInteractiveHitTest.Add(gp.OnInteractiveHitTest);
        var positioning = new GameObject("ContentPositioning").AddComponent<CustomContentPositioningBehaviour>();
        positioning.Cube = holder;
        finder.OnInteractiveHitTest.Add(positioning.OnInteractiveHitTest);

        var canvas = GuideUi.Canvas("GroundPlaneCanvas");
        gp.scanFrame = WorldMapScene.ScanFrame(canvas.Transform, Scanning);
        gp.scanFailedInfo = WorldMapScene.Notice(canvas.Transform, "ScanFailedInfo", Failed, RescanButton, gp.ReScan, 0.04f, 0.26f, hideOnPress: true);
        gp.scanSuccessInfo = WorldMapScene.Notice(canvas.Transform, "ScanSuccessInfo", Success, ShowButton, gp.EnableObjects, 0.04f, 0.26f, hideOnPress: true);
        gp.contentScan = WorldMapScene.Notice(canvas.Transform, "ContentScan", ScanPrompt, ScanButton, gp.StartScan, 0.04f, 0.26f, shown: true);
        KitSceneParts.BackButton(canvas.Transform, tools);
        gp.rescanButton = KitSceneParts.CornerButton(canvas.Transform, "RescanButton", RescanButton, gp.ReScan);
        gp.rescanButton.SetActive(false);
        tools.loadingScreen = LoadingScreen.Create(canvas.Transform);
        UiFactory.CreateEventSystem();
        return gp;
    }

    /// <summary>
    /// The floor marker: a disc on the floor whose texture's alpha grows from the middle outwards,
    /// drawn blended with the standard shader's alpha test, so the rising cut-off eats it away from
    /// the middle as a widening ring.
    /// </summary>
    private static GameObject FloorScan()
    {
        const int size = 128;
        var texture = new Texture2D(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Light rings every eighth of the radius on a warm glow; nothing outside the disc.
                bool line = r % 0.125f < 0.02f || r > 0.96f;
                float alpha = r > 1 ? 0 : (line ? 0.9f : 0.35f) * (0.4f + 0.6f * r);
                texture.SetPixel(x, y, line ? new Color(1f, 0.95f, 0.8f, alpha) : new Color(0.84f, 0.63f, 0.28f, alpha));
            }
        texture.Apply();
        var material = new Material(Shader.Find("Standard") ?? throw new InvalidOperationException("The Standard shader is missing from assets/shaders."))
        {
            MainTexture = texture,
        };
        StandardShaderModes.Apply(material, StandardBlendMode.Fade);
        material.EnableKeyword("_ALPHATEST_ON");
        material.SetFloat("_Glossiness", 0);

        var root = new GameObject("ScanPlane");
        var disc = new GameObject("Disc");
        disc.Transform.SetParent(root.Transform, false);
        var b = new MeshBuilder();
        const float half = 0.6f, lift = 0.005f;
        b.Quad(new Vector3(-half, lift, -half), new Vector3(-half, lift, half), new Vector3(half, lift, half), new Vector3(half, lift, -half), Vector3.UnitY);
        disc.AddComponent<MeshFilter>().Mesh = b.ToMesh("Floor scan");
        var renderer = disc.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCastingMode = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        disc.AddComponent<ScanAnimation>().speed = ScanSpeed;
        root.SetActive(false);
        return root;
    }
}
