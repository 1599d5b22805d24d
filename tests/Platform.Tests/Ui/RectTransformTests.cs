/*
 * Checks how anchors, pivots, offsets and canvas scaling turn into sizes and world corners, and
 * that copying a UI template keeps both its placement and its event wiring. The tests build
 * objects under the harness canvas and read Rect, AnchoredPosition and GetWorldCorners back. The
 * first test runs ForceUpdateCanvases after changing the scaler; the others read values straight
 * after setting them, so they also require placement to be current without a layout pass. The
 * click counter and the two tolerance comparers at the end are shared with other UI tests.
 */
using System.Numerics;
using Platform.Scenes;
using Platform.Ui;
using Platform.Ui.Controls;

namespace Platform.Tests.Ui;

public class RectTransformTests
{
    /// <summary>
    /// The expected scale follows from a reference size of 1080 × 1920: match 0 uses the width (540
    /// / 1080 = 0.5), match 1 the height (2340 / 1920 = 1.21875).
    /// </summary>
    [Theory]
    // screen, scaler match, expected scale
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 2340f / 1920f)]
    public void A_top_right_anchored_box_and_a_stretched_panel_land_on_the_right_screen_pixels(int w, int h, float match, float scale)
    {
        using var ui = new UiHarness(w, h);
        ui.Canvas.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = match;
        var box = (RectTransform)UiFactory.CreateObject("box", ui.Root).Transform;
        // Arguments are minimum anchor, maximum anchor, pivot, anchored position and size. With
        // all three points at the top right, the box's top-right corner lies 50 units in from the
        // canvas corner.
        box.SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(200, 100));
        var panel = (RectTransform)UiFactory.CreateObject("panel", ui.Root).Transform;
        // The insets are left, bottom, right, top, as the corner checks below show.
        panel.Stretch(10, 20, 30, 40);
        Canvas.ForceUpdateCanvases();

        // The canvas rect is measured in canvas units, so a 540 × 960 screen at scale 0.5 still
        // gives 1080 × 1920.
        Assert.Equal(new Vector2(w / scale, h / scale), ui.Canvas.RectTransform.Rect.Size, new VectorComparer(0.01f));
        var c = box.GetWorldCorners(); // bottom-left, top-left, top-right, bottom-right
        Assert.Equal(new Vector3(w - 50 * scale, h - 50 * scale, 0), c[2], new Vector3Comparer(0.01f));
        // The bottom-left corner is the 50 margin plus the 200 × 100 size away from the screen
        // corner, all scaled: at 540 × 960 that is (415, 885).
        Assert.Equal(new Vector3(w - 250 * scale, h - 150 * scale, 0), c[0], new Vector3Comparer(0.01f));
        Assert.Equal(new Vector2(w / scale - 40, h / scale - 60), panel.Rect.Size, new VectorComparer(0.01f));
        var p = panel.GetWorldCorners();
        Assert.Equal(new Vector3(10 * scale, 20 * scale, 0), p[0], new Vector3Comparer(0.01f));
        Assert.Equal(new Vector3(w - 30 * scale, h - 40 * scale, 0), p[2], new Vector3Comparer(0.01f));
    }

    [Fact]
    public void Offsets_moves_and_reparenting_keep_the_placement_consistent()
    {
        using var ui = new UiHarness();
        var parent = UiHarness.Box("parent", ui.Root, 100, 100, 400, 300);
        var child = (RectTransform)UiFactory.CreateObject("child", parent).Transform;
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 1);
        // With anchors on the parent's corners the offsets are insets: 400 - 20 by 300 - 20 gives
        // 380 × 280.
        child.OffsetMin = new Vector2(10, 10);
        child.OffsetMax = new Vector2(-10, -10);
        Assert.Equal(new Vector2(380, 280), child.Rect.Size);

        // A change of the parent's size re-places the stretched child at once.
        parent.SizeDelta = new Vector2(600, 300);
        Assert.Equal(new Vector2(580, 280), child.Rect.Size);
        // The parent's pivot is its bottom-left, so growing moves only its right edge and the
        // child's lower corner stays at 100 + 10.
        Assert.Equal(new Vector3(110, 110, 0), child.GetWorldCorners()[0], new Vector3Comparer(0.01f));

        // Moving the transform directly moves the anchored position with it.
        var fixedChild = (RectTransform)UiFactory.CreateObject("fixed", parent).Transform;
        fixedChild.LocalPosition = new Vector3(30, 40, 0);
        // Anchored at the centre of the 600 × 300 parent: (30, 40) is (-270, -110) from it.
        Assert.Equal(new Vector2(-270, -110), fixedChild.AnchoredPosition, new VectorComparer(0.001f));
        // The parent's pivot sits at world (100, 100), and local position is measured from there.
        Assert.Equal(new Vector3(130, 140, 0), fixedChild.Position, new Vector3Comparer(0.01f));

        // Under another parent with local values kept, the anchors place it in the new parent.
        var other = UiHarness.Box("other", ui.Root, 0, 0, 200, 100);
        child.SetParent(other, worldPositionStays: false);
        // The insets of 10 are kept while the world place is not: 200 - 20 by 100 - 20.
        Assert.Equal(new Vector2(180, 80), child.Rect.Size);
        Assert.Equal(new Vector3(10, 10, 0), child.GetWorldCorners()[0], new Vector3Comparer(0.01f));

        // With the world pose kept, the anchored position follows the new parent.
        fixedChild.SetParent(other, worldPositionStays: true);
        Assert.Equal(new Vector3(130, 140, 0), fixedChild.Position, new Vector3Comparer(0.01f));
        // The new parent's centre is at (100, 50), so the same world point now has an anchored
        // position of (30, 90).
        Assert.Equal(new Vector2(130 - 100, 140 - 50), fixedChild.AnchoredPosition, new VectorComparer(0.01f));
    }

    [Fact]
    public void A_copied_ui_template_keeps_its_placement_and_its_button_calls_the_copy()
    {
        using var ui = new UiHarness();
        var template = UiFactory.CreateTemplate("block");
        var rt = (RectTransform)template.Transform;
        // Stretched across the parent's top edge: the width is the parent's minus 40, the height
        // is fixed at 120, and the top lies 20 below the edge.
        rt.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(-40, 120));
        var buttonObject = UiFactory.CreateObject("button", template.Transform);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var counter = template.AddComponent<ClickCounter>();
        // This listener's target is part of the template, so a copy must call its own counter; the
        // outside one below is not part of it and must stay the same object.
        button.OnClick.AddListener(counter.Count);
        button.OnClick.AddListener(counter.CountWith, "fixed");
        var outside = new GameObject("outside").AddComponent<ClickCounter>();
        button.OnClick.AddListener(outside.Count);

        var copy = EngineObject.Instantiate(template, ui.Root);
        var copyRt = (RectTransform)copy.Transform;
        Assert.Equal(new Vector2(0, -20), copyRt.AnchoredPosition);
        // 1080 - 40 = 1040, which leaves 20 on either side, and the top edge is at 1920 - 20 =
        // 1900.
        Assert.Equal(new Vector2(1040, 120), copyRt.Rect.Size);
        Assert.Equal(new Vector3(20, 1900, 0), copyRt.GetWorldCorners()[1], new Vector3Comparer(0.01f));

        copy.Transform.Find("button")!.GameObject.GetComponent<Button>()!.OnClick.Invoke();
        var copiedCounter = copy.GetComponent<ClickCounter>()!;
        // Count and CountWith each add one click, but only CountWith records an argument. The
        // template's counter staying at 0 proves that the listeners were redirected and not merely
        // added.
        Assert.Equal(2, copiedCounter.Clicks);
        Assert.Equal(new[] { "fixed" }, copiedCounter.Arguments);
        Assert.Equal(0, counter.Clicks);
        Assert.Equal(1, outside.Clicks);
    }
}

/// <summary>
/// Counts calls from button listeners, so that a test can tell which instance was reached and,
/// through Arguments, with which fixed value.
/// </summary>
public sealed class ClickCounter : Behaviour
{
    public int Clicks;
    public List<string> Arguments = new();
    public void Count() => Clicks++;
    public void CountWith(string argument) { Clicks++; Arguments.Add(argument); }
}

/// <summary>
/// Treats vectors as equal when their distance is at most the tolerance, so the limit applies to
/// both axes together and not to each one.
/// </summary>
public sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
    /// <summary>
    /// Nearby vectors count as equal and equal values must share a hash code, so a constant is the
    /// simplest value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}

public sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Constant for the same reason as in the 2D comparer: a hash of the components would differ
    /// between vectors that Equals accepts.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
