using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide;

public partial class ObjectController
{
    /// <summary>Makes one model button per model, bound to adding and removing it. Run once per scene.</summary>
    public void InitModelSettings()
    {
        if (modelButtonPrefab == null) return;
        foreach (var model in models)
        {
            if (model == null) continue;
            var entry = EngineObject.Instantiate(modelButtonPrefab, modelButtonHolder?.Transform);
            entry.SetActive(true);
            entry.Name = model.id;
            entry.Transform.LocalScale = Vector3.One;
            var button = entry.GetComponent<ModelButton>();
            model.modelButton = button;
            if (button == null) continue;

            var target = model;
            button.addButton?.GetComponent<Button>()?.OnClick.AddListener(() => LoadModel(target));
            button.removeButton?.GetComponent<Button>()?.OnClick.AddListener(() => RemoveModel(target));
            if (button.previewImage != null) button.previewImage.Sprite = model.previewImage;
            if (button.titleLabel != null) button.titleLabel.Text = model.title;
            if (button.idLabel != null) button.idLabel.Text = model.id;
            bool shown = ObjectOf(model).ActiveInHierarchy;
            button.addButton?.SetActive(!shown);
            button.removeButton?.SetActive(shown);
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
            SetButtons(model, model.isPlaced);
        }
    }

    /// <summary>Adds the model to the room: on the ground in front of the camera, facing it.</summary>
    public void LoadModel(Model model)
    {
        var go = ObjectOf(model);
        go.SetActive(true);
        model.isPlaced = true;
        var camera = myCamera?.Transform;
        if (camera != null)
        {
            var t = go.Transform;
            t.Position = camera.Position + PlaceAhead * camera.Forward - new Vector3(0, PlaceBelow, 0);
            var point = Vector3.Zero;
            if (RayCastGround(ref point, true) && Vector3.Distance(point, camera.Position) < PlaceMaxGroundDistance)
                t.Position = point;
            t.LookAt(camera.Position);
            t.EulerAngles = new Vector3(0, t.EulerAngles.Y, 0) + model.initialRotationOffset;
        }
        SetButtons(model, true);
        selectedModel = go;
        SetInfoCanvasHeightPosition(model, PlacedInfoCanvasPosition(model));
        SetCurrentInformationPositionSlider(model);
    }

    /// <summary>Takes the model out of the room; the selection stays.</summary>
    public void RemoveModel(Model model)
    {
        ObjectOf(model).SetActive(false);
        model.isPlaced = false;
        SetButtons(model, false);
    }

    private static void SetButtons(Model model, bool placed)
    {
        if (model.modelButton == null) return;
        model.modelButton.addButton?.SetActive(!placed);
        model.modelButton.removeButton?.SetActive(placed);
    }
}
