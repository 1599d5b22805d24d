using Guide.Content;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Ui;

/// <summary>
/// The look of the guide's screens and small builders for the scene data: sizes are units of the
/// 1080 × 1920 reference screen, colours are the guide's palette.
/// </summary>
public static class GuideUi
{
    public static readonly Color Background = Color.FromBytes(18, 24, 38, 255);
    public static readonly Color Surface = Color.FromBytes(32, 42, 62, 255);
    public static readonly Color SurfaceRaised = Color.FromBytes(44, 56, 82, 255);
    public static readonly Color Accent = Color.FromBytes(214, 160, 72, 255);
    public static readonly Color Text = Color.FromBytes(245, 240, 228, 255);
    public static readonly Color TextMuted = Color.FromBytes(190, 186, 176, 255);
    public static readonly Color Scrim = Color.FromBytes(8, 10, 18, 215);

    public static Canvas Canvas(string name, int sortOrder = 0)
    {
        var canvas = UiFactory.CreateCanvas(name, RenderMode.ScreenSpaceOverlay, sortOrder);
        canvas.RectTransform.Stretch();
        return canvas;
    }

    public static RectTransform Rect(GameObject go) => (RectTransform)go.Transform;

    /// <summary>
    /// An object spanning a part of its parent, given as fractions of the parent's size (0 to 1):
    /// left and right from the parent's left edge, bottom and top from its bottom edge, so y runs
    /// up and bottom is less than top. No insets.
    /// </summary>
    public static GameObject Area(Transform parent, string name, float left, float bottom, float right, float top)
    {
        var go = UiFactory.CreateObject(name, parent);
        var r = Rect(go);
        r.AnchorMin = new Vector2(left, bottom);
        r.AnchorMax = new Vector2(right, top);
        r.OffsetMin = Vector2.Zero;
        r.OffsetMax = Vector2.Zero;
        return go;
    }

    /// <summary>An area across the parent from xMin to xMax whose height its content sets, placed at y by its pivot (0 bottom, 1 top).</summary>
    public static GameObject FittedArea(Transform parent, string name, float xMin, float xMax, float y, float pivotY)
    {
        var area = Area(parent, name, xMin, y, xMax, y);
        Rect(area).Pivot = new Vector2(0.5f, pivotY);
        return area;
    }

    /// <summary>Gives an object its background: a rounded image in a colour of the palette.</summary>
    public static Image Card(GameObject go, Color color, float radius)
    {
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // A see-through card carries text over the room picture; high contrast makes it solid.
        if (color.A < 1f)
        {
            var backdrop = go.AddComponent<ContrastBackdrop>();
            backdrop.image = image;
            backdrop.translucent = color;
        }
        return image;
    }

    /// <summary>A background filling its parent.</summary>
    public static Image Panel(Transform parent, string name, Color color, float radius = 0)
    {
        var go = UiFactory.CreateObject(name, parent);
        Rect(go).Stretch();
        return Card(go, color, radius);
    }

    /// <summary>
    /// A label stretched over its parent. It follows the device language (<see cref="TextOptions"/>)
    /// unless <paramref name="translated"/> is false: for catalogue content, typed text and changing
    /// values such as numbers and names.
    /// </summary>
    public static Label Label(Transform parent, string name, string text, float size, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center, bool translated = true)
    {
        var label = UiFactory.Create<Label>(name, parent);
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        Rect(label.GameObject).Stretch();
        if (translated) label.GameObject.AddComponent<TextOptions>();
        return label;
    }

    /// <summary>A rounded button with a centred caption; primary buttons carry the accent colour.</summary>
    public static Button Button(Transform parent, string name, string caption, Action onClick, bool primary = true, float height = 150)
    {
        var go = UiFactory.CreateObject(name, parent);
        var background = Card(go, primary ? Accent : SurfaceRaised, 28);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = background;
        button.OnClick.AddListener(onClick);
        FixedHeight(go, height);
        GrowsToFit(Label(go.Transform, "Caption", caption, 52, primary ? Background : Text, bold: true));
        return button;
    }

    /// <summary>
    /// A label in a place of fixed size (a button, a heading): with a larger text size chosen it
    /// grows as far as its place allows, never below its designed size.
    /// </summary>
    public static Label GrowsToFit(Label label)
    {
        label.GrowsToFit = true;
        return label;
    }

    /// <summary>Gives an object of a column a fixed height (its minimum and preferred height).</summary>
    public static LayoutElement FixedHeight(GameObject go, float height)
    {
        var element = go.GetComponent<LayoutElement>() ?? go.AddComponent<LayoutElement>();
        element.PreferredHeight = height;
        element.MinHeight = height;
        return element;
    }

    /// <summary>A column that stacks its children from the top.</summary>
    public static VerticalLayoutGroup Column(GameObject go, float spacing, int padding = 0)
    {
        var column = go.AddComponent<VerticalLayoutGroup>();
        column.Spacing = spacing;
        column.Padding = new Padding(padding, padding, padding, padding);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        return column;
    }

    /// <summary>A horizontal progress bar: a track and a fill image whose fill amount is the progress.</summary>
    public static Image ProgressBar(Transform parent, string name)
    {
        var track = Panel(parent, name, SurfaceRaised, 14);
        var fill = Panel(track.Transform, "Fill", Accent, 14);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        return fill;
    }
}
