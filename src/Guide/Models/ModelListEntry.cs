using Platform.Ui.Controls;

namespace Guide.Models;

/// <summary>A model's entry in the administrator's model list: made from the template, and switched between adding and removing.</summary>
internal static class ModelListEntry
{
    /// <summary>An entry named after the model under holder, filled from the model, its buttons bound to add and remove.</summary>
    public static ModelButton? Make(GameObject template, Transform? holder, Model model, Action add, Action remove)
    {
        var entry = EngineObject.Instantiate(template, holder);
        entry.SetActive(true);
        entry.Name = model.id;
        entry.Transform.LocalScale = Vector3.One;
        var button = entry.GetComponent<ModelButton>();
        if (button == null) return null;
        button.addButton?.GetComponent<Button>()?.OnClick.AddListener(add);
        button.removeButton?.GetComponent<Button>()?.OnClick.AddListener(remove);
        ShowPreview(button, model);
        if (button.titleLabel != null) button.titleLabel.Text = model.title;
        if (button.idLabel != null)
        {
            button.idLabel.Text = model.id;
            if (ExhibitModels.Refusal(model.id) != null)
            {
                button.idLabel.Text = model.id + " · " + Content.LanguageController.GetTranslation(ExhibitModels.UnreadableMark);
                button.idLabel.Color = Ui.GuideUi.Accent;
            }
        }
        return button;
    }

    /// <summary>The entry shows the model's photo, or no picture while it has none.</summary>
    public static void ShowPreview(ModelButton? button, Model model)
    {
        if (button?.previewImage == null) return;
        button.previewImage.Sprite = model.previewImage;
        button.previewImage.GameObject.SetActive(model.previewImage != null);
    }

    /// <summary>A placed model's entry offers removing it, any other adding it.</summary>
    public static void ShowPlaced(Model model, bool placed)
    {
        if (model.modelButton == null) return;
        model.modelButton.addButton?.SetActive(!placed);
        model.modelButton.removeButton?.SetActive(placed);
    }
}
