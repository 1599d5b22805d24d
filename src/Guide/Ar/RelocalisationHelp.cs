using Guide.Content;
using Guide.Transfer;
using Guide.Ui;
using Platform.Ar;
using Platform.Ui;
using Platform.Ui.Drawing;

namespace Guide.Ar;

/// <summary>What keeps the device from finding the mapped room, as the tracking state tells it.</summary>
public enum RelocalisationTrouble
{
    None,
    TooDark,
    MovingTooFast,
    FacingFloor,
    FacingCeiling,
    TooFewFeatures,
}

/// <summary>
/// Helps a visitor while the device relocalises against the world map: the picture the
/// administrator's camera took as the map was saved, in a corner, with "Richten Sie das Gerät
/// auf diese Stelle", and the scan frame's hint from the tracking state (too dark, too fast, floor
/// or ceiling, too little to see). After <see cref="improveAfterSeconds"/> without success and
/// without such a cause the hint says how to do better. Once relocalised the hint goes.
/// </summary>
public sealed class RelocalisationHelp : Behaviour
{
    public const string PointHere = "Richten Sie das Gerät auf diese Stelle";
    public const string TooDark = "Raum wird erkannt …\nEs ist zu dunkel. Sorgen Sie für mehr Licht.";
    public const string MovingTooFast = "Raum wird erkannt …\nSie bewegen das Gerät zu schnell. Halten Sie es ruhiger.";
    public const string FacingFloor = "Raum wird erkannt …\nSie zeigen auf den Boden. Heben Sie das Gerät zu den Exponaten.";
    public const string FacingCeiling = "Raum wird erkannt …\nSie zeigen an die Decke. Senken Sie das Gerät zu den Exponaten.";
    public const string TooFewFeatures = "Raum wird erkannt …\nDas Bild zeigt zu wenig. Richten Sie das Gerät auf die Exponate.";
    public const string Improve = "Raum wird erkannt …\nBewegen Sie das Gerät langsam und gehen Sie näher an die Exponate heran.";

    /// <summary>Below this light estimate (lumens) the picture is too dark to track.</summary>
    public const float DarkIntensity = 300f;
    /// <summary>Looking further down or up than this (degrees) shows mostly floor or ceiling.</summary>
    public const float SteepPitch = 50f;

    public ARKitController? ar;
    public ARCameraManager? cameraManager;
    /// <summary>The corner card with the picture and its caption; shown only when there is a picture.</summary>
    public GameObject? picturePanel;
    public RawImage? picture;
    /// <summary>The scan frame's hint line.</summary>
    public Label? hintLabel;
    /// <summary>The hint's text when the help has nothing to add (the scan frame's own).</summary>
    public string idleHint = "";
    public float improveAfterSeconds = 10f;
    /// <summary>Seconds of the relocalisation under way.</summary>
    public float relocalisingTime;
    public RelocalisationTrouble trouble;

    private bool helping;
    [NotCopied] private PixelTexture? texture;

    protected override void Update()
    {
        if (ar == null) return;
        bool relocalising = ar.worldMapIsLoading && (ar.startWorldMapRelocalizing || ar.worldMapRelocalizingStarted);
        if (relocalising && !helping) Begin();
        else if (!relocalising && helping) End();
        if (!helping)
        {
            // Back to the frame's own hint once the frame is gone, for the next time it shows.
            if (!ARKitController.IsShown(ar.scanFrame)) SetHint(idleHint);
            return;
        }
        relocalisingTime += Time.DeltaTime;
        var session = cameraManager?.Session;
        var camera = session?.CurrentCamera;
        // The point count tells only when the session reports points.
        int? points = session?.Configuration is { GetPointCloudData: true } ? session.CurrentFeaturePoints.Count : null;
        trouble = camera == null ? RelocalisationTrouble.None : TroubleOf(camera, points);
        SetHint(HintFor(trouble, relocalisingTime >= improveAfterSeconds, idleHint));
    }

    protected override void OnDestroy() => DropPicture();

    /// <summary>What the camera record says is in the way: darkness, motion, a view of floor or ceiling, too few points.</summary>
    /// <param name="featurePoints">How many feature points the session sees now; null when it does not report them.</param>
    public static RelocalisationTrouble TroubleOf(ARCamera camera, int? featurePoints)
    {
        if (camera.TrackingState == ARTrackingState.Normal) return RelocalisationTrouble.None;
        if (camera.AmbientIntensity is < DarkIntensity) return RelocalisationTrouble.TooDark;
        if (camera.TrackingReason == ARTrackingStateReason.ExcessiveMotion) return RelocalisationTrouble.MovingTooFast;
        float pitch = Pitch(camera);
        if (pitch > SteepPitch) return RelocalisationTrouble.FacingFloor;
        if (pitch < -SteepPitch) return RelocalisationTrouble.FacingCeiling;
        bool fewPoints = featurePoints < WorldTrackingService.MinimumTrackingFeatures;
        if (camera.TrackingReason == ARTrackingStateReason.InsufficientFeatures || fewPoints) return RelocalisationTrouble.TooFewFeatures;
        return RelocalisationTrouble.None;
    }

    /// <summary>How far the camera looks down (positive) or up (negative), in degrees: the session's y is along gravity.</summary>
    public static float Pitch(ARCamera camera)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Rotation);
        return MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <param name="idle">The hint when nothing is in the way and the search is not yet long.</param>
    public static string HintFor(RelocalisationTrouble trouble, bool longSearch, string idle) => trouble switch
    {
        RelocalisationTrouble.TooDark => TooDark,
        RelocalisationTrouble.MovingTooFast => MovingTooFast,
        RelocalisationTrouble.FacingFloor => FacingFloor,
        RelocalisationTrouble.FacingCeiling => FacingCeiling,
        RelocalisationTrouble.TooFewFeatures => TooFewFeatures,
        _ => longSearch ? Improve : idle,
    };

    private void Begin()
    {
        helping = true;
        relocalisingTime = 0;
        ShowPicture();
    }

    private void End()
    {
        helping = false;
        trouble = RelocalisationTrouble.None;
        DropPicture();
        // Found: the frame stays a moment without a hint; cancelled: the frame goes.
        SetHint(ar != null && ar.trackingIsActive ? "" : idleHint);
    }

    private void SetHint(string text)
    {
        if (hintLabel != null && hintLabel.Text != text) hintLabel.Text = text;
    }

    /// <summary>Shows the stored picture of the room, cut to the card's shape, when there is one that reads.</summary>
    private void ShowPicture()
    {
        DropPicture();
        var path = SaveLoadController.instance?.GetWorldMapPictureSavePath();
        if (path == null || picturePanel == null || picture == null || !File.Exists(path)) return;
        string? refused;
        try { refused = ReferenceFiles.WorldMapPictureRefusal(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { refused = ex.Message; }
        if (refused != null)
        {
            Log.Info("The picture of the room is not shown: " + refused);
            return;
        }
        // Mipmapped: the picture is drawn far smaller than it was taken.
        texture = PixelTexture.FromFile(path, mipmaps: true);
        if (texture == null) return;
        picture.Texture = texture;
        picture.UvRect = CentreCut(texture.Width, texture.Height, GuideUi.Rect(picture.GameObject).Rect.Width, GuideUi.Rect(picture.GameObject).Rect.Height);
        picturePanel.SetActive(true);
        // In the device language from its first frame, not from the one after its start.
        foreach (var options in picturePanel.GetComponentsInChildren<TextOptions>()) options.TranslateText();
    }

    /// <summary>The middle of a w × h picture in the shape of a box of that width and height, as a UV rect.</summary>
    public static Rect CentreCut(float w, float h, float boxWidth, float boxHeight)
    {
        if (w <= 0 || h <= 0 || boxWidth <= 0 || boxHeight <= 0) return new Rect(0, 0, 1, 1);
        float picture = w / h, box = boxWidth / boxHeight;
        if (picture > box)
        {
            float share = box / picture;
            return new Rect((1 - share) / 2, 0, share, 1);
        }
        float tall = picture / box;
        return new Rect(0, (1 - tall) / 2, 1, tall);
    }

    private void DropPicture()
    {
        if (picturePanel != null) picturePanel.SetActive(false);
        if (picture != null) picture.Texture = null;
        texture?.Dispose();
        texture = null;
    }

    /// <summary>The card in the corner below the top bar: the caption on the left, the picture on the right; hidden at first.</summary>
    public static RelocalisationHelp Create(Transform canvas, ARKitController ar, ARCameraManager? cameraManager, Label hintLabel, string idleHint)
    {
        var panel = GuideUi.Area(canvas, "RoomPicture", 0.05f, 0.755f, 0.95f, 0.89f);
        GuideUi.Card(panel, GuideUi.Scrim, 28);
        var captionArea = GuideUi.Area(panel.Transform, "Caption", 0.04f, 0.08f, 0.70f, 0.92f);
        var caption = GuideUi.Label(captionArea.Transform, "Label", PointHere, 40, GuideUi.Text, bold: true);
        caption.Alignment = TextAlignment.Left;
        var pictureArea = GuideUi.Area(panel.Transform, "Picture", 0.73f, 0.08f, 0.975f, 0.92f);
        var image = pictureArea.AddComponent<RawImage>();
        foreach (var graphic in panel.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        panel.SetActive(false);
        var help = panel.Transform.Parent!.GameObject.AddComponent<RelocalisationHelp>();
        help.ar = ar;
        help.cameraManager = cameraManager;
        help.picturePanel = panel;
        help.picture = image;
        help.hintLabel = hintLabel;
        help.idleHint = idleHint;
        return help;
    }
}
