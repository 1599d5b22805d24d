using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Ui;

/// <summary>A vertical scroll view: a clipping viewport and a content column that grows with its children.</summary>
public static class ScrollView
{
    public static ScrollRect Create(Transform parent, string name, out RectTransform content, float spacing = 20, int padding = 0)
    {
        var root = UiFactory.CreateObject(name, parent);
        GuideUi.Rect(root).Stretch();
        var scroll = root.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var viewport = UiFactory.CreateObject("Viewport", root.Transform);
        GuideUi.Rect(viewport).Stretch();
        viewport.AddComponent<RectMask2D>();
        // Transparent, so drags on empty parts of the view still reach the scroll view.
        viewport.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 0);

        var contentObject = UiFactory.CreateObject("Content", viewport.Transform);
        content = GuideUi.Rect(contentObject);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.OffsetMin = Vector2.Zero;
        content.OffsetMax = Vector2.Zero;
        GuideUi.Column(contentObject, spacing, padding);
        contentObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        scroll.Viewport = GuideUi.Rect(viewport);
        scroll.Content = content;
        return scroll;
    }
}
