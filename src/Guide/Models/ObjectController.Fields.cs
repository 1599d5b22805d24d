using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;
using Platform.World;
using Sprite = Platform.Ui.Sprite;

namespace Guide.Models;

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
    /// <summary>Screen UI that the models' info buttons keep out from under while it is shown (the top bar, the players, the info boxes).</summary>
    public List<GameObject> screenBars = new();
    /// <summary>A drag is under way.</summary>
    public bool allowMove = false;
    /// <summary>From the picked model's position to the ground point under the finger when the drag began.</summary>
    public Vector3 hitOffsetVector = Vector3.Zero;
    /// <summary>Where the finger went down on the picked model; it moves the model only once it has left that point.</summary>
    internal Vector2 pressPosition;
    internal bool dragMoving;
    /// <summary>The largest camera distance at which a placed model is shown, in metres.</summary>
    public float minModelVisiblityDistance = 4f;
    public Model? currentZoomedModel;
    /// <summary>
    /// Asks the administrator whether the model is to be taken out of the room and runs the answer
    /// given with it on consent; without it a model's remove button removes at once.
    /// </summary>
    public Action<Model, Action>? confirmRemoveModel;

    /// <summary>The object a model's record stands for: its <see cref="Model.obj"/>, else its own.</summary>
    internal static GameObject ObjectOf(Model model) => model.obj ?? model.GameObject;
}
