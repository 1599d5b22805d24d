using Guide.Content;

namespace Guide.Models;

public partial class ObjectController
{
    /// <summary>Puts the slider and its label at the model's info-canvas height and centres the canvas over the model.</summary>
    public void SetCurrentInformationPositionSlider(Model model)
    {
        float h = GetInfoCanvasHeightPosition(model);
        if (adjustInfoButtonPositionSlider != null) adjustInfoButtonPositionSlider.Value = h;
        SetHeightLabel(h);
        SetInfoCanvasHeightPosition(model, new Vector3(0, h, 0));
    }

    /// <summary>The slider moved: the selected model's info canvas goes to the slider's height, to one decimal.</summary>
    public void ChangeInformationPosition()
    {
        if (selectedModel == null || adjustInfoButtonPositionSlider == null) return;
        var model = selectedModel.GetComponent<Model>();
        if (model == null) return;
        float v = (float)Math.Round((double)adjustInfoButtonPositionSlider.Value, 1, MidpointRounding.ToEven);
        SetInfoCanvasHeightPosition(model, new Vector3(0, v, 0));
        SetHeightLabel(v);
    }

    /// <summary>The height with one decimal and a trailing "0 m" (1.5 shows as "1.50 m"), in the device's number format.</summary>
    public static string HeightLabelText(float height) => NumberTexts.Metres(height);

    private void SetHeightLabel(float height)
    {
        if (adjustInfoButtonPositionInfoLabel != null) adjustInfoButtonPositionInfoLabel.Text = HeightLabelText(height);
    }
}
