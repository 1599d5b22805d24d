using Platform.Ui;

namespace Guide.Models;

/// <summary>One entry of the administrator's model list.</summary>
public class ModelButton : Behaviour
{
    public Image? previewImage;
    public Label? titleLabel;
    public Label? idLabel;
    /// <summary>Places the model; shown while it is not placed.</summary>
    public GameObject? addButton;
    /// <summary>Removes the model; shown while it is placed.</summary>
    public GameObject? removeButton;
}
