using System.Globalization;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Guide.Ui;

/// <summary>
/// The visitor's reading choices, kept in the preferences: the text size (normal, large, very
/// large: 1, 1.25 and 1.5 times every label's designed size) and high contrast (the translucent
/// cards behind text become solid).
/// </summary>
public static class Legibility
{
    public const string TextSizeKey = "TextSize";
    public const string HighContrastKey = "HighContrast";
    public static readonly float[] TextSizes = [1f, 1.25f, 1.5f];

    /// <summary>The stored text size; anything but one of <see cref="TextSizes"/> reads as normal.</summary>
    public static float TextSize
    {
        get
        {
            var stored = Preferences.GetString(TextSizeKey);
            return float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && TextSizes.Contains(size) ? size : 1f;
        }
    }

    public static bool HighContrast => Preferences.GetString(HighContrastKey) == "true";

    /// <summary>Puts the stored choices into effect: the UI's text scale, and the cards of every open scene.</summary>
    public static void Apply()
    {
        UiSystem.Current.TextScale = TextSize;
        bool solid = HighContrast;
        foreach (var backdrop in EngineObject.FindObjectsOfType<ContrastBackdrop>(includeInactive: true)) backdrop.Follow(solid);
    }

    public static void SetTextSize(float size)
    {
        if (!TextSizes.Contains(size)) return;
        Preferences.SetString(TextSizeKey, size.ToString(CultureInfo.InvariantCulture));
        Apply();
    }

    public static void SetHighContrast(bool on)
    {
        Preferences.SetString(HighContrastKey, on ? "true" : "false");
        Apply();
    }
}

/// <summary>A translucent card behind text: solid, in the same colour, while high contrast is chosen.</summary>
public sealed class ContrastBackdrop : Behaviour
{
    public Image? image;
    /// <summary>The card's designed, translucent colour.</summary>
    public Color translucent;

    protected override void Awake() => Follow(Legibility.HighContrast);

    public void Follow(bool solid)
    {
        if (image != null) image.Color = solid ? translucent with { A = 1f } : translucent;
    }
}

/// <summary>
/// The menu's reading choices: "Schriftgröße" with three buttons, a small, a larger and a large
/// "A" (normal, large, very large), and "Hoher Kontrast" on or off; the chosen ones are lit.
/// </summary>
public sealed class ReadingChoices : Behaviour
{
    public const string TextSizeCaption = "Schriftgröße";
    public const string HighContrastCaption = "Hoher Kontrast";
    public const string SizeLetter = "A";

    public Button[] sizeButtons = [];
    public Button? contrastButton;

    protected override void Start() => Show();

    /// <summary>Lights the buttons of the stored choices.</summary>
    public void Show()
    {
        float size = Legibility.TextSize;
        for (int i = 0; i < sizeButtons.Length && i < Legibility.TextSizes.Length; i++) Light(sizeButtons[i], Legibility.TextSizes[i] == size);
        if (contrastButton != null) Light(contrastButton, Legibility.HighContrast);
    }

    private static void Light(Button button, bool chosen)
    {
        if (button.TargetGraphic is Image image) image.Color = chosen ? GuideUi.Accent : GuideUi.SurfaceRaised;
        var caption = button.GetComponentInChildren<Label>();
        if (caption != null) caption.Color = chosen ? GuideUi.Background : GuideUi.Text;
    }

    /// <summary>The two rows in that area of the parent.</summary>
    public static ReadingChoices Create(Transform parent, float left, float bottom, float right, float top)
    {
        var area = GuideUi.Area(parent, "ReadingChoices", left, bottom, right, top);
        var choices = area.AddComponent<ReadingChoices>();
        var sizeRow = GuideUi.Area(area.Transform, "TextSize", 0, 0.54f, 1, 1);
        var labelArea = GuideUi.Area(sizeRow.Transform, "Caption", 0, 0, 0.44f, 1);
        var label = GuideUi.Label(labelArea.Transform, "Label", TextSizeCaption, 44, GuideUi.Text, bold: true, alignment: TextAlignment.Left);
        GuideUi.GrowsToFit(label);
        string[] names = ["TextSizeNormal", "TextSizeLarge", "TextSizeVeryLarge"];
        var buttons = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float size = Legibility.TextSizes[i];
            var cell = GuideUi.Area(sizeRow.Transform, names[i] + "Area", 0.46f + i * 0.18f, 0, 0.62f + i * 0.18f, 1);
            GuideUi.Column(cell, 0);
            buttons[i] = GuideUi.Button(cell.Transform, names[i], SizeLetter, () => { Legibility.SetTextSize(size); choices.Show(); }, primary: false, height: 110);
            var caption = buttons[i].GetComponentInChildren<Label>()!;
            caption.FontSize = 36 * size;
        }
        var contrastRow = GuideUi.Area(area.Transform, "Contrast", 0, 0, 1, 0.44f);
        GuideUi.Column(contrastRow, 0);
        var contrast = GuideUi.Button(contrastRow.Transform, "HighContrastButton", HighContrastCaption,
            () => { Legibility.SetHighContrast(!Legibility.HighContrast); choices.Show(); }, primary: false, height: 110);
        contrast.GetComponentInChildren<Label>()!.FontSize = 44;
        choices.sizeButtons = buttons;
        choices.contrastButton = contrast;
        return choices;
    }
}
