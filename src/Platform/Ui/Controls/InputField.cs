/*
 * Implements an editable text field on top of Selectable. Selection or a click starts an edit
 * through ActivateInputField, and OnUpdateSelected then turns the frame's typed text and key
 * presses into calls to Insert, Backspace, Delete and Enter. Those edits go through SetText, which
 * stores the text, keeps the caret in range, refreshes the label and raises OnValueChanged.
 * DeactivateInputField ends the edit on Enter, Escape, deselection or disabling. The focused flag
 * guards both ends, so each edit starts and finishes once even though selection and focus can
 * trigger each other.
 */
using System.Text;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui.Drawing;
using Platform.Ui.EventSystems;

namespace Platform.Ui.Controls;

public enum ContentType { Standard, Autocorrected, IntegerNumber, DecimalNumber, Alphanumeric, Name, EmailAddress, Password, Pin }

/// <summary>
/// SingleLine strips line breaks from the text. MultiLineSubmit keeps breaks in assigned text, but
/// Enter submits; only MultiLineNewline lets Enter insert one.
/// </summary>
public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

/// <summary>
/// A text field. Selecting it (a tap) focuses it; while focused the keyboard types into it at the
/// caret: characters, Backspace, Delete, arrows, Home and End; Enter submits a single-line field
/// (<see cref="OnSubmit"/>), Escape restores the text it had when focused. Losing focus ends the edit
/// (<see cref="OnEndEdit"/>). Password and PIN fields show only mask characters: the label that
/// is painted never holds the real text.
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    private string text = "";
    /// <summary>
    /// Text at the moment of focus, which Escape puts back.
    /// </summary>
    [NotCopied] private string originalText = "";
    [NotCopied] private int caret;
    [NotCopied] private double focusTime;

    public Label? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    public ContentType ContentType { get; set; } = ContentType.Standard;
    public LineType LineType { get; set; } = LineType.SingleLine;
    /// <summary>The mask character of password fields ("*" by default; "•" is common too).</summary>
    public char AsteriskChar { get; set; } = '*';
    /// <summary>Most characters allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool ReadOnly { get; set; }

    public UiEvent<string> OnValueChanged { get; set; } = new();
    public UiEvent<string> OnEndEdit { get; set; } = new();
    public UiEvent<string> OnSubmit { get; set; } = new();

    [NotCopied] private bool focused;
    public bool IsFocused => focused;

    public int CaretPosition { get => Math.Clamp(caret, 0, text.Length); set => caret = Math.Clamp(value, 0, text.Length); }

    public string Text
    {
        get => text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool IsMasked => ContentType is ContentType.Password or ContentType.Pin;

    /// <summary>What the field shows: the text, or one mask character per character.</summary>
    public string DisplayText => IsMasked ? new string(AsteriskChar, new System.Globalization.StringInfo(text).LengthInTextElements) : text;

    /// <summary>
    /// Content rules are not applied here: IsValid is asked only for typed characters, while the
    /// length limit and line-break removal also cover assigned text.
    /// </summary>
    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (LineType == LineType.SingleLine) value = value.Replace("\r", "").Replace("\n", "");
        // Equal text raises no event, so an OnValueChanged handler that writes the same value back
        // does not loop.
        if (value == text) { Refresh(); return; }
        text = value;
        // Shorter text pulls the caret back: at 5, with "abc" assigned, it becomes 3.
        caret = Math.Min(caret, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    protected override void Awake()
    {
        base.Awake();
        if (TextComponent != null) TextComponent.RichText = false;
        Refresh();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // Repeated every frame because setting TextComponent, Placeholder, ContentType or
        // AsteriskChar does not refresh the label itself.
        Refresh();
    }

    protected override void OnDisable()
    {
        // Disabling a focused field ends its edit, so OnEndEdit is still raised.
        DeactivateInputField();
        base.OnDisable();
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            // With rich text off, typed markup such as "<b>" appears as plain characters.
            TextComponent.RichText = false;
            TextComponent.Text = DisplayText;
        }
        if (Placeholder != null) Placeholder.Enabled = text.Length == 0;
    }

    public void ActivateInputField()
    {
        if (focused || !IsActiveAndEnabled || !IsInteractable()) return;
        // Set before the selection call below, so that if selecting leads back here through
        // OnSelect, the second call returns at once.
        focused = true;
        originalText = text;
        caret = text.Length;
        focusTime = Runtime.Current.Time.Time;
        var es = EventSystem.Current;
        if (es != null && !ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(GameObject);
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event and the deselection, either of which may call this method
        // again; OnEndEdit is therefore raised once per edit.
        focused = false;
        OnEndEdit.Invoke(text);
        var es = EventSystem.Current;
        if (es != null && ReferenceEquals(es.CurrentSelectedGameObject, GameObject)) es.SetSelectedGameObject(null);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused) return;
        var input = InputState.Current;
        foreach (var ch in input.TypedText)
        {
            // When Enter ends the edit, the rest of the typed text is dropped: "ab\ncd" in a
            // single-line field submits "ab".
            if (ch is '\n' or '\r') { if (Enter()) return; continue; }
            if (char.IsControl(ch)) continue;
            Insert(ch);
        }
        if (input.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (input.GetKeyDown(KeyCode.Delete)) Delete();
        if (input.GetKeyDown(KeyCode.LeftArrow)) CaretPosition--;
        if (input.GetKeyDown(KeyCode.RightArrow)) CaretPosition++;
        if (input.GetKeyDown(KeyCode.Home)) CaretPosition = 0;
        if (input.GetKeyDown(KeyCode.End)) CaretPosition = text.Length;
        if (input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter)) { if (Enter()) return; }
        if (input.GetKeyDown(KeyCode.Escape))
        {
            // Restoring comes before ending the edit, so OnEndEdit receives the original text.
            SetText(originalText, true);
            DeactivateInputField();
        }
    }

    /// <summary>Enter: a new line in a multi-line field, otherwise submit and end the edit. True when the edit ended.</summary>
    private bool Enter()
    {
        if (LineType == LineType.MultiLineNewline) { Insert('\n'); return false; }
        OnSubmit.Invoke(text);
        DeactivateInputField();
        return true;
    }

    private void Insert(char ch)
    {
        if (ReadOnly) return;
        if (CharacterLimit > 0 && text.Length >= CharacterLimit) return;
        if (!IsValid(ch)) return;
        int at = CaretPosition;
        var next = text.Insert(at, ch.ToString());
        // Writes the field, not CaretPosition, whose setter would clamp to the old length:
        // appending to "abc" needs caret 4 while text still has 3 characters. It precedes SetText
        // so that OnValueChanged handlers see the new position.
        caret = at + 1;
        SetText(next, true);
    }

    private void Backspace()
    {
        if (ReadOnly || CaretPosition == 0) return;
        int at = CaretPosition;
        // Moved first for the same reason: in "abc" with the caret at 2, the result is "ac" with
        // the caret at 1.
        caret = at - 1;
        SetText(text.Remove(at - 1, 1), true);
    }

    private void Delete()
    {
        if (ReadOnly || CaretPosition >= text.Length) return;
        SetText(text.Remove(CaretPosition, 1), true);
    }

    /// <summary>
    /// Judges one typed character against the present text and caret. In a decimal field holding
    /// "12", '-' is accepted only at caret 0, and "1.5" refuses a further '.' or ','.
    /// </summary>
    private bool IsValid(char ch)
    {
        int at = CaretPosition;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(ch) || ch == '-' && at == 0 && !text.Contains('-'),
            ContentType.DecimalNumber => char.IsAsciiDigit(ch) || ch == '-' && at == 0 && !text.Contains('-')
                || (ch is '.' or ',') && !text.Contains('.') && !text.Contains(','),
            ContentType.Pin => char.IsAsciiDigit(ch),
            ContentType.Alphanumeric => char.IsLetterOrDigit(ch),
            ContentType.Name => char.IsLetter(ch) || ch is ' ' or '\'' or '-',
            ContentType.EmailAddress => !char.IsWhiteSpace(ch),
            _ => true,
        };
    }

    /// <summary>The caret, painted by the UI renderer over the text while focused (blinking).</summary>
    internal void PaintCaret(PaintContext ctx, Func<Label, PaintContext?> frameOf)
    {
        if (!focused || TextComponent == null) return;
        // Visible for the first half of each second since focus: shown at 2.3 seconds, hidden at
        // 2.7.
        if ((ctx.Time - focusTime) % 1.0 >= 0.5) return;
        var labelCtx = frameOf(TextComponent);
        if (labelCtx == null) return;
        var (top, height) = TextComponent.CaretLocal(CaretPosition);
        var p = labelCtx.ToFrame(top);
        // Two label units wide but at least one pixel, so a scale of 0.25 gives 1 rather than 0.5.
        float w = Math.Max(1f, 2f * labelCtx.PixelScale.X);
        labelCtx.Painter.FillRectangle(new System.Drawing.RectangleF(p.X, p.Y, w, height * labelCtx.PixelScale.Y),
            TextComponent.Color.FadedBy(labelCtx.Alpha));
    }
}
