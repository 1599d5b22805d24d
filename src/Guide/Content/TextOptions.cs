using Guide.App;
using Platform.Input;
using Platform.Ui;
using PInput = Platform.Input.Input;

namespace Guide.Content;

/// <summary>
/// Makes a label follow the device language: its text is replaced by the translation when the
/// label starts, and so is a text that code gives the label later. It can also scale the font to
/// the screen's physical height and open links the visitor taps in the text.
/// </summary>
public sealed class TextOptions : Behaviour
{
    public bool useLanguage = true;
    public string languageTextDefinition = "";
    public bool useLinks;
    public bool useFontScaler;
    public float minFontSize = 24;
    public float maxFontSize = 36;
    public float editorTestHeight = 3;
    public float maxInches = 7.76f;
    public float minInches = 2.91f;
    public bool toUpper;
    public Label? myRichTextLabel;
    public Label? myPlainLabel;

    /// <summary>The text this component last put on its label; any other text was set since by code.</summary>
    private string? shownText;

    protected override void Awake() => FindLabel();

    private void FindLabel()
    {
        var label = GameObject.GetComponent<Label>();
        if (label == null) return;
        if (label.RichText) myRichTextLabel = label;
        else myPlainLabel = label;
    }

    protected override void Start()
    {
        if (useLanguage) TranslateText();
        if (useFontScaler) scaleFontSize();
    }

    public void TranslateText()
    {
        if (!useLanguage) return;
        // A text that code set since the last translation is the one to translate, not the stored
        // definition: a label first shown after its text changed must not fall back to the old one.
        var shown = myRichTextLabel ?? myPlainLabel;
        if (shownText != null && shown != null && shown.Text != shownText)
        {
            FollowText();
            return;
        }
        TranslateDefinition();
    }

    private void TranslateDefinition()
    {
        foreach (var label in Labels())
        {
            if (languageTextDefinition.Length == 0) languageTextDefinition = label.Text;
            // A message first shown on a label hidden until then is translated as a later one would be.
            var text = LanguageController.definitionIndices.ContainsKey(languageTextDefinition)
                ? LanguageController.GetTranslation(languageTextDefinition)
                : TranslateLines(languageTextDefinition);
            label.Text = shownText = toUpper ? text.ToUpperInvariant() : text;
        }
    }

    private IEnumerable<Label> Labels()
    {
        if (myRichTextLabel != null) yield return myRichTextLabel;
        if (myPlainLabel != null) yield return myPlainLabel;
    }

    /// <summary>The font size for the screen: largest at and below minInches of height, smallest at and above maxInches.</summary>
    public static float FontSizeFor(float heightInches, float minFontSize, float maxFontSize, float minInches, float maxInches)
    {
        float c = Math.Clamp(heightInches, Math.Min(minInches, maxInches), Math.Max(minInches, maxInches));
        // Equal limits leave no range to scale over: the screen is at the limit, so the font is the largest.
        float along = maxInches > minInches ? (c - minInches) / (maxInches - minInches) : 0f;
        return minFontSize + (maxFontSize - minFontSize) * (1 - along);
    }

    public void scaleFontSize()
    {
        if (!(Screen.Dpi > 0)) return;
        float size = FontSizeFor(Screen.Height / Screen.Dpi, minFontSize, maxFontSize, minInches, maxInches);
        float clamped = Math.Clamp(size, Math.Min(minFontSize, maxFontSize), Math.Max(minFontSize, maxFontSize));
        if (myRichTextLabel != null)
        {
            myRichTextLabel.FontSizeMax = clamped;
            myRichTextLabel.FontSize = clamped;
        }
        else if (myPlainLabel != null) myPlainLabel.FontSize = MathF.Truncate(clamped);
    }

    protected override void LateUpdate()
    {
        FollowText();
        if (useLinks) CheckLinkHit();
    }

    /// <summary>
    /// A text that code set after the label started is shown translated: as a whole when it is a
    /// definition, otherwise line by line, where a line may also begin with a definition that ends
    /// in ": " (a message before an error text, which stays as it is). Runs after each frame's
    /// updates; whatever measures the label in that phase calls it first.
    /// </summary>
    public void FollowText()
    {
        if (!useLanguage) return;
        // A label that was hidden as it was made is awoken only when first shown.
        if (myRichTextLabel == null && myPlainLabel == null) FindLabel();
        var label = myRichTextLabel ?? myPlainLabel;
        if (label == null || label.Text == shownText) return;
        // Not started yet (a hidden label about to be shown): translated as its start would.
        if (shownText == null)
        {
            TranslateDefinition();
            return;
        }
        languageTextDefinition = label.Text;
        if (LanguageController.definitionIndices.ContainsKey(languageTextDefinition))
        {
            TranslateDefinition();
            return;
        }
        var text = TranslateLines(languageTextDefinition);
        foreach (var l in Labels()) l.Text = shownText = toUpper ? text.ToUpperInvariant() : text;
    }

    private static string TranslateLines(string text) => string.Join("\n", text.Split('\n').Select(TranslateLine));

    private static string TranslateLine(string line)
    {
        if (LanguageController.definitionIndices.ContainsKey(line)) return LanguageController.GetTranslation(line);
        int colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon < 0) return line;
        var prefix = line[..(colon + 2)];
        if (!LanguageController.definitionIndices.ContainsKey(prefix)) return line;
        // What follows a message's prefix is mostly a client's own text; one of the guide's texts is translated too.
        var rest = line[(colon + 2)..];
        return LanguageController.GetTranslation(prefix) + (LanguageController.definitionIndices.ContainsKey(rest) ? LanguageController.GetTranslation(rest) : rest);
    }

    public void CheckLinkHit()
    {
        if (myRichTextLabel == null || !PInput.GetMouseButtonDown(0)) return;
        var link = myRichTextLabel.GetLinkAt(PInput.MousePosition);
        if (link != null) ToolsHandler.Instance?.OpenWebView(link);
    }
}
