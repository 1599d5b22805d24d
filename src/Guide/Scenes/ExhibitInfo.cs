using Guide.Content;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>
/// The screen canvas of the exhibits' info boxes and player panels, drawn over the room and the
/// visitor's overlays, and the block templates every exhibit's box is built from.
/// </summary>
public sealed class ExhibitInfo : Behaviour
{
    public const string CanvasName = "InfoCanvas";

    public InfoBoxTemplates templates;

    /// <summary>The scene's info canvas, made with its templates the first time an exhibit asks.</summary>
    public static ExhibitInfo Canvas()
    {
        var known = FindObjectOfType<ExhibitInfo>(includeInactive: true);
        if (known != null) return known;
        var canvas = GuideUi.Canvas(CanvasName, sortOrder: 5);
        var info = canvas.GameObject.AddComponent<ExhibitInfo>();
        info.templates = InfoBoxUi.Templates();
        return info;
    }
}
