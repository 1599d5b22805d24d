/*
 * Checks how pointer input reaches UI controls: which object a ray hits, which handler gets the
 * event, and how buttons, toggles and sliders react. Each test builds its controls under the root
 * of a UiHarness, feeds it presses, moves and releases, and lets Step process them, so input must
 * be followed by a Step before its effect is checked; the tests that call Tap check straight after
 * it. Ray hits can also be queried directly through RaycastAll.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;
using Platform.Ui.EventSystems;

namespace Platform.Tests.Ui;

/// <summary>Records the pointer events its object receives, as a helper on a slider or a panel would.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Never cleared, so a test compares the whole history since the object was made.
    /// </summary>
    public List<string> Events = new();
    public void OnPointerDown(PointerEventData eventData) => Events.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Events.Add("up");
    public void OnPointerEnter(PointerEventData eventData) => Events.Add("enter");
    public void OnPointerExit(PointerEventData eventData) => Events.Add("exit");
}

public class EventSystemTests
{
    /// <summary>
    /// The Image gives the button a surface that rays can hit, and the counter listens to OnClick,
    /// so it counts completed clicks and not mere presses. With the default size, a button at (100,
    /// 100) covers x 100 to 300 and y 100 to 200.
    /// </summary>
    private static (Button button, ClickCounter counter) MakeButton(Transform parent, float x, float y, float w = 200, float h = 100)
    {
        var rt = UiHarness.Box("button", parent, x, y, w, h);
        UiHarness.Add<Image>(rt);
        var button = UiHarness.Add<Button>(rt);
        var counter = UiHarness.Add<ClickCounter>(rt);
        button.OnClick.AddListener(counter.Count);
        return (button, counter);
    }

    [Fact]
    public void A_tap_clicks_once_and_not_when_disabled_switched_off_or_moved_away()
    {
        using var ui = new UiHarness();
        var (button, counter) = MakeButton(ui.Root, 100, 100);
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, counter.Clicks);
        // Frames without input must not repeat the click.
        ui.Step(3);
        Assert.Equal(1, counter.Clicks);

        button.Interactable = false;
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, counter.Clicks);
        button.Interactable = true;

        // The group blocks the click although the button itself is interactable again, so either
        // switch is enough to disable it.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, counter.Clicks);
        group.Interactable = true;

        // Pressed on the button, released beside it: no click.
        ui.Input.Press(new Vector2(150, 150));
        ui.Step();
        // Far outside the button, which ends at (300, 200).
        ui.Input.MoveTo(new Vector2(600, 600));
        ui.Step();
        ui.Input.Release();
        ui.Step();
        Assert.Equal(1, counter.Clicks);

        ui.Events.Enabled = false;
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, counter.Clicks);
        ui.Events.Enabled = true;
        // The count goes from 1 to 2 and not to 3, so the tap made while events were off is not
        // delivered late.
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(2, counter.Clicks);
    }

    [Fact]
    public void A_button_tints_its_graphic_while_pressed_and_when_disabled()
    {
        using var ui = new UiHarness();
        var (button, _) = MakeButton(ui.Root, 0, 0);
        button.Colors = button.Colors with { Pressed = Color.FromBytes(100, 100, 100, 255), Disabled = Color.FromBytes(255, 255, 255, 64) };
        ui.Input.Press(new Vector2(50, 50));
        ui.Step();
        // Single also demands that exactly one rectangle is painted.
        Assert.Equal(Color.FromBytes(100, 100, 100, 255), ui.Paint().Commands.Single(c => c.Kind == "rect").Color);
        ui.Input.Release();
        ui.Step();
        button.Interactable = false;
        ui.Step();
        Assert.Equal(Color.FromBytes(255, 255, 255, 64), ui.Paint().Commands.Single(c => c.Kind == "rect").Color);

        // A colour multiplier brightens the state tint, each channel clamped at full.
        button.Colors = button.Colors with { ColorMultiplier = 2f };
        ui.Step();
        // Alpha doubles from 64 to 128, while the colour channels would reach 510 and stop at 255.
        // The cast compares whole bytes, which hides float rounding.
        Assert.Equal(new Color32(255, 255, 255, 128), (Color32)ui.Paint().Commands.Single(c => c.Kind == "rect").Color);
    }

    [Fact]
    public void A_panel_on_top_blocks_the_button_unless_its_group_lets_rays_through()
    {
        using var ui = new UiHarness();
        var (_, counter) = MakeButton(ui.Root, 100, 100);
        // Added after the button under the same parent, so it lies on top, and it is large enough
        // to cover the button.
        var blocker = UiHarness.Box("blocker", ui.Root, 0, 0, 1080, 1920);
        var image = UiHarness.Add<Image>(blocker);
        image.Color = Color.Clear; // invisible, still a ray target
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(0, counter.Clicks);
        Assert.Same(blocker.GameObject, ui.Events.RaycastAll(new Vector2(150, 150))[0].GameObject);

        var group = UiHarness.Add<CanvasGroup>(blocker);
        group.BlocksRaycasts = false;
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(1, counter.Clicks);

        // Blocking is switched on again first, so the next click can only get through because the
        // panel is inactive.
        group.BlocksRaycasts = true;
        blocker.GameObject.SetActive(false);
        ui.Tap(new Vector2(150, 150));
        Assert.Equal(2, counter.Clicks);
    }

    [Fact]
    public void Ray_hits_come_topmost_first_with_their_depth_and_respect_clipping_and_sort_order()
    {
        using var ui = new UiHarness();
        var panel = UiHarness.Box("panel", ui.Root, 0, 0, 500, 500);
        UiHarness.Add<Image>(panel);
        // The mask shows 300 by 300 of an inner box of 500 by 500, so a point such as (400, 400)
        // lies inside inner but is clipped away.
        var mask = UiHarness.Box("viewport", panel, 0, 0, 300, 300);
        UiHarness.Add<RectMask2D>(mask);
        var inner = UiHarness.Box("inner", mask, 0, 0, 500, 500);
        UiHarness.Add<Image>(inner);
        var label = UiHarness.Box("label", inner, 0, 0, 100, 100);
        var text = UiHarness.Add<Label>(label);
        text.Text = "x";
        var decoration = UiHarness.Box("decoration", panel, 0, 0, 100, 100);
        // Lies above the label at the tested point, yet must be missing from the hits because it
        // is no ray target.
        UiHarness.Add<Image>(decoration).RaycastTarget = false;

        var hits = ui.Events.RaycastAll(new Vector2(50, 50));
        Assert.Equal(new[] { "label", "inner", "panel" }, hits.Select(h => h.GameObject.Name));
        // Depth grows with drawing order within the canvas; the viewport has no graphic of its own
        // and takes no number.
        Assert.Equal(new[] { 2, 1, 0 }, hits.Select(h => h.Depth));
        // Outside the mask only the panel is hit, though "inner" reaches there.
        Assert.Equal(new[] { "panel" }, ui.Events.RaycastAll(new Vector2(400, 400)).Select(h => h.GameObject.Name));

        var overlay = UiFactory.CreateCanvas("Overlay", sortOrder: 5);
        var popup = UiHarness.Box("popup", overlay.Transform, 0, 0, 100, 100);
        UiHarness.Add<Image>(popup);
        var lower = UiFactory.CreateCanvas("Lower", sortOrder: -1);
        UiHarness.Add<Image>(UiHarness.Box("far", lower.Transform, 0, 0, 100, 100));
        // No Step runs between building these canvases and querying them, so they have to be
        // brought up to date by hand.
        Canvas.ForceUpdateCanvases();
        // Sort order decides before depth: popup at 5 comes first and far at -1 last, with the
        // root canvas in between.
        Assert.Equal(new[] { "popup", "label", "inner", "panel", "far" }, ui.Events.RaycastAll(new Vector2(50, 50)).Select(h => h.GameObject.Name));

        overlay.GameObject.SetActive(false);
        Assert.Equal("label", ui.Events.RaycastAll(new Vector2(50, 50))[0].GameObject.Name);
    }

    [Fact]
    public void Pointer_events_go_to_the_nearest_handler_and_the_pointer_counts_as_over_ui_while_down()
    {
        using var ui = new UiHarness();
        var panel = UiHarness.Box("panel", ui.Root, 0, 0, 500, 500);
        // The panel has handlers but no graphic, and the child has a graphic but no handlers. The
        // ray therefore hits the child and the events climb to the panel.
        var log = UiHarness.Add<PointerLog>(panel);
        var child = UiHarness.Box("child", panel, 100, 100, 100, 100);
        UiHarness.Add<Image>(child);

        ui.Input.Press(new Vector2(150, 150));
        ui.Step();
        Assert.True(ui.Events.IsPointerOverGameObject(0));
        Assert.Equal(new[] { "enter", "down" }, log.Events);
        ui.Input.Release();
        ui.Step();
        // The pointer has not moved off the child; the release alone ends its being over the UI,
        // and brings the exit event too.
        Assert.False(ui.Events.IsPointerOverGameObject(0));
        Assert.Equal(new[] { "enter", "down", "up", "exit" }, log.Events);

        // Outside the panel and its child, so even a held pointer does not count as over the UI.
        ui.Input.Press(new Vector2(800, 800));
        ui.Step();
        Assert.False(ui.Events.IsPointerOverGameObject(0));
        ui.Input.Release();
        ui.Step();
    }

    [Fact]
    public void A_toggle_flips_on_tap_and_a_group_keeps_one_on()
    {
        using var ui = new UiHarness();
        var groupObject = UiHarness.Box("group", ui.Root, 0, 0, 1080, 300);
        var group = UiHarness.Add<ToggleGroup>(groupObject);
        // The check mark is a separate image below the toggle, handed over as Graphic, which the
        // toggle shows or hides through its alpha.
        Toggle MakeToggle(string name, float x)
        {
            var rt = UiHarness.Box(name, groupObject, x, 0, 100, 100);
            UiHarness.Add<Image>(rt);
            var check = UiHarness.Add<Image>(UiHarness.Box("check", rt, 0, 0, 100, 100));
            var toggle = UiHarness.Add<Toggle>(rt);
            toggle.Graphic = check;
            return toggle;
        }
        var a = MakeToggle("a", 0);
        var b = MakeToggle("b", 200);
        var values = new List<bool>();
        a.OnValueChanged.AddListener(values.Add);

        ui.Tap(new Vector2(50, 50));
        ui.Tap(new Vector2(50, 50));
        Assert.Equal(new[] { true, false }, values);
        Assert.Equal(0f, a.Graphic!.RendererAlpha);

        // Both toggles are off when they join, so the group starts with none on.
        a.Group = group;
        b.Group = group;
        ui.Tap(new Vector2(50, 50));
        Assert.True(a.IsOn);
        // Turning b on makes the group turn a off, which a's listener hears as well.
        ui.Tap(new Vector2(250, 50));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        ui.Tap(new Vector2(250, 50)); // the only one on stays on
        Assert.True(b.IsOn);
        // The first two values come from the taps without a group, the third from the tap inside
        // it, and the last from b taking over.
        Assert.Equal(new[] { true, false, true, false }, values);
    }

    [Fact]
    public void A_slider_follows_press_and_drag_and_reports_press_and_release()
    {
        using var ui = new UiHarness();
        var rt = UiHarness.Box("slider", ui.Root, 100, 100, 400, 50);
        UiHarness.Add<Image>(rt);
        var fillArea = (RectTransform)UiFactory.CreateObject("fill area", rt).Transform;
        fillArea.Stretch();
        var fill = (RectTransform)UiFactory.CreateObject("fill", fillArea).Transform;
        // With no size of its own the fill is as large as its anchors make it, so moving AnchorMax
        // is enough to show the value.
        fill.SizeDelta = Vector2.Zero;
        var slider = UiHarness.Add<Slider>(rt);
        slider.FillRect = fill;
        var log = UiHarness.Add<PointerLog>(rt); // as a time slider's helper sits beside the slider
        var values = new List<float>();
        var events = new List<string>();
        slider.OnValueChanged.AddListener(values.Add);
        slider.OnPointerPressed.AddListener(() => events.Add("pressed"));
        slider.OnPointerReleased.AddListener(() => events.Add("released"));

        // The slider spans x 100 to 500, so this press gives (200 - 100) / 400 = 0.25.
        ui.Input.Press(new Vector2(200, 125));
        ui.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        Assert.Equal(new[] { "pressed" }, events);
        ui.Input.MoveTo(new Vector2(203, 125)); // below the drag threshold, the slider still follows
        ui.Step();
        Assert.Equal(103f / 400f, slider.Value, 3);
        // Beyond the right end at 500, where the value stops at its maximum.
        ui.Input.MoveTo(new Vector2(800, 125));
        ui.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(1f, fill.AnchorMax.X);
        ui.Input.Release();
        ui.Step();
        Assert.Equal(new[] { "pressed", "released" }, events);
        // The slider handles the press itself, and the helper on the same object must still
        // receive it.
        Assert.Contains("down", log.Events);
        Assert.Contains("up", log.Events);

        slider.WholeNumbers = true;
        slider.MaxValue = 10;
        // 0.46 of the range 0 to 10 is 4.6, which rounds to 5; cutting off the fraction would give
        // 4.
        slider.NormalizedValue = 0.46f;
        Assert.Equal(5f, slider.Value);
    }
}
