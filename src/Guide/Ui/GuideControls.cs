using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Ui;

/// <summary>Builders for the guide's toggles, sliders and input fields, in the look of <see cref="GuideUi"/>.</summary>
public static class GuideControls
{
    /// <summary>A row with a caption on the left and a check box on the right.</summary>
    public static Toggle Toggle(Transform parent, string name, string caption, bool isOn, Action<bool>? onChange = null, float height = 120)
    {
        var row = UiFactory.CreateObject(name, parent);
        var background = GuideUi.Card(row, GuideUi.Surface, 24);
        GuideUi.FixedHeight(row, height);
        var captionArea = GuideUi.Area(row.Transform, "CaptionArea", 0.05f, 0, 0.8f, 1);
        GuideUi.Label(captionArea.Transform, "Caption", caption, 44, GuideUi.Text, alignment: TextAlignment.Left);
        var box = GuideUi.Area(row.Transform, "Box", 1, 0.5f, 1, 0.5f);
        var boxRect = GuideUi.Rect(box);
        boxRect.SizeDelta = new Vector2(76, 76);
        boxRect.AnchoredPosition = new Vector2(-70, 0);
        GuideUi.Card(box, GuideUi.SurfaceRaised, 14);
        var check = GuideUi.Panel(box.Transform, "Checkmark", GuideUi.Accent, 10);
        GuideUi.Rect(check.GameObject).Stretch(14, 14, 14, 14);
        check.RaycastTarget = false;
        var toggle = row.AddComponent<Toggle>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        toggle.IsOn = isOn;
        if (onChange != null) toggle.OnValueChanged.AddListener(onChange);
        return toggle;
    }

    /// <summary>
    /// A button drawn as an accent outline around a dark fill, with an accent caption: it reads as
    /// a button on any of the guide's surfaces, beside a primary button without competing with it.
    /// </summary>
    public static Button OutlinedButton(Transform parent, string name, string caption, Action onClick, float height = 150)
    {
        var go = UiFactory.CreateObject(name, parent);
        var outline = GuideUi.Card(go, GuideUi.Accent, 28);
        var fill = GuideUi.Panel(go.Transform, "Fill", GuideUi.Background, 23);
        GuideUi.Rect(fill.GameObject).Stretch(OutlineWidth, OutlineWidth, OutlineWidth, OutlineWidth);
        fill.RaycastTarget = false;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = outline;
        button.OnClick.AddListener(onClick);
        GuideUi.FixedHeight(go, height);
        GuideUi.Label(go.Transform, "Caption", caption, 52, GuideUi.Accent, bold: true);
        return button;
    }

    /// <summary>Width of an outlined button's outline, in reference units.</summary>
    public const float OutlineWidth = 5;

    /// <summary>A horizontal slider: a track, a fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, float min, float max, float value, float height = 90)
    {
        var root = UiFactory.CreateObject(name, parent);
        GuideUi.FixedHeight(root, height);
        GuideUi.Card(GuideUi.Area(root.Transform, "Background", 0, 0.4f, 1, 0.6f), GuideUi.SurfaceRaised, 8);
        var fillArea = GuideUi.Area(root.Transform, "Fill Area", 0, 0.4f, 1, 0.6f);
        var fill = GuideUi.Panel(fillArea.Transform, "Fill", GuideUi.Accent, 8);
        fill.RaycastTarget = false;
        var slideArea = GuideUi.Area(root.Transform, "Handle Slide Area", 0, 0, 1, 1);
        GuideUi.Rect(slideArea).Stretch(35, 0, 35, 0);
        var handle = GuideUi.Area(slideArea.Transform, "Handle", 0, 0, 0, 1);
        GuideUi.Rect(handle).SizeDelta = new Vector2(70, 0);
        var handleImage = GuideUi.Card(handle, GuideUi.Text, 35);
        var slider = root.AddComponent<Slider>();
        slider.TargetGraphic = handleImage;
        slider.FillRect = GuideUi.Rect(fill.GameObject);
        slider.HandleRect = GuideUi.Rect(handle);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A single-line input field with a placeholder; password fields show only asterisks.</summary>
    public static InputField InputField(Transform parent, string name, string placeholder, bool password, float height = 130)
    {
        var root = UiFactory.CreateObject(name, parent);
        var background = GuideUi.Card(root, GuideUi.Text, 20);
        GuideUi.FixedHeight(root, height);
        var textArea = GuideUi.Area(root.Transform, "Text Area", 0, 0, 1, 1);
        GuideUi.Rect(textArea).Stretch(30, 10, 30, 10);
        var hint = GuideUi.Label(textArea.Transform, "Placeholder", placeholder, 46, Color.FromBytes(120, 120, 130, 255), alignment: TextAlignment.Left);
        hint.Italic = true;
        var text = GuideUi.Label(textArea.Transform, "Text", "", 50, GuideUi.Background, alignment: TextAlignment.Left, translated: false);
        text.RichText = false;
        var field = root.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        if (password) field.ContentType = ContentType.Password;
        return field;
    }
}
