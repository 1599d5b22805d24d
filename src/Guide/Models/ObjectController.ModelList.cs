using Guide.Content;

namespace Guide.Models;

public partial class ObjectController
{
    /// <summary>Makes one model button per model, bound to adding it and to removing it once confirmed. Run once per scene.</summary>
    public void InitModelSettings()
    {
        if (modelButtonPrefab == null) return;
        foreach (var model in models)
        {
            if (model == null) continue;
            var target = model;
            model.modelButton = ModelListEntry.Make(modelButtonPrefab, modelButtonHolder?.Transform, model, () => LoadModel(target), () => AskRemoveModel(target));
            ModelListEntry.ShowPlaced(model, ObjectOf(model).ActiveInHierarchy);
        }
    }

    /// <summary>Shows the placed models and sets every model button to match (settings menu opened).</summary>
    public void EnableObjects()
    {
        foreach (var model in models)
        {
            if (model == null) continue;
            model.objectToHide?.SetActive(true);
            ObjectOf(model).SetActive(model.isPlaced);
            ModelListEntry.ShowPlaced(model, model.isPlaced);
        }
    }

    /// <summary>Adds the model to the room: on the ground in front of the camera, facing it.</summary>
    public void LoadModel(Model model)
    {
        var go = ObjectOf(model);
        go.SetActive(true);
        model.isPlaced = true;
        if (myCamera != null)
        {
            var point = Vector3.Zero;
            AddedModelPose.Apply(go.Transform, myCamera.Transform, RayCastGround(ref point, true) ? point : null, model.initialRotationOffset);
        }
        ModelListEntry.ShowPlaced(model, true);
        selectedModel = go;
        // Without a placement controller in the scene, the canvas keeps its own height.
        var canvas = SaveLoadController.instance?.GetInfoCanvasHeightPosition(model)
                     ?? new Vector3(0, model.informationCanvas?.Transform.LocalPosition.Y ?? 0f, 0);
        SetInfoCanvasHeightPosition(model, canvas);
        SetCurrentInformationPositionSlider(model);
    }

    /// <summary>The remove button: asks first when the scene asks, then takes the model out of the room.</summary>
    public void AskRemoveModel(Model model)
    {
        if (confirmRemoveModel != null) confirmRemoveModel(model, () => RemoveModel(model));
        else RemoveModel(model);
    }

    /// <summary>Takes the model out of the room; the selection stays.</summary>
    public void RemoveModel(Model model)
    {
        ObjectOf(model).SetActive(false);
        model.isPlaced = false;
        ModelListEntry.ShowPlaced(model, false);
    }
}
