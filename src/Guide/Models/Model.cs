using Guide.Media;
using Platform.Ui;

namespace Guide.Models;

/// <summary>
/// The record of one exhibit model: its object and catalogue id, placement and zoom state, and
/// the information canvas with its info buttons and panels.
/// </summary>
public class Model : Behaviour
{
    public bool isPlaced;
    public GameObject? obj;
    public string id = "";
    public Vector3 initialRotationOffset = Vector3.Zero;
    public bool canRotate;
    public bool hideObject;
    public GameObject? objectToHide;
    public string title = "";
    public Sprite? previewImage;
    public ModelButton? modelButton;
    public GameObject? videoButton;
    public GameObject? audioButton;
    public GameObject? infoButton;
    public Image? zoomImage;
    public GameObject? infoElementsHolder;
    public GameObject? informationCanvas;
    public GameObject? titlePrefab;
    public GameObject? textPrefab;
    public GameObject? imageSliderPrefab;
    public VideoTarget? videoTarget;
    public AudioTarget? audioTarget;
    public bool zoomed;
    public Vector3 startPosition;
    public bool infoBoxInstantiated;
    public bool isVisible;
    public float currentZoomTime;

    protected override void Awake()
    {
        if (obj == null) obj = GameObject;
        if (string.IsNullOrEmpty(id)) id = GameObject.Name;
        startPosition = Transform.LocalPosition;
    }

    /// <summary>Whether the model's info box, video panel or audio panel is shown.</summary>
    public bool InfoIsActive()
        => (infoElementsHolder != null && infoElementsHolder.ActiveInHierarchy)
            || (videoTarget != null && videoTarget.GameObject.ActiveInHierarchy)
            || (audioTarget != null && audioTarget.GameObject.ActiveInHierarchy);
}
