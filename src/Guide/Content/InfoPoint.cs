using Platform.Ui;

namespace Guide.Content;

/// <summary>An info button of a model or the menu: the panel it opens and how it is tinted.</summary>
public class InfoPoint : Behaviour
{
    /// <summary>Kind label of the scene; nothing reads it.</summary>
    public string infoType = "text";
    /// <summary>"VR" uses the first colour pair of the info controller, anything else the second.</summary>
    public string objectType = "VR";
    public Image? infoPointImage;
    public GameObject? infoPanel;
    /// <summary>Called after the panel opens.</summary>
    public UiEvent infoPointAction = new();

    protected override void Awake()
    {
        var controller = InfoController.Instance;
        if (controller != null && infoPointImage != null) infoPointImage.Color = controller.infoPointInactiveColor;
    }
}
