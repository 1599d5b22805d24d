namespace Guide.Models;

/// <summary>Owns the exhibit models of an AR scene: which are placed, which are shown.</summary>
public partial class ObjectController : Behaviour
{
    /// <summary>All exhibit models of the scene, in a fixed order (scene data).</summary>
    public List<Model> models = new();
    /// <summary>Show placed models only near the camera; switched off again when tracking is reset.</summary>
    public bool useDistanceVisibility = false;

    private static readonly RuntimeLocal<ObjectController?> runInstance = new();
    public static ObjectController? instance { get => runInstance.Value; set => runInstance.Value = value; }

    protected override void Awake() => instance = this;

    /// <summary>Every exhibit's model has its textures on its materials (each model is shown at once, its textures following).</summary>
    public bool texturesIn => models.All(m => m == null || Platform.World.ModelTextures.AllInBelow(m.obj));

    /// <summary>Hides every model object and nothing else.</summary>
    public void HideAllObjects()
    {
        foreach (var model in models)
            if (model != null) model.GameObject.SetActive(false);
    }
}
