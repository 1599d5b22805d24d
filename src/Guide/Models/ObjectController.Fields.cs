using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;
using Platform.World;
using Sprite = Platform.Ui.Sprite;

namespace Guide;

public partial class ObjectController
{
    /// <summary>Find ground points with the AR service's hit test instead of a ray cast into the scene.</summary>
    public bool useARKitHitTest = true;
    /// <summary>The scene uses distance visibility at all.</summary>
    public bool handleDistanceVisiblity = false;
    /// <summary>Switched off while a zoom move runs, so that no UI input arrives.</summary>
    public EventSystem? eventSystem;
    public Sprite? zoomOutSprite;
    public Sprite? zoomInSprite;
    /// <summary>The AR camera used for placing and picking.</summary>
    public Camera? myCamera;
    /// <summary>Layers that picking by touch considers.</summary>
    public LayerMask collisionLayerMaskModel;
    /// <summary>The model being edited (last picked or added).</summary>
    public GameObject? selectedModel;
    /// <summary>A horizontal surface tagged "Ground", put under the dragged model so the drag ray finds the floor at the model's height.</summary>
    public GameObject? groundPlane;
    public GameObject? modelButtonPrefab;
    public GameObject? modelButtonHolder;
    /// <summary>Height of the selected model's info canvas, in metres.</summary>
    public Slider? adjustInfoButtonPositionSlider;
    public Label? adjustInfoButtonPositionInfoLabel;
    public bool loadModelInfoDataOnStart = false;
    /// <summary>UI areas over which a touch does not pick a model.</summary>
    public List<GameObject> uiBlockerObjects = new();
    /// <summary>A drag is under way.</summary>
    public bool allowMove = false;
    /// <summary>From the picked model's position to the ground point under the finger when the drag began.</summary>
    public Vector3 hitOffsetVector = Vector3.Zero;
    /// <summary>The largest camera distance at which a placed model is shown, in metres.</summary>
    public float minModelVisiblityDistance = 4f;
    public Model? currentZoomedModel;

    /// <summary>Placing: a new model stands this far in front of the camera, and this far below it.</summary>
    private const float PlaceAhead = 1.5f, PlaceBelow = 1f;
    /// <summary>Placing uses a ground point only when it is nearer to the camera than this.</summary>
    private const float PlaceMaxGroundDistance = 3f;
    private const float PickRayLength = 100f;
    /// <summary>While dragging, ground points outside this camera-distance band are ignored.</summary>
    private const float DragMinDistance = 0.5f, DragMaxDistance = 5f;
    private const float ZoomDistance = 2f;
    private const float ZoomMoveDuration = 1.5f;
    private const float ZoomEaseExponent = 3f;
    /// <summary>A zoomed model out of view (and without info shown) for longer than this returns.</summary>
    private const float ZoomOutAfter = 3f;

    private static GameObject ObjectOf(Model model) => model.obj ?? model.GameObject;
}
