/*
 * Drives the picture slider of an info box through simulated time and finger input, and checks how
 * ToolsHandler fits and loads pictures. The slider tests share one path: OpenSlider builds a stage
 * with an open info box, the test swipes, taps or calls a scroll, lets seconds pass, then reads
 * scrollPos, the normalised scroll position and the arrows. Waits matter, because a move takes
 * about one second and the scrolling flag in ToolsHandler is shared by the sliders, so a step
 * asked for too early is dropped. The fit and load tests need no stage and build a bare GuideWorld
 * instead.
 */
using System.Numerics;
using Guide.App;
using Guide.Tests.Content;
using Guide.Ui;
using Platform.Imaging;
using Platform.Ui;
using Platform.Ui.Drawing;
using Platform.Scenes;

namespace Guide.Tests.Ui;

public class ImageSliderTests
{
    /// <summary>
    /// Builds one info box whose first slider has the given number of pages, with a further slider
    /// for each extra count, so (3, 2) gives two sliders of 3 and 2 pages. Just p0.png to p3.png
    /// are written, so a count above 4 would name pictures that do not exist. The caller owns the
    /// stage and must dispose it.
    /// </summary>
    private static InfoStage OpenSlider(int pages, params int[] moreSliders)
    {
        var names = Enumerable.Range(0, pages).Select(i => $"p{i}.png").ToArray();
        var elements = new[] { InfoStage.Images(names) }.Concat(moreSliders.Select(n => InfoStage.Images(Enumerable.Range(0, n).Select(i => $"p{i}.png").ToArray()))).ToArray();
        var stage = new InfoStage(InfoStage.Catalogue(InfoStage.Box(elements)), models: 1,
            files: d => { for (int i = 0; i < 4; i++) InfoStage.Picture(d, $"p{i}.png", 900, 600, 0x204080FFu + (uint)i * 0x10000000u); });
        stage.PlaceAll();
        stage.Toggle(stage.Model(0));
        return stage;
    }

    /// <summary>
    /// Looked up on each use rather than kept, so a test that reads it after OpenSlider gets the
    /// handler of its own stage.
    /// </summary>
    private static ToolsHandler Tools => ToolsHandler.Instance!;

    /// <summary>
    /// Maps a page count to the normalised position expected after each round. Page i of n rests at
    /// i / (n - 1), so three pages rest at 0, 0.5 and 1; from 0 the walk goes to 0.5 and 1, back to
    /// 0.5 and 0, then forward to 0.5. A single page has nowhere to go and stays at 0.
    /// </summary>
    public static TheoryData<int, float[]> Pagings => new()
    {
        { 1, new[] { 0f, 0f, 0f } },
        { 2, new[] { 1f, 0f, 1f, 0f } },
        { 3, new[] { 0.5f, 1f, 0.5f, 0f, 0.5f } },
    };

    [Theory]
    [MemberData(nameof(Pagings))]
    public void A_slider_pages_by_itself_every_three_seconds_forward_to_the_last_page_and_back_stopping_on_its_snap_points(int pages, float[] positions)
    {
        using var stage = OpenSlider(pages);
        var slider = InfoStage.Slider(stage.Model(0))!;
        var view = slider.scrollRect!;
        Assert.Equal(0f, view.HorizontalNormalizedPosition, 3);
        Assert.False(slider.leftArrow!.ActiveSelf);
        Assert.Equal(pages > 1, slider.rightArrow!.ActiveSelf);
        var seen = new List<float>();
        foreach (var _ in positions)
        {
            // One round lasts 3.2 + 1.0 = 4.2 seconds against a cycle of about 4, a three-second
            // rest and a one-second move. The check drifts 0.2 seconds later per round, 1.0 second
            // after five, which still falls inside the rest. A much longer list of positions would
            // in time run into the next move.
            stage.Seconds(3.2f);
            // Each move takes a second and ends on its snap point.
            stage.Seconds(1.0f);
            Assert.False(Tools.isScrolling);
            seen.Add(MathF.Round(view.HorizontalNormalizedPosition, 3));
        }
        Assert.Equal(positions, seen);
        // Turns the last position back into a page index: 0.5 with three pages gives 0.5 * 2 = 1.
        // With one page the factor is 0 and so is the index.
        Assert.Equal(MathF.Round(positions[^1] * (pages - 1)), slider.scrollPos);
        Assert.Equal(slider.scrollPos > 0, slider.leftArrow.ActiveSelf);
        Assert.Equal(pages > 1 && slider.scrollPos < pages - 1, slider.rightArrow.ActiveSelf);
    }

    [Fact]
    public void Swipes_of_more_than_50_units_and_the_arrows_page_the_slider()
    {
        using var stage = OpenSlider(3);
        var slider = InfoStage.Slider(stage.Model(0))!;
        // The first touch pauses the automatic paging; here for longer than the test runs.
        slider.continueScrollAfterHitTime = 60;
        var centre = Finger.PointOn(slider.scrollRect!.GameObject);
        // Finger positions are screen pixels while the swipe threshold of 50 is in canvas units,
        // so distances near the threshold are multiplied by the canvas scale: 40 units stay below
        // it and 70 pass it whatever the scale.
        float unit = slider.GetComponentInParent<Canvas>()!.RootCanvas.ScaleFactor;

        // A rightward swipe on the first page and a short one do nothing.
        stage.Finger.Drag(centre, centre + new Vector2(120, 0));
        // Outlasts the one-second move that a wrongly accepted swipe would start, so such a move
        // would show in the position checked below.
        stage.Seconds(1.1f);
        stage.Finger.Drag(centre, centre - new Vector2(40 * unit, 0));
        stage.Seconds(1.1f);
        Assert.Equal(0, slider.scrollPos);
        Assert.Equal(0f, slider.scrollRect.HorizontalNormalizedPosition, 3);

        stage.Finger.Drag(centre, centre - new Vector2(70 * unit, 0));
        stage.Seconds(1.1f);
        Assert.Equal(1, slider.scrollPos);
        Assert.Equal(0.5f, slider.scrollRect.HorizontalNormalizedPosition, 3);
        stage.Finger.Tap(slider.rightArrow!);
        stage.Seconds(1.1f);
        Assert.Equal(2, slider.scrollPos);
        Assert.Equal(1f, slider.scrollRect.HorizontalNormalizedPosition, 3);
        Assert.False(slider.rightArrow!.ActiveSelf);
        stage.Finger.Tap(slider.leftArrow!);
        stage.Seconds(1.1f);
        Assert.Equal(1, slider.scrollPos);
        Assert.Equal(0.5f, slider.scrollRect.HorizontalNormalizedPosition, 3);
        stage.Finger.Drag(centre, centre + new Vector2(120, 0));
        stage.Seconds(1.1f);
        Assert.Equal(0, slider.scrollPos);
        Assert.False(slider.leftArrow!.ActiveSelf);
        // Still true because the 60-second pause has not run out, which shows that the page
        // changes above came from the swipes and arrows and not from the automatic paging.
        Assert.True(slider.hitScrollRect);
    }

    [Fact]
    public void A_touch_pauses_the_automatic_paging_for_five_seconds_and_then_the_next_page_follows_at_once()
    {
        using var stage = OpenSlider(3);
        var slider = InfoStage.Slider(stage.Model(0))!;
        // Uses up two of the three seconds before the first automatic move, so without the pause
        // the slider would page about one second after the touch.
        stage.Seconds(2f);
        // On the caption band: a tap on the picture itself would show it full screen.
        var band = ((RectTransform)slider.imageSliderContentHolder!.Transform.GetChild(0).Find("Caption")!).GetWorldCorners();
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle of the band.
        var onBand = (new Vector2(band[0].X, band[0].Y) + new Vector2(band[2].X, band[2].Y)) / 2;
        // Start and end are the same point, so this is a short touch with no distance that could
        // count as a swipe.
        stage.Finger.Drag(onBand, onBand, 0.05f);
        Assert.Null(PictureViewer.Open);
        Assert.True(slider.hitScrollRect);
        // The two waits close in on the five-second pause: 4.6 seconds after the touch nothing has
        // moved, at 5.2 the page index has changed. The index changes when a move starts, so it is
        // already 1 while the picture is still sliding.
        stage.Seconds(4.6f);
        Assert.Equal(0, slider.scrollPos);
        stage.Seconds(0.6f);
        Assert.Equal(1, slider.scrollPos);
        Assert.False(slider.hitScrollRect);
        // Paging goes on at its usual pace.
        stage.Seconds(1.1f + 2.6f);
        Assert.Equal(1, slider.scrollPos);
        stage.Seconds(0.6f);
        Assert.Equal(2, slider.scrollPos);
    }

    [Fact]
    public void One_scroll_at_a_time_runs_across_all_sliders_and_a_scroll_without_a_holder_leaves_the_guard_clear()
    {
        using var stage = OpenSlider(2, 2);
        var sliders = stage.Model(0).infoElementsHolder!.GetComponentsInChildren<ImageSlider>();
        Assert.Equal(2, sliders.Count);
        // The flag is set at once, before a frame runs, so the second slider's call is dropped
        // rather than queued: its index is 0 now and still 0 after the first move has ended.
        sliders[0].ScrollRight();
        Assert.True(Tools.isScrollViewScrolling());
        sliders[1].ScrollRight();
        Assert.Equal(0, sliders[1].scrollPos);
        stage.Seconds(1.1f);
        Assert.Equal((1, 0), (sliders[0].scrollPos, sliders[1].scrollPos));
        Assert.Equal(0f, sliders[1].scrollRect!.HorizontalNormalizedPosition, 3);

        // If the flag stayed set with no move running to clear it, later scrolls would be refused;
        // the last ScrollRight below proves that the slider still moves.
        Tools.scrollRight(sliders[1].scrollRect!, 1, 1, null);
        Assert.False(Tools.isScrolling);
        Tools.scroll(sliders[1].scrollRect!, true, false, 0, 1, sliders[1].imageSliderContentHolder);
        Assert.False(Tools.isScrolling);
        sliders[1].ScrollRight();
        stage.Seconds(1.1f);
        Assert.Equal(1f, sliders[1].scrollRect!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_vertical_drag_that_starts_on_a_slider_scrolls_the_panel_and_a_horizontal_one_does_not()
    {
        // The extra sliders lengthen the panel's content; the drag below can move the panel only
        // if its content is higher than its view.
        using var stage = OpenSlider(3, 2, 2);
        var panel = InfoStage.Panel(stage.Model(0));
        var slider = InfoStage.Slider(stage.Model(0))!;
        Assert.Equal(1f, panel.VerticalNormalizedPosition, 3);
        var on = Finger.PointOn(slider.scrollRect!.GameObject);

        // An upward drag carries the content away from the top, where the normalised position is
        // 1, so the value falls.
        stage.Finger.Drag(on, on + new Vector2(0, 150));
        stage.Seconds(0.5f);

        Assert.True(panel.VerticalNormalizedPosition < 0.95f, $"the panel stands at {panel.VerticalNormalizedPosition}");
        Assert.Equal(0f, slider.scrollRect.HorizontalNormalizedPosition, 3);
        // Must be clear again after the drag, so that the next one is judged by its own direction.
        Assert.False(((ScrollRectChild)slider.scrollRect).routeToParent);

        float before = panel.VerticalNormalizedPosition;
        // The panel has scrolled and carried the slider along, so the touch point is taken anew.
        on = Finger.PointOn(slider.scrollRect.GameObject);
        // The 4 pixels of vertical movement make this a slightly slanted drag: the larger share,
        // 150, decides, and the panel must stay where it was.
        stage.Finger.Drag(on, on - new Vector2(150, 4));
        stage.Seconds(1.2f);
        Assert.Equal(before, panel.VerticalNormalizedPosition, 3);
        Assert.Equal(1, slider.scrollPos);
    }

    [Fact]
    public void Reopening_an_info_box_shows_the_first_picture_of_every_slider_with_its_arrows_to_match()
    {
        using var stage = OpenSlider(3, 2);
        var model = stage.Model(0);
        var sliders = model.infoElementsHolder!.GetComponentsInChildren<ImageSlider>();
        var (three, two) = (sliders[0], sliders[1]);
        stage.Finger.Tap(three.rightArrow!);
        // The second tap has to wait for the first move to end, or the shared flag would make the
        // slider ignore it.
        stage.Seconds(1.1f);
        stage.Finger.Tap(three.rightArrow!);
        stage.Seconds(1.1f);
        Assert.Equal((2, 1f), (three.scrollPos, MathF.Round(three.scrollRect!.HorizontalNormalizedPosition, 3)));
        Assert.False(three.rightArrow!.ActiveSelf);
        // The second slider is closed halfway through its step.
        stage.Finger.ScrollIntoView(two.rightArrow!);
        stage.Finger.Tap(two.rightArrow!);
        // Runs 0.3 of the one-second move, so the box closes while the shared scroll flag is set.
        stage.Seconds(0.3f);
        var panel = stage.Point(model.infoButton!).infoPanel!;
        stage.Finger.Tap(panel.Transform.Find("CloseButton")!.GameObject);
        Assert.False(panel.ActiveSelf);
        stage.Seconds(0.2f);

        stage.Finger.Tap(model.infoButton!);
        Assert.True(panel.ActiveSelf);
        // Long enough for a remainder of the interrupted move to show itself, yet short of the
        // three seconds after which the sliders page by themselves.
        stage.Seconds(1.2f);

        foreach (var slider in sliders)
        {
            Assert.Equal(0f, slider.scrollRect!.HorizontalNormalizedPosition, 3);
            // Index and direction both start over: page 0, heading forward. One slider was left
            // resting on its last page and the other in mid-move, so the loop covers both ways of
            // leaving.
            Assert.Equal((0, 1), (slider.scrollPos, slider.dir));
            Assert.False(slider.leftArrow!.ActiveSelf);
            Assert.True(slider.rightArrow!.ActiveSelf);
        }
        // The move cut off by closing must not leave the flag set, or the tap below would be
        // dropped.
        Assert.False(Tools.isScrolling);
        // The arrow leads on from the first picture.
        stage.Finger.Tap(three.rightArrow!);
        stage.Seconds(1.1f);
        Assert.Equal((1, 0.5f), (three.scrollPos, MathF.Round(three.scrollRect!.HorizontalNormalizedPosition, 3)));
        Assert.True(three.leftArrow!.ActiveSelf);
    }

    /// <summary>
    /// Each row gives the picture's width and height, the corner, and the expected size and shift
    /// in a 100 by 100 frame. A 200 by 100 picture overflows by 100, half on each side, so TopLeft
    /// shifts it by +50 and its left edge comes to 50 - 100 = -50, the frame's own left edge. On
    /// the axis without overflow the corner's name makes no difference.
    /// </summary>
    public static TheoryData<int, int, string, Vector2, Vector2> Fits => new()
    {
        // A 2:1 picture in a 1:1 frame is as high as the frame and overflows sideways.
        { 200, 100, "TopLeft", new(200, 100), new(50, 0) },
        { 200, 100, "BottomLeft", new(200, 100), new(50, 0) },
        { 200, 100, "TopRight", new(200, 100), new(-50, 0) },
        { 200, 100, "BottomRight", new(200, 100), new(-50, 0) },
        { 200, 100, "Centre", new(200, 100), new(0, 0) },
        // A 1:2 picture is as wide as the frame and overflows up and down.
        { 100, 200, "TopLeft", new(100, 200), new(0, -50) },
        { 100, 200, "TopRight", new(100, 200), new(0, -50) },
        { 100, 200, "BottomLeft", new(100, 200), new(0, 50) },
        { 100, 200, "BottomRight", new(100, 200), new(0, 50) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void fitImage_covers_the_frame_with_the_named_corner_flush(int w, int h, string corner, Vector2 size, Vector2 position)
    {
        using var world = new GuideWorld();
        var frame = UiFactory.CreateObject("Frame", GuideUi.Canvas("C").Transform);
        var rect = GuideUi.Rect(frame);
        rect.SizeDelta = new Vector2(100, 100);
        var image = UiFactory.Create<Image>("Picture", frame.Transform);
        image.Sprite = Sprite.Create(new PixelTexture(PixelImage.Create(w, h)));
        ToolsHandler.fitImage(image, rect, corner);
        Assert.Equal(size, image.RectTransform.SizeDelta);
        Assert.Equal(position, image.RectTransform.AnchoredPosition);
        // The named corner's two edges meet the frame's (the picture is centred on the frame's centre before it moves).
        float left = position.X - size.X / 2, right = position.X + size.X / 2, bottom = position.Y - size.Y / 2, top = position.Y + size.Y / 2;
        // Checks just the axis that overflows, as the other has no room to shift. "Centre" matches
        // none of these conditions and is covered by the size and position checks above.
        if (w > h && corner.EndsWith("Left", StringComparison.Ordinal)) Assert.Equal(-50f, left);
        if (w > h && corner.EndsWith("Right", StringComparison.Ordinal)) Assert.Equal(50f, right);
        if (h > w && corner.StartsWith("Top", StringComparison.Ordinal)) Assert.Equal(50f, top);
        if (h > w && corner.StartsWith("Bottom", StringComparison.Ordinal)) Assert.Equal(-50f, bottom);
    }

    /// <summary>
    /// Portrait means strictly higher than wide, so the square picture answers false.
    /// </summary>
    [Theory]
    [InlineData(600, 800, true)]
    [InlineData(800, 600, false)]
    [InlineData(800, 800, false)]
    public void A_loaded_picture_is_portrait_when_it_is_higher_than_wide_and_keeps_its_aspect(int w, int h, bool portrait)
    {
        using var world = new GuideWorld();
        var tools = world.Add<ToolsHandler>();
        InfoStage.Picture(world.DataPath, "p.png", w, h);
        var image = UiFactory.Create<Image>("Picture", GuideUi.Canvas("C").Transform);
        Assert.Equal(portrait, tools.LoadTextureIntoSpriteImage(image, world.DataPath + "/p.png", false, false));
        Assert.Equal((float)w, image.Sprite!.Rect.Width);
        Assert.Equal(Vector2.Zero, image.Sprite.Pivot);
        Assert.True(image.PreserveAspect);

        // A missing file also answers false, so the result alone does not tell it from a landscape
        // picture; the log line does. The sprite loaded before stays in place.
        Assert.False(tools.LoadTextureIntoSpriteImage(image, world.DataPath + "/none.png", false, false));
        Assert.Contains("Path not found: " + world.DataPath + "/none.png", world.LogSink.Lines);
        Assert.Equal((float)w, image.Sprite!.Rect.Width);
    }
}

/// <summary>The portrait rule is decided on a camera photo as it is seen, after its EXIF orientation.</summary>
public class CameraPhotoPortraitTests
{
    /// <summary>
    /// The file stores 64 by 32 pixels. Orientations 6 and 8 mean a quarter turn, which makes it 32
    /// by 64 as seen, while 1 leaves it alone and 3 is a half turn, so both stay 64 by 32.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(6, true)]
    [InlineData(8, true)]
    public void A_landscape_stored_photo_turned_by_its_orientation_is_portrait(int orientation, bool portrait)
    {
        using var world = new GuideWorld();
        var tools = world.Add<ToolsHandler>();
        // WriteAllBytes does not create missing folders, so the data folder has to exist first.
        Directory.CreateDirectory(world.DataPath);
        var path = world.DataPath + "/kamera.jpg";
        File.WriteAllBytes(path, TestSupport.PhotoFiles.Jpeg(64, 32, (x, y) => new(90, 140, 200), orientation: orientation));
        var image = UiFactory.Create<Image>("Picture", GuideUi.Canvas("C").Transform);
        Assert.Equal(portrait, tools.LoadTextureIntoSpriteImage(image, path, false, false));
        // The sprite's width shows that the picture itself was turned, not just that the returned
        // flag took the orientation into account.
        Assert.Equal(portrait ? 32f : 64f, image.Sprite!.Rect.Width);
    }
}
