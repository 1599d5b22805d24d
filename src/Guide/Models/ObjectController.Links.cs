namespace Guide;

/// <summary>
/// What the controller needs of the placement document, the info content and the UI helpers,
/// gathered in one place.
/// </summary>
public partial class ObjectController
{
    /// <summary>The info canvas's height above the model.</summary>
    private float CanvasHeightOf(Model model) => GetInfoCanvasHeightPosition(model);

    /// <summary>Where a newly added model's info canvas goes: the first stored model's height, else its own.</summary>
    private static Vector3 PlacedInfoCanvasPosition(Model model)
        => SaveLoadController.instance?.GetInfoCanvasHeightPosition(model)
           ?? new Vector3(0, model.informationCanvas?.Transform.LocalPosition.Y ?? 0f, 0);

    /// <summary>Shows the model's info buttons and fills its player panels from the catalogue.</summary>
    private static void LoadAndCreateModelInformation(Model model)
    {
        Log.Info("No catalogue content is connected for " + model.id + " yet.");
    }

    /// <summary>Whether the first touch lies on obj.</summary>
    private static bool IsPointerOverObject(GameObject obj) => ToolsHandler.Instance?.IsPointerOverObject(obj, true) ?? false;
}
