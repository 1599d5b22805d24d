using Guide.App;
using Guide.Content;
using Guide.Ui;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Scenes;

/// <summary>
/// The look of info boxes, shared by the world-map scene and the menu: the templates of the title
/// block, text block, image slider and slider page, and the scrolling panel that lists the blocks.
/// Sizes are reference units of the 1080-wide screen.
/// </summary>
public static class InfoBoxUi
{
    public const string Loading = "Inhalte werden geladen …";
    public const string Close = "✕";
    public const string Previous = "←";
    public const string Next = "→";
    /// <summary>Space between the list's edges and its blocks; a slider page is as wide as the list inside it.</summary>
    public const int ListPadding = 40;
    /// <summary>Height of the band at the top of a box that holds its buttons; the list scrolls below it.</summary>
    public const float HeaderHeight = 124;
    /// <summary>Width of an exhibit's list: its slider pages are 896.6 wide.</summary>
    public const float ExhibitListWidth = 896.6f + 2 * ListPadding;

    /// <summary>The tint of a picture's place before its picture is loaded or when it has none.</summary>
    public static readonly Color NoPicture = GuideUi.SurfaceRaised;

    /// <summary>The templates of one scene, made once and shared by every box of the scene.</summary>
    public static InfoBoxTemplates Templates()
    {
        var title = UiFactory.CreateTemplate("TitleBlock");
        TextBlock(title, 60, GuideUi.Accent, bold: true);
        var text = UiFactory.CreateTemplate("TextBlock");
        TextBlock(text, 42, GuideUi.Text, bold: false);
        return new InfoBoxTemplates(title, text, SliderTemplate());
    }

    private static void TextBlock(GameObject go, float size, Color color, bool bold)
    {
        var label = go.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = TextAlignment.TopLeft;
        label.LineSpacing = 12;
        label.RaycastTarget = false;
    }

    /// <summary>
    /// An image slider: a one-page-wide horizontal view onto a row of pages, arrows at its sides.
    /// Its backdrop takes touches, so a press anywhere on it pauses the automatic paging.
    /// </summary>
    private static GameObject SliderTemplate()
    {
        var root = UiFactory.CreateTemplate("ImageSlider");
        GuideUi.Card(root, GuideUi.Background, 24);
        var slider = root.AddComponent<ImageSlider>();
        // Every touch pauses the automatic paging for the whole pause, the first one too.
        slider.continueScrollAfterHitCurrentTime = 0f;
        GuideUi.FixedHeight(root, 400);

        var viewObject = UiFactory.CreateObject("ScrollView", root.Transform);
        GuideUi.Rect(viewObject).Stretch();
        viewObject.AddComponent<RectMask2D>();
        // Transparent, so that drags between the pictures reach the view.
        viewObject.AddComponent<Image>().Color = Color.FromBytes(0, 0, 0, 0);
        var view = viewObject.AddComponent<ScrollRectChild>();
        view.Horizontal = true;
        view.Vertical = false;
        view.MovementType = MovementType.Clamped;
        view.Inertia = false;

        var content = UiFactory.CreateObject("Pages", viewObject.Transform);
        var rect = GuideUi.Rect(content);
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAlignment.Left;
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        view.Viewport = GuideUi.Rect(viewObject);
        view.Content = rect;

        slider.scrollRect = view;
        slider.imageSliderContentHolder = content;
        slider.imageSliderElementPrefab = PageTemplate();
        slider.leftArrow = Arrow(root.Transform, "LeftArrow", Previous, 0f, slider.ScrollLeft);
        slider.rightArrow = Arrow(root.Transform, "RightArrow", Next, 1f, slider.ScrollRight);
        return root;
    }

    /// <summary>A round arrow button on a dark disc at one side of the slider, halfway up.</summary>
    private static GameObject Arrow(Transform slider, string name, string glyph, float side, Action onClick)
    {
        var go = UiFactory.CreateObject(name, slider);
        var rect = GuideUi.Rect(go);
        rect.AnchorMin = rect.AnchorMax = new Vector2(side, 0.5f);
        rect.Pivot = new Vector2(side, 0.5f);
        rect.SizeDelta = new Vector2(110, 110);
        rect.AnchoredPosition = new Vector2(side == 0 ? 16 : -16, 20);
        var disc = GuideUi.Card(go, GuideUi.Scrim, 55);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick.AddListener(onClick);
        GuideUi.Label(go.Transform, "Glyph", glyph, 58, GuideUi.Text, bold: true, translated: false);
        return go;
    }

    /// <summary>A page: the picture, aspect kept, above its caption on a dark band; a tap on the picture shows it full screen.</summary>
    private static GameObject PageTemplate()
    {
        var page = UiFactory.CreateTemplate("Page");
        var picture = UiFactory.Create<Image>("Picture", page.Transform);
        GuideUi.Rect(picture.GameObject).Stretch(0, 74, 0, 0);
        picture.Color = NoPicture;
        picture.PreserveAspect = true;
        // A tap on the picture opens it full screen; drags on it still page the slider.
        picture.GameObject.AddComponent<SliderPicture>();
        picture.Enabled = false;
        var band = GuideUi.Area(page.Transform, "Caption", 0, 0, 1, 0);
        GuideUi.Rect(band).OffsetMax = new Vector2(0, 74);
        var caption = GuideUi.Label(band.Transform, "Label", "", 34, GuideUi.TextMuted, translated: false);
        caption.Overflow = TextOverflow.Ellipsis;
        caption.Enabled = false;
        return page;
    }

    /// <summary>
    /// A panel card with a close button at its top right and, below, a vertical list of blocks in
    /// a scroll view; the list's first child is the placeholder shown while the box is built.
    /// </summary>
    public static GameObject Panel(Transform parent, string name, Color background, Action close, out GameObject list, Action? viewExhibit = null)
    {
        var panel = UiFactory.CreateObject(name, parent);
        GuideUi.Card(panel, background, 36);
        HeaderBand(panel.Transform, background);
        var body = GuideUi.Area(panel.Transform, "Body", 0, 0, 1, 1);
        GuideUi.Rect(body).OffsetMax = new Vector2(0, -HeaderHeight);
        ScrollView.Create(body.Transform, "Scroll", out var content, spacing: 30, padding: ListPadding);
        list = content.GameObject;
        var placeholder = GuideUi.Label(list.Transform, "Placeholder", Loading, 42, GuideUi.TextMuted, alignment: TextAlignment.Left);
        placeholder.GameObject.SetActive(false);

        var closeButton = UiFactory.CreateObject("CloseButton", panel.Transform);
        var rect = GuideUi.Rect(closeButton);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(1, 1);
        rect.SizeDelta = new Vector2(100, 100);
        rect.AnchoredPosition = new Vector2(-16, -8);
        var disc = GuideUi.Card(closeButton, GuideUi.SurfaceRaised, 50);
        var button = closeButton.AddComponent<Button>();
        button.TargetGraphic = disc;
        button.OnClick.AddListener(close);
        GuideUi.Label(closeButton.Transform, "Glyph", Close, 48, GuideUi.Text, bold: true, translated: false);
        if (viewExhibit != null) ViewerButton(panel.Transform, viewExhibit);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// A solid band behind the header's buttons, a shade apart from the card, so the list is cut at
    /// a clear edge below the pill and the ✕ instead of seeming to run on under them.
    /// </summary>
    private static void HeaderBand(Transform panel, Color background)
    {
        var band = UiFactory.CreateObject("Header", panel);
        var rect = GuideUi.Rect(band);
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, HeaderHeight);
        rect.AnchoredPosition = Vector2.Zero;
        var colour = background == GuideUi.Background ? GuideUi.Surface : GuideUi.Background;
        // Rounded like the card above, square where it meets the list.
        GuideUi.Panel(band.Transform, "Top", colour, 36).RaycastTarget = false;
        var lower = GuideUi.Panel(band.Transform, "Lower", colour);
        GuideUi.Rect(lower.GameObject).Stretch(0, 0, 0, HeaderHeight / 2);
        lower.RaycastTarget = false;
    }

    /// <summary>The way to the exhibit on its own, turned and pinched by the fingers, in the box's header beside the close button.</summary>
    private static void ViewerButton(Transform panel, Action viewExhibit)
    {
        var area = UiFactory.CreateObject("ViewerArea", panel);
        var rect = GuideUi.Rect(area);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0, 1);
        rect.SizeDelta = new Vector2(460, 90);
        rect.AnchoredPosition = new Vector2(24, -12);
        var button = GuideUi.Button(area.Transform, "ViewerButton", HomeScene.ViewExhibit, viewExhibit, primary: false, height: 90);
        GuideUi.Rect(button.GameObject).Stretch();
        foreach (var caption in button.GetComponentsInChildren<Label>()) caption.FontSize = 40;
    }
}
