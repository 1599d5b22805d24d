using Guide.Content;

namespace Guide.Models;

/// <summary>What the placement document reads and writes through the controller.</summary>
public partial class ObjectController
{
    /// <summary>Every placed model with its id, in the order of <see cref="models"/>.</summary>
    public OrderedDictionary<Model, string> GetImportedModelsDictionary()
    {
        var placed = new OrderedDictionary<Model, string>();
        foreach (var model in models)
            if (model != null && model.isPlaced) placed.TryAdd(model, model.id);
        return placed;
    }

    /// <summary>The first model whose id equals id, or none.</summary>
    public Model? GetPrefabWithId(string id) => models.FirstOrDefault(m => m != null && m.id == id);

    /// <summary>The height of the model's information canvas above the model object (under its grandparent when it hangs on an intermediate object).</summary>
    public float GetInfoCanvasHeightPosition(Model model) => InfoCanvasHeight.PositionAboveModel(model).Y;

    /// <summary>Puts the model's information canvas at that local position on the model.</summary>
    public void SetInfoCanvasHeightPosition(Model model, Vector3 position)
    {
        if (model.informationCanvas != null) model.informationCanvas.Transform.LocalPosition = position;
    }
}
