using Guide.Content;
using Platform.Ui;
using Platform.Ui.Drawing;

namespace Guide.Ui;

/// <summary>
/// A label on a dark translucent pill, so that it reads over any part of the room picture. The
/// pill hangs from the top middle of this component's area and is fitted to the text after the
/// frame's updates that change the text or the area's width: as wide as the text's longest line
/// (at most the area's width, wrapping beyond) and as tall as its lines. It is shown only while
/// the label has text. The label's size and style are the pill's own, set when it is made.
/// </summary>
public sealed class TextPill : Behaviour
{
    public GameObject? pill;
    public Label? label;
    /// <summary>Space between the text and the pill's edge, in reference units.</summary>
    public Vector2 padding = new(36, 14);

    /// <summary>A bold label of that size on its pill, hanging from the top of the area; answers the label.</summary>
    public static Label Create(GameObject area, string text, float size)
    {
        var fitter = area.AddComponent<TextPill>();
        var pill = UiFactory.CreateObject("Pill", area.Transform);
        var rect = GuideUi.Rect(pill);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1);
        GuideUi.Card(pill, GuideUi.Scrim, 28);
        var label = GuideUi.Label(pill.Transform, "Label", text, size, GuideUi.Text, bold: true);
        GuideUi.Rect(label.GameObject).Stretch(fitter.padding.X, fitter.padding.Y, fitter.padding.X, fitter.padding.Y);
        fitter.pill = pill;
        fitter.label = label;
        fitter.Fit();
        return label;
    }

    /// <summary>What the pill was last fitted to: measuring the text is far dearer than comparing it.</summary>
    [NotCopied] private (string Text, float Width, float Scale, float TextScale, ITextMeasurer Measurer)? fitted;
    private bool shown;

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        if (pill == null || label == null) return;
        // The label is fitted as shown: in the device language, even while its pill is hidden.
        label.GetComponent<TextOptions>()?.FollowText();
        var basis = (label.Text, GuideUi.Rect(GameObject).Rect.Width, label.Canvas?.ScaleFactor ?? 1f, UiSystem.Current.TextScale, UiSystem.Current.TextMeasurer);
        bool changed = fitted != basis;
        if (changed)
        {
            fitted = basis;
            shown = !string.IsNullOrWhiteSpace(label.ShownText);
        }
        if (pill.ActiveSelf != shown) pill.SetActive(shown);
        if (!shown || !changed) return;
        var rect = GuideUi.Rect(pill);
        // A unit of slack, so that a line measured to its full width is not wrapped again.
        float width = MathF.Min(GuideUi.Rect(GameObject).Rect.Width, label.PreferredWidth + 1 + 2 * padding.X);
        rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        // The label now has the pill's width, so its height is that of the wrapped lines.
        rect.SizeDelta = new Vector2(width, label.PreferredHeight + 2 * padding.Y);
    }
}
