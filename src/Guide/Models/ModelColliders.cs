using Platform.World;

namespace Guide.Models;

/// <summary>The pickable collider of an exhibit model: a box around its meshes on the model's own object.</summary>
public static class ModelColliders
{
    public const string ModelTag = "Model";

    /// <summary>
    /// Gives the model's object a box collider that encloses its meshes (the information canvas
    /// left out), tagged and layered "Model". It sits on the object that carries the record,
    /// because picking takes the object that owns the hit collider. Answers the collider, or null
    /// when the model has no meshes; an existing box collider is kept.
    /// </summary>
    public static BoxCollider? AddPickingCollider(Model model)
    {
        var go = ObjectController.ObjectOf(model);
        var existing = go.GetComponent<BoxCollider>();
        if (existing != null) return existing;

        if (ExhibitModels.BoundsIn(go, model.informationCanvas?.Transform) is not { } bounds) return null;

        var collider = go.AddComponent<BoxCollider>();
        collider.Center = bounds.Center;
        collider.Size = bounds.Size;
        go.Tag = ModelTag;
        go.Layer = LayerMask.NameToLayer(ModelTag);
        return collider;
    }
}
