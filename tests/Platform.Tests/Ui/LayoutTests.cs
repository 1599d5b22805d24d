/*
 * Checks where the layout components put and size UI boxes, by comparing world rectangles or rect
 * sizes with hand-worked numbers. Each test builds its own 1080 × 1920 harness, hangs boxes under
 * its canvas, sets up a group or fitter, and then calls Canvas.ForceUpdateCanvases, which must
 * come before the assertions because they read the laid-out result. Canvas units equal pixels at
 * this screen size and y grows upwards, so a child at the top of a parent has the largest y.
 * Expected values are often left as sums so that padding, spacing and sizes can be read off them.
 */
using System.Numerics;
using Platform.Ui;
using Platform.Ui.Layout;

namespace Platform.Tests.Ui;

public class LayoutTests
{
    /// <summary>
    /// Corners 0 and 2 are bottom-left and top-right, so they span the whole rectangle. This holds
    /// only for boxes that are not rotated, which is true of those built here.
    /// </summary>
    private static Rect WorldRect(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        return Rect.FromMinMax(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_and_spacing_and_expands_their_width()
    {
        using var ui = new UiHarness();
        // The box starts at the canvas origin, so world coordinates are also panel coordinates.
        var panel = UiHarness.Box("panel", ui.Root, 0, 0, 500, 1000);
        var group = UiHarness.Add<VerticalLayoutGroup>(panel);
        // The order is left, right, top, bottom: the width left for children is 500 - 10 - 20 =
        // 470, and the first child starts 30 below the top.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        // Without this the 775 units of free height would be shared out and the children would not
        // keep their 100 and 50.
        group.ChildForceExpandHeight = false;
        var a = UiHarness.Box("a", panel, 0, 0, 1, 1);
        UiHarness.Add<LayoutElement>(a).PreferredHeight = 100;
        var hidden = UiHarness.Box("hidden", panel, 0, 0, 1, 1);
        // A height this large would show up at once in b's position and in the preferred height if
        // inactive children were counted.
        UiHarness.Add<LayoutElement>(hidden).PreferredHeight = 999;
        hidden.GameObject.SetActive(false);
        var b = UiHarness.Box("b", panel, 0, 0, 1, 1);
        UiHarness.Add<LayoutElement>(b).PreferredHeight = 50;
        var ignored = UiHarness.Box("ignored", panel, 7, 7, 20, 20);
        UiHarness.Add<LayoutElement>(ignored).IgnoreLayout = true;
        Canvas.ForceUpdateCanvases();

        // The 1 × 1 start size is overwritten: the width comes from the panel and the height from
        // PreferredHeight. The bottom edge is 1000 - 30 - 100 = 870.
        Assert.Equal(new Rect(10, 1000 - 30 - 100, 470, 100), WorldRect(a));
        // Only one spacing of 5 lies between a and b although the hidden box sits between them in
        // the hierarchy, giving a bottom edge of 815.
        Assert.Equal(new Rect(10, 1000 - 30 - 100 - 5 - 50, 470, 50), WorldRect(b));
        Assert.Equal(new Rect(7, 7, 20, 20), WorldRect(ignored));
        // Top padding, a, one gap, b and bottom padding add up to 225; neither the hidden nor the
        // ignored child adds to it.
        Assert.Equal(30 + 100 + 5 + 50 + 40, group.PreferredHeight);
    }

    [Fact]
    public void A_horizontal_group_shares_surplus_by_flexible_size_or_aligns_fixed_children()
    {
        using var ui = new UiHarness();
        var row = UiHarness.Box("row", ui.Root, 0, 0, 400, 100);
        var group = UiHarness.Add<HorizontalLayoutGroup>(row);
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = UiHarness.Box("a", row, 0, 0, 1, 1);
        // The preferred widths and the gap take 50 + 100 + 10 = 160 of the 400; the flexible
        // widths are weights for sharing the rest.
        var ea = UiHarness.Add<LayoutElement>(a); ea.PreferredWidth = 50; ea.FlexibleWidth = 1; ea.PreferredHeight = 40;
        var b = UiHarness.Box("b", row, 0, 0, 1, 1);
        var eb = UiHarness.Add<LayoutElement>(b); eb.PreferredWidth = 100; eb.FlexibleWidth = 3; eb.PreferredHeight = 60;
        Canvas.ForceUpdateCanvases();
        // Surplus 400 - 160 = 240 shared 1:3.
        Assert.Equal(new Rect(0, 60, 110, 40), WorldRect(a));
        // b gets 100 + 240 × 3/4 = 280 and starts after a's 110 plus the gap of 10. Its top
        // touches the row's top, so y is 100 - 60 = 40.
        Assert.Equal(new Rect(120, 40, 280, 60), WorldRect(b));

        // Without size control and flexibility, fixed children are centred.
        group.ChildControlWidth = false;
        // With control off the group only positions the children, so the SizeDelta values set
        // below survive the layout pass.
        group.ChildControlHeight = false;
        group.ChildAlignment = TextAlignment.Center;
        a.SizeDelta = new Vector2(50, 20);
        b.SizeDelta = new Vector2(70, 20);
        Canvas.ForceUpdateCanvases();
        // The block is 50 + 10 + 70 = 130 wide, so it starts at (400 - 130) / 2 = 135; vertically
        // (100 - 20) / 2 = 40.
        Assert.Equal(new Rect(135, 40, 50, 20), WorldRect(a));
        Assert.Equal(new Rect(195, 40, 70, 20), WorldRect(b));
    }

    [Fact]
    public void A_grid_places_cells_row_by_row_and_a_one_row_grid_fits_its_width_to_the_pages()
    {
        using var ui = new UiHarness();
        var gridRect = UiHarness.Box("grid", ui.Root, 0, 0, 1000, 1000);
        var grid = UiHarness.Add<GridLayoutGroup>(gridRect);
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(10, 20);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Two columns and three cells leave the third cell alone in a second row.
        grid.ConstraintCount = 2;
        grid.Padding = new Padding(5, 0, 15, 0);
        var cells = Enumerable.Range(0, 3).Select(i => UiHarness.Box("c" + i, gridRect, 0, 0, 1, 1)).ToArray();
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Rect(5, 1000 - 15 - 100, 200, 100), WorldRect(cells[0]));
        Assert.Equal(new Rect(215, 1000 - 15 - 100, 200, 100), WorldRect(cells[1]));
        // The second row lies one cell and one gap lower: its bottom is 15 + 100 + 20 + 100 = 235
        // below the top, so y is 765.
        Assert.Equal(new Rect(5, 1000 - 15 - 220, 200, 100), WorldRect(cells[2]));

        // An image slider's content: one row, width from the pages.
        var content = UiHarness.Box("content", ui.Root, 0, 0, 10, 350);
        var pages = UiHarness.Add<GridLayoutGroup>(content);
        pages.CellSize = new Vector2(896.6f, 350);
        pages.Constraint = GridConstraint.FixedRowCount;
        pages.ConstraintCount = 1;
        // The fitter replaces the starting width of 10 by the grid's preferred width; the height
        // stays at 350.
        UiHarness.Add<ContentSizeFitter>(content).HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++) UiHarness.Box("p" + i, content, 0, 0, 1, 1);
        Canvas.ForceUpdateCanvases();
        Assert.Equal(3 * 896.6f, content.Rect.Width, 2);
        // The third page starts after two full cells, at 1793.2, as no spacing is set.
        Assert.Equal(2 * 896.6f, WorldRect((RectTransform)content.GetChild(2)).X, 2);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_label_to_its_wrapped_text_and_a_column_to_its_labels()
    {
        using var ui = new UiHarness();
        // Fixed advance: 0.5 × size per character, lines 1.2 × size.
        var column = UiHarness.Box("column", ui.Root, 0, 0, 200, 10);
        var group = UiHarness.Add<VerticalLayoutGroup>(column);
        group.ChildForceExpandHeight = false;
        // The group gives the label the column's full width of 200, and the fitter then takes the
        // column's height from the group. Width has to be settled before height, since the label
        // starts 1 unit wide and wraps by its width.
        UiHarness.Add<ContentSizeFitter>(column).VerticalFit = FitMode.PreferredSize;
        var labelRect = UiHarness.Box("text", column, 0, 0, 1, 1);
        var label = UiHarness.Add<Label>(labelRect);
        label.FontSize = 20;
        label.Text = "aaaa bbbb cccc dddd eeee ffff gggg hhhh iiii"; // 10 px per char: four words a line
        var single = UiHarness.Box("single", ui.Root, 0, 0, 10, 10);
        var singleLabel = UiHarness.Add<Label>(single);
        singleLabel.FontSize = 20;
        // Tags take no room: only the ten characters of "Hallo Welt" are measured.
        singleLabel.Text = "<b>Hallo</b> Welt";
        var fitter = UiHarness.Add<ContentSizeFitter>(single);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Canvas.ForceUpdateCanvases();

        // Four words with their spaces are 19 characters or 190 px; a fifth would need 240 px of
        // the 200. Nine words therefore break into 4 + 4 + 1, and each line is 1.2 × 20 = 24 high.
        Assert.Equal(3, label.TextLayout.Lines.Count);
        Assert.Equal(3 * 24f, labelRect.Rect.Height, 3);
        Assert.Equal(3 * 24f, column.Rect.Height, 3);
        Assert.Equal(10 * 10f, single.Rect.Width, 3);
        Assert.Equal(24f, single.Rect.Height, 3);
    }

    /// <summary>
    /// In a 400 × 300 frame, fitting ratio 2 is limited by width (400 / 2 = 200), while ratio 0.5
    /// is limited by height (300 × 0.5 = 150). Enveloping with ratio 2 must cover the height, so
    /// the width grows to 600, beyond the frame. When the width is in control it stays at 100 and
    /// gives 100 / 4 = 25.
    /// </summary>
    [Theory]
    [InlineData(AspectMode.FitInParent, 2f, 400, 200)]
    [InlineData(AspectMode.FitInParent, 0.5f, 150, 300)]
    [InlineData(AspectMode.EnvelopeParent, 2f, 600, 300)]
    [InlineData(AspectMode.WidthControlsHeight, 4f, 100, 25)]
    public void An_aspect_ratio_fitter_keeps_the_ratio(AspectMode mode, float ratio, float width, float height)
    {
        using var ui = new UiHarness();
        var frame = UiHarness.Box("frame", ui.Root, 0, 0, 400, 300);
        var video = UiHarness.Box("video", frame, 0, 0, 100, 100);
        video.Pivot = new Vector2(0.5f, 0.5f);
        var fitter = UiHarness.Add<AspectRatioFitter>(video);
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(width, height), video.Rect.Size, new VectorComparer(0.01f));
    }
}
