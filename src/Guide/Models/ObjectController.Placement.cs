namespace Guide;

public partial class ObjectController
{
    /// <summary>The first model whose id equals id, or none.</summary>
    public Model? GetPrefabWithId(string id) => models.FirstOrDefault(m => m != null && m.id == id);

    /// <summary>Puts the model's information canvas at that local position on the model.</summary>
    public void SetInfoCanvasHeightPosition(Model model, Vector3 position)
    {
        if (model.informationCanvas != null) model.informationCanvas.Transform.LocalPosition = position;
    }
}
