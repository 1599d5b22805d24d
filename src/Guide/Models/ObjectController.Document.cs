namespace Guide;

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

    /// <summary>The height of the model's information canvas above the model object (under its grandparent when it hangs on an intermediate object).</summary>
    public float GetInfoCanvasHeightPosition(Model model) => InfoCanvasHeight.PositionAboveModel(model).Y;
}
