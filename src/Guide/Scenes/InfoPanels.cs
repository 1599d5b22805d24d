using Guide.Media;
using Guide.Ui;
using Platform.Ui;

namespace Guide.Scenes;

/// <summary>The audio and video panels of a model: a card with the title of what it plays.</summary>
public static class InfoPanels
{
    public static AudioTarget AudioPanel(Transform parent, string name)
    {
        var card = Card(parent, name, out var title);
        var target = card.AddComponent<AudioTarget>();
        target.title = title;
        return target;
    }

    public static VideoTarget VideoPanel(Transform parent, string name)
    {
        var card = Card(parent, name, out var title);
        var target = card.AddComponent<VideoTarget>();
        target.title = title;
        return target;
    }

    /// <summary>A hidden card at the bottom of the screen; the title label sits in its own area, hidden when there is no title.</summary>
    private static GameObject Card(Transform parent, string name, out Label title)
    {
        var card = GuideUi.Area(parent, name, 0.03f, 0.02f, 0.97f, 0.14f);
        GuideUi.Card(card, GuideUi.Surface, 36);
        var area = GuideUi.Area(card.Transform, "TitleBand", 0.05f, 0.1f, 0.95f, 0.9f);
        title = GuideUi.Label(area.Transform, "Title", "", 46, GuideUi.Text, bold: true);
        card.SetActive(false);
        return card;
    }
}
