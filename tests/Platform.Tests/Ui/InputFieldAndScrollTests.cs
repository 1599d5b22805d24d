/*
 * Drives text input and scrolling with simulated keys, taps and drags, then checks texts, events
 * and content positions. Each test makes its own UiHarness, builds controls with MakeField or
 * MakeScroll, and lets Step, Tap or Drag carry the input to them. Expected drag distances are one
 * step short of the pointer's travel, because content follows only once the drag has begun.
 * RoutingScrollRect serves as the inner view of the nested test; it picks a receiver when a drag
 * begins and keeps to it until the drag ends.
 */
using System.Numerics;
using Platform.Input;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;

namespace Platform.Tests.Ui;

/// <summary>A nested scroll view that hands drags across its scrolling direction to the scroll view above it.</summary>
public sealed class RoutingScrollRect : ScrollRect
{
    /// <summary>
    /// Set when a drag begins and read until it ends, so a gesture that later bends the other way
    /// stays with the view that got its start.
    /// </summary>
    private bool routeToParent;

    /// <summary>
    /// The search starts at the parent object; starting at this one would find this same handler
    /// again and recurse. Parent is dereferenced unchecked, so the view must not be a root.
    /// </summary>
    private void ToParent<T>(PointerEventData e, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
        => ExecuteEvents.ExecuteHierarchy(Transform.Parent!.GameObject, e, call);

    /// <summary>
    /// Both views are prepared, since at press time the direction, and so the receiver, is still
    /// unknown.
    /// </summary>
    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        ToParent(eventData, ExecuteEvents.InitializePotentialDrag);
        base.OnInitializePotentialDrag(eventData);
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        var d = eventData.Position - eventData.PressPosition;
        // && binds before ||, so this asks for a move mainly along an axis this view can't scroll.
        // With only Horizontal set, a move of (0, 40) gives 0 < 40 and goes to the parent; (-100,
        // 0) stays here, and so does an exact diagonal.
        routeToParent = !Horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y) || !Vertical && MathF.Abs(d.X) < MathF.Abs(d.Y);
        if (routeToParent) ToParent(eventData, ExecuteEvents.BeginDrag); else base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (routeToParent) ToParent(eventData, ExecuteEvents.Drag); else base.OnDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        if (routeToParent) ToParent(eventData, ExecuteEvents.EndDrag); else base.OnEndDrag(eventData);
        // Cleared only after the end of the drag has gone out, which still needs the flag to reach
        // the right view.
        routeToParent = false;
    }
}

public class InputFieldAndScrollTests
{
    private static InputField MakeField(Transform parent, float x, float y, ContentType type = ContentType.Standard)
    {
        var rt = UiHarness.Box("field", parent, x, y, 400, 60);
        UiHarness.Add<Image>(rt);
        var textRt = (RectTransform)UiFactory.CreateObject("text", rt).Transform;
        textRt.Stretch();
        var text = UiHarness.Add<Label>(textRt);
        text.FontSize = 20;
        var placeholderRt = (RectTransform)UiFactory.CreateObject("placeholder", rt).Transform;
        placeholderRt.Stretch();
        var placeholder = UiHarness.Add<Label>(placeholderRt);
        placeholder.Text = "Passwort";
        var field = UiHarness.Add<InputField>(rt);
        field.TextComponent = text;
        field.Placeholder = placeholder;
        field.ContentType = type;
        return field;
    }

    [Fact]
    public void A_tapped_field_takes_typing_backspace_and_enter_and_ends_the_edit_once()
    {
        using var ui = new UiHarness();
        var field = MakeField(ui.Root, 100, 100);
        var changes = new List<string>();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // Nothing is focused yet, so this text has to be dropped; the changes list at the end
        // would also show it if it came through late.
        ui.Input.Type("ignored");
        ui.Step();
        Assert.Equal("", field.Text);

        ui.Tap(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        Assert.Same(field.GameObject, ui.Events.CurrentSelectedGameObject);
        ui.Input.Type("Abcß");
        ui.Step();
        Assert.Equal("Abcß", field.Text);
        // One step with the key down and one with it up make a single press, which removes the
        // "ß".
        ui.Input.Hold(KeyCode.Backspace);
        ui.Step();
        ui.Input.Lift(KeyCode.Backspace);
        ui.Step();
        Assert.Equal("Abc", field.Text);
        ui.Input.Hold(KeyCode.LeftArrow);
        ui.Step();
        ui.Input.Lift(KeyCode.LeftArrow);
        // The arrow moved the caret from behind "c" to before it, so "X" goes in between.
        ui.Input.Type("X");
        ui.Step();
        Assert.Equal("AbXc", field.Text);
        Assert.False(field.Placeholder!.Enabled);

        ui.Input.Hold(KeyCode.Return);
        ui.Step();
        ui.Input.Lift(KeyCode.Return);
        ui.Step();
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "AbXc" }, submitted);
        Assert.Equal(new[] { "AbXc" }, ended);
        // Typing reports one change per character, even for characters queued together: four for
        // "Abcß", one for Backspace, one for "X". The arrow key changes no text and adds no entry.
        Assert.Equal(new[] { "A", "Ab", "Abc", "Abcß", "Abc", "AbXc" }, changes);

        // Focused again, a tap elsewhere ends the edit.
        ui.Tap(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        ui.Tap(new Vector2(900, 1500));
        Assert.False(field.IsFocused);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void A_password_field_paints_only_mask_characters_and_respects_its_limit()
    {
        using var ui = new UiHarness();
        var field = MakeField(ui.Root, 100, 100, ContentType.Password);
        field.AsteriskChar = '•';
        field.CharacterLimit = 8;
        ui.Tap(new Vector2(150, 120));
        ui.Input.Type("pelvaron42");
        ui.Step();
        // Ten characters meet a limit of 8, so "42" is dropped; Text still holds the plain
        // characters, as only the painting is masked.
        Assert.Equal("pelvaron", field.Text);
        var painter = ui.Paint();
        // Looking for just the first four letters makes a partly masked text fail as well.
        Assert.DoesNotContain("pelv", painter.AllText);
        Assert.Contains(painter.Texts, t => t.Text == "••••••••");
        Assert.DoesNotContain(painter.Texts, t => t.Text == "Passwort"); // placeholder hidden while there is text
        Assert.Contains(painter.Commands, c => c.Kind == "rect" && c.Bounds.Width <= 2); // the caret
    }

    /// <summary>
    /// Anchors and pivot at (0, 1) pin the content's top-left corner to the view's, so position (0,
    /// 0) shows the top and a positive Y moves the content up. Clamped movement without inertia
    /// lets the pointer alone decide the position, so tests can expect exact numbers.
    /// </summary>
    private static (ScrollRect scroll, RectTransform content) MakeScroll<T>(Transform parent, bool horizontal, bool vertical,
        float x, float y, float w, float h, Vector2 contentSize) where T : ScrollRect, new()
    {
        var rt = UiHarness.Box("scroll", parent, x, y, w, h);
        UiHarness.Add<Image>(rt);
        UiHarness.Add<RectMask2D>(rt);
        var content = (RectTransform)UiFactory.CreateObject("content", rt).Transform;
        content.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, contentSize);
        var scroll = UiHarness.Add<T>(rt);
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.MovementType = MovementType.Clamped;
        scroll.Inertia = false;
        return (scroll, content);
    }

    [Fact]
    public void Dragging_a_vertical_scroll_view_moves_its_content_within_its_bounds()
    {
        using var ui = new UiHarness();
        var (scroll, content) = MakeScroll<ScrollRect>(ui.Root, false, true, 0, 0, 500, 500, new Vector2(500, 1500));
        UiHarness.Add<Image>(UiHarness.Box("item", content, 0, -100, 500, 100));
        ui.Step();
        // 1 means the top and 0 the bottom; the range between them is 1500 - 500 = 1000 units.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        ui.Drag(new Vector2(250, 100), new Vector2(250, 400));
        // Five steps of 60: the drag begins after the first step (beyond the threshold) and follows from there.
        Assert.Equal(new Vector2(0, 240), content.AnchoredPosition, new VectorComparer(0.01f));
        Assert.Equal(1f - 240f / 1000f, scroll.VerticalNormalizedPosition, 3);

        // The 1800 units of travel go far beyond the 760 left to scroll, so clamping decides the
        // result.
        ui.Drag(new Vector2(250, 100), new Vector2(250, 1900));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(1000f, content.AnchoredPosition.Y, 2);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(500f, content.AnchoredPosition.Y, 2);
        scroll.NormalizedPosition = Vector2.One;
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_nested_horizontal_scroll_view_hands_vertical_drags_to_its_parent()
    {
        using var ui = new UiHarness();
        var (outer, outerContent) = MakeScroll<ScrollRect>(ui.Root, false, true, 0, 0, 1000, 1000, new Vector2(1000, 3000));
        var (inner, innerContent) = MakeScroll<RoutingScrollRect>(outerContent, true, false, 0, 0, 1000, 400, new Vector2(3000, 400));
        var innerRt = (RectTransform)inner.Transform;
        // A box placed from the bottom-left would sit at the foot of the 3000 high content, out of
        // sight. Pinned to the top it covers y 600 to 1000, where the next drag starts and ends.
        innerRt.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(1000, 400));
        ui.Step();

        // A vertical drag on the inner view scrolls the outer one.
        ui.Drag(new Vector2(500, 700), new Vector2(500, 900));
        // Five steps of 40, less the first.
        Assert.Equal(160f, outerContent.AnchoredPosition.Y, 2);
        Assert.Equal(0f, innerContent.AnchoredPosition.X, 2);

        // A horizontal drag scrolls the inner view only.
        var innerY = innerRt.GetWorldCorners()[0].Y + 200;
        // The outer view has scrolled by 160, so the height is taken from the inner view's present
        // bottom edge: 760 + 200 = 960, still below the outer view's top at 1000.
        ui.Drag(new Vector2(800, innerY), new Vector2(300, innerY));
        // Five steps of 100 to the left, less the first.
        Assert.Equal(-400f, innerContent.AnchoredPosition.X, 2);
        Assert.Equal(160f, outerContent.AnchoredPosition.Y, 2);
    }
}
