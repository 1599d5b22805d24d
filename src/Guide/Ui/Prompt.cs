using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.Layout;

namespace Guide.Ui;

/// <summary>
/// A modal prompt: a scrim over the whole screen that takes every touch, and a card in the middle
/// that grows with what it holds, from the top: its text, the caller's own rows (<see cref="Body"/>),
/// and its buttons, side by side or stacked. Hidden until shown.
/// </summary>
public sealed class Prompt
{
    private Prompt(GameObject root, GameObject card, Label text, GameObject body, GameObject buttons)
    {
        Root = root;
        Card = card;
        Text = text;
        Body = body;
        Buttons = buttons;
    }

    /// <summary>The scrim; showing and hiding it shows and hides the prompt.</summary>
    public GameObject Root { get; }

    public GameObject Card { get; }

    public Label Text { get; }

    /// <summary>A column between the text and the buttons for fields and notes; empty, it takes no room.</summary>
    public GameObject Body { get; }

    public GameObject Buttons { get; }

    /// <param name="canvas">The canvas it covers; made after the rest of the canvas, it lies over it.</param>
    /// <param name="name">Name of the scrim object.</param>
    /// <param name="text">The card's text; it wraps, and the card grows to hold it.</param>
    /// <param name="stackButtons">Buttons one under the other (long captions) instead of side by side.</param>
    /// <param name="centreY">Where the card's middle sits, as a fraction of the screen's height from the bottom.</param>
    public static Prompt Create(Transform canvas, string name, string text = "", float textSize = 44, bool bold = false,
        bool stackButtons = false, float centreY = 0.5f)
    {
        var root = GuideUi.Panel(canvas, name, GuideUi.Scrim).GameObject;
        var card = GuideUi.FittedArea(root.Transform, "Card", 0.06f, 0.94f, centreY, 0.5f);
        GuideUi.Card(card, GuideUi.Surface, 36);
        GuideUi.Column(card, 36, 56);
        card.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var label = GuideUi.Label(card.Transform, "Text", text, textSize, GuideUi.Text, bold);
        var body = UiFactory.CreateObject("Body", card.Transform);
        GuideUi.Column(body, 30);

        var buttons = UiFactory.CreateObject("Buttons", card.Transform);
        if (stackButtons)
            GuideUi.Column(buttons, 30);
        else
        {
            var row = buttons.AddComponent<HorizontalLayoutGroup>();
            row.Spacing = 30;
            row.ChildControlWidth = true;
            row.ChildControlHeight = true;
            row.ChildForceExpandWidth = true;
            row.ChildForceExpandHeight = false;
        }
        root.SetActive(false);
        return new Prompt(root, card, label, body, buttons);
    }

    /// <summary>Adds a button at the end of the button row; primary buttons carry the accent colour.</summary>
    public Button Button(string name, string caption, Action onClick, bool primary = true, float height = 130)
        => GuideUi.Button(Buttons.Transform, name, caption, onClick, primary, height);

    /// <summary>A button that closes the prompt before it does what it says.</summary>
    public Button ClosingButton(string name, string caption, Action? then = null, bool primary = true, float height = 130)
        => Button(name, caption, () => { Root.SetActive(false); then?.Invoke(); }, primary, height);

    public void Show(string? text = null)
    {
        if (text != null) Text.Text = text;
        Root.SetActive(true);
    }

    public void Hide() => Root.SetActive(false);
}
